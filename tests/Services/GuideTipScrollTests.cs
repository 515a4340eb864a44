/*
 * Takes the tip scroll view out of the shipped guide scene, fills it with a long text and drags it
 * with raw pointer events to check its scroll factor. Working from the shipped JSON means a change
 * to the layout's factor or node names reaches this test.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Services;
using Glimmerkin.Tests.Support;
using Glimmerkin.Tests.Ui;

namespace Glimmerkin.Tests.Services;

public sealed class GuideTipScrollTests
{
    /// <summary>The guide's tip body as it ships (its scroll view, viewport, body and scrollbar) on a canvas of its own, holding a tip too long for it.</summary>
    private static UiRig ShippedTipScroll()
    {
        var guide = JsonNode.Parse(File.ReadAllText(Path.Combine(RepoPaths.Assets, "scenes", "KrellixGuide0.json")))!;
        var tipScroll = Find(guide["objects"]!.AsArray(), "TipScroll") ?? throw new InvalidOperationException("the guide has no TipScroll");
        var body = Find(tipScroll["children"]!.AsArray(), "Body")!;
        body["set"]!["UiText"]!["Text"] = string.Join(" ", Enumerable.Repeat("Glimmerkins glow brighter at night.", 60));
        // A JsonNode can have only one parent, so the subtree is cloned, after its text was
        // changed, before it joins the new scene.
        var scene = new JsonObject { ["objects"] = new JsonArray(tipScroll.DeepClone()) };
        var rig = new UiRig(scene.ToJsonString(), assetsFolder: RepoPaths.Assets);
        rig.Frames(2);
        return rig;
    }

    /// <summary>
    /// Searches depth first and returns the first match, or null.
    /// </summary>
    private static JsonObject? Find(JsonArray objects, string name)
    {
        foreach (var o in objects.OfType<JsonObject>())
        {
            if ((string?)o["name"] == name) return o;
            if (o["children"] is JsonArray children && Find(children, name) is { } found) return found;
        }
        return null;
    }

    [Fact]
    public void The_tip_body_moves_further_than_the_pointer_by_its_scroll_factor()
    {
        using var rig = ShippedTipScroll();
        var view = rig.Get<ScrollRectFaster>("TipScroll");
        Assert.True(view.scrollFactor > 1f, $"the tip body's scroll factor is {view.scrollFactor}");
        var body = view.Content!;
        var start = body.AnchoredPosition.Y;
        var at = rig.Centre("TipScroll");

        rig.Down(at);
        // These first 20 units start the drag and are not scrolled; only the 200 that follow are
        // multiplied, so a factor of 2 would give 400.
        rig.Move(at - new Vector2(0, 20));
        rig.Move(at - new Vector2(0, 220));

        Assert.True(view.Dragging);
        Assert.Equal(start + 200 * view.scrollFactor, body.AnchoredPosition.Y, 1);
    }
}
