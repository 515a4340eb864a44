/*
 * Turns a script line such as "device plugin missing" into a step that defines the plugin class on
 * the phone's bridge or removes it when run; parsing alone leaves the phone unchanged.
 */
using Glimmerkin.Platform.Automation;

namespace Glimmerkin.Platform.Plugin;

/// <summary>"device plugin missing|present": takes the maker's plugin class off the phone or puts it back.</summary>
public sealed class PluginCommands(MakerPlugin plugin) : IScriptCommands
{
    public ScriptAction? Parse(string verb, IReadOnlyList<string> args)
    {
        // Null for a line that is not about the plugin, even a bare "device"; once "plugin"
        // follows, a mistake throws instead, so "device plugin" alone reaches the usage error.
        if (verb != "device" || args.Count == 0 || args[0] != "plugin") return null;
        if (args.Count != 2) throw new ArgumentException("usage: device plugin missing|present");
        // Matching is case-sensitive: "Present" throws here, before any step exists.
        var present = args[1] switch
        {
            "present" => true,
            "missing" => false,
            _ => throw new ArgumentException($"device plugin takes 'missing' or 'present', not '{args[1]}'"),
        };
        return new SetStep(plugin, present);
    }

    public IEnumerable<string> Describe() =>
    [
        "device plugin missing|present   take the maker's plugin class off the phone, or put it back",
    ];

    private sealed class SetStep(MakerPlugin plugin, bool present) : ScriptAction
    {
        public override bool Step(ScriptContext context)
        {
            plugin.SetPresent(present);
            return true;
        }
    }
}
