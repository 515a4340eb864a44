/*
 * DefineAll registers emulated classes on the phone's bridge, so that calls made by Android class
 * and member name run C# delegates. A wrapped object carries its C# state in Target, a PhoneIntent
 * under the Intent name or a PhoneUri under the Uri name, and the delegates cast on that basis, so
 * a wrap must pair the two correctly. A launch reads currentActivity, builds an intent or asks the
 * package manager for one, and ends in startActivity, which hands the PhoneIntent to
 * phone.Activities.
 */
namespace Glimmerkin.Platform.Device;

/// <summary>
/// The phone classes the emulator answers, with the members the app calls and the phone's own
/// semantics: the intent, the URI parser, the engine's shell class with its current activity,
/// the activity itself and the package manager.
/// </summary>
internal static class AndroidClasses
{
    public const string Intent = "android.content.Intent";
    public const string Uri = "android.net.Uri";
    public const string Activity = "android.app.Activity";
    public const string Context = "android.content.Context";
    public const string PackageManager = "android.content.pm.PackageManager";
    /// <summary>The class of the activity our app runs in.</summary>
    public const string ShellActivity = "com.glimmerkin.engine.ShellActivity";

    private static readonly BridgeParam Text = BridgeParam.Text;

    public static void DefineAll(EmulatedPhone phone)
    {
        var bridge = phone.Bridge;
        bridge.Define(IntentClass(bridge));
        bridge.Define(new PhoneClass(Uri)
            .Static("parse", [Text], a => a[0] is string text
                ? bridge.Wrap(Uri, new PhoneUri(text))
                : throw new ArgumentNullException("uriString"))
            .Method("toString", [], (self, _) => ((PhoneUri)self.Target).Text));

        bridge.Define(new PhoneClass(PackageManager)
            .Method("getLaunchIntentForPackage", [Text], (_, a) =>
            {
                // A null package name, an app that is not installed and an app without a launcher
                // all give null here, so a caller has to test the result before starting it.
                if (a[0] is not string package || phone.Apps.Find(package) is not { Launcher: { } launcher }) return null;
                return bridge.Wrap(Intent, new PhoneIntent { Action = PhoneIntent.ActionMain, Package = package, ClassName = launcher });
            }));

        bridge.Define(new PhoneClass(ShellActivity, Activity, Context)
            .Method("getPackageManager", [], (_, _) => phone.PackageManagerObject)
            .Method("startActivity", [BridgeParam.Object(Intent)], (_, a) =>
            {
                // A null intent throws before Activities.Start is reached, so nothing is started.
                phone.Activities.Start(a[0] is BridgeObject intent ? (PhoneIntent)intent.Target : throw new ArgumentNullException("intent"));
                return null;
            }));

        bridge.Define(new PhoneClass(PhoneBridge.ShellClassName)
            .Field("currentActivity", () => phone.ActivityObject));
    }

    /// <summary>
    /// The setters can be chained because they return self. createChooser differs: it wraps a new
    /// intent and keeps the given one inside it as Offered, with an empty PhoneIntent standing in
    /// for null.
    /// </summary>
    private static PhoneClass IntentClass(PhoneBridge bridge)
    {
        static PhoneIntent Of(BridgeObject self) => (PhoneIntent)self.Target;
        var intent = BridgeParam.Object(Intent);
        return new PhoneClass(Intent)
            .Field("ACTION_SEND", PhoneIntent.ActionSend)
            .Field("ACTION_VIEW", PhoneIntent.ActionView)
            .Field("EXTRA_SUBJECT", PhoneIntent.ExtraSubject)
            .Field("EXTRA_TEXT", PhoneIntent.ExtraText)
            .Constructor([], _ => new PhoneIntent())
            // Each setter changes the intent in place and gives the same intent back.
            .Method("setAction", [Text], (self, a) => { Of(self).Action = (string?)a[0]; return self; })
            .Method("setType", [Text], (self, a) => { Of(self).Type = (string?)a[0]; return self; })
            .Method("putExtra", [Text, Text], (self, a) =>
            {
                // The name must not be null, but a null value is accepted and stored under it.
                Of(self).Extras[(string?)a[0] ?? throw new ArgumentNullException("name")] = (string?)a[1];
                return self;
            })
            .Method("setClassName", [Text, Text], (self, a) =>
            {
                Of(self).Package = (string?)a[0];
                Of(self).ClassName = (string?)a[1];
                return self;
            })
            .Method("setData", [BridgeParam.Object(Uri)], (self, a) =>
            {
                // Passing null clears the data set earlier, since the cast then yields null.
                Of(self).Data = (a[0] as BridgeObject)?.Target as PhoneUri;
                return self;
            })
            .Static("createChooser", [intent, Text], a => bridge.Wrap(Intent, new PhoneIntent
            {
                Action = PhoneIntent.ActionChooser,
                Offered = (a[0] as BridgeObject)?.Target as PhoneIntent ?? new PhoneIntent(),
                Title = (string?)a[1],
            }));
    }
}
