/*
 * Checks ShareMyApp on a headless run: what it offers the share sheet, which bridge calls it makes
 * and how long it counts as sharing. Run loads a scene with one such component, ShareMe starts a
 * share, and the tests read the outcome from isSharing, the run's trace events and its log. A
 * share that opens lasts until a frame sees the focus back, and presses until then are ignored.
 * One that fails ends at once with a log line. Short scripts drive the emulated phone and the
 * focus.
 */
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Wiring;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Services;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Services;

public sealed class ShareMyAppTests
{
    /// <summary>
    /// Ends in "id=", so the app identifier is appended directly as the query value.
    /// </summary>
    private const string StorePage = "https://apps.store.example/store/apps/details?id=";
    private const string AppId = "com.demo.guide";
    private const string Scene = """{"objects":[{"name":"Sharer","behaviors":[{"type":"ShareMyApp"}]}]}""";

    /// <summary>A run of an app called "Demo" with one share component on its scene, started; with the emulated phone unless told otherwise.</summary>
    private static HeadlessRun Run(RunPlatform platform = RunPlatform.Android, bool phone = true, bool editor = false)
    {
        var run = new HeadlessRun(new RunOptions
        {
            Platform = platform,
            IsEditor = editor,
            ProductName = "Demo",
            AppIdentifier = AppId,
            Settings = BuildSettings.Of((DeviceSettings.StoreAppPageUrl, StorePage)),
            Host = new ModuleOptions(),
            Modules = phone ? [new DeviceModule(), new UiModule()] : [new UiModule()],
        });
        run.Load("Main", Scene);
        run.Frame();
        return run;
    }

    private static ShareMyApp Sharer(HeadlessRun run) => run.Get<ShareMyApp>("Sharer");

    /// <summary>
    /// Opened activities are traced under "activity", so a share that fails before the sheet opens
    /// adds nothing here.
    /// </summary>
    private static List<TraceEvent> Shares(HeadlessRun run) => run.Events("activity").ToList();

    /// <summary>
    /// Failures are recognised only by this log prefix; rewording the message in ShareMyApp would
    /// break the tests that count them.
    /// </summary>
    private static IEnumerable<string> Failures(HeadlessRun run) => run.Log.Where(l => l.StartsWith("share failed: ", StringComparison.Ordinal));

    [Fact]
    public void TheShareSheetOffersTheSubjectAndTextBuiltFromTheProductNameAndTheStorePage()
    {
        using var run = Run();
        Sharer(run).ShareMe();

        var share = Assert.Single(Shares(run));
        Assert.Equal(("android.intent.action.SEND", "text/plain", "Share your high score"),
            (share.Text("action"), share.Text("type"), share.Text("title")));
        var extras = (IReadOnlyDictionary<string, string?>)share["extras"]!;
        Assert.Equal("I Like Demo", extras["android.intent.extra.SUBJECT"]);
        // Splitting at the newlines gives four parts, the third empty because a blank line
        // separates the greeting from the link.
        Assert.Equal(["Get DemoNow from the link below. ", "Cheers", "", StorePage + AppId], extras["android.intent.extra.TEXT"]!.Split('\n'));

        // A picked target shows what it received.
        run.RunScript("expect app android\npick Messages\nexpect app emulator.messages");
        var lines = run.Runtime.Services.Get<EmulatedPhone>().Activities.Front!.Lines;
        Assert.Contains("I Like Demo", lines);
        Assert.Contains(extras["android.intent.extra.TEXT"], lines);
    }

    /// <summary>
    /// The identifier is escaped as a query value: &amp; becomes %26, = becomes %3D and # becomes
    /// %23. Left raw, the &amp; would start another parameter and the # a fragment, cutting the
    /// identifier short.
    /// </summary>
    [Theory]
    [InlineData(AppId, StorePage + AppId)]
    [InlineData("com.demo.guide&ref=mail#top", StorePage + "com.demo.guide%26ref%3Dmail%23top")]
    public void TheStorePageInTheTextCarriesTheWholeIdentifier(string identifier, string link) =>
        Assert.EndsWith("\n\n" + link, ShareMyApp.Body("Demo", StorePage, identifier));

    [Fact]
    public void TheBridgeCallsComeInTheirOrder()
    {
        using var run = Run();
        Sharer(run).ShareMe();

        // Class lookups and constructors carry no member name, so they fall back to their class;
        // every other call is listed by its member.
        var calls = run.Events("bridge").Select(e => e.Text("op") + " " + (e.Text("member") ?? e.Text("class"))).ToArray();
        Assert.Equal([
            "class android.content.Intent", "new android.content.Intent",
            "field ACTION_SEND", "call setAction", "call setType",
            "field EXTRA_SUBJECT", "call putExtra", "field EXTRA_TEXT", "call putExtra",
            "class " + PhoneBridge.ShellClassName, "field currentActivity",
            "static createChooser", "call startActivity",
        ], calls);
    }

    /// <summary>
    /// Walks one share through its whole life: repeated presses, the sheet held open, the return of
    /// focus, and then a second share that must be accepted.
    /// </summary>
    [Fact]
    public void PressesWhileAShareRunsAreIgnoredAndTheNextShareWaitsForTheFocusToComeBack()
    {
        using var run = Run();
        var sharer = Sharer(run);

        // Two presses in one frame start one share.
        sharer.ShareMe();
        sharer.ShareMe();
        Assert.True(sharer.isSharing);
        run.Frames(30);
        // Thirty frames on, the sheet still holds the focus, so this press is dropped too and the
        // trace keeps its single share.
        sharer.ShareMe();
        Assert.Single(Shares(run));

        // Leaving the sheet gives the focus back; the share ends in the frame that sees it.
        run.RunScript("back\nexpect app none");
        Assert.True(run.Runtime.HasFocus);
        // Focus is already back, but the component notices it only when a frame runs; without this
        // frame isSharing would still be true.
        run.Frame();
        Assert.False(sharer.isSharing);

        sharer.ShareMe();
        Assert.Equal(2, Shares(run).Count);
        Assert.Empty(Failures(run));
    }

    [Fact]
    public void AShareThatGoesToATargetEndsWhenTheUserComesBackFromTheTarget()
    {
        using var run = Run();
        var sharer = Sharer(run);
        sharer.ShareMe();
        // Moving from the sheet to the chosen target does not return the focus to the app, so the
        // share is still running ten frames later.
        run.RunScript("pick Mail\nexpect app emulator.mail\nframes 10");
        Assert.True(sharer.isSharing);

        run.RunScript("back\nexpect app none\nframes 1");
        Assert.False(sharer.isSharing);
    }

    // The phone refuses one of the calls (a class lookup or constructor is named by its class).
    [Theory]
    [InlineData("android.content.Intent")]
    [InlineData("putExtra")]
    [InlineData("currentActivity")]
    [InlineData("createChooser")]
    [InlineData("startActivity")]
    public void ARefusedCallEndsTheShareAtOnceSoTheNextPressSharesAgain(string member)
    {
        using var run = Run();
        var sharer = Sharer(run);
        // The refusal applies to one call only, which is why the second press below goes through
        // without resetting the phone.
        run.RunScript($"device fail {member}");

        sharer.ShareMe();
        Assert.False(sharer.isSharing);
        var line = Assert.Single(Failures(run));
        Assert.Contains(member, line);
        Assert.Empty(Shares(run));
        // The sheet never opened, so the app never lost the focus. A share left waiting for it to
        // return would block later presses.
        Assert.True(run.Runtime.HasFocus);

        sharer.ShareMe();
        Assert.Single(Shares(run));
        run.RunScript("expect app android");
    }

    // Off the phone no phone class is reachable, or there is no phone at all: nothing opens and nothing is left waiting.
    [Theory]
    [InlineData(RunPlatform.Desktop, true)]
    [InlineData(RunPlatform.Android, false)]
    public void WithoutAPhoneToShareOnEveryPressEndsAtOnce(RunPlatform platform, bool phone)
    {
        using var run = Run(platform, phone);
        var sharer = Sharer(run);
        // The second press shows that the first left nothing behind: the failure count rises to 2
        // instead of staying at 1, as it would if the press were ignored.
        for (var press = 1; press <= 2; press++)
        {
            sharer.ShareMe();
            Assert.False(sharer.isSharing);
            Assert.Equal(press, Failures(run).Count());
            run.Frame();
        }
        Assert.Empty(Shares(run));
    }

    [Fact]
    public void InTheEditorNoPhoneCallIsMadeButTheShareStillWaitsForTheFocusToBeReportedBack()
    {
        using var run = Run(editor: true);
        var sharer = Sharer(run);

        // No focus change has been reported since the component was made: the wait lasts until focus is gained.
        sharer.ShareMe();
        Assert.True(sharer.isSharing);
        run.Frames(60);
        run.RunScript("focus lost");
        // Losing the focus does not end the wait; only the report of its return does.
        run.Frames(5);
        Assert.True(sharer.isSharing);
        run.RunScript("focus gained");
        run.Frame();
        Assert.False(sharer.isSharing);
        Assert.Empty(run.Events("bridge"));
        Assert.Empty(Failures(run));

        // The focus is known to be here when the wait begins: it ends at its first test, one frame on.
        sharer.ShareMe();
        // Even with the focus known to be present, the share does not end inside ShareMe itself,
        // because the first test comes with the next frame.
        Assert.True(sharer.isSharing);
        run.Frame();
        Assert.False(sharer.isSharing);
        Assert.Empty(run.Events("bridge"));
    }
}
