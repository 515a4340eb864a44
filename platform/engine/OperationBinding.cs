namespace Glimmerkin.Platform.Engine;

/// <summary>
/// A button's bound call: an operation of a behaviour on a node, with an optional int or
/// text argument, as laid out in a scene file.
/// </summary>
public sealed class OperationBinding
{
    private readonly BehaviorClass _behavior;
    private readonly BehaviorOperation _operation;

    public OperationBinding(SceneNode target, BehaviorClass behavior, BehaviorOperation operation, object? argument)
    {
        Target = target;
        _behavior = behavior;
        _operation = operation;
        Argument = argument;
    }

    public SceneNode Target { get; }
    public Type BehaviorType => _behavior.Type;
    public object? Argument { get; }
    public string Operation => _operation.Name;

    /// <summary>Makes a binding in code (tests, demo scenes) to a public operation of a behaviour of this run.</summary>
    public static OperationBinding To(NodeBehavior behavior, string operation, object? argument = null)
    {
        var type = behavior.GetType();
        var cls = behavior.Runtime.Behaviors.ClassOf(type);
        var op = BehaviorOperation.ArgumentOf(argument) is { } kind ? cls?.FindOperation(operation, kind, publicOnly: true) : null;
        if (cls is null || op is null) throw new ArgumentException($"{type.Name} has no operation {operation}");
        return new OperationBinding(behavior.Node, cls, op, argument);
    }

    /// <summary>Calls the operation on the target's behaviour, if the target is still alive.</summary>
    public void Invoke()
    {
        if (!Target.IsAlive) return;
        NodeBehavior? b = null;
        foreach (var x in Target.Behaviors)
            if (BehaviorType.IsInstanceOfType(x)) { b = x; break; }
        if (b is null) return;
        Target.Runtime.Guard(b, _operation.Name, () => _operation.Call(b, Argument));
    }

    public override string ToString() => $"{Target.Path}:{BehaviorType.Name}.{Operation}({Argument})";
}
