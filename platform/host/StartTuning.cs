using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Host;

/// <summary>
/// What a start does only to be quicker; none of it changes what the run does. Most of a start's
/// time is the runtime meeting code for the first time: loading types and preparing precompiled
/// code. The run's requests do not share its first frame (they go out once it is drawn), so
/// nothing of the HTTP client is warmed: the first frame no longer waits on any of it. One warm-up
/// worker takes the first use of the JSON reader, which the scene check's worker meets when it
/// parses the first scene (the build list and plainly written settings are read without it, and
/// the first frame waits for that parse), then that of addresses, which the main thread's
/// settings check meets a little later; it uses throwaway work that touches nothing of the run. Nobody waits for it; a fault in it is ignored, as it only means that part starts
/// cold. Every thread more also costs the start CPU time, as threads that meet the runtime's
/// first type set-ups together wait on each other (a second worker for the console gained
/// nothing measurable once the requests left the first frame). (Handing the first scene's
/// parse or the templates to workers of their own gained nothing measurable, so the main thread
/// does both. The one other piece kept is in the engine, whose scene reader it is:
/// <c>JsonArrays</c> copies JSON arrays by plain loops, which a start compiles once, where
/// sequence helpers over a struct would be compiled afresh.)
/// The native build has nothing to warm: all of it was compiled ahead into the one program.
/// There a warm-up worker would only race the main thread through the runtime's first type
/// set-ups, which that runtime can deadlock on, so it starts none.
/// </summary>
public static class StartTuning
{
    /// <summary>Starts the warm-up worker; the program's entry point calls it once, first.</summary>
    public static void WarmUp()
    {
        if (ProgramForm.CompiledAhead) return;
        // A thread of its own (the thread pool's own start would make it wait its turn): the JSON
        // reader first (the first scene's parse, on which the first frame waits, and far the
        // longer to warm), then addresses (the settings check theirs); the two share most of
        // their first uses (the text search helpers), so the second comes cheap.
        Start(static () =>
        {
            using (var doc = JsonText.Parse("""{"scenes": ["First"]}"""))
                foreach (var name in doc.RootElement.GetProperty("scenes").EnumerateArray()) _ = name.GetString();
            _ = Uri.TryCreate("https://warm-up.invalid/path?query", UriKind.Absolute, out var uri) && uri.Host.Length > 0;
        });
    }

    private static void Start(Action work) =>
        new Thread(static w => Attempt((Action)w!)) { IsBackground = true, Name = "start warm-up" }.Start(work);

    private static void Attempt(Action work)
    {
        try { work(); }
        catch (Exception) { /* only a cold start of that part */ }
    }
}
