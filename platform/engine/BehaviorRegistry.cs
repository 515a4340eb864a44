namespace Glimmerkin.Platform.Engine;

/// <summary>
/// The behaviour classes one run's scene files may name: those of the catalogs it is handed (each
/// assembly's build lists its classes, see <see cref="BehaviorCatalogAttribute"/>; the host hands
/// the platform's own with the program's). A class is found by its short or its full name.
/// </summary>
public sealed class BehaviorRegistry
{
    private readonly Dictionary<string, List<BehaviorClass>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, BehaviorClass> _byType = new();
    // The classes in the order they were joined (a base before the classes deriving from it).
    private readonly List<BehaviorClass> _classes = new();

    public BehaviorRegistry(IEnumerable<BehaviorCatalog> catalogs)
    {
        // Everything here is asked of the descriptions, whose names the build wrote, never of the
        // types. A catalog handed twice adds nothing, as a type keeps its first description; no
        // set of catalogs is made for that, nor a dictionary of the descriptions: they are looked
        // for in one array of them all, a few hundred at most (each collection type a start meets
        // costs it time).
        var all = new BehaviorDescription[0];
        var count = 0;
        foreach (var catalog in catalogs)
        {
            var listed = catalog.Listed;
            if (count + listed.Length > all.Length) Array.Resize(ref all, Math.Max(2 * all.Length, count + listed.Length));
            Array.Copy(listed, 0, all, count, listed.Length);
            count += listed.Length;
        }
        for (var i = 0; i < count; i++)
        {
            var d = all[i];
            if (FirstOf(d.Type, all, count) != i) continue;
            var c = Join(d, all, count);
            if (c.IsAbstract) continue;
            Add(c.Name, c);
            if (c.FullName != c.Name) Add(c.FullName, c);
        }
    }

    /// <summary>Every class this run knows, abstract ones included.</summary>
    public IEnumerable<BehaviorClass> Classes => _classes;

    /// <inheritdoc cref="Classes"/>
    internal List<BehaviorClass> ClassList => _classes;

    /// <summary>The class a scene file names; null with <paramref name="problem"/> set when the name fits several.</summary>
    public BehaviorClass? Resolve(string name, out string? problem)
    {
        problem = null;
        if (!_byName.TryGetValue(name, out var classes)) return null;
        if (classes.Count > 1)
        {
            problem = SeveralFit(name, classes);
            return null;
        }
        return classes[0];
    }

    // Apart from the lookup, which every behaviour of a scene makes: its query's types are set up only when a name is unclear.
    private static string SeveralFit(string name, List<BehaviorClass> classes) =>
        $"the name '{name}' fits several behaviour classes ({string.Join(", ", classes.Select(c => c.FullName))}); use the full name";

    /// <summary>What this run knows of <paramref name="type"/>; null for a class no catalog listed.</summary>
    public BehaviorClass? ClassOf(Type type) => _byType.GetValueOrDefault(type);

    private BehaviorClass Join(BehaviorDescription d, BehaviorDescription[] all, int count)
    {
        if (_byType.TryGetValue(d.Type, out var done)) return done;
        BehaviorClass? baseClass = null;
        var unknown = false;
        if (d.BaseType is { } b)
        {
            var at = FirstOf(b, all, count);
            if (at >= 0) baseClass = Join(all[at], all, count);
            else unknown = true;
        }
        var c = new BehaviorClass(d, baseClass, unknown);
        _byType[d.Type] = c;
        _classes.Add(c);
        return c;
    }

    /// <summary>Where the first description of <paramref name="type"/> is among the first <paramref name="count"/> of <paramref name="all"/>; -1 when none is.</summary>
    private static int FirstOf(Type type, BehaviorDescription[] all, int count)
    {
        for (var i = 0; i < count; i++)
            if (all[i].Type == type) return i;
        return -1;
    }

    private void Add(string key, BehaviorClass c)
    {
        if (!_byName.TryGetValue(key, out var list)) _byName[key] = list = new List<BehaviorClass>();
        // Compared by reference: asking for the class's equality would set up a comparer for it.
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], c)) return;
        list.Add(c);
    }
}
