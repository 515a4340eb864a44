using Glimmerkin.Platform.Engine;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Engine;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder _temp = new("glimmerkin-store-");
    private readonly List<string> _log = new();

    private string Folder => _temp.Root;

    private KeyValueStore Open() => new(Folder, log: _log.Add);

    private string StoreFile => _temp.PathOf(KeyValueStore.FileName);

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void WritesAreSeenByAFreshInstanceOnTheSameFolder()
    {
        var first = Open();
        first.SetInt("GDPRKEYBEN", 1);
        first.SetText("color", "#aabbcc");
        first.SetText("note", "Grüße, \"quoted\"\nline");
        first.SetInt("swapped", 5);
        first.SetText("swapped", "now a text");

        var second = Open();

        Assert.Equal(1, second.GetInt("GDPRKEYBEN"));
        Assert.Equal("#aabbcc", second.GetText("color"));
        Assert.Equal("Grüße, \"quoted\"\nline", second.GetText("note"));
        Assert.Equal("now a text", second.GetText("swapped"));
        Assert.Equal(0, second.GetInt("swapped"));
        Assert.True(second.HasKey("color"));
        Assert.Empty(_log);

        second.SetInt("GDPRKEYBEN", 0);
        Assert.Equal(0, Open().GetInt("GDPRKEYBEN", 9));
    }

    [Fact]
    public void AbsentKeysGiveTheDefaults()
    {
        var store = Open();
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(-3, store.GetInt("missing", -3));
        Assert.Equal("", store.GetText("missing"));
        Assert.Equal("fallback", store.GetText("missing", "fallback"));
        Assert.False(store.HasKey("missing"));
        Assert.False(File.Exists(StoreFile));
    }

    [Fact]
    public void WritesGoThroughATempFileAndLeaveNoneBehind()
    {
        File.WriteAllText(StoreFile + ".tmp", "left over from a crash");
        var store = Open();
        Assert.False(File.Exists(StoreFile + ".tmp"), "a leftover temp file is removed at start, before any write");
        for (var i = 0; i < 5; i++) store.SetInt("count", i);

        Assert.Equal([KeyValueStore.FileName], Directory.GetFiles(Folder).Select(Path.GetFileName));
        Assert.Equal(4, Open().GetInt("count"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("""{"ints": [1, 2]}""")]
    [InlineData("""{"texts": "color"}""")]
    [InlineData("""{"ints": {"GDPRKEYBEN": "1"}}""")]
    [InlineData("""{"ints": {"GDPRKEYBEN": 1.5}}""")]
    [InlineData("""{"ints": {"GDPRKEYBEN": null}}""")]
    [InlineData("""{"ints": {"GDPRKEYBEN": 99999999999}}""")]
    [InlineData("""{"texts": {"color": 3}}""")]
    [InlineData("""{"texts": {"color": {"r": 1}}}""")]
    // Shapes the store never writes: a plain object of keys (a hand edit, an older build),
    // a section it does not know, the same key or section twice, one key in both sections.
    [InlineData("""{"GDPRKEYBEN": 1, "color": "#C0392B"}""")]
    [InlineData("""{"ints": {"GDPRKEYBEN": 1}, "colour": {"color": "#C0392B"}}""")]
    [InlineData("""{"ints": {"GDPRKEYBEN": 1, "GDPRKEYBEN": 0}}""")]
    [InlineData("""{"ints": {"GDPRKEYBEN": 1}, "ints": {}}""")]
    [InlineData("""{"ints": {"color": 1}, "texts": {"color": "#C0392B"}}""")]
    [InlineData("""{"texts": {"color": "\ud800"}}""")]
    [InlineData("{}garbage")]
    public void CorruptFileIsSetAsideWithOneLogLineAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(StoreFile, content);

        var store = Open();

        Assert.Single(_log);
        Assert.Contains("prefs.json.corrupt", _log[0]);
        Assert.Equal(content, File.ReadAllText(StoreFile + ".corrupt"));
        Assert.False(File.Exists(StoreFile));
        Assert.Equal(0, store.GetInt("GDPRKEYBEN"));
        Assert.Equal("", store.GetText("color"));

        store.SetInt("GDPRKEYBEN", 1);
        Assert.Equal(1, Open().GetInt("GDPRKEYBEN"));
        Assert.Single(_log);
        Assert.Equal(content, File.ReadAllText(StoreFile + ".corrupt"));
    }

    [Theory]
    [InlineData("""{"ints": {"SECRET\nNEXT": "x"}}""", @"'SECRET\nNEXT' is not a whole number")]
    [InlineData("{ \"ints\": SECRET\nNEXT", "it is not valid JSON (line 1, byte 11)")]
    [InlineData("\"SECRET\\nNEXT\"", "the top level is not an object")]
    public void TheLogLineNamesTheFaultInOneLineWithoutTheFilesBytes(string content, string reason)
    {
        File.WriteAllText(StoreFile, content);

        Open();

        var line = Assert.Single(_log);
        Assert.True(line.Contains($"({reason})"), line);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain("NEXT", line.Replace(@"SECRET\nNEXT", ""));
    }

    [Fact]
    public void AFileTooLargeToBeAStoreIsSetAsideUnread()
    {
        using (var f = File.Create(StoreFile)) f.SetLength(BoundedFile.SmallFileLimit + 1);

        var store = Open();

        Assert.Contains("more than the 1 MiB such a file can be", Assert.Single(_log));
        Assert.Equal(BoundedFile.SmallFileLimit + 1, new FileInfo(StoreFile + ".corrupt").Length);
        store.SetInt("GDPRKEYBEN", 1);
        Assert.Equal(1, Open().GetInt("GDPRKEYBEN"));
    }

    [Fact]
    public void AnUnwritableStoreKeepsItsValuesForTheRunAndSaysSoOnce()
    {
        File.WriteAllText(StoreFile, """{"ints": {"GDPRKEYBEN": 0}, "texts": {"color": "#C0392B"}}""");
        // A folder where the temp file goes: no write can land, for root too.
        Directory.CreateDirectory(StoreFile + ".tmp");
        var store = Open();
        var failures = 0;
        store.SavingFailed += () => failures++;

        store.SetInt("GDPRKEYBEN", 1);
        store.SetText("color", "#2980B9");

        Assert.True(store.InMemoryOnly);
        Assert.Equal(1, store.GetInt("GDPRKEYBEN"));
        Assert.Equal("#2980B9", store.GetText("color"));
        Assert.Equal(1, failures);
        var line = Assert.Single(_log);
        Assert.Equal($"Settings cannot be saved in {_temp.Root} (permission denied); they are kept for this run only.", line);
        // The file on disk is the one from before, whole.
        Assert.Equal("#C0392B", new KeyValueStore(_temp.Root).GetText("color"));
    }

    /// <summary>How many letters "note" must hold, beside "color", for the store file to be <paramref name="bytes"/> long.</summary>
    private long NoteLengthForFileOf(long bytes)
    {
        var store = Open();
        store.SetText("color", "#C0392B");
        store.SetText("note", "");
        return bytes - new FileInfo(StoreFile).Length;
    }

    [Theory]
    // Up to the limit a write is kept and read back; one byte over it is refused.
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void AWriteIsKeptOnlyWhenTheStoreWouldReadItBack(int overLimit, bool kept)
    {
        var length = NoteLengthForFileOf(KeyValueStore.MaxFileBytes + overLimit);
        var store = Open();
        store.SetText("color", "#C0392B");
        store.SetText("note", "before");
        var fileBefore = File.ReadAllBytes(StoreFile);

        store.SetText("note", new string('x', (int)length));

        Assert.Equal(kept ? length : "before".Length, store.GetText("note").Length);
        var again = Open();
        Assert.Equal(kept ? length : "before".Length, again.GetText("note").Length);
        Assert.Equal("#C0392B", again.GetText("color"));
        if (kept) Assert.Empty(_log);
        else
        {
            Assert.Contains("'note' was not stored", Assert.Single(_log));
            Assert.Equal(fileBefore, File.ReadAllBytes(StoreFile));
        }
        Assert.False(File.Exists(StoreFile + ".corrupt"));
    }

    [Fact]
    public void TwoLargeValuesNeverMakeAFileTheNextStartSetsAside()
    {
        var store = Open();
        store.SetInt("GDPRKEYBEN", 1);
        store.SetText("color", "#C0392B");
        store.SetText("first", new string('a', 600_000));
        store.SetText("second", new string('b', 600_000));
        // A key that held a number and is refused a large text keeps its number.
        store.SetText("GDPRKEYBEN", new string('c', 600_000));

        var again = Open();
        Assert.Equal(1, again.GetInt("GDPRKEYBEN"));
        Assert.Equal("#C0392B", again.GetText("color"));
        Assert.Equal(600_000, again.GetText("first").Length);
        Assert.False(again.HasKey("second"));
        Assert.Equal(2, _log.Count);
        Assert.False(File.Exists(StoreFile + ".corrupt"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TextThatIsNotWholeCharactersIsRefusedNotWritten(bool asKey)
    {
        var store = Open();
        store.SetText("color", "#C0392B");
        var fileBefore = File.ReadAllBytes(StoreFile);

        if (asKey) store.SetText("a\udc00", "x");
        else store.SetText("color", "#\ud800");

        Assert.Contains("holds half of a character", Assert.Single(_log));
        Assert.Equal("#C0392B", store.GetText("color"));
        Assert.False(store.HasKey("a\udc00"));
        Assert.Equal(fileBefore, File.ReadAllBytes(StoreFile));
    }

    [Fact]
    public void APrefEventSaysWhetherTheWriteReachedTheDisk()
    {
        var trace = new Trace(new FrameClock());
        var store = new KeyValueStore(Folder, trace, _log.Add);
        store.SetInt("GDPRKEYBEN", 1);
        // From here no write can land: the temp file's name is taken by a folder.
        Directory.CreateDirectory(StoreFile + ".tmp");
        store.SetText("color", "#2980B9");
        store.SetInt("GDPRKEYBEN", 0);

        Assert.Equal(["GDPRKEYBEN True", "color False", "GDPRKEYBEN False"],
            trace.OfKind("pref").Select(e => $"{e.Text("key")} {e.Text("kept")}"));
        Assert.Single(_log);
    }

    [Fact]
    public void EachCorruptFileIsKept()
    {
        File.WriteAllText(StoreFile, "first bad");
        Open();
        File.WriteAllText(StoreFile, "second bad");
        Open();

        Assert.Equal("first bad", File.ReadAllText(StoreFile + ".corrupt"));
        Assert.Equal("second bad", File.ReadAllText(StoreFile + ".corrupt-2"));
        Assert.Equal(2, _log.Count);
    }

    [Fact]
    public void EngineStoreLogsThroughThePlatformLogAndTracesWrites()
    {
        using var h = new EngineHarness();
        var dataFolder = h.Runtime.App.DataFolder;
        h.Runtime.Store.SetInt("GDPRKEYBEN", 1);
        Assert.Equal(["GDPRKEYBEN=1"], h.Runtime.Trace.OfKind("pref").Select(e => $"{e.Text("key")}={e.Text("value")}"));

        File.WriteAllText(Path.Combine(dataFolder, KeyValueStore.FileName), "{ broken");
        using var again = new HeadlessRun(new RunOptions { DataFolder = dataFolder });
        Assert.Single(again.Log);
        Assert.Equal(0, again.Runtime.Store.GetInt("GDPRKEYBEN"));
    }
}
