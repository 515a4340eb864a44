/*
 * Turns a bridge value into readable text, either its content or its type's name, and spells null
 * out as "null".
 */
using System.Globalization;

namespace Glimmerkin.Platform.Device;

/// <summary>How bridge values read in the trace and in messages.</summary>
internal static class BridgeText
{
    /// <summary>
    /// Numbers and the like use the invariant culture, so 1.5 never reads "1,5".
    /// </summary>
    public static string Of(object? value) => value switch
    {
        null => "null",
        string s => s,
        BridgeObject o => o.ToString(),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    public static string TypeOf(object? value) => value switch
    {
        null => "null",
        string => "text",
        BridgeObject o => o.Class.Name,
        _ => value.GetType().Name,
    };
}
