namespace Glimmerkin.Tools.TraceCompare;

/// <summary>One scenario both builds run: a start scene (null: the build's first) and the script that drives it.</summary>
internal sealed record RunCase(string Name, string? Scene, string Script)
{
    /// <summary>Every shipped scene, each with a few presses of its own buttons, and the first launch through consent.</summary>
    public static IReadOnlyList<RunCase> For(IEnumerable<string> scenes, string firstLaunchScript)
    {
        var cases = scenes.Select(s => new RunCase(s, s, ScriptFor(s))).ToList();
        cases.Add(new RunCase("first launch (examples/demo.txt)", null, firstLaunchScript));
        return cases;
    }

    // Buttons by object name, as the README's scene table lists them; the frames between let
    // sequences, delayed calls and requests play out. Unknown scenes just run.
    private static string ScriptFor(string scene) => scene switch
    {
        "Startup" => "frames 300",
        "GdprUpdated" => "frames 30\nclick AcceptButton\nframes 120",
        "KrellixGuide0" => "frames 60\nclick NextButton\nframes 20\nclick NextButton\nframes 20\nclick NextButton\nframes 20\nclick PrevButton\nframes 120",
        "KrellixFinal" => "frames 30\nclick PrevButton\nframes 120",
        // Closing the no-internet screen quits the app, so the press is the last step.
        "NoInternet" => "frames 30\nclick CloseButton",
        "GuideMenu" => "frames 30\nclick ReadTips\nframes 120",
        "Demo" => "frames 30\nclick ToEnd\nframes 60\nclick ToTop\nframes 60\nscroll List -3\nframes 30\ndrag List 0 -400\nframes 60",
        _ => "frames 300",
    };
}
