using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Device;

/// <summary>
/// The emulated phone's own log, where its stand-ins (ad network, push service, activity
/// manager, plugin) report faults. It is not the app's platform log: lines go to standard
/// error and to the trace as "device-log".
/// </summary>
internal static class DeviceLog
{
    public static void Write(Trace trace, string tag, string text)
    {
        Console.Error.WriteLine($"{tag}: {text}");
        trace.Emit("device-log", ("tag", tag), ("text", text));
    }
}
