/*
 * Checks the emulated devices: finding a profile by name, the screen and safe area it describes,
 * what DeviceModule registers for it, and how ScreenInfo turns. A name goes through
 * DeviceProfiles.Find, and the module then offers the profile and its ScreenInfo as services. Safe
 * areas come in two forms: the screen's counts y from the bottom, the canvas's from the top.
 */
using System.Numerics;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Wiring;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Tests.Window;

public sealed class DeviceProfileTests
{
    /// <summary>
    /// No name and an empty one both give the phone; letter case and spaces around the name are
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData(null, "phone")]
    [InlineData("", "phone")]
    [InlineData("NOTCH", "notch")]
    [InlineData(" desktop ", "desktop")]
    public void FindsProfilesByNameWithPhoneAsDefault(string? name, string expected) =>
        Assert.Equal(expected, DeviceProfiles.Find(name).Name);

    [Fact]
    public void AnUnknownDeviceNamesTheKnownOnes()
    {
        var e = Assert.Throws<UnknownDeviceException>(() => DeviceProfiles.Find("tablet"));
        Assert.Equal("unknown device 'tablet'; known devices: phone, notch, desktop", e.Message);
    }

    [Fact]
    public void ProfilesDescribeScreenCanvasAndSafeArea()
    {
        var phone = DeviceProfiles.Phone;
        Assert.Equal(RunPlatform.Android, phone.Platform);
        Assert.Equal(new Vector2(1080, 1920), phone.CanvasSize);
        Assert.True(phone.SafeAreaIsWholeScreen);
        Assert.Equal(new RectF(0, 0, 1080, 1920), phone.SafeAreaOnCanvas);

        var notch = DeviceProfiles.Notch;
        Assert.Equal(new Vector2(1080, 2400), notch.CanvasSize);
        Assert.False(notch.SafeAreaIsWholeScreen);
        // y = 48 from the bottom, 2272 tall: 80 px of notch band at the top of the canvas.
        Assert.Equal(new RectF(0, 80, 1080, 2272), notch.SafeAreaOnCanvas);
        Assert.Equal(RunPlatform.Desktop, DeviceProfiles.Desktop.Platform);
        Assert.All(DeviceProfiles.All, p => Assert.True(p.WindowHeight > p.WindowWidth, $"{p.Name} is not portrait"));
    }

    /// <summary>
    /// The notch's safe area keeps y = 48 here, as the screen counts from the bottom; on the canvas
    /// the same area starts at 2400 - 48 - 2272 = 80.
    /// </summary>
    [Theory]
    [InlineData(null, 1080, 1920, 0, 0, 1080, 1920)]
    [InlineData("notch", 1080, 2400, 0, 48, 1080, 2272)]
    public void TheModuleRegistersTheNamedDevicesScreen(string? device, int w, int h, float x, float y, float sw, float sh)
    {
        using var host = new TestHost(new ModuleOptions { Device = device });
        new DeviceModule().Attach(host.Context);
        var screen = host.Runtime.Services.Get<ScreenInfo>();
        Assert.Equal((w, h), (screen.Width, screen.Height));
        Assert.Equal(new ScreenRect(x, y, sw, sh), screen.SafeArea);
        Assert.Equal(DeviceProfiles.Find(device), host.Runtime.Services.Get<DeviceProfile>());
    }

    [Fact]
    public void TheModuleRefusesAnUnknownDevice()
    {
        // The name is checked when the module attaches, so a wrong one stops the setup instead of
        // falling back to the phone.
        using var host = new TestHost(new ModuleOptions { Device = "watch" });
        Assert.Throws<UnknownDeviceException>(() => new DeviceModule().Attach(host.Context));
    }

    [Fact]
    public void TurningTheDeviceTurnsTheSafeAreaWithIt()
    {
        var screen = ScreenInfo.For(DeviceProfiles.Notch);
        var changes = 0;
        screen.Changed += () => changes++;

        // Width and height swap, and the safe area's long side now runs along x: 80 + 2272 = 2352,
        // which leaves 48 px at the right of 2400.
        screen.Rotate();
        Assert.Equal((2400, 1080), (screen.Width, screen.Height));
        // The 80 px notch band moves to the left edge, the 48 px gesture band to the right.
        Assert.Equal(new ScreenRect(80, 0, 2272, 1080), screen.SafeArea);

        // With the first call this makes four, which must bring back the starting size and safe
        // area exactly and raise Changed once for each call.
        screen.Rotate();
        screen.Rotate();
        screen.Rotate();
        Assert.Equal((1080, 2400), (screen.Width, screen.Height));
        Assert.Equal(DeviceProfiles.Notch.SafeArea, screen.SafeArea);
        Assert.Equal(4, changes);
    }
}
