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
