namespace Glimmerkin.Platform.Device;

/// <summary>
/// The type of one parameter of an emulated phone method: a text, or an object of a named
/// class. Both take null, as references on the phone do.
/// </summary>
public sealed record BridgeParam(string TypeName, bool IsText)
{
    public static readonly BridgeParam Text = new("text", true);

    /// <summary>An object of <paramref name="className"/> (or of a class that is one).</summary>
    public static BridgeParam Object(string className) => new(className, false);

    public bool Accepts(object? value) => value switch
    {
        null => true,
        string => IsText,
        BridgeObject o => !IsText && o.Class.IsA(TypeName),
        _ => false,
    };

    public override string ToString() => TypeName;
}
