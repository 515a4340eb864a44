/*
 * Runs script lines about the phone and the canvas against a PhoneRig and checks which are
 * refused, which pass and what a failure says. Malformed lines go only through Parse, which must
 * throw ScriptFailure before anything has run. Well-formed lines go through rig.Script, where an
 * expectation either holds or fails with a message naming what was found. Each case builds its own
 * rig, so a step that changes the phone can't affect the next case.
 */
using Glimmerkin.Platform.Automation;

namespace Glimmerkin.Tests.Device;

public class DeviceStepsTests
{
    [Theory]
    [InlineData("device", "usage: device install|uninstall PKG")]
    [InlineData("device install", "usage: device install|uninstall PKG")]
    [InlineData("device remove com.x", "unknown device step 'remove'")]
    [InlineData("device plugin gone", "'missing' or 'present'")]
    [InlineData("pick", "usage: pick LABEL")]
    [InlineData("expect app", "usage: expect app PKG|none")]
    [InlineData("expect active Button maybe", "usage: expect active NAME true|false")]
    [InlineData("expect rect Button 1 2 3", "usage: expect rect NAME X Y W H")]
    [InlineData("expect rect Button 1 2 3 wide", "H must be a number")]
    public void ABadStepIsRefusedBeforeTheRun(string line, string message)
    {
        using var rig = new PhoneRig();
        var e = Assert.Throws<ScriptFailure>(() => rig.Host.Script.Parse(line));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Rectangles are compared with some slack. The button is at 340 860 400 200, so x 340.9 and y
    /// 859.1 are each 0.9 off and pass, while x 342 is 2 off and fails.
    /// </summary>
    [Theory]
    [InlineData("expect rect Button 340 860 400 200", null)]
    [InlineData("expect rect Button 340.9 859.1 400 200.5", null)]
    [InlineData("expect rect Button 342 860 400 200", "expected 'Button' at x 342 y 860 w 400 h 200, but it is at x 340 y 860 w 400 h 200")]
    [InlineData("expect active Button true", null)]
    [InlineData("expect active Probe false", "expected 'Probe' to be inactive, but it is active")]
    [InlineData("expect active Nobody true", "no live object named 'Nobody'")]
    [InlineData("expect app none", null)]
    [InlineData("expect app emulator.store", "expected 'emulator.store' in front, but none is")]
    [InlineData("device uninstall com.nowhere", "'com.nowhere' is not installed")]
    public void ExpectationsAboutThePhoneAndTheCanvasHoldOrNameWhatIsThere(string line, string? failure)
    {
        using var rig = new PhoneRig();
        // A null failure marks a line that must hold. Script throws when a step fails, so
        // returning normally is the whole check.
        if (failure is null)
        {
            rig.Script(line);
            return;
        }
        var e = Assert.Throws<ScriptFailure>(() => rig.Script(line));
        Assert.Contains(failure, e.Message);
    }

    [Fact]
    public void ExpectActiveSeesAnInactiveObject()
    {
        using var rig = new PhoneRig();
        // The step has to find objects that are switched off as well; a search of active ones
        // would end in "no live object named" instead.
        rig.Runtime.FindNode("Button")!.SetActive(false);
        rig.Script("expect active Button false");
    }
}
