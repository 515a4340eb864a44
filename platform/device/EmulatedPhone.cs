using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Device;

/// <summary>
/// The emulated phone of one run: the bridge to its classes, the installed apps, the activities
/// in front of ours, and its toasts. The device module registers it and its parts as services.
/// </summary>
public sealed class EmulatedPhone
{
    public EmulatedPhone(Runtime runtime, BuildSettings settings, PhoneCatalog? catalog = null)
    {
        Runtime = runtime;
        Settings = settings;
        Bridge = new PhoneBridge(runtime.Trace, available: runtime.App.Platform == RunPlatform.Android);
        Catalog = catalog ?? PhoneCatalog.Empty;
        Apps = new InstalledApps(InstalledApps.Defaults(settings, Catalog));
        Toasts = new Toasts(runtime.Clock, runtime.Trace);
        Activities = new PhoneActivities(runtime, Apps, settings, Toasts, Catalog);
        // The phone's classes are built when the bridge is first used (most starts never call
        // into the phone); the activity and the package manager keep the first two handle numbers.
        _firstId = Bridge.ReserveIds(2);
        Bridge.DefineOnFirstUse(DefineClasses);
    }

    private readonly int _firstId;
    private BridgeObject? _activityObject;
    private BridgeObject? _packageManagerObject;

    private void DefineClasses()
    {
        AndroidClasses.DefineAll(this);
        _activityObject = Bridge.WrapAs(AndroidClasses.ShellActivity, this, _firstId);
        _packageManagerObject = Bridge.WrapAs(AndroidClasses.PackageManager, Apps, _firstId + 1);
    }

    public Runtime Runtime { get; }
    public BuildSettings Settings { get; }
    public PhoneBridge Bridge { get; }
    public InstalledApps Apps { get; }
    public PhoneActivities Activities { get; }
    public Toasts Toasts { get; }
    /// <summary>The store's app pages and the client's places.</summary>
    public PhoneCatalog Catalog { get; }

    /// <summary>The activity our app runs in (the shell class's <c>currentActivity</c>).</summary>
    public BridgeObject ActivityObject
    {
        get
        {
            Bridge.DefineDeferred();
            return _activityObject!;
        }
    }

    public BridgeObject PackageManagerObject
    {
        get
        {
            Bridge.DefineDeferred();
            return _packageManagerObject!;
        }
    }
}
