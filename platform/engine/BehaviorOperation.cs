namespace Glimmerkin.Platform.Engine;

/// <summary>One operation of a behaviour class, callable by name from a button binding or a delayed call.</summary>
/// <param name="Name">The method's name.</param>
/// <param name="Argument">What the method takes.</param>
/// <param name="IsPublic">Button bindings reach public operations only; delayed calls reach any.</param>
/// <param name="Call">Calls the method on a behaviour of the class, with the argument (ignored for <see cref="OperationArgument.None"/>).</param>
public sealed record BehaviorOperation(string Name, OperationArgument Argument, bool IsPublic, Action<NodeBehavior, object?> Call)
{
    /// <summary>The kind of argument a value is; null for a value no operation can take.</summary>
    public static OperationArgument? ArgumentOf(object? value) => value switch
    {
        null => OperationArgument.None,
        int => OperationArgument.Whole,
        string => OperationArgument.Text,
        _ => null,
    };
}
