using Glimmerkin.Platform.Engine;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Engine;

/// <summary>Whether a path below the data folder stays inside it once every link on the way is followed.</summary>
public sealed class ContainedPathTests : IDisposable
{
    private readonly TempFolder _temp = new("glimmerkin-contained-");

    public void Dispose() => _temp.Dispose();

    private string Data => _temp.PathOf("data");
    private string Outside => _temp.PathOf("outside");

    public static TheoryData<string, string, string?> Cases => new()
    {
        // Plain entries, present or not yet made.
        { "nothing", "persistent/World.gmod", null },
        // A link that stays inside, directly or by a relative way round.
        { "file-links-inside", "log.txt", null },
        { "folder-links-inside-relatively", "persistent/World.gmod", null },
        // The level the old check stopped short of: the folder just below the data folder.
        { "folder-links-out", "persistent/World.gmod", "persistent is a link that leads out of the data folder" },
        { "file-links-out", "log.txt", "log.txt is a link that leads out of the data folder" },
        { "file-links-to-a-device", "log.txt", "log.txt is a link that leads out of the data folder" },
        // Through links that each look harmless: inside to a link inside that leads out.
        { "link-to-a-link-out", "log.txt", "log.txt is a link that leads out of the data folder" },
        { "dangling-link-out", "window.json", "window.json is a link that leads out of the data folder" },
        { "link-out-by-dots", "persistent/World.gmod", "persistent is a link that leads out of the data folder" },
        { "link-loop", "log.txt", "its links cannot be followed" },
        { "not-below", "../outside/x", "it is not inside the data folder" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_link_anywhere_below_the_folder_that_leads_out_is_found(string setUp, string path, string? expected)
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Outside);
        var at = (string name) => Path.Combine(Data, name);
        switch (setUp)
        {
            case "file-links-inside": File.CreateSymbolicLink(at("log.txt"), at("other.txt")); break;
            case "folder-links-inside-relatively":
                Directory.CreateDirectory(at("real"));
                Directory.CreateSymbolicLink(at("persistent"), "../data/./real");
                break;
            case "folder-links-out": Directory.CreateSymbolicLink(at("persistent"), Outside); break;
            case "file-links-out": File.CreateSymbolicLink(at("log.txt"), Path.Combine(Outside, "log.txt")); break;
            case "file-links-to-a-device": File.CreateSymbolicLink(at("log.txt"), "/dev/full"); break;
            case "link-to-a-link-out":
                File.CreateSymbolicLink(at("middle"), Outside);
                File.CreateSymbolicLink(at("log.txt"), "middle/log.txt");
                break;
            case "dangling-link-out": File.CreateSymbolicLink(at("window.json"), Path.Combine(Outside, "none", "window.json")); break;
            case "link-out-by-dots": Directory.CreateSymbolicLink(at("persistent"), "../outside"); break;
            case "link-loop":
                File.CreateSymbolicLink(at("a"), "b");
                File.CreateSymbolicLink(at("b"), "a");
                File.CreateSymbolicLink(at("log.txt"), "a");
                break;
        }

        var found = ContainedPath.LinkOut(Data, Path.Combine(Data, path));

        if (expected is null) Assert.Null(found);
        else Assert.StartsWith(expected, found);
    }

    [Fact]
    public void The_folder_itself_may_be_a_link()
    {
        Directory.CreateDirectory(Outside);
        Directory.CreateSymbolicLink(Data, Outside);
        Directory.CreateSymbolicLink(Path.Combine(Outside, "persistent"), Outside + "/../outside/real");

        Assert.Null(ContainedPath.LinkOut(Data, Path.Combine(Data, "persistent", "World.gmod")));
    }
}
