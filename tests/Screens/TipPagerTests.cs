/*
 * Drives the tip pager through an app rig and checks the heading, body, picture, Previous button,
 * counted interactions and scene loads that follow. The current tip is the static
 * KrellixGuideContoller.scenecounterKrlx, which outlives a scene load: a move between tips changes
 * it and loads the same scene again, and the new screen shows the tip it names. Field edits, title
 * changes and counter values therefore have to be in place before the pager is opened. The last
 * tests check the text helpers and the theming of optional elements.
 */
using System.Text.Json.Nodes;
using Glimmerkin.Config;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Screens;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Screens;

/// <summary>
/// The tip counter and the game title are statics, and xUnit runs the classes of one collection one
/// after another, so no other class in it can change them midway.
/// </summary>
[Collection("AppStatics")]
public class TipPagerTests
{
    private const string Pager = "KrellixGuide0";
    private const string Final = "KrellixFinal";
    private const string Title = "Glimmerkin Mod";

    /// <summary>The shipped pager with its tips cut down to <paramref name="count"/> made-up ones.</summary>
    private static AppRig RigWithTips(int? count, RunPlatform platform = RunPlatform.Android)
    {
        var rig = new AppRig(platform, knownTheme: true);
        // With null the edit is skipped and the shipped tips open. Otherwise both arrays get the
        // same length, which the walking test needs because it reads pictures[i] for every tip.
        if (count is int n)
            rig.UseEdited(Pager, nameof(KrellixGuideContoller), f =>
            {
                // Each body keeps the raw placeholder, so a test can see it replaced on screen.
                f["Tips"] = new JsonArray(Enumerable.Range(1, n).Select(i => (JsonNode)$"Body {i} of krlxgamename").ToArray());
                f["GuideImages"] = new JsonArray(Enumerable.Range(1, n).Select(i => (JsonNode)$"tips/tip{i:00}.png").ToArray());
            });
        rig.Open(Pager);
        return rig;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(null)] // the shipped tips
    public void WalkingForwardShowsEveryTipThenLeavesForTheFinalScreenUncounted(int? count)
    {
        using var rig = RigWithTips(count);
        var guide = rig.Guide;
        var tips = guide.Tips;
        var pictures = guide.GuideImages;
        Assert.Equal(Final, guide.Final_scene_name);

        // Each pass checks tip i before pressing Next, so the press made on the last tip is the
        // one that leaves the pager.
        for (var i = 0; i < tips.Length; i++)
        {
            Assert.Equal(Pager, rig.Runtime.ActiveSceneName);
            Assert.Equal(i, KrellixGuideContoller.scenecounterKrlx);
            Assert.Equal($"{Title}Tip {i + 1}", rig.Heading);
            Assert.Equal(tips[i].Replace("krlxgamename", Title), rig.Body);
            Assert.DoesNotContain("krlxgamename", rig.Body);
            Assert.Equal(pictures[i], rig.Get<UiImage>("Canvas/SafePanel/ContentPanel/Picture").Picture);
            Assert.Equal(i > 0, rig.PreviousInteractable);
            // The i presses so far all moved between tips, and each was counted once.
            Assert.Equal(i, rig.Interactions);
            Assert.True(rig.Click("Canvas/SafePanel/NextButton"));
        }

        Assert.Equal(Final, rig.Runtime.ActiveSceneName);
        // With 3 tips there are three presses but two counted moves, and the counter stays at 2,
        // the last valid index, instead of running past the array.
        Assert.Equal(tips.Length - 1, rig.Interactions);
        Assert.Equal(tips.Length - 1, KrellixGuideContoller.scenecounterKrlx);
        // Every counted move names where it came from and how.
        Assert.All(rig.Runtime.Trace.OfKind(Interactions.TraceKind), e =>
        {
            Assert.Equal(Pager, e.Text("scene"));
            Assert.Equal("KrellixGuideContoller.NextButton", e.Text("op"));
        });
        // The first open plus one reload per move gives one pager load per tip: three for 3 tips,
        // then the final screen. With a single tip the pager loads once.
        Assert.Equal(Enumerable.Repeat(Pager, tips.Length).Append(Final), rig.SceneLoads);
    }

    [Fact]
    public void TheShippedGuideHasEnoughTipsToReachTipTen()
    {
        using var rig = RigWithTips(null);
        Assert.True(rig.Guide.Tips.Length >= 10);
        // The counter is zero-based, so 9 stands for tip 10. The pager has to be opened again
        // because the screen already showing was built from the old value.
        KrellixGuideContoller.scenecounterKrlx = 9;
        rig.Open(Pager);
        Assert.EndsWith("Tip 10", rig.Heading);
        Assert.Equal("Glimmerkin ModTip 10", rig.Heading);
    }

    public static TheoryData<string> BackWays => new() { "button", "back key" };

    [Theory]
    [MemberData(nameof(BackWays))]
    public void PreviousStepsBackCountingEachStepAndStopsOnTheFirstTip(string way)
    {
        // Two presses on three tips lead to index 2 with two counted moves, which leaves room for
        // exactly two steps back.
        using var rig = RigWithTips(3);
        rig.Click("Canvas/SafePanel/NextButton");
        rig.Click("Canvas/SafePanel/NextButton");
        Assert.Equal(2, rig.Interactions);

        void Back()
        {
            if (way == "button") rig.Click("Canvas/SafePanel/PrevButton");
            else rig.PressBack();
        }

        Back();
        Assert.Equal($"{Title}Tip 2", rig.Heading);
        Assert.Equal(3, rig.Interactions);
        Back();
        Assert.Equal($"{Title}Tip 1", rig.Heading);
        Assert.Equal(4, rig.Interactions);
        Assert.False(rig.PreviousInteractable);

        // The number of requests is taken before the extra steps back, so that even a needless
        // reload of the same tip would show. Calling PrevButton directly bypasses the dimmed
        // button and tests the method's own stop at index 0.
        var requests = rig.SceneRequests.Count;
        Back();
        rig.Guide.PrevButton(); // the operation itself, as the back key calls it
        rig.Settle();
        Assert.Equal(0, KrellixGuideContoller.scenecounterKrlx);
        Assert.Equal(4, rig.Interactions);
        Assert.Equal(requests, rig.SceneRequests.Count);
    }

    [Fact]
    public void AScriptedPressRightAfterTheReloadOntoTheFirstTipFindsPreviousAlreadyDimmed()
    {
        using var rig = new AppRig(knownTheme: true, modules: [new UiModule()]);
        rig.Open(Pager);
        // Next goes to tip 2 and Previous returns to tip 1, so the script ends just after a reload
        // onto the first tip.
        rig.RunScript("click NextButton\nclick PrevButton");
        Assert.Equal(0, KrellixGuideContoller.scenecounterKrlx);

        // The screen has just loaded again on tip 1: the press waits for it to start, and by then Previous is off.
        var failure = Assert.Throws<Glimmerkin.Platform.Automation.ScriptFailure>(() => rig.RunScript("click PrevButton"));
        Assert.Contains("no live, active, interactable button", failure.Message);
        Assert.Equal(0, KrellixGuideContoller.scenecounterKrlx);
    }

    [Theory]
    [InlineData(RunPlatform.Android, 1, 1)]
    [InlineData(RunPlatform.Android, 30, 1)] // held for half a second: still one step
    [InlineData(RunPlatform.Desktop, 1, 0)]
    public void TheBackKeyActsOnlyOnAndroidAndOncePerPress(RunPlatform platform, int heldFrames, int steps)
    {
        using var rig = RigWithTips(3, platform);
        rig.Click("Canvas/SafePanel/NextButton");
        rig.Click("Canvas/SafePanel/NextButton");

        rig.PressBack(heldFrames);

        // The run starts on index 2 with two counted moves. One step lowers the index and raises
        // the count, giving 1, 3 and "Tip 2"; on the desktop nothing moves, giving 2, 2 and "Tip
        // 3".
        Assert.Equal(2 - steps, KrellixGuideContoller.scenecounterKrlx);
        Assert.Equal(2 + steps, rig.Interactions);
        Assert.Equal($"{Title}Tip {3 - steps}", rig.Heading);
    }

    [Fact]
    public void LoadingThePagerAgainShowsTheLastTipReached()
    {
        using var rig = RigWithTips(3);
        // Two presses move and the third leaves, so the counter still holds 2 when the pager is
        // loaded again below.
        for (var i = 0; i < 3; i++) rig.Click("Canvas/SafePanel/NextButton");
        Assert.Equal(Final, rig.Runtime.ActiveSceneName);

        rig.Runtime.LoadScene(Pager);
        rig.Settle();

        Assert.Equal($"{Title}Tip 3", rig.Heading);
        Assert.True(rig.PreviousInteractable);
        rig.Click("Canvas/SafePanel/NextButton");
        Assert.Equal(Final, rig.Runtime.ActiveSceneName);
        // Still the two moves of the first walk: neither exit to the final screen was counted.
        Assert.Equal(2, rig.Interactions);
    }

    /// <summary>
    /// The index is shown plus one and without padding, so 99 gives 100. An empty title leaves just
    /// "Tip 3".
    /// </summary>
    [Theory]
    [InlineData("Glimmerkin Mod", 0, "Glimmerkin ModTip 1")]
    [InlineData("Glimmerkin Mod", 9, "Glimmerkin ModTip 10")]
    [InlineData("Glimmerkin Mod", 99, "Glimmerkin ModTip 100")]
    [InlineData("", 2, "Tip 3")]
    public void HeadingsRunTheTitleStraightIntoTheNumber(string title, int index, string expected) =>
        Assert.Equal(expected, KrellixGuideContoller.Heading(title, index));

    /// <summary>
    /// The replacement is a single, case-sensitive pass. In "krlxkrlxgamenamename" the inner
    /// placeholder goes, and the "krlx" and "name" left around it are not scanned again.
    /// </summary>
    [Theory]
    [InlineData("Play krlxgamename, love krlxgamename.", "Play Glimmerkin Mod, love Glimmerkin Mod.")]
    [InlineData("krlxgamenamekrlxgamename", "Glimmerkin ModGlimmerkin Mod")]
    [InlineData("krlxkrlxgamenamename", "krlxGlimmerkin Modname")]
    [InlineData("KrlxGameName and KRLXGAMENAME stay", "KrlxGameName and KRLXGAMENAME stay")]
    [InlineData("no placeholder", "no placeholder")]
    [InlineData("", "")]
    public void ThePlaceholderIsReplacedEverywhereAndOnlyInItsExactLetters(string body, string expected) =>
        Assert.Equal(expected, KrellixGuideContoller.Body(body, Title));

    [Fact]
    public void TheScreenUsesTheTitleCopiedAtConstruction()
    {
        // The title is shared by the whole test process, so it is put back in the finally block
        // even when an assertion fails.
        var saved = atad_gm.Rx_g_name;
        try
        {
            using var rig = new AppRig(knownTheme: true);
            // Changed before the pager opens, so the controller created by that load copies the
            // new title.
            atad_gm.Rx_g_name = "Other Game";
            rig.UseEdited(Pager, nameof(KrellixGuideContoller), f =>
            {
                f["Tips"] = new JsonArray((JsonNode)"Body 1 of krlxgamename");
                f["GuideImages"] = new JsonArray((JsonNode)"tips/tip01.png");
            });
            rig.Open(Pager);
            Assert.Equal("Other GameTip 1", rig.Heading);
            Assert.Equal("Body 1 of Other Game", rig.Body);
        }
        finally
        {
            atad_gm.Rx_g_name = saved;
        }
    }

    [Fact]
    public void ThemingSkipsAnOptionalElementThatIsNotSet()
    {
        using var rig = new AppRig(knownTheme: true);
        // Without this field option1 is null, and it is the reference to the Previous button's
        // image. The elements below must still get their colours, while that button must not.
        rig.UseEdited(Pager, nameof(KrellixGuideContoller), f => f.Remove("option1"));
        rig.Open(Pager);

        Assert.Equal(AppRig.Darker, rig.Get<Camera>("MainCamera").BackgroundColor);
        foreach (var path in new[] { "Canvas/SafePanel/TopBar", "Canvas/SafePanel/ContentPanel", "Canvas/SafePanel/ContentPanel/TipScroll/Scrollbar", "Canvas/SafePanel/ContentPanel/TipScroll/Scrollbar/Handle", "Canvas/SafePanel/NextButton" })
            Assert.Equal(AppRig.Darker2, rig.Get<UiImage>(path).Tint);
        Assert.NotEqual(AppRig.Darker2, rig.Get<UiImage>("Canvas/SafePanel/PrevButton").Tint);
    }

    [Fact]
    public void ThemingSkipsAnOptionalElementWhoseObjectIsGone()
    {
        using var rig = new AppRig(knownTheme: true);
        // Builds the nodes without running a frame, which leaves a gap before the screen starts
        // and applies its theme. Destroying the button after RunFrame would come too late for this
        // test.
        rig.Runtime.LoadSceneNow(Pager);
        var laidOut = rig.Get<UiImage>("Canvas/SafePanel/PrevButton").Tint;
        rig.Node("Canvas/SafePanel/PrevButton").Destroy(); // gone before the screen starts
        rig.Runtime.RunFrame();

        // The reference is still non-null although its node is destroyed, so this covers a
        // different case from the missing field. The unchanged tint shows the element was skipped,
        // and option2 shows that theming still ran.
        Assert.Equal(laidOut, rig.Guide.option1!.Tint);
        Assert.Equal(AppRig.Darker2, rig.Guide.option2!.Tint);
    }
}
