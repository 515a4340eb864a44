namespace Glimmerkin.Platform.Engine;

/// <summary>Receives every trace event as it happens.</summary>
public interface ITraceSink
{
    void Write(TraceEvent e);
}
