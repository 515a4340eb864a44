using System.Numerics;
using System.Reflection;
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
        var parsed = ReferenceFields(steps[0].Action);

        while (session.BeforeFrame()) rig.Frame();
        // Nothing the click met on the way (the button, the text of what the press hit) stays with it.
        Assert.Equal(parsed, ReferenceFields(steps[0].Action));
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

    /// <summary>The objects a step's fields point at, its base classes' included, by field.</summary>
    private static List<(string Field, object? Value)> ReferenceFields(object step)
    {
        var fields = new List<(string, object?)>();
        for (var type = step.GetType(); type is not null; type = type.BaseType)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType) fields.Add(($"{type.Name}.{f.Name}", f.GetValue(step)));
        return fields;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference WatchButton(UiRig rig) => new(rig.Get<UiButton>("Ok"));
}
