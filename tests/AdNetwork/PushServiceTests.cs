/*
 * Checks which app ids the push service accepts and that a second initialisation does not replace
 * the first. The service gets only the rig's trace, so the outcome is read from its properties and
 * from the "push" and "device-log" events.
 */
using Glimmerkin.Platform.Push;

namespace Glimmerkin.Tests.AdNetwork;

public class PushServiceTests
{
    /// <summary>
    /// Only the lowercase, hyphenated form of 36 characters passes. The trailing newline has its
    /// own case because a .NET regex ending in $ would let it through.
    /// </summary>
    [Theory]
    [InlineData("0f8fad5b-d9cb-469f-a165-70867728950e", true)]
    [InlineData("0F8FAD5B-D9CB-469F-A165-70867728950E", false)]
    [InlineData("0f8fad5bd9cb469fa16570867728950e", false)]
    [InlineData("0f8fad5b-d9cb-469f-a165-70867728950", false)]
    [InlineData("0f8fad5b-d9cb-469f-a165-70867728950g", false)]
    [InlineData("{0f8fad5b-d9cb-469f-a165-70867728950e}", false)]
    [InlineData("0f8fad5b-d9cb-469f-a165-70867728950e\n", false)]
    [InlineData("", false)]
    public void AppIdFormDecidesInitialisation(string appId, bool ok)
    {
        using var rig = new AdRig();
        var push = new PushService(rig.Runtime.Trace);
        push.Initialize(appId);

        Assert.Equal(ok, push.IsInitialized);
        Assert.Equal(ok ? appId : null, push.AppId);
        var trace = Assert.Single(rig.Runtime.Trace.OfKind("push"));
        // A refused id is still written to the trace, though AppId stays null.
        Assert.Equal(appId, trace.Text("appId"));
        Assert.Equal(ok, trace["ok"]);
        Assert.Equal(ok ? 0 : 1, rig.Runtime.Trace.OfKind("device-log").Count(e => e.Text("tag") == PushService.DeviceLogTag));
        Assert.Empty(rig.Runtime.Log.Lines);
    }

    [Fact]
    public void ALaterInitialisationIsRecordedAndChangesNothing()
    {
        using var rig = new AdRig();
        var push = new PushService(rig.Runtime.Trace);
        push.Initialize("0f8fad5b-d9cb-469f-a165-70867728950e");
        // This id is well formed too, so only its coming second keeps it out.
        push.Initialize("11111111-2222-3333-4444-555555555555");

        Assert.Equal("0f8fad5b-d9cb-469f-a165-70867728950e", push.AppId);
        Assert.Equal(2, push.InitializeCalls);
        Assert.Equal([false, true], rig.Runtime.Trace.OfKind("push").Select(e => (bool)e["again"]!));
    }
}
