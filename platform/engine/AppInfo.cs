namespace Glimmerkin.Platform.Engine;

/// <summary>Application information and the two app-wide actions: open a URL, quit.</summary>
public sealed class AppInfo
{
    private readonly Trace _trace;
    private readonly Action _quit;

    /// <param name="quit">Asks the run to stop at the end of the current frame.</param>
    internal AppInfo(string identifier, string productName, RunPlatform platform, bool isEditor, string dataFolder, string packageContentFolder,
        Trace trace, PlatformLog log, Action quit)
    {
        _trace = trace;
        _quit = quit;
        Identifier = identifier;
        ProductName = productName;
        Platform = platform;
        IsEditor = isEditor;
        DataFolder = dataFolder;
        PersistentDataFolder = System.IO.Path.Combine(dataFolder, "persistent");
        PackageContentFolder = packageContentFolder;
        if (ContainedPath.LinkOut(DataFolder, PersistentDataFolder) is string why)
        {
            // Nothing is made, cleaned or written there: every write below the data folder checks the same.
            log.Write($"The persistent data folder is not used this run: {why}.");
            return;
        }
        Directory.CreateDirectory(PersistentDataFolder);
        RemoveCutShortCopies(log);
    }

    /// <summary>
    /// A temp file in the persistent folder is only ever a copy cut short (the app was killed
    /// before its rename): the finished file, if any, is whole without it.
    /// </summary>
    private void RemoveCutShortCopies(PlatformLog log)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(PersistentDataFolder, "*" + DurableFile.TempSuffix))
                File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Copies cut short in {PersistentDataFolder} could not be removed ({LogText.Printable(e.Message, 120)}); the next copy of each replaces its own.");
        }
    }

    /// <summary>The app's identifier (its package name).</summary>
    public string Identifier { get; }
    public string ProductName { get; }
    public RunPlatform Platform { get; }
    /// <summary>True when running inside the engine's editor; our hosts never are.</summary>
    public bool IsEditor { get; }
    public string DataFolder { get; }
    public string PersistentDataFolder { get; }
    /// <summary>The folder of files shipped unchanged inside the app package.</summary>
    public string PackageContentFolder { get; }

    /// <summary>Where URLs go; the emulated phone sets this. Without one the URL is only traced.</summary>
    public IUrlOpener? UrlOpener { get; set; }

    /// <summary>Hands <paramref name="url"/> to the phone (or the host); the opener traces it as kind "url".</summary>
    public void OpenUrl(string url)
    {
        if (UrlOpener is { } opener) opener.Open(url ?? "");
        else _trace.Emit("url", ("url", url));
    }

    /// <summary>Quits at the end of the current frame.</summary>
    public void Quit() => _quit();
}
