/*
 * Puts pipes, devices, folders, links and oversized files where the program expects plain ones,
 * and checks how the run answers. Both theories first write a chain of templates that the start
 * scene pulls in, then spoil one thing chosen by the fault's name, then run the host. Start files
 * must end the run with a single error line; data folder files must leave the exit code at
 * success, with the complaint found among the trace's log entries. A second temporary folder plays
 * the place outside, and its contents show whether anything was written through a link.
 */
using System.Text.Json;
using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Host;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Automation;

/// <summary>
/// Files that are not what they should be: a pipe, a device or a folder where a file belongs, a
/// file far too large, templates nested without end, and data files that are links leading out
/// of the data folder. Files the start reads stop it with one line (exit 2) at once; files of
/// the data folder are one log line each, nothing is written through a link out, and the run goes on.
/// </summary>
public sealed class BoundedInputTests : IDisposable
{
    /// <summary>
    /// The scene's one object is built from Deep0, so loading it walks the whole chain and meets
    /// any fault planted in a template.
    /// </summary>
    private const string TemplateScene = """{"objects":[{"name":"Root","template":"Deep0"}]}""";

    private readonly TempApp _app = new(("Start", TemplateScene), ("Other", """{"objects":[{"name":"Elsewhere"}]}"""));
    private readonly TempFolder _outside = new();

    /// <summary>
    /// The templates go first because the folder may hold 10,000 of them. Parallel.ForEach wraps a
    /// failed delete in an AggregateException, while a missing folder throws an IOException
    /// directly; both are swallowed so that the two folders below are still disposed of.
    /// </summary>
    public void Dispose()
    {
        // Ten thousand templates go in a third of the time side by side.
        try { Parallel.ForEach(Directory.EnumerateFiles(Path.Combine(_app.Assets, "templates")), File.Delete); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or AggregateException) { }
        _app.Dispose();
        _outside.Dispose();
    }

    public static TheoryData<string, string> StartCases => new()
    {
        { "settings-is-a-pipe", "settings.json: cannot read the settings file: it is a pipe, not a plain file" },
        { "settings-is-a-device", "cannot read the settings file: it is a character device, not a plain file" },
        { "script-is-a-pipe", "cannot read the script" },
        { "script-is-a-folder", "it is a folder, not a plain file" },
        { "ads-profile-is-a-pipe", "ads profile" },
        // Opening a pipe nobody reads, to write, would wait for ever.
        { "trace-is-a-pipe", "trace.jsonl: it is a pipe, not a plain file" },
        { "scene-is-a-pipe", "Other.json: cannot read the scene file: it is a pipe, not a plain file" },
        { "template-is-a-pipe", "Deep0.json cannot be read: it is a pipe, not a plain file" },
        { "template-too-large", "Deep0.json cannot be read: it is 17 MiB, more than the 16 MiB" },
        // The chain that overflowed the stack: refused at the limit, naming the scene and the template.
        { "templates-nested-10000-deep", $"Start.json: object '" },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void A_start_file_that_is_not_a_plain_file_of_a_real_size_is_one_line_and_exit_two(string fault, string fragment)
    {
        var args = new List<string> { "--headless", "--frames", "5", "--assets", _app.Assets, "--data-dir", _app.Data };
        var templates = Path.Combine(_app.Assets, "templates");
        // Three levels load without trouble, so in the other cases the planted fault is the only
        // thing wrong.
        var depth = fault == "templates-nested-10000-deep" ? 10_000 : 3;
        // The chain must be written before the switch: done afterwards, it would overwrite the
        // grown Deep0.json, or block on opening the pipe put in its place.
        WriteChain(templates, depth);
        switch (fault)
        {
            // Fifo.Make returns the path it was given, so its result serves directly as the
            // option's value.
            case "settings-is-a-pipe": args.AddRange(["--settings", Fifo.Make(_app.Root + "/settings.json")]); break;
            case "settings-is-a-device": args.AddRange(["--settings", "/dev/zero"]); break;
            case "script-is-a-pipe": args.AddRange(["--script", Fifo.Make(_app.Root + "/script.txt")]); break;
            case "script-is-a-folder": args.AddRange(["--script", _app.Assets]); break;
            case "ads-profile-is-a-pipe": args.AddRange(["--ads", Fifo.Make(_app.Root + "/ads.json")]); break;
            case "trace-is-a-pipe": args.AddRange(["--trace", Fifo.Make(_app.Root + "/trace.jsonl")]); break;
            case "scene-is-a-pipe": Replace(Path.Combine(_app.Assets, "scenes", "Other.json"), Fifo.Make); break;
            case "template-is-a-pipe": Replace(Path.Combine(templates, "Deep0.json"), Fifo.Make); break;
            case "template-too-large":
                // Setting the length to 17 × 1,048,576 bytes puts the file one MiB over the limit
                // without writing that much data.
                using (var grown = File.OpenWrite(Path.Combine(templates, "Deep0.json"))) grown.SetLength(17L << 20);
                break;
        }
        var output = new StringWriter();
        var error = new StringWriter();

        // The host runs inside the test process, where a stack overflow cannot be caught and would
        // end the whole test run, so the deep chain has to be refused by a count of levels.
        var exit = GuideHost.Run([.. args], new HostSetup([new AdsModule()], TestBehaviors.All, null) { Program = Glimmerkin.App.Program.Info, Settings = Glimmerkin.Config.GuideSettings.All }, output, error);

        var err = error.ToString();
        Assert.Equal(GuideHost.ExitBadStart, exit);
        Assert.True(err.Contains(fragment), err);
        // Trimming drops the final line break; any second line of output would then make two parts
        // and fail.
        Assert.Single(err.Trim().Split('\n'));
        Assert.DoesNotContain("   at ", err);
        // The file named must be one of Deep200 to Deep299, which shows that reading stopped near
        // the limit and did not go on towards Deep9999.
        if (fault == "templates-nested-10000-deep")
            Assert.Matches($@"nest more than {SceneParseContext.MaxNesting} levels deep.* \(written in {templates}/Deep2\d\d\.json\)$", err.Trim());
    }

    public static TheoryData<string, string> DataFolderCases => new()
    {
        { "log-links-to-dev-full", "(log.txt is a link that leads out of the data folder)" },
        { "log-links-out", "(log.txt is a link that leads out of the data folder)" },
        { "log-is-a-pipe", "(it is a pipe, not a plain file)" },
        { "store-is-a-pipe", "Stored settings could not be read (it is a pipe, not a plain file)" },
        { "store-links-out", "(prefs.json is a link that leads out of the data folder)" },
        { "persistent-links-out", "The persistent data folder is not used this run: persistent is a link that leads out of the data folder." },
    };

    [Theory]
    [MemberData(nameof(DataFolderCases))]
    public void A_data_file_that_is_not_plain_or_links_out_is_one_log_line_and_nothing_is_written_through_it(string fault, string fragment)
    {
        WriteChain(Path.Combine(_app.Assets, "templates"), 3);
        Directory.CreateDirectory(_app.Data);
        // This file is the target of the file links; its text and its being alone in the folder
        // are compared after the run.
        var outsideFile = _outside.Write("kept.txt", "not the app's");
        var data = (string name) => Path.Combine(_app.Data, name);
        switch (fault)
        {
            // Opening /dev/full succeeds but each write to it fails for lack of space, so a log
            // that followed this link would fail only later, when written.
            case "log-links-to-dev-full": File.CreateSymbolicLink(data("log.txt"), "/dev/full"); break;
            case "log-links-out": File.CreateSymbolicLink(data("log.txt"), outsideFile); break;
            case "log-is-a-pipe": Fifo.Make(data("log.txt")); break;
            case "store-is-a-pipe": Fifo.Make(data(KeyValueStore.FileName)); break;
            case "store-links-out": File.CreateSymbolicLink(data(KeyValueStore.FileName), outsideFile); break;
            case "persistent-links-out": Directory.CreateSymbolicLink(data("persistent"), _outside.Root); break;
        }
        // Setting a pref gives the run something to store, so a store that followed its link would
        // change the outside file.
        var script = _app.Write("script.txt", "pref int written 1\nframes 2\n");

        var (exit, _, err) = _app.RunHere(null, [new AdsModule()], "--frames", "5", "--script", script, "--trace", _app.TracePath);

        Assert.True(exit == GuideHost.ExitOk, err);
        // The log is read from the trace because in several cases log.txt itself is the file that
        // cannot be used.
        var lines = _app.ReadTrace().Where(e => e.GetProperty("kind").GetString() == "log").Select(e => e.GetProperty("text").GetString()!).ToList();
        // Exactly one entry may hold the fragment, so a complaint repeated at every write would
        // fail; unrelated log lines are allowed.
        Assert.Single(lines, l => l.Contains(fragment));
        Assert.Equal("not the app's", File.ReadAllText(outsideFile));
        // The listing catches what the text comparison cannot: a new file made through the linked
        // persistent folder.
        Assert.Equal(["kept.txt"], Directory.EnumerateFileSystemEntries(_outside.Root).Select(Path.GetFileName));
    }

    /// <summary>Templates Deep0 … Deep(N-1), each holding the next as its one child; written side by side.</summary>
    private static void WriteChain(string folder, int depth)
    {
        Directory.CreateDirectory(folder);
        Parallel.For(0, depth, i =>
        {
            // With a depth of 3, Deep0 holds Deep1, Deep1 holds Deep2, and Deep2 has no children,
            // which ends the chain. The two shapes are different anonymous types, hence the object
            // variable; the serializer then goes by the runtime type. Each pass writes only its
            // own file, so the order of the passes does not matter.
            object body = i + 1 < depth
                ? new { name = $"D{i}", children = new[] { new { template = $"Deep{i + 1}" } } }
                : new { name = $"D{i}" };
            File.WriteAllText(Path.Combine(folder, $"Deep{i}.json"), JsonSerializer.Serialize(body));
        });
    }

    /// <summary>
    /// The old file is deleted first because a pipe cannot be created under a name that is already
    /// taken.
    /// </summary>
    private static void Replace(string file, Func<string, string> make)
    {
        File.Delete(file);
        make(file);
    }
}
