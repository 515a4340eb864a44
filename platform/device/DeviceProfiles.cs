using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Device;

/// <summary>The devices the emulator knows, by name.</summary>
public static class DeviceProfiles
{
    /// <summary>A plain 1080 × 1920 phone: no cut-outs, the safe area is the whole screen. The default.</summary>
    public static readonly DeviceProfile Phone = new(
        "phone", 1080, 1920, new ScreenRect(0, 0, 1080, 1920), RunPlatform.Android, 540, 960);

    /// <summary>A tall 1080 × 2400 phone with a notch band of 80 px at the top and a 48 px gesture bar at the bottom.</summary>
    public static readonly DeviceProfile Notch = new(
        "notch", 1080, 2400, new ScreenRect(0, 48, 1080, 2272), RunPlatform.Android, 432, 960);

    /// <summary>The app as a plain desktop program in a phone-shaped window; it reports the desktop platform.</summary>
    public static readonly DeviceProfile Desktop = new(
        "desktop", 1080, 1920, new ScreenRect(0, 0, 1080, 1920), RunPlatform.Desktop, 540, 960);

    public static readonly DeviceProfile Default = Phone;

    // A plain array: a list literal would make the start build a read-only wrapper type for it.
    public static IReadOnlyList<DeviceProfile> All { get; } = new[] { Phone, Notch, Desktop };

    public static IEnumerable<string> Names => All.Select(p => p.Name);

    /// <summary>The profile called <paramref name="name"/> (any case); no name gives the default.</summary>
    /// <exception cref="UnknownDeviceException">The name is not known; the message lists the known ones.</exception>
    public static DeviceProfile Find(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return Default;
        // A plain loop: a search with a lambda over the name would be set up before the default is even returned.
        var wanted = name.Trim();
        var all = All;
        for (var i = 0; i < all.Count; i++)
            if (string.Equals(all[i].Name, wanted, StringComparison.OrdinalIgnoreCase)) return all[i];
        throw new UnknownDeviceException($"unknown device '{name}'; known devices: {string.Join(", ", Names)}");
    }
}
