/*
 * Opens each scene listed in scenes/build.json on the notch phone and checks that what it draws
 * keeps inside the safe area. The list is read from the asset itself, so a scene added there is
 * tested without a change here. First the safe panel must equal the safe area exactly, then the
 * nodes found by DrawnContent are measured against it.
 */
using System.Text.Json.Nodes;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Screens;

[Collection("AppStatics")]
public sealed class FittedScreensTests
{
    public static TheoryData<string> BuildScenes()
    {
        var build = JsonNode.Parse(File.ReadAllText(Path.Combine(RepoPaths.Assets, "scenes", "build.json")))!;
        var data = new TheoryData<string>();
        foreach (var scene in build["scenes"]!.AsArray()) data.Add((string)scene!);
        return data;
    }

    /// <summary>Nodes that draw something, under the screen's safe panel, that are shown now; what scrolls inside a view is clipped to it and left out.</summary>
    private static IEnumerable<SceneNode> DrawnContent(SceneNode panel)
    {
        var scrolled = panel.SelfAndDescendants().SelectMany(n => n.FindAll<ScrollView>())
            .SelectMany(v => v.Content?.Node.SelfAndDescendants() ?? []).ToHashSet();
        // A node counts as drawn when it has an image or a text that is not empty; bare containers
        // may reach outside.
        return panel.SelfAndDescendants().Where(n => n.ActiveInTree && !scrolled.Contains(n)
            && (n.Find<UiImage>() is not null || n.Find<UiText>() is { Text.Length: > 0 }));
    }

    [Theory]
    [MemberData(nameof(BuildScenes))]
    public void On_the_notch_phone_everything_a_screen_shows_lies_inside_the_safe_area(string scene)
    {
        var notch = DeviceProfiles.Notch;
        using var rig = new AppRig(fakes: true);
        // The notch measures replace the rig's before the scene opens, so it is laid out for them.
        rig.Runtime.Services.Set(ScreenInfo.For(notch));
        rig.Open(scene);

        var panel = rig.Node("Canvas/SafePanel");
        var safe = notch.SafeAreaOnCanvas;
        var panelRect = UiLayout.CanvasRectOf(panel, notch.CanvasSize);
        Assert.Equal((safe.X, safe.Y, safe.Width, safe.Height), (panelRect.X, panelRect.Y, panelRect.Width, panelRect.Height));

        // Half a unit of slack absorbs rounding: an edge 0.4 outside passes, 0.6 fails.
        var outside = DrawnContent(panel)
            .Select(n => (n.Path, Rect: UiLayout.CanvasRectOf(n, notch.CanvasSize)))
            .Where(x => x.Rect.X < safe.X - 0.5f || x.Rect.Y < safe.Y - 0.5f
                || x.Rect.X + x.Rect.Width > safe.X + safe.Width + 0.5f || x.Rect.Y + x.Rect.Height > safe.Y + safe.Height + 0.5f)
            .Select(x => $"{x.Path} at {x.Rect}").ToList();
        Assert.True(outside.Count == 0, $"{scene}: outside the safe area {safe}:\n" + string.Join("\n", outside));
    }
}
