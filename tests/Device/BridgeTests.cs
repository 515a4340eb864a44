/*
 * Tests the bridge through which the app calls phone classes by name, as it would call Java
 * classes on Android. A table of bad calls is run case by case, each expected to raise a
 * BridgeException and leave a matching "bridge" event. The other tests follow good calls and check
 * the event order, the changes made to the target intent, the handle numbers and the replacement
 * of a class. Several depend on when the bridge is first used, so the order of the calls inside
 * them matters.
 */
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Device;

public class BridgeTests
{
    private const string Intent = "android.content.Intent";

    /// <summary>Each bad call, and the class, member and reason its error names.</summary>
    private static readonly Dictionary<string, (Action<PhoneRig> Call, string Class, string Member, string Reason)> Faults = new()
    {
        ["unknown class"] = (r => r.Bridge.Class("android.content.Intnet"), "android.content.Intnet", "", "no such class"),
        ["unknown class for new"] = (r => r.Bridge.New("com.nowhere.Thing"), "com.nowhere.Thing", "", "no such class"),
        ["constructor count"] = (r => r.Bridge.New(Intent, "android.intent.action.VIEW"), Intent, "", "wrong argument count"),
        ["unknown method"] = (r => r.Bridge.New(Intent).Call("setActoin", "x"), Intent, "setActoin", "no such method"),
        ["unknown static field"] = (r => r.Bridge.Class(Intent).GetStatic<string>("ACTION_SHARE"), Intent, "ACTION_SHARE", "no such static field"),
        ["unknown static method"] = (r => r.Bridge.Class(Intent).CallStatic("parse", "x"), Intent, "parse", "no such static method"),
        ["instance method called statically"] = (r => r.Bridge.Class(Intent).CallStatic("setAction", "x"), Intent, "setAction", "no such static method"),
        ["too few arguments"] = (r => r.Bridge.New(Intent).Call("putExtra", "k"), Intent, "putExtra", "wrong argument count"),
        ["too many arguments"] = (r => r.Bridge.Class(Intent).CallStatic("createChooser", r.Bridge.New(Intent), "t", "u"), Intent, "createChooser", "wrong argument count"),
        ["object for a text"] = (r => r.Bridge.New(Intent).Call("setAction", r.Bridge.New(Intent)), Intent, "setAction", "wrong argument type"),
        ["text for a URI"] = (r => r.Bridge.New(Intent).Call("setData", "krellix://placeID=1"), Intent, "setData", "wrong argument type"),
        ["number for a text"] = (r => r.Bridge.New(Intent).Call("setType", 7), Intent, "setType", "wrong argument type"),
        ["intent where an activity is wanted"] = (r => r.Bridge.Class("com.tarvik.quendaplugin.PluginInstance").CallStatic("receiveQuendaActivity", r.Bridge.New(Intent)), "com.tarvik.quendaplugin.PluginInstance", "receiveQuendaActivity", "wrong argument type"),
        ["result of another type"] = (r => r.Bridge.Class(PhoneBridge.ShellClassName).GetStatic<string>("currentActivity"), PhoneBridge.ShellClassName, "currentActivity", "not a text"),
        ["no app for the intent"] = (r => r.Activity().Call("startActivity", r.Bridge.New(Intent).Call<BridgeObject>("setAction", "com.nowhere.DO_IT")), "com.glimmerkin.engine.ShellActivity", "startActivity", "ActivityNotFoundException"),
        ["null URI text"] = (r => r.Bridge.Class("android.net.Uri").CallStatic("parse", [null]), "android.net.Uri", "parse", "ArgumentNullException"),
    };

    /// <summary>
    /// Only the names serve as theory data, and the test looks the call up again by name. A new
    /// entry in the table thus becomes a test case without further changes.
    /// </summary>
    public static TheoryData<string> FaultNames => new(Faults.Keys);

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void ABadCallRaisesTheBridgeErrorNamingClassAndMemberAndTracesIt(string name)
    {
        var (call, cls, member, reason) = Faults[name];
        using var rig = new PhoneRig();

        var e = Assert.Throws<BridgeException>(() => call(rig));

        Assert.Equal(cls, e.ClassName);
        // Member is empty, not null, when the class itself or a constructor is at fault.
        Assert.Equal(member, e.Member);
        // Contains is used because a reason may carry more detail than the table's phrase.
        Assert.Contains(reason, e.Reason);
        // With no member the message starts "android.content.Intnet: "; with one it starts
        // "android.content.Intent.setActoin: ".
        Assert.StartsWith(member.Length == 0 ? cls + ": " : cls + "." + member + ": ", e.Message);
        // The failed call has to be the last event, since several cases make good calls first,
        // such as creating the intent that is then passed wrongly.
        var last = rig.Events("bridge").Last();
        Assert.Equal(e.Reason, last.Text("error"));
        Assert.Equal(cls, last.Text("class"));
        // Only the failed call carries an error; the calls that led to it went through.
        Assert.Single(rig.Events("bridge"), b => b["error"] is not null);
    }

    [Fact]
    public void EveryCallIsOneEventInCallOrderWithItsArgumentsAsTexts()
    {
        using var rig = new PhoneRig();
        var intentClass = rig.Bridge.Class(Intent);
        var intent = rig.Bridge.New(Intent);
        // C# evaluates the arguments first, so the read of EXTRA_TEXT is traced as a "field" event
        // before the "call" event of putExtra. The null argument is traced as the text "null".
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), null);
        var uri = rig.Bridge.Class("android.net.Uri").CallStatic<BridgeObject>("parse", "krellix://placeID=1")!;
        intent.Call("setData", uri);

        // In the events the member is null for "class" and "new", whereas the exception uses an
        // empty string. Joining the arguments with "|" lets a whole event be compared as one
        // tuple.
        var events = rig.Events("bridge").Select(e => (e.Text("op"), e.Text("class"), e.Text("member"), string.Join("|", (string[])e["args"]!))).ToList();
        Assert.Equal(
        [
            ("class", Intent, null, ""),
            ("new", Intent, null, ""),
            ("field", Intent, "EXTRA_TEXT", ""),
            ("call", Intent, "putExtra", "android.intent.extra.TEXT|null"),
            ("class", "android.net.Uri", null, ""),
            ("static", "android.net.Uri", "parse", "krellix://placeID=1"),
            ("call", Intent, "setData", uri.ToString()),
        ], events);
    }

    [Fact]
    public void AnInjectedFaultFailsOnlyTheNextCallOfThatMember()
    {
        using var rig = new PhoneRig();
        // Arms the fault by member name. The setAction call below goes through and leaves it
        // armed, and the first setType uses it up.
        rig.Script("device fail setType");
        var intent = rig.Bridge.New(Intent);
        intent.Call("setAction", "a");

        var e = Assert.Throws<BridgeException>(() => intent.Call("setType", "text/plain"));
        Assert.Contains("injected fault", e.Reason);
        // The injected fault strikes before the call takes effect, so the intent's type is still
        // unset.
        Assert.Null(((PhoneIntent)intent.Target).Type);

        intent.Call("setType", "text/plain");
        Assert.Equal("text/plain", ((PhoneIntent)intent.Target).Type);
    }

    [Fact]
    public void OnADesktopDeviceNoPhoneClassIsReachable()
    {
        using var rig = new PhoneRig(platform: RunPlatform.Desktop);
        // Even the shell class, which leads to the current activity, is refused on a desktop, and
        // the reason has to mention the platform.
        var e = Assert.Throws<BridgeException>(() => rig.Bridge.Class(PhoneBridge.ShellClassName));
        Assert.Contains("desktop", e.Reason);
        Assert.Throws<BridgeException>(() => rig.Bridge.New(Intent));
    }

    [Fact]
    public void TheSettersChangeTheIntentInPlaceAndGiveTheSameIntentBack()
    {
        using var rig = new PhoneRig();
        var intent = rig.Bridge.New(Intent);
        // Same compares references: the setter must hand back the existing handle for the intent,
        // not a second wrapper around the same target. Chained calls rely on this.
        Assert.Same(intent, intent.Call<BridgeObject>("setAction", "a"));
        Assert.Same(intent, intent.Call<BridgeObject>("setType", "t"));
        Assert.Same(intent, intent.Call<BridgeObject>("putExtra", "k", "v"));
        Assert.Same(intent, intent.Call<BridgeObject>("setClassName", "p", "p.C"));
        var target = (PhoneIntent)intent.Target;
        Assert.Equal(("a", "t", "v", "p", "p.C"), (target.Action, target.Type, target.Extra("k"), target.Package, target.ClassName));
    }

    [Fact]
    public void ThePhonesOwnHandlesKeepTheFirstNumbersHoweverLateTheBridgeIsFirstUsed()
    {
        using var rig = new PhoneRig();
        var made = rig.Bridge.New(Intent);
        // The activity and package manager are looked at only after an intent was made, yet they
        // hold 1 and 2 and the intent gets 3. Their numbers must therefore be given out before the
        // first object a caller creates; otherwise handle numbers would depend on the order of
        // use.
        Assert.Equal((1, 2, 3), (rig.Phone.ActivityObject.Id, rig.Phone.PackageManagerObject.Id, made.Id));
        Assert.Same(rig.Phone.ActivityObject, rig.Bridge.Class(PhoneBridge.ShellClassName).GetStatic<BridgeObject>("currentActivity"));
    }

    [Fact]
    public void AClassDefinedBeforeTheBridgeIsFirstUsedReplacesThePhonesOwn()
    {
        using var rig = new PhoneRig();
        // The replacement has no constructors, so New failing with "no such constructor" rather
        // than "no such class" shows that this definition is in force and was not overwritten when
        // the bridge set up the phone's own classes.
        rig.Bridge.Define(new PhoneClass(Intent));

        var e = Assert.Throws<BridgeException>(() => rig.Bridge.New(Intent));
        Assert.Contains("no such constructor", e.Reason);
        // Replacing one class must not keep the rest of the phone's classes from being registered.
        Assert.True(rig.Bridge.Has("android.net.Uri"));
    }
}
