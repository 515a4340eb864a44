namespace Glimmerkin.Platform.Device;

/// <summary>One constructor, static method or instance method of an emulated class.</summary>
/// <param name="Body">Runs the member: the object it is called on (null for a constructor or a static), and the checked arguments.</param>
internal sealed record BridgeMember(string Name, BridgeParam[] Parameters, Func<BridgeObject?, object?[], object?> Body)
{
    public bool Takes(object?[] args)
    {
        if (args.Length != Parameters.Length) return false;
        for (var i = 0; i < args.Length; i++)
            if (!Parameters[i].Accepts(args[i])) return false;
        return true;
    }

    public string Signature => $"{Name}({string.Join(", ", Parameters.Select(p => p.TypeName))})";
}
