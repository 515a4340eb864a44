using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Push;

/// <summary>
/// The push-notification service of the emulated phone. It records its initialisation with
/// the app id (the first accepted one; later calls are traced and change nothing) and checks
/// the id's form: a GUID of lower-case hex groups 8-4-4-4-12. A malformed id is reported in
/// the device log and leaves the service uninitialised. Each call is traced as kind "push".
/// </summary>
public sealed class PushService : IPushService
{
    /// <summary>The tag of this service's lines in the device log.</summary>
    public const string DeviceLogTag = "Push";

    private readonly Trace _trace;

    public PushService(Trace trace) { _trace = trace; }

    public bool IsInitialized { get; private set; }
    /// <summary>The app id of the initialisation, or null before it.</summary>
    public string? AppId { get; private set; }
    /// <summary>How many times the app asked to initialise.</summary>
    public int InitializeCalls { get; private set; }

    public static bool IsWellFormedAppId(string? appId) => appId is not null && NameForms.IsLowerCaseGuid(appId);

    public void Initialize(string appId)
    {
        InitializeCalls++;
        var ok = IsWellFormedAppId(appId);
        // The app id names the app to the service; it is no secret and may be traced.
        _trace.Emit("push", ("appId", appId), ("ok", ok), ("again", IsInitialized));
        if (!ok)
        {
            DeviceLog.Write(_trace, DeviceLogTag, "the app id is not a GUID of lower-case hexadecimal groups 8-4-4-4-12; not initialising");
            return;
        }
        if (IsInitialized) return;
        IsInitialized = true;
        AppId = appId;
    }
}
