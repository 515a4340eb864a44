using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Tests.Render;

public class OverlayStackTests
{
    /// <summary>
    /// Overlays as "name:layer", with "-" for a hidden one and "^" for one drawn above the focus
    /// ring. Expected: the order they are offered input in (topmost first), the order drawn under
    /// the ring and the order drawn above it (lowest first). One layer keeps the order of adding.
    /// </summary>
    [Theory]
    [InlineData("", "", "", "")]
    [InlineData("a:1 b:3 c:2", "b c a", "a c b", "")]
    [InlineData("a:2 b:2 c:1 d:2", "a b d c", "c a b d", "")]
    [InlineData("a:5 b:1- c:3^ d:3", "a c d", "d a", "c")]
    [InlineData("t:9^ u:9^ v:0", "t u v", "v", "t u")]
    public void OverlaysAreOfferedTopmostFirstAndDrawnLowestFirstKeepingTheOrderOfAddingOnOneLayer(
        string overlays, string offered, string drawnUnder, string drawnAbove)
    {
        var stack = new OverlayStack();
        var drawn = new List<string>();
        foreach (var entry in overlays.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var name = entry[..entry.IndexOf(':')];
            var layer = int.Parse(entry[(entry.IndexOf(':') + 1)..].TrimEnd('-', '^'));
            stack.Add(new Named(name, layer, !entry.EndsWith('-'), entry.EndsWith('^'), drawn));
        }

        Assert.Equal(offered, string.Join(' ', stack.VisibleTopFirst().Select(o => ((Named)o).Name)));
        var renderer = new NullRenderer(new System.Numerics.Vector2(100, 100));
        var clock = new FrameClock(FrameClock.DefaultStep);
        stack.Draw(renderer, clock, aboveFocus: false);
        Assert.Equal(drawnUnder, string.Join(' ', drawn));
        drawn.Clear();
        stack.Draw(renderer, clock, aboveFocus: true);
        Assert.Equal(drawnAbove, string.Join(' ', drawn));
    }

    private sealed class Named(string name, int layer, bool visible, bool above, List<string> drawn) : IOverlay
    {
        public string Name => name;
        public int Layer => layer;
        public bool IsVisible => visible;
        public bool AboveFocusRing => above;
        public void Draw(IRenderer renderer, FrameClock clock) => drawn.Add(name);
    }
}
