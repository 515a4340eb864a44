using System.Text.Json;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// The type of a scene field and what building one of its values needs beyond the type itself:
/// for an array or a list, its items' shape and how to gather them; for a type that reads its own
/// values (<see cref="ISceneValue{TSelf}"/>), that reader; for an enumeration, its declared names.
/// Written by the build, so no collection type is made at run time.
/// </summary>
public sealed class SceneValueShape
{
    private SceneValueShape(Type type, SceneValueShape? items, Func<object?[], object>? gather, Func<JsonElement, SceneValueContext, object?>? read)
    {
        Type = type;
        Items = items;
        Gather = gather;
        Read = read;
    }

    // An enumeration's declared names and, at the same places, their values (boxed as the type).
    private string[]? _names;
    private object[]? _namedValues;

    public Type Type { get; }
    /// <summary>The shape of the items, for an array or a list; null otherwise.</summary>
    public SceneValueShape? Items { get; }
    /// <summary>Builds the array or list from its items.</summary>
    internal Func<object?[], object>? Gather { get; }
    /// <summary>The type's own reader, if it has one.</summary>
    internal Func<JsonElement, SceneValueContext, object?>? Read { get; }

    /// <summary>A type the engine converts itself (numbers, texts, colours, objects, bindings, ...).</summary>
    public static SceneValueShape Of(Type type) => new(type, null, null, null);

    /// <summary>
    /// An enumeration with its declared <paramref name="names"/> and their <paramref name="values"/>,
    /// as the build reads them from the type. A scene value written as one of the names is found
    /// here; any other (a number, another spelling) is read by the runtime's own parsing of the
    /// type, which the start then need not set up for the usual case.
    /// </summary>
    public static SceneValueShape Named(Type type, string[] names, object[] values)
    {
        if (!type.IsEnum) throw new ArgumentException($"{type.Name} is not an enumeration", nameof(type));
        if (names.Length != values.Length) throw new ArgumentException("one value is needed for each name", nameof(values));
        return new(type, null, null, null) { _names = names, _namedValues = values };
    }

    /// <summary>The value declared with exactly the name <paramref name="name"/>; null when the shape has no such name (or no names).</summary>
    internal object? ValueNamed(string? name)
    {
        if (_names is null || name is null) return null;
        for (var i = 0; i < _names.Length; i++)
            if (_names[i] == name) return _namedValues![i];
        return null;
    }

    /// <summary>
    /// A type that reads its own values, by <paramref name="read"/>: the build writes it as a call of
    /// the type's <see cref="ISceneValue{TSelf}.ReadScene"/>, whose code is then compiled ahead; a
    /// call through the type parameter made here would be compiled at the first read of every start.
    /// </summary>
    public static SceneValueShape ReadBy<T>(Func<JsonElement, SceneValueContext, object?> read) where T : ISceneValue<T> =>
        new(typeof(T), null, null, read);

    // The gatherers are made as delegates of plain generic methods, not lambdas: a lambda's cached
    // delegate lives in a class of its own for each item type, one more type a start sets up.

    public static SceneValueShape ArrayOf<T>(SceneValueShape items) => new(typeof(T[]), items, new Func<object?[], object>(GatherArray<T>), null);

    public static SceneValueShape ListOf<T>(SceneValueShape items) => new(typeof(List<T>), items, new Func<object?[], object>(GatherList<T>), null);

    private static object GatherArray<T>(object?[] values)
    {
        var array = new T[values.Length];
        for (var i = 0; i < values.Length; i++) array[i] = (T)values[i]!;
        return array;
    }

    private static object GatherList<T>(object?[] values)
    {
        var list = new List<T>(values.Length);
        foreach (var v in values) list.Add((T)v!);
        return list;
    }

    public override string ToString() => Type.Name;
}
