using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Services;
using Glimmerkin.Tests.Support;
using Glimmerkin.Tests.Window;

namespace Glimmerkin.Tests.Services;

/// <summary>
/// The shipped rating stars: the star keeps its lit and unlit tints, a rim laid over it keeps an
/// unlit star's shape clear of the dialog (3 : 1), and the pictures have no seams.
/// </summary>
[Collection("AppStatics")]
public sealed class RatingStarLookTests
{
    private const double ShapeContrast = 3.0;
    private const string Card = "RateUs/Canvas/Panel/Card";

    [Fact]
    public void Unlit_and_lit_stars_stand_out_from_the_dialog_with_the_tints_they_had()
    {
        using var rig = new AppRig(fakes: true, modules: [new UiModule()]);
        rig.Open("Startup");
        var controller = RateUsController.Instance!;
        var card = rig.Get<UiImage>(Card);
        // The card is opaque: it is the colour the stars lie on.
        Assert.Equal(1f, card.Tint.A);
        foreach (var star in controller.stars)
        {
            Assert.Equal(controller.unselectedColor.ToRgba(), star.Tint);
            var rim = star.Node.FindChild("Rim")!.Find<UiImage>()!;
            Assert.Equal("ui/star-rim.png", rim.Picture!.AssetName);
            var ratio = Contrast.OfInk(rim.Tint, card.Tint);
            Assert.True(ratio >= ShapeContrast, $"{star.Node.Path}: its rim stands out {ratio:0.00} : 1");
        }
        var lit = Contrast.OfInk(controller.selectedColor.ToRgba(), card.Tint);
        Assert.True(lit >= ShapeContrast, $"a lit star stands out {lit:0.00} : 1");
    }

    [Fact]
    public void The_star_has_no_seams_and_its_rim_covers_its_edge()
    {
        using var star = new Screenshot(Path.Combine(RepoPaths.Assets, "ui", "star.png"));
        using var rim = new Screenshot(Path.Combine(RepoPaths.Assets, "ui", "star-rim.png"));
        Assert.Equal((star.Width, star.Height), (rim.Width, rim.Height));
        var seams = new List<string>();
        var uncovered = new List<string>();
        for (var y = 1; y < star.Height - 1; y++)
            for (var x = 1; x < star.Width - 1; x++)
            {
                var a = star.At(x, y).A;
                // A see-through pixel between two solid ones, across or down, is a seam.
                bool Solid(int dx, int dy) => star.At(x + dx, y + dy).A == 255;
                if (a < 250 && ((Solid(-1, 0) && Solid(1, 0)) || (Solid(0, -1) && Solid(0, 1)))) seams.Add($"({x}, {y})");
                // The star's soft edge lies under the rim, so nothing of the dialog shows between the two.
                if (a is > 0 and < 255 && rim.At(x, y).A + 8 < a) uncovered.Add($"({x}, {y})");
                if (rim.At(x, y).A > 0 && a == 0) uncovered.Add($"rim outside the star at ({x}, {y})");
            }
        Assert.True(seams.Count == 0, "seams at " + string.Join(", ", seams.Take(10)));
        Assert.True(uncovered.Count == 0, "the rim leaves the edge open at " + string.Join(", ", uncovered.Take(10)));
    }
}
