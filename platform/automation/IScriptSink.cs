namespace Glimmerkin.Platform.Automation;

/// <summary>Where a recorded script goes: each time it grows, the whole of it as it now stands.</summary>
public interface IScriptSink
{
    /// <summary>
    /// Takes the script so far. <paramref name="final"/> is true once, for the whole script at the
    /// end of the run; the writes before it keep what is there up to date for a run that dies.
    /// </summary>
    void Write(string script, bool final);
}
