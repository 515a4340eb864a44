using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Device;

/// <summary>
/// The apps installed on the emulated phone, in install order. It starts with the emulator's
/// own set (the client app the settings name, under its name in the phone's catalog, a store, a browser
/// and the share targets);
/// "device install" and "device uninstall" change it for a run.
/// </summary>
public sealed class InstalledApps
{
    public const string StorePackage = "emulator.store";
    public const string BrowserPackage = "emulator.browser";
    public const string ClipboardLabel = "Copy to clipboard";

    // The platform's plain list, walked by index: a list of apps would set up its collection
    // interfaces at every start.
    private readonly PlainList<InstalledApp> _installed = new();
    // The apps it started with, which "device install" brings back as they were; looked through
    // from the end (a later one of a package wins). A handful: a table by package would cost the
    // start its types.
    private readonly InstalledApp[] _known;

    public InstalledApps(InstalledApp[] apps)
    {
        _known = new InstalledApp[apps.Length];
        for (var i = 0; i < apps.Length; i++)
        {
            _known[i] = apps[i];
            _installed.Add(apps[i]);
        }
    }

    /// <summary>
    /// The emulator's own set of apps for these settings. The client shows the name the
    /// catalog's store lists it under, or its package when the catalog does not know it.
    /// </summary>
    public static InstalledApp[] Defaults(BuildSettings settings, PhoneCatalog catalog)
    {
        // The platform's plain list and plain arrays: an iterator and list literals would each
        // bring the start a compiler-made class of their own, a list of apps its collection types.
        var apps = new PlainList<InstalledApp>();
        var client = settings.Text(DeviceSettings.ClientPackageName);
        if (client.Length > 0)
        {
            var launcher = client + ".MainActivity";
            var activity = settings.Text(DeviceSettings.ClientActivityClass);
            var activities = activity.Length > 0 && activity != launcher
                ? new[] { launcher, activity }
                : new[] { launcher };
            apps.Add(new InstalledApp(client, catalog.App(client)?.Name ?? client, AppKind.Client, launcher, activities));
        }
        apps.Add(App(StorePackage, "Store", AppKind.Store));
        apps.Add(App(BrowserPackage, "Browser", AppKind.Browser));
        apps.Add(App("emulator.messages", "Messages", AppKind.Messages, share: true));
        apps.Add(App("emulator.mail", "Mail", AppKind.Mail, share: true));
        apps.Add(App("emulator.notes", "Notes", AppKind.Notes, share: true));
        // Not an app one launches: only the share sheet offers it.
        apps.Add(new InstalledApp("emulator.clipboard", ClipboardLabel, AppKind.Clipboard, null, new[] { "emulator.clipboard.CopyActivity" }));
        return apps.ToArray();
    }

    private static InstalledApp App(string package, string label, AppKind kind, bool share = false)
    {
        var launcher = package + ".MainActivity";
        return new InstalledApp(package, label, kind, launcher, share ? new[] { launcher, package + ".ShareActivity" } : new[] { launcher });
    }

    /// <summary>The installed apps in install order, as of now.</summary>
    public IReadOnlyList<InstalledApp> All => _installed.ToArray();

    public InstalledApp? Find(string package)
    {
        for (var i = 0; i < _installed.Count; i++)
            if (_installed[i].Package == package) return _installed[i];
        return null;
    }

    public bool IsInstalled(string package) => Find(package) is not null;

    /// <summary>The first installed app of <paramref name="kind"/>.</summary>
    public InstalledApp? OfKind(AppKind kind)
    {
        for (var i = 0; i < _installed.Count; i++)
            if (_installed[i].Kind == kind) return _installed[i];
        return null;
    }

    /// <summary>The targets the share sheet offers for text, in install order.</summary>
    public IEnumerable<InstalledApp> ShareTargets => _installed.ToArray().Where(a => a.TakesSharedText);

    /// <summary>Installs <paramref name="package"/>: one of the emulator's own apps again, or a plain app. Installing an installed app changes nothing.</summary>
    public InstalledApp Install(string package)
    {
        if (Find(package) is { } present) return present;
        var app = Known(package) ?? InstalledApp.Plain(package);
        _installed.Add(app);
        return app;
    }

    private InstalledApp? Known(string package)
    {
        for (var i = _known.Length - 1; i >= 0; i--)
            if (_known[i].Package == package) return _known[i];
        return null;
    }

    /// <summary>Removes every installed app of <paramref name="package"/>; true when there was one.</summary>
    public bool Uninstall(string package)
    {
        var removed = false;
        for (var i = _installed.Count - 1; i >= 0; i--)
        {
            if (_installed[i].Package != package) continue;
            _installed.RemoveAt(i);
            removed = true;
        }
        return removed;
    }
}
