using System.Collections.Concurrent;
using System.Reflection;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// The behaviour classes one run's scene files may name: the engine's own and those of the
/// assemblies the program hands over. A class is found by its short or its full name.
/// </summary>
public sealed class BehaviorRegistry
{
    // What an assembly defines never changes, so its scan is shared by every run that asks for it.
    private static readonly ConcurrentDictionary<Assembly, Type[]> Scans = new();

    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);

    public BehaviorRegistry(IEnumerable<Assembly> assemblies)
    {
        foreach (var asm in assemblies.Prepend(typeof(NodeBehavior).Assembly).Distinct())
            foreach (var t in Scans.GetOrAdd(asm, Scan))
            {
                Add(t.Name, t);
                if (t.FullName is string full && full != t.Name) Add(full, t);
            }
    }

    /// <summary>The engine's own behaviours only.</summary>
    public static BehaviorRegistry EngineOnly { get; } = new([]);

    public Type? Resolve(string name, out string? problem)
    {
        problem = null;
        if (!_byName.TryGetValue(name, out var types)) return null;
        if (types.Count > 1)
        {
            problem = $"the name '{name}' fits several behaviour classes ({string.Join(", ", types.Select(t => t.FullName))}); use the full name";
            return null;
        }
        return types[0];
    }

    private static Type[] Scan(Assembly asm)
    {
        Type[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        return types.Where(t => !t.IsAbstract && typeof(NodeBehavior).IsAssignableFrom(t)).ToArray();
    }

    private void Add(string key, Type t)
    {
        if (!_byName.TryGetValue(key, out var list)) _byName[key] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }
}
