/*
 * Maps a behaviour's short or full name to its class by reflection. Each lookup first scans the
 * assemblies loaded since the previous one, so late-loaded ones are found too, then reads the name
 * table. One lock covers both steps, because the table and the set of scanned assemblies change
 * together.
 */
using System.Reflection;

namespace Glimmerkin.Platform.Engine;

/// <summary>Finds behaviour classes by the name a scene file gives them.</summary>
public static class BehaviorTypes
{
    private static readonly Lock Gate = new();
    private static Dictionary<string, List<Type>> _byName = new();
    private static readonly HashSet<Assembly> Scanned = new();

    /// <summary>
    /// A null result with a null problem means no class has the name; with a problem set, the name
    /// is ambiguous.
    /// </summary>
    public static Type? Resolve(string name, out string? problem)
    {
        problem = null;
        lock (Gate)
        {
            ScanLoadedAssemblies();
            if (!_byName.TryGetValue(name, out var types))
                return null;
            // With A.Door and B.Door loaded, "Door" holds two types and is refused, while "A.Door"
            // still resolves.
            if (types.Count > 1)
            {
                problem = $"the name '{name}' fits several behaviour classes ({string.Join(", ", types.Select(t => t.FullName))}); use the full name";
                return null;
            }
            return types[0];
        }
    }

    private static void ScanLoadedAssemblies()
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            // Add comes before the reference check, so rejected assemblies are remembered and not
            // examined again.
            if (asm.IsDynamic || !Scanned.Add(asm) || !CanHoldBehaviors(asm)) continue;
            Type[] types;
            // When some types fail to load, the rest are still registered.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(NodeBehavior).IsAssignableFrom(t)) continue;
                Add(t.Name, t);
                if (t.FullName is string full && full != t.Name) Add(full, t);
            }
        }
    }

    private static readonly string EngineAssembly = typeof(NodeBehavior).Assembly.GetName().Name!;

    /// <summary>Only this assembly and those built against it can define behaviours; the framework's are skipped.</summary>
    private static bool CanHoldBehaviors(Assembly asm) =>
        asm == typeof(NodeBehavior).Assembly || asm.GetReferencedAssemblies().Any(r => r.Name == EngineAssembly);

    private static void Add(string key, Type t)
    {
        if (!_byName.TryGetValue(key, out var list)) _byName[key] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }
}
