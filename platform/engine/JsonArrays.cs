using System.Text.Json;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// A JSON array's items copied out by plain loops. Sequence helpers over the parser's element
/// (a struct) would each be compiled afresh at every start of a JIT build.
/// </summary>
internal static class JsonArrays
{
    public static JsonElement[] Items(JsonElement array)
    {
        var items = new JsonElement[array.GetArrayLength()];
        var i = 0;
        foreach (var item in array.EnumerateArray()) items[i++] = item;
        return items;
    }

    /// <summary>Each item as a number; an item that is not one throws as <see cref="JsonElement.GetSingle"/> does.</summary>
    public static float[] Singles(JsonElement array)
    {
        var values = new float[array.GetArrayLength()];
        var i = 0;
        foreach (var item in array.EnumerateArray()) values[i++] = item.GetSingle();
        return values;
    }
}
