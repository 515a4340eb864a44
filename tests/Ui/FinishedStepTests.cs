using System.Numerics;
using System.Runtime.CompilerServices;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Tests.Ui;

/// <summary>A parsed script lives as long as its run; the steps it has finished must not keep scenes alive.</summary>
public sealed class FinishedStepTests
{
    private const string Scene = """
        {"objects":[
          {"name":"Probe","behaviors":[{"type":"UiProbe"}]},
          {"name":"Ok","behaviors":[
            {"type":"RectBox","fields":{"AnchorMin":[0.25,0.25],"AnchorMax":[0.75,0.75]}},
            {"type":"UiImage"},
            {"type":"UiButton","fields":{"OnClick":[{"target":"Probe","behavior":"UiProbe","op":"Hit"}]}}]}]}
        """;

    [Fact]
    public void AClickedSceneCanBeCollectedOnceTheClickHasFinishedAndTheStepKeepsNoTextOfIt()
    {
        using var rig = new UiRig(Scene, new Vector2(1000, 2000));
        rig.Runtime.Scenes.AddFromJson("Empty", """{"objects":[]}""");
        var steps = rig.Script.Parse("click Ok\nframes 1");
        var session = rig.Script.Start(steps, new ScriptContext(rig.Runtime, rig.Runtime.Services));
        var button = WatchButton(rig);

        while (session.BeforeFrame()) rig.Frame();
        rig.Runtime.LoadScene("Empty");
        // The swap happens at the end of this frame; the next lets the engine's and the UI's per-frame state move on.
        rig.Frame();
        rig.Frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(button.IsAlive, "a finished click step still holds the scene it clicked");
        // Nor the text it wrote down about the press, for a failure message it no longer needs.
        var hit = typeof(ClickStep).GetField("_hitAtPress", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        Assert.Equal("", hit.GetValue(steps[0].Action));
        GC.KeepAlive(steps);
        GC.KeepAlive(session);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference WatchButton(UiRig rig) => new(rig.Get<UiButton>("Ok"));
}
