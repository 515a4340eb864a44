using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Automation;

/// <summary>What a running step may touch.</summary>
public sealed class ScriptContext
{
    public ScriptContext(Runtime runtime, ServiceBag services)
    {
        Runtime = runtime;
        Services = services;
    }

    public Runtime Runtime { get; }
    /// <summary>The host's layers (renderer, UI, ad network, ...), by type.</summary>
    public ServiceBag Services { get; }
    /// <summary>The line now running, for messages.</summary>
    public ScriptLine Line { get; internal set; } = new(0, "", "", Array.Empty<string>());

    public ScriptFailure Fail(string message) => new(LogText.Line($"script line {Line.Number} ({Line.Shown}): {message}")) { Reason = message };
}
