using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Services;

/// <summary>
/// The share button's behaviour: offers the app's store page through the phone's share sheet.
/// One share runs at a time; after the sheet has opened, the next share is accepted once the
/// app has the focus again. A share the phone cannot open ends at once, so a later press can
/// try again.
/// </summary>
public sealed class ShareMyApp : NodeBehavior
{
    public const string ChooserTitle = "Share your high score";

    internal bool isFocused;
    internal bool isSharing;

    /// <summary>"I Like " and the product name.</summary>
    public static string Subject(string productName) => "I Like " + productName;

    /// <summary>
    /// The message: an invitation, then the store page of <paramref name="appIdentifier"/> on a
    /// line of its own. The identifier is the page's query value, escaped where it must be (a
    /// package name never needs it) so that all of it reaches the store.
    /// </summary>
    public static string Body(string productName, string storeAppPageUrl, string appIdentifier) =>
        "Get " + productName + "Now from the link below. \nCheers\n\n" + storeAppPageUrl + Uri.EscapeDataString(appIdentifier);

    public void ShareMe() => TryStartShare();

    private void TryStartShare()
    {
        if (!isSharing) RunSequence(ShareTextInAnroid());
    }

    /// <summary>A share from start to the focus coming back; its first step runs inside the start call.</summary>
    public IEnumerable<Wait?> ShareTextInAnroid()
    {
        var app = Runtime.App;
        var subject = Subject(app.ProductName);
        var body = Body(app.ProductName, Runtime.Settings.Text(DeviceSettings.StoreAppPageUrl), app.Identifier);
        isSharing = true;

        if (!app.IsEditor && !OpenShareSheet(subject, body))
        {
            // Nothing took the focus away, so nothing will give it back: do not wait for it.
            isSharing = false;
            yield break;
        }

        yield return Wait.Until(HasFocus);
        isSharing = false;
    }

    private bool HasFocus() => isFocused;

    protected override void OnFocusChanged(bool hasFocus) => isFocused = hasFocus;

    /// <summary>A SEND intent with the subject and text, offered through the chooser. False when the phone refused a call.</summary>
    private bool OpenShareSheet(string subject, string body)
    {
        try
        {
            var bridge = Runtime.Services.TryGet<PhoneBridge>()
                ?? throw new BridgeException("android.content.Intent", "", "no phone bridge in this run");
            var intentClass = bridge.Class("android.content.Intent");
            var intent = bridge.New("android.content.Intent");
            intent.Call("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
            intent.Call("setType", "text/plain");
            intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_SUBJECT"), subject);
            intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), body);
            var activity = bridge.Class(PhoneBridge.ShellClassName).GetStatic<BridgeObject>("currentActivity")
                ?? throw new BridgeException(PhoneBridge.ShellClassName, "currentActivity", "no current activity");
            var chooser = intentClass.CallStatic<BridgeObject>("createChooser", intent, ChooserTitle);
            activity.Call("startActivity", chooser);
            return true;
        }
        catch (BridgeException e)
        {
            Runtime.Log.Write("share failed: " + e.Message);
            return false;
        }
    }
}
