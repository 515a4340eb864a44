namespace Glimmerkin.Platform.Device;

/// <summary>
/// A call through the phone bridge failed: an unknown class or member, a wrong argument count
/// or type, or an error the phone raised (no app for an intent, an injected fault). The message
/// names the class and the member.
/// </summary>
public sealed class BridgeException : Exception
{
    public BridgeException(string className, string member, string reason)
        : base(member.Length == 0 ? $"{className}: {reason}" : $"{className}.{member}: {reason}")
    {
        ClassName = className;
        Member = member;
        Reason = reason;
    }

    public string ClassName { get; }
    /// <summary>The field or method, or "" for a class lookup or a constructor.</summary>
    public string Member { get; }
    /// <summary>What went wrong, without the class and member.</summary>
    public string Reason { get; }
}
