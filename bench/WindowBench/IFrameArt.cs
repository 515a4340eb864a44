using Glimmerkin.Platform.Render;

namespace Glimmerkin.Bench.WindowBench;

/// <summary>What one measured window draws each frame.</summary>
internal interface IFrameArt
{
    void Draw(IRenderer renderer);
}
