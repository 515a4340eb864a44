namespace Glimmerkin.Platform.Engine;

/// <summary>
/// A behaviour that checks its own layout data. Scene files are checked when they are
/// parsed; each problem fails the load with a message naming scene, object and field.
/// </summary>
public interface ISceneCheck
{
    /// <summary>The faults of this behaviour's fields as (field, reason); empty when all is well.</summary>
    IEnumerable<(string Field, string Reason)> CheckScene();
}
