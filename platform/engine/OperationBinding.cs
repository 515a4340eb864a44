using System.Reflection;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// A button's bound call: an operation of a behaviour on a node, with an optional int or
/// text argument, as laid out in a scene file.
/// </summary>
public sealed class OperationBinding
{
    public OperationBinding(SceneNode target, Type behaviorType, MethodInfo method, object? argument)
    {
        Target = target;
        BehaviorType = behaviorType;
        Method = method;
        Argument = argument;
    }

    public SceneNode Target { get; }
    public Type BehaviorType { get; }
    public MethodInfo Method { get; }
    public object? Argument { get; }
    public string Operation => Method.Name;

    /// <summary>Makes a binding in code (tests, demo scenes).</summary>
    public static OperationBinding To(NodeBehavior behavior, string operation, object? argument = null)
    {
        var m = FindMethod(behavior.GetType(), operation, argument?.GetType())
            ?? throw new ArgumentException($"{behavior.GetType().Name} has no operation {operation}");
        return new OperationBinding(behavior.Node, behavior.GetType(), m, argument);
    }

    /// <summary>Calls the operation on the target's behaviour, if the target is still alive.</summary>
    public void Invoke()
    {
        if (!Target.IsAlive) return;
        NodeBehavior? b = null;
        foreach (var x in Target.Behaviors)
            if (BehaviorType.IsInstanceOfType(x)) { b = x; break; }
        if (b is null) return;
        var args = Method.GetParameters().Length == 0 ? null : new[] { Argument };
        Target.Runtime.Guard(b, Method.Name, () =>
        {
            try { Method.Invoke(b, args); }
            catch (TargetInvocationException t) when (t.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(t.InnerException).Throw();
            }
        });
    }

    internal static MethodInfo? FindMethod(Type type, string name, Type? argumentType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (argumentType is null && ps.Length == 0) return m;
            if (argumentType is not null && ps.Length == 1 && ps[0].ParameterType == argumentType) return m;
        }
        return null;
    }

    public override string ToString() => $"{Target.Path}:{BehaviorType.Name}.{Operation}({Argument})";
}
