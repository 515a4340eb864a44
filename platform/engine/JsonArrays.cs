using System.Text.Json;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// A JSON array's items (and an object's properties) gone through by plain loops. Sequence helpers
/// over the parser's element (a struct) would each be compiled afresh at every start of a JIT build.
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

    /// <summary>Whether every item of the array is a number.</summary>
    public static bool AllNumbers(JsonElement array)
    {
        foreach (var item in array.EnumerateArray())
            if (item.ValueKind != JsonValueKind.Number) return false;
        return true;
    }

    /// <summary>How many properties an object has (each written one counted, as the parser enumerates them).</summary>
    public static int PropertyCount(JsonElement obj)
    {
        var count = 0;
        foreach (var _ in obj.EnumerateObject()) count++;
        return count;
    }
}
