using System.Text.Json;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// Converters for field types the engine does not know itself (pictures, fonts, ...).
/// Platform layers register theirs once at start; a type can instead read its own values
/// (<see cref="ISceneValue{TSelf}"/>), and a converter registered here wins over that reader.
/// </summary>
public static class SceneValueConverters
{
    private static readonly Dictionary<Type, Func<JsonElement, SceneValueContext, object?>> Converters = new();
    private static readonly Lock Gate = new();

    public static void Register<T>(Func<JsonElement, SceneValueContext, T?> convert) where T : class
    {
        lock (Gate) Converters[typeof(T)] = (e, c) => convert(e, c);
    }

    internal static Func<JsonElement, SceneValueContext, object?>? Find(Type t)
    {
        lock (Gate) return Converters.TryGetValue(t, out var f) ? f : null;
    }
}
