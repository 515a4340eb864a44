using System.Text.Json;

namespace Glimmerkin.Platform.Engine;

/// <summary>A type that reads its own values from scene files (a picture from its path under assets/, ...).</summary>
public interface ISceneValue<TSelf> where TSelf : ISceneValue<TSelf>
{
    /// <summary>The value a scene file writes as <paramref name="value"/>; throws with a reason when it is not one.</summary>
    static abstract TSelf ReadScene(JsonElement value, SceneValueContext context);
}
