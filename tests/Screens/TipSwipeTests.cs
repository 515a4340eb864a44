/*
 * Runs scripted drags over the pager's card and checks that sideways ones act as presses of the
 * Next and Previous buttons, while short, steep or vertical ones turn no page. Every test puts the
 * static tip counter in place before opening the pager, because the screen reads it as it loads,
 * and a page turn loads the scene again. The last two tests measure the row of page dots on the
 * canvas: its colours, order, position and width.
 */
using System.Text.Json.Nodes;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Screens;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Screens;

/// <summary>Paging the shipped tips by swipe over the card, and the page dots under it.</summary>
[Collection("AppStatics")]
public class TipSwipeTests
{
    private const string Pager = "KrellixGuide0";
    private const string Card = "Canvas/SafePanel/ContentPanel";
    private const string Dots = Card + "/PageDots";

    /// <summary>
    /// Opens the shipped tips on a zero-based index. The counter is set after the rig is built and
    /// before the scene opens, so the first load already shows that tip.
    /// </summary>
    private static AppRig PagerOnTip(int index)
    {
        var rig = new AppRig(knownTheme: true, modules: [new UiModule()]);
        KrellixGuideContoller.scenecounterKrlx = index;
        rig.Open(Pager);
        return rig;
    }

    /// <summary>Swipes over the card's picture or its text; lets the reload (if any) settle.</summary>
    private static void Swipe(AppRig rig, string over, float dx, float dy = 0)
    {
        // Invariant formatting keeps a point as the decimal sign whatever the machine's culture,
        // so the script parser gets the same text everywhere, such as "drag Picture -400 0".
        rig.RunScript(FormattableString.Invariant($"drag {over} {dx} {dy}"));
        rig.Settle();
    }

    public static TheoryData<int, string, int, string?, string?> Swipes()
    {
        // The zero-based index of the last shipped tip, which assumes there are ten. If that
        // number changes, the rows that use it have to change too.
        var last = 9;
        var data = new TheoryData<int, string, int, string?, string?>();
        foreach (var over in new[] { "Picture", "TipScroll" })
        {
            // start tip (0-based), where, dx, the button pressed, the scene after (null: the pager)
            data.Add(0, over, -400, "NextButton", null);
            data.Add(0, over, 400, null, null); // Previous is dimmed on the first tip
            data.Add(1, over, -400, "NextButton", null);
            data.Add(1, over, 400, "PrevButton", null);
            data.Add(last, over, -400, "NextButton", "KrellixFinal");
            data.Add(last, over, 400, "PrevButton", null);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Swipes))]
    public void ASwipeLeftPressesNextAndASwipeRightPressesPrevious(int tip, string over, int dx, string? pressed, string? sceneAfter)
    {
        using var rig = PagerOnTip(tip);
        Swipe(rig, over, dx);

        var clicks = rig.Events("click").Select(e => e.Text("name")).ToList();
        // A null button demands that no click was recorded at all, not merely that no page was
        // turned.
        Assert.Equal(pressed is null ? [] : new[] { pressed }, clicks);
        Assert.Equal(sceneAfter ?? Pager, rig.Runtime.ActiveSceneName);
        // The very same buttons: a move between tips counts as a tap does; leaving for the final screen counts nothing.
        var moved = pressed is not null && sceneAfter is null;
        Assert.Equal(moved ? 1 : 0, rig.Interactions);
        // A right swipe on tip 1 presses Previous and expects 0. A left swipe on tip 9 presses
        // Next but leaves the pager, so moved is false and 9 stays; a right swipe on tip 0 also
        // stays.
        var expected = pressed == "PrevButton" ? tip - 1 : moved ? tip + 1 : tip;
        Assert.Equal(expected, KrellixGuideContoller.scenecounterKrlx);
        if (sceneAfter is null) Assert.Equal($"Glimmerkin ModTip {expected + 1}", rig.Heading);
    }

    [Theory]
    [InlineData(-200, 0)]    // under a quarter of the card's width (250 px of 1000)
    [InlineData(-300, -200)] // not mostly sideways
    [InlineData(0, -400)]    // straight up
    public void ShortOrSteepDragsPageNothing(float dx, float dy)
    {
        // Index 1 has a neighbour on both sides, so a page wrongly turned in either direction
        // would change the counter.
        using var rig = PagerOnTip(1);
        Swipe(rig, "Picture", dx, dy);
        Assert.Empty(rig.Events("click"));
        Assert.Equal(1, KrellixGuideContoller.scenecounterKrlx);
        Assert.Equal(0, rig.Interactions);
    }

    [Fact]
    public void AVerticalDragOverTheTextStillScrollsIt()
    {
        using var rig = new AppRig(knownTheme: true, modules: [new UiModule()]);
        // Thirty repeats make the body taller than its view; a text that fits would have nowhere
        // to scroll.
        var longTip = string.Join(" ", Enumerable.Repeat("A tip long enough to scroll through krlxgamename.", 30));
        rig.UseEdited(Pager, nameof(KrellixGuideContoller), f =>
        {
            f["Tips"] = new JsonArray(longTip, longTip);
            f["GuideImages"] = new JsonArray("tips/tip01.png", "tips/tip02.png");
        });
        KrellixGuideContoller.scenecounterKrlx = 0;
        rig.Open(Pager);
        rig.Frames(2);
        var content = rig.Get<RectBox>(Card + "/TipScroll/Viewport/Content/Body");
        var before = content.AnchoredPosition.Y;

        rig.RunScript("drag TipScroll 0 -200");
        rig.Frames(30);

        // The drag goes up on the canvas, where y grows downward, while the body's anchored
        // position grows upward, so scrolling on raises it.
        Assert.True(content.AnchoredPosition.Y > before + 100, $"the text did not scroll: {before} -> {content.AnchoredPosition.Y}");
        Assert.Empty(rig.Events("click"));
        Assert.Equal(0, KrellixGuideContoller.scenecounterKrlx);
    }

    [Fact]
    public void TheDotsUnderTheCardShowWhichTipOfHowManyOnEveryTip()
    {
        using var rig = PagerOnTip(0);
        var count = rig.Guide.Tips.Length;
        var current = rig.Get<UiImage>(Dots + "/Current").Tint;
        var other = rig.Get<UiImage>(Dots + "/Dot").Tint;
        // Were the two tints equal, the colour check on each dot below would pass whichever one
        // was lit.
        Assert.NotEqual(current, other);

        for (var tip = 0; tip < count; tip++)
        {
            // Nodes are looked up afresh on every pass, because pressing Next loads the scene
            // again and replaces the earlier ones.
            var card = UiLayout.CanvasRectOf(rig.Node(Card));
            var buttons = UiLayout.CanvasRectOf(rig.Node("Canvas/SafePanel/NextButton"));
            var dots = Enumerable.Range(0, count).Select(i => rig.Node(Dots + "/" + PageDots.DotName(i))).ToList();
            // Counting active children as well as finding each dot by name catches surplus dots
            // left showing.
            Assert.Equal(count, rig.Node(Dots).Children.Count(c => c.ActiveSelf));
            var rects = dots.Select(d => UiLayout.CanvasRectOf(d)).ToList();

            for (var i = 0; i < count; i++)
            {
                Assert.Equal(i == tip ? current : other, dots[i].Find<UiImage>()!.Tint);
                // One row, left to right, under the card and above the buttons.
                Assert.True(rects[i].Y > card.Bottom && rects[i].Bottom < buttons.Y, $"dot {i + 1} on tip {tip + 1} is not between the card and the buttons");
                Assert.Equal(rects[0].Center.Y, rects[i].Center.Y, 0.5f);
                if (i > 0) Assert.True(rects[i].X > rects[i - 1].Right, $"dot {i + 1} does not follow dot {i}");
            }
            // The lit dot is the widest, and the row is centred under the card.
            Assert.True(rects[tip].Width > rects[(tip + 1) % count].Width);
            // The centre is taken from the row's outer edges, since the wider lit dot moves along
            // the row and makes the middle dot a poor guide.
            Assert.Equal(card.Center.X, (rects[0].X + rects[^1].Right) / 2, 0.5f);

            // No press on the last tip, as it would leave for the final screen.
            if (tip < count - 1) Assert.True(rig.Click("Canvas/SafePanel/NextButton"));
        }
    }

    [Fact]
    public void ManyTipsShrinkTheRowToTheCardsWidth()
    {
        using var rig = new AppRig(knownTheme: true, modules: [new UiModule()]);
        rig.UseEdited(Pager, nameof(KrellixGuideContoller), f =>
        {
            f["Tips"] = new JsonArray(Enumerable.Range(1, 60).Select(i => (JsonNode)$"Tip {i}").ToArray());
            f["GuideImages"] = new JsonArray(Enumerable.Range(1, 60).Select(_ => (JsonNode)"tips/tip01.png").ToArray());
        });
        // Opens on the last of the 60 tips, so the lit dot, the widest, sits at the right end of
        // the row.
        KrellixGuideContoller.scenecounterKrlx = 59;
        rig.Open(Pager);

        var card = UiLayout.CanvasRectOf(rig.Node(Card));
        var rects = Enumerable.Range(0, 60).Select(i => UiLayout.CanvasRectOf(rig.Node(Dots + "/" + PageDots.DotName(i)))).ToList();
        // Both ends may overrun the card by half a pixel, which allows for rounding in the layout.
        Assert.True(rects[0].X >= card.X - 0.5f && rects[^1].Right <= card.Right + 0.5f, $"the row runs from {rects[0].X} to {rects[^1].Right}, past the card's {card.X} to {card.Right}");
        // The lit dot must still be as wide as any other after the row has shrunk.
        Assert.Equal(rects.Max(r => r.Width), rects[59].Width);
    }
}
