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
    /// whose on-click calls the operation <paramref name="name"/> (with <paramref name="argument"/>,
    /// when given); a name with a '/' is the object's path.
    /// </summary>
    public static UiButton Button(ScriptContext context, string name, string? argument)
    {
        var matches = Matching(Clickable(context.Runtime), name, argument);
        var what = argument is null ? $"'{name}'" : $"'{name}' with argument {argument}";
        if (matches.Count == 0)
        {
            var dead = context.Runtime.FindAll<UiButton>().FirstOrDefault(b => Named(b, name) || b.OnClick.Any(o => o.Operation == name));
            var hint = dead is null ? "" : dead.Interactable ? $" ('{dead.Node.Path}' is not active)" : $" ('{dead.Node.Path}' is not interactable)";
            throw context.Fail($"no live, active, interactable button named or bound to {what}{hint}");
        }
        if (matches.Count > 1)
            throw context.Fail($"{matches.Count} buttons match {what}: {string.Join(", ", matches.Select(b => b.Node.Path))}");
        return matches[0];
    }

    /// <summary>The buttons a click may go to now: live, active, enabled and interactable.</summary>
    public static List<UiButton> Clickable(Runtime runtime) => runtime.FindAll<UiButton>().Where(b => b.CanClick).ToList();

    /// <summary>The buttons of <paramref name="candidates"/> that "click <paramref name="name"/> [<paramref name="argument"/>]" names.</summary>
    public static List<UiButton> Matching(IEnumerable<UiButton> candidates, string name, string? argument) =>
        candidates.Where(b => argument is null
                ? Named(b, name) || b.OnClick.Any(o => o.Operation == name)
                : b.OnClick.Any(o => o.Operation == name && ArgumentText(o.Argument) == argument)
                  || (Named(b, name) && b.OnClick.Any(o => ArgumentText(o.Argument) == argument)))
            .ToList();

    private static bool Named(UiButton button, string name) => name.Contains('/') ? button.Node.Path == name : button.Node.Name == name;

    /// <summary>
    /// The words after "click" that name <paramref name="button"/> alone among <paramref name="candidates"/>:
    /// its object's name; else an operation it is bound to, with its argument where it has one (the
    /// argument first, so "ClickToRate 3" is told from "ClickToRate 4"); else its name with an
    /// argument; else its path. Null when even its path is shared.
    /// </summary>
    public static string[]? ClickNames(IReadOnlyList<UiButton> candidates, UiButton button)
    {
        bool Alone(string name, string? argument) =>
            ScriptLine.CanHold(name) && (argument is null || ScriptLine.CanHold(argument))
            && Matching(candidates, name, argument) is [var only] && only == button;
        if (Alone(button.Node.Name, null)) return [button.Node.Name];
        foreach (var binding in button.OnClick)
        {
            var argument = ArgumentText(binding.Argument);
            if (argument is not null && Alone(binding.Operation, argument)) return [binding.Operation, argument];
            if (Alone(binding.Operation, null)) return [binding.Operation];
        }
        foreach (var binding in button.OnClick)
            if (ArgumentText(binding.Argument) is string argument && Alone(button.Node.Name, argument)) return [button.Node.Name, argument];
        return Alone(button.Node.Path, null) ? [button.Node.Path] : null;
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

    /// <summary>
    /// How a step names <paramref name="node"/> so that <see cref="Node"/> finds it: its name when no
    /// other live, active object has it, else its path; null when even the path leads to another.
    /// </summary>
    public static string? NameOf(Runtime runtime, SceneNode node)
    {
        if (!node.IsAlive || !node.ActiveInTree) return null;
        var sameName = 0;
        foreach (var root in runtime.Roots.ToArray())
            foreach (var n in root.SelfAndDescendants())
                if (n.IsAlive && n.ActiveInTree && n.Name == node.Name) sameName++;
        if (!ScriptLine.CanHold(node.Path)) return null;
        if (sameName == 1 && !node.Name.Contains('/')) return node.Name;
        return node.Path.Contains('/') && runtime.FindNode(node.Path) == node ? node.Path : null;
    }

    /// <summary>What the pointer would hit at the centre of <paramref name="node"/>, for failure messages.</summary>
    public static string Describe(SceneNode? hit) => hit is null ? "nothing" : $"'{hit.Path}'";
}
