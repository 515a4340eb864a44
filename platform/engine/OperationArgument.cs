namespace Glimmerkin.Platform.Engine;

/// <summary>What an operation takes: nothing, a whole number, or a text (the arguments a scene file's button binding can give).</summary>
public enum OperationArgument
{
    None,
    Whole,
    Text,
}
