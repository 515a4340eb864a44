using System.Globalization;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Ui;

/// <summary>How UI script steps find what they act on; every miss names what was looked for.</summary>
internal static class UiScriptTargets
{
    public static UiSystem Ui(ScriptContext context) =>
        UiSystem.For(context.Runtime) ?? throw context.Fail("no UI is wired into this engine");

    /// <summary>
    /// The one live, active, interactable button whose object is named <paramref name="name"/> or
    /// whose on-click calls the operation <paramref name="name"/> (with <paramref name="argument"/>, when given).
    /// </summary>
    public static UiButton Button(ScriptContext context, string name, string? argument)
    {
        var candidates = context.Runtime.FindAll<UiButton>().Where(b => b.CanClick).ToList();
        var matches = candidates.Where(b => argument is null
                ? b.Node.Name == name || b.OnClick.Any(o => o.Operation == name)
                : b.OnClick.Any(o => o.Operation == name && ArgumentText(o.Argument) == argument)
                  || (b.Node.Name == name && b.OnClick.Any(o => ArgumentText(o.Argument) == argument)))
            .ToList();
        var what = argument is null ? $"'{name}'" : $"'{name}' with argument {argument}";
        if (matches.Count == 0)
        {
            var dead = context.Runtime.FindAll<UiButton>().FirstOrDefault(b => b.Node.Name == name || b.OnClick.Any(o => o.Operation == name));
            var hint = dead is null ? "" : dead.Interactable ? $" ('{dead.Node.Path}' is not active)" : $" ('{dead.Node.Path}' is not interactable)";
            throw context.Fail($"no live, active, interactable button named or bound to {what}{hint}");
        }
        if (matches.Count > 1)
            throw context.Fail($"{matches.Count} buttons match {what}: {string.Join(", ", matches.Select(b => b.Node.Path))}");
        return matches[0];
    }

    private static string? ArgumentText(object? argument) => argument switch
    {
        null => null,
        int i => i.ToString(CultureInfo.InvariantCulture),
        _ => argument.ToString(),
    };

    /// <summary>A live, active object by path ("Canvas/List") or by a name only one such object has.</summary>
    public static SceneNode Node(ScriptContext context, string name)
    {
        if (name.Contains('/'))
        {
            var byPath = context.Runtime.FindNode(name);
            if (byPath is null || !byPath.ActiveInTree) throw context.Fail($"no live, active object at '{name}'");
            return byPath;
        }
        var matches = context.Runtime.Roots.ToArray()
            .SelectMany(r => r.SelfAndDescendants())
            .Where(n => n.IsAlive && n.ActiveInTree && n.Name == name)
            .ToList();
        if (matches.Count == 0) throw context.Fail($"no live, active object named '{name}'");
        if (matches.Count > 1) throw context.Fail($"{matches.Count} objects are named '{name}': {string.Join(", ", matches.Select(n => n.Path))}; give a path");
        return matches[0];
    }

    /// <summary>A live object, active or not, by path ("Canvas/Window") or by a name only one live object has.</summary>
    public static SceneNode LiveNode(ScriptContext context, string name)
    {
        var matches = context.Runtime.Roots.ToArray()
            .SelectMany(r => r.SelfAndDescendants())
            .Where(n => n.IsAlive && (name.Contains('/') ? n.Path == name : n.Name == name))
            .ToList();
        if (matches.Count == 0) throw context.Fail($"no live object {(name.Contains('/') ? "at" : "named")} '{name}'");
        if (matches.Count > 1) throw context.Fail($"{matches.Count} objects are named '{name}': {string.Join(", ", matches.Select(n => n.Path))}; give a path");
        return matches[0];
    }

    /// <summary>What the pointer would hit at the centre of <paramref name="node"/>, for failure messages.</summary>
    public static string Describe(SceneNode? hit) => hit is null ? "nothing" : $"'{hit.Path}'";
}
