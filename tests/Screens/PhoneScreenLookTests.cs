using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Tests.Device;

namespace Glimmerkin.Tests.Screens;

/// <summary>
/// What the phone draws over the app (the ads, the share sheet, the other apps' pages, toasts), on
/// every device and at the usual font sizes: its texts stay in their boxes and read (4.5 : 1), its
/// controls lie inside the safe area and apart. These are the platform's own screens: no app code
/// runs, so they need not wait in the app-statics lane.
/// </summary>
public sealed class PhoneScreenLookTests
{
    public static TheoryData<string, string, float> PhoneScreensDevicesAndFontScales() => UsableLayoutTests.OnEveryDeviceAndFontScale(PhoneScreens.Names);

    [Theory]
    [MemberData(nameof(PhoneScreensDevicesAndFontScales))]
    public void Every_screen_the_phone_draws_is_usable(string screen, string device, float fontScale)
    {
        using var rig = PhoneScreens.Open(screen, device, fontScale);
        var faults = LayoutCheck.Culprits(UiSystem.For(rig.Runtime)!, DeviceProfiles.Find(device).SafeAreaOnCanvas, UsableLayoutTests.ControlGap);
        Assert.True(faults.Count == 0, $"{screen} on {device} at {fontScale}:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(PhoneScreensDevicesAndFontScales))]
    public void Every_text_the_phone_draws_reads(string screen, string device, float fontScale)
    {
        using var rig = PhoneScreens.Open(screen, device, fontScale);
        var faults = ExpectContrastStep.Check(UiSystem.For(rig.Runtime)!, TextContrastTests.Readable);
        Assert.True(faults.Count == 0, $"{screen} on {device} at {fontScale}:\n" + string.Join("\n", faults.Select(TextContrastTests.Describe)));
    }
}
