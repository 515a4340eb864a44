using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Engine;

public class FrameOrderTests
{
    [Fact]
    public void OneFrameRunsItsPhasesInTheFixedOrder()
    {
        using var h = new EngineHarness();
        var rt = h.Runtime;
        h.AddScene("Next", """{"objects": []}""");
        void Mark(string what) => h.Calls.Add(rt.Clock.Frame, what);

        var first = h.Spawn("P1", p =>
        {
            p.Steps = self => Sequence(self);
            p.At = (self, moment) =>
            {
                if (moment == "begin") self.CallLater(nameof(LifeProbe.Later), 0);
                if (self.Runtime.Clock.Frame != 2) return;
                if (moment == "tick") self.Runtime.LoadScene("Next");
                if (moment == "late") self.Node.Destroy();
            };
        });
        h.Frames(1);

        h.Spawn("P2");
        rt.PointerPhase += () => Mark("pointer");
        rt.RenderPhase += () => Mark("render");
        rt.SceneLoaded += name => Mark($"scene {name}");
        rt.FrameEnded += () => Mark("ended");
        rt.Input.QueueKeyDown(Key.Escape);
        rt.SetFocus(false);
        rt.MainQueue.Post(() => Mark($"queue sees escape={rt.Input.WentDown(Key.Escape)} focus={rt.HasFocus}"));

        h.Frames(1);

        Assert.Equal(
            ["P1 blur", "P2 blur",
             "queue sees escape=True focus=False",
             "P2 begin",
             "pointer",
             "P1 tick", "P2 tick",
             "P1 step",
             "P1 delayed",
             "P1 late", "P2 late",
             "render",
             "P1 disabled", "P1 destroyed",
             "P2 disabled", "P2 destroyed",
             "scene Next",
             "ended"],
            h.Calls.InFrame(2));
        Assert.False(first.IsAlive);
    }

    private static IEnumerable<Wait?> Sequence(LifeProbe self)
    {
        while (true)
        {
            if (self.Runtime.Clock.Frame > 1) self.Note("step");
            yield return Wait.Frame;
        }
    }
}
