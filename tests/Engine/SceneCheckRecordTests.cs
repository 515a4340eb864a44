using Glimmerkin.Platform.Engine;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Engine;

/// <summary>
/// The record of the last good check of every scene: a start that finds its files as the record
/// says parses only the scene it shows first; any difference, or a record that cannot be trusted
/// whole, is the full check, with the fault told as without a record.
/// </summary>
public sealed class SceneCheckRecordTests : IDisposable
{
    private const string BrokenScene = """{"objects": [{"name": "Bad", "behaviors": [{"type": "NoSuchBehaviour"}]}]}""";

    private readonly TempFolder _temp = new("glimmerkin-record-");

    public SceneCheckRecordTests()
    {
        _temp.Write("assets/scenes/build.json", """{"scenes": ["First", "Second", "Third"]}""");
        // Every scene file of one size, so that a broken one can take a good one's size.
        _temp.Write("assets/scenes/First.json", Sized("""{"objects": [{"name": "Root"}]}"""));
        _temp.Write("assets/scenes/Second.json", Sized("""{"objects": [{"name": "Panel", "template": "Box"}]}"""));
        _temp.Write("assets/scenes/Third.json", Sized("""{"objects": [{"name": "Third"}]}"""));
        _temp.Write("assets/templates/Box.json", """{"name": "Box"}""");
        _temp.Write("assets/pictures/tip.png", new byte[] { 1, 2, 3, 4 });
        _temp.Write("assets/notes.txt", "shipped beside the scenes");
        Directory.CreateDirectory(Data);
    }

    public void Dispose() => _temp.Dispose();

    private static string Sized(string json) => json.PadRight(120);

    private string Data => _temp.PathOf("data");
    private string RecordFile => Path.Combine(Data, SceneCheckRecord.FileName);
    private string Assets => _temp.PathOf("assets");

    /// <summary>One start's check: a new library on the same files, its record's folder this run's, waited for to its end.</summary>
    private (int Parsed, SceneFormatException? Fault) Check(bool sideBySide, string? recordFile = null, string first = "First")
    {
        var library = new SceneLibrary(Path.Combine(Assets, "scenes"), TestBehaviors.Registry);
        var record = new SceneCheckRecord(recordFile ?? RecordFile);
        library.StartCheckingInBackground(first, sideBySide, record);
        record.FolderTaken();
        SceneFormatException? fault = null;
        try { library.WaitForBackgroundCheck(); }
        catch (SceneFormatException e) { fault = e; }
        Assert.Same(fault, library.BackgroundFault);
        return (library.FilesParsed, fault);
    }

    /// <summary>
    /// How many parses a full check of the three scenes makes with a record: the first scene is
    /// parsed before the look at the files (the start waits for that parse) and, when the look
    /// does not match the record, once more after it, one by one or side by side alike.
    /// </summary>
    private const int FullCheck = 4;

    /// <summary>The fault a check without any record tells of the same files.</summary>
    private SceneFormatException? FaultWithoutRecord(string first = "First")
    {
        var library = new SceneLibrary(Path.Combine(Assets, "scenes"), TestBehaviors.Registry);
        library.StartCheckingInBackground(first);
        try { library.WaitForBackgroundCheck(); }
        catch (SceneFormatException e) { return e; }
        return null;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGoodCheckIsRecordedAndTheNextStartParsesOnlyTheSceneShownFirst(bool sideBySide)
    {
        Assert.Equal((FullCheck, null), Check(sideBySide));
        var written = File.ReadAllText(RecordFile);
        // What the check depended on: the program, the code that judges a scene, the build order, every asset.
        Assert.Contains($" {Environment.ProcessPath}\n", written);
        Assert.Contains($" {typeof(SceneLibrary).Assembly.Location}\n", written);
        Assert.Contains($" {typeof(TestBehaviors).Assembly.Location}\n", written);
        Assert.Contains("\nscene First\nscene Second\nscene Third\n", written);
        Assert.Contains($"\nassets {Assets}\n", written);
        foreach (var file in new[] { "notes.txt", "pictures/tip.png", "scenes/build.json", "scenes/Second.json", "templates/Box.json" })
            Assert.Contains($" {file}\n", written);
        // Written whole: no temp file is left beside it.
        Assert.Equal([SceneCheckRecord.FileName], Directory.GetFileSystemEntries(Data).Select(Path.GetFileName));

        // Another start on the same files, whichever scene it shows first.
        Assert.Equal((1, null), Check(sideBySide));
        Assert.Equal((1, null), Check(sideBySide, first: "Third"));
        Assert.Equal(written, File.ReadAllText(RecordFile));
    }

    /// <summary>A change made after a good record, named; each means the full check next.</summary>
    public static TheoryData<string, bool> Changes()
    {
        var changes = new TheoryData<string, bool>();
        foreach (var change in new[]
        {
            "file-added", "folder-with-a-file-added", "file-removed", "template-rewritten-with-another-size",
            "picture-rewritten-with-another-size", "scene-touched-same-size", "build-order-changed",
            "record-truncated", "record-garbage", "record-too-large", "record-emptied", "record-of-another-program",
            "record-of-another-assets-folder", "record-is-a-folder",
        })
        {
            changes.Add(change, false);
            changes.Add(change, true);
        }
        return changes;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnyChangeSinceTheRecordMeansTheFullCheck(string change, bool sideBySide)
    {
        Assert.Equal((FullCheck, null), Check(sideBySide));
        var recorded = File.ReadAllText(RecordFile);
        var second = _temp.PathOf("assets/scenes/Second.json");
        switch (change)
        {
            case "file-added": _temp.Write("assets/pictures/new.png", new byte[] { 9 }); break;
            case "folder-with-a-file-added": _temp.Write("assets/extra/more/notes.txt", "more"); break;
            case "file-removed": File.Delete(_temp.PathOf("assets/notes.txt")); break;
            case "template-rewritten-with-another-size": _temp.Write("assets/templates/Box.json", """{"name": "Box", "active": true}"""); break;
            case "picture-rewritten-with-another-size": _temp.Write("assets/pictures/tip.png", new byte[] { 1, 2, 3 }); break;
            case "scene-touched-same-size":
                File.SetLastWriteTimeUtc(second, File.GetLastWriteTimeUtc(second).AddSeconds(-3));
                break;
            case "build-order-changed":
                var list = _temp.PathOf("assets/scenes/build.json");
                var written = File.GetLastWriteTimeUtc(list);
                File.WriteAllText(list, """{"scenes": ["First", "Third", "Second"]}""");
                // The same size and time: the order read is recorded too.
                File.SetLastWriteTimeUtc(list, written);
                break;
            case "record-truncated": File.WriteAllText(RecordFile, recorded[..(recorded.Length / 2)]); break;
            case "record-garbage": File.WriteAllBytes(RecordFile, [0xFF, 0x00, 0xFE, 0x0A]); break;
            case "record-too-large":
                File.WriteAllText(RecordFile, recorded + new string('#', SceneCheckRecord.ReadLimit));
                break;
            case "record-emptied": File.WriteAllText(RecordFile, ""); break;
            case "record-of-another-program":
                var program = recorded.Split('\n').Single(l => l.StartsWith("program ", StringComparison.Ordinal));
                File.WriteAllText(RecordFile, recorded.Replace(program, program.Replace("program ", "program 1")));
                break;
            case "record-of-another-assets-folder":
                File.WriteAllText(RecordFile, recorded.Replace($"\nassets {Assets}\n", $"\nassets {Assets}-old\n"));
                break;
            case "record-is-a-folder":
                File.Delete(RecordFile);
                Directory.CreateDirectory(RecordFile);
                break;
            default: throw new ArgumentException(change);
        }

        Assert.Equal((FullCheck, null), Check(sideBySide));
        if (change == "record-is-a-folder")
        {
            // Nothing can be recorded there: every start checks in full, and nothing else is left.
            Assert.Equal((FullCheck, null), Check(sideBySide));
            Assert.Single(Directory.GetFileSystemEntries(Data));
            return;
        }
        // The full check recorded what it found (the record itself was all that changed, or not): the start after it parses the first scene only.
        if (change.StartsWith("record-", StringComparison.Ordinal)) Assert.Equal(recorded, File.ReadAllText(RecordFile));
        else Assert.NotEqual(recorded, File.ReadAllText(RecordFile));
        Assert.Equal((1, null), Check(sideBySide));
    }

    [Theory]
    [InlineData("Second", false)]
    [InlineData("Second", true)]
    [InlineData("Third", false)]
    [InlineData("First", true)]
    public void ASceneBrokenSinceTheRecordIsToldAsWithoutOneAndTheRecordGoes(string broken, bool sideBySide)
    {
        Assert.Equal((FullCheck, null), Check(sideBySide));
        // The same size as the good text: only the time tells the change, and it must be enough.
        var file = _temp.PathOf($"assets/scenes/{broken}.json");
        var (good, recorded) = (File.ReadAllText(file), File.GetLastWriteTimeUtc(file));
        _temp.Write($"assets/scenes/{broken}.json", Sized(BrokenScene));
        Assert.Equal(good.Length, new FileInfo(file).Length);
        File.SetLastWriteTimeUtc(file, recorded.AddSeconds(1));

        var (_, fault) = Check(sideBySide);
        Assert.NotNull(fault);
        Assert.Contains($"{broken}.json", fault.Message);
        Assert.Equal(FaultWithoutRecord()!.Message, fault.Message);
        Assert.Empty(Directory.GetFileSystemEntries(Data));

        // Mended: one full check, then the record again.
        _temp.Write($"assets/scenes/{broken}.json", good);
        Assert.Equal((FullCheck, null), Check(sideBySide));
        Assert.Equal((1, null), Check(sideBySide));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACheckThatMeetsAFaultWritesNoRecord(bool sideBySide)
    {
        _temp.Write("assets/scenes/Third.json", BrokenScene);
        for (var start = 0; start < 2; start++)
        {
            var (parsed, fault) = Check(sideBySide);
            Assert.Equal(FullCheck, parsed);
            Assert.Equal(FaultWithoutRecord()!.Message, fault?.Message);
            Assert.Empty(Directory.GetFileSystemEntries(Data));
        }
    }

    [Fact]
    public void TheCheckNeverMakesTheDataFolder()
    {
        var missing = _temp.PathOf("not-yet/data");
        var record = Path.Combine(missing, SceneCheckRecord.FileName);
        Assert.Equal((FullCheck, null), Check(sideBySide: false, record));
        Assert.Equal((FullCheck, null), Check(sideBySide: true, record));
        Assert.False(Directory.Exists(_temp.PathOf("not-yet")));
    }

    /// <summary>A link can lead anywhere and be pointed elsewhere unseen: assets holding one are checked in full at every start.</summary>
    [Theory]
    [InlineData("file")]
    [InlineData("folder")]
    public void AssetsHoldingALinkAreNeverRecorded(string kind)
    {
        var outside = _temp.Write("elsewhere/more.png", new byte[] { 5 });
        if (kind == "file") File.CreateSymbolicLink(_temp.PathOf("assets/pictures/more.png"), outside);
        else Directory.CreateSymbolicLink(_temp.PathOf("assets/linked"), Path.GetDirectoryName(outside)!);

        Assert.Equal((FullCheck, null), Check(sideBySide: false));
        Assert.Equal((FullCheck, null), Check(sideBySide: false));
        Assert.False(File.Exists(RecordFile));
    }

    [Fact]
    public void ALibraryWithoutARecordChecksEverySceneEveryTime()
    {
        for (var start = 0; start < 2; start++)
        {
            var library = new SceneLibrary(Path.Combine(Assets, "scenes"), TestBehaviors.Registry);
            library.StartCheckingInBackground("First");
            library.WaitForBackgroundCheck();
            Assert.Equal(3, library.FilesParsed);
        }
        Assert.Empty(Directory.GetFileSystemEntries(Data));
    }
}
