/*
 * Builds an ACTION_SEND intent through the phone bridge as soon as the behaviour begins, wraps it
 * in a chooser and starts that from the current activity; each focus change reported to the
 * behaviour becomes a log line.
 */
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Device;

/// <summary>A behaviour that offers a text through the share sheet when it begins, as app code does through the bridge.</summary>
public sealed class ShareProbe : NodeBehavior
{
    protected internal override void OnBegin()
    {
        var bridge = Runtime.Services.Get<PhoneBridge>();
        var intentClass = bridge.Class("android.content.Intent");
        var intent = bridge.New("android.content.Intent");
        intent.Call("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        intent.Call("setType", "text/plain");
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_SUBJECT"), "I Like Test Guide");
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), "Get Test GuideNow from the link below. \nCheers\n\nhttps://apps.store.example/store/apps/details?id=com.test.guide");
        // The chooser starts from the activity held in the shell class's static field, so that
        // field has to be set before OnBegin runs.
        var activity = bridge.Class(PhoneBridge.ShellClassName).GetStatic<BridgeObject>("currentActivity")!;
        activity.Call("startActivity", intentClass.CallStatic<BridgeObject>("createChooser", intent, "Share your high score"));
    }

    protected internal override void OnFocusChanged(bool hasFocus) => Runtime.Log.Write(hasFocus ? "focus gained" : "focus lost");
}
