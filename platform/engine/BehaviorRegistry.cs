namespace Glimmerkin.Platform.Engine;

/// <summary>
/// The behaviour classes one run's scene files may name: those of the catalogs it is handed (each
/// assembly's build lists its classes, see <see cref="BehaviorCatalogAttribute"/>; the host hands
/// the platform's own with the program's). A class is found by its short or its full name.
/// </summary>
public sealed class BehaviorRegistry
{
    // Values held as objects: a dictionary by name to objects and one by type to objects are types
    // the run sets up anyway, where ones of its own for the classes would each be a dozen more a
    // start loads. By name: the one class a name fits, or an array of them when it fits several.
    private readonly Dictionary<string, object> _byName = new(StringComparer.Ordinal);
    // By type: filled as types are asked about (a null value for one no catalog listed), so the
    // registry never names a class no one asked for; the runtime would load it. Under its lock.
    private readonly Dictionary<Type, object?> _byType = new();
    // The classes in the order they were joined (a base before the classes deriving from it); an
    // array and a count, as a list of them would be one more collection type a start sets up.
    private BehaviorClass[] _classes = new BehaviorClass[0];
    private int _classCount;

    public BehaviorRegistry(IEnumerable<BehaviorCatalog> catalogs)
    {
        // Everything here is asked of the descriptions, whose names the build wrote, never of the
        // types, which are loaded only when asked for. A catalog handed twice adds nothing, as a
        // class keeps its first description; no set of catalogs is made for that, nor a dictionary
        // of the descriptions: they are looked for in one array of them all, a few hundred at most
        // (each collection type a start meets costs it time).
        var all = new BehaviorDescription[0];
        var from = new BehaviorCatalog?[0];
        var count = 0;
        // The host hands an array, walked by index: an enumerator of the catalogs would be one more type a start sets up.
        if (catalogs is BehaviorCatalog[] handed)
            for (var i = 0; i < handed.Length; i++) Take(handed[i], ref all, ref from, ref count);
        else
            foreach (var catalog in catalogs) Take(catalog, ref all, ref from, ref count);
        var joined = new BehaviorClass?[count];
        for (var i = 0; i < count; i++)
        {
            if (FirstOf(all[i], all, count) != i) continue;
            var c = Join(i, all, from, joined, count);
            if (c.IsAbstract) continue;
            Add(c.Name, c);
            if (c.FullName != c.Name) Add(c.FullName, c);
        }
    }

    private static void Take(BehaviorCatalog catalog, ref BehaviorDescription[] all, ref BehaviorCatalog?[] from, ref int count)
    {
        var listed = catalog.Listed;
        if (count + listed.Length > all.Length)
        {
            var size = Math.Max(2 * all.Length, count + listed.Length);
            Array.Resize(ref all, size);
            Array.Resize(ref from, size);
        }
        Array.Copy(listed, 0, all, count, listed.Length);
        for (var i = 0; i < listed.Length; i++) from[count + i] = catalog.KnowsAssembly ? catalog : null;
        count += listed.Length;
    }

    /// <summary>Every class this run knows, abstract ones included.</summary>
    public IEnumerable<BehaviorClass> Classes => _classes[.._classCount];

    /// <summary>How many classes this run knows; <see cref="ClassAt"/> gives each, in the order of <see cref="Classes"/>.</summary>
    internal int ClassCount => _classCount;

    internal BehaviorClass ClassAt(int index) => _classes[index];

    /// <summary>The class a scene file names; null with <paramref name="problem"/> set when the name fits several.</summary>
    public BehaviorClass? Resolve(string name, out string? problem)
    {
        problem = null;
        if (!_byName.TryGetValue(name, out var found)) return null;
        if (found is BehaviorClass one) return one;
        problem = SeveralFit(name, (BehaviorClass[])found);
        return null;
    }

    // Apart from the lookup, which every behaviour of a scene makes: its query's types are set up only when a name is unclear.
    private static string SeveralFit(string name, BehaviorClass[] classes) =>
        $"the name '{name}' fits several behaviour classes ({string.Join(", ", classes.Select(c => c.FullName))}); use the full name";

    /// <summary>What this run knows of <paramref name="type"/>; null for a class no catalog listed.</summary>
    public BehaviorClass? ClassOf(Type type)
    {
        lock (_byType)
        {
            if (_byType.TryGetValue(type, out var known)) return (BehaviorClass?)known;
            // The classes of the same name first, so only they are asked for their types (and so
            // loaded); the rest only for a type none of them is (a description written by hand
            // may give another name).
            BehaviorClass? found = null;
            var name = type.Name;
            for (var i = 0; i < _classCount && found is null; i++)
                if (_classes[i].Name == name && _classes[i].Type == type) found = _classes[i];
            for (var i = 0; i < _classCount && found is null; i++)
                if (_classes[i].Type == type) found = _classes[i];
            _byType[type] = found;
            return found;
        }
    }

    private BehaviorClass Join(int at, BehaviorDescription[] all, BehaviorCatalog?[] from, BehaviorClass?[] joined, int count)
    {
        if (joined[at] is { } done) return done;
        var d = all[at];
        BehaviorClass? baseClass = null;
        var unknown = false;
        if (d.BaseFullName is { } baseName)
        {
            var b = BaseOf(d, baseName, all, count);
            if (b >= 0) baseClass = Join(b, all, from, joined, count);
            else unknown = true;
        }
        var c = new BehaviorClass(d, baseClass, unknown, from[at]);
        joined[at] = c;
        if (_classCount == _classes.Length) Array.Resize(ref _classes, Math.Max(16, 2 * _classCount));
        _classes[_classCount++] = c;
        return c;
    }

    /// <summary>
    /// Where the first description of <paramref name="d"/>'s class is among the first <paramref name="count"/> of <paramref name="all"/>.
    /// Descriptions are compared by full name, and by type only when those match.
    /// </summary>
    private static int FirstOf(BehaviorDescription d, BehaviorDescription[] all, int count)
    {
        for (var i = 0; i < count; i++)
            if (ReferenceEquals(all[i], d) || (all[i].FullName == d.FullName && all[i].Type == d.Type)) return i;
        return -1;
    }

    /// <summary>
    /// Where the first description of <paramref name="d"/>'s base class is; -1 when none is. The
    /// base is found by its full name; the types are compared only when classes of two assemblies
    /// share that name, so a start loads no base for a class its scenes do not use.
    /// </summary>
    private static int BaseOf(BehaviorDescription d, string baseName, BehaviorDescription[] all, int count)
    {
        var found = -1;
        for (var i = 0; i < count; i++)
        {
            if (all[i].FullName != baseName || FirstOf(all[i], all, count) != i) continue;
            if (found >= 0) return SameTypeOf(d, baseName, all, count);
            found = i;
        }
        return found;
    }

    // Two classes share the base's full name: the one whose type is the base, if any.
    private static int SameTypeOf(BehaviorDescription d, string baseName, BehaviorDescription[] all, int count)
    {
        for (var i = 0; i < count; i++)
            if (all[i].FullName == baseName && all[i].Type == d.BaseType) return FirstOf(all[i], all, count);
        return -1;
    }

    private void Add(string key, BehaviorClass c)
    {
        if (!_byName.TryGetValue(key, out var found)) _byName[key] = c;
        else if (!ReferenceEquals(found, c)) AddAnother(key, c, found);
    }

    // A name that fits a second class: rare, so apart from the usual path.
    private void AddAnother(string key, BehaviorClass c, object found)
    {
        var several = found as BehaviorClass[] ?? new[] { (BehaviorClass)found };
        // Compared by reference: asking for the class's equality would set up a comparer for it.
        for (var i = 0; i < several.Length; i++)
            if (ReferenceEquals(several[i], c)) return;
        Array.Resize(ref several, several.Length + 1);
        several[^1] = c;
        _byName[key] = several;
    }
}
