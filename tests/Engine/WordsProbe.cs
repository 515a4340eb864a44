using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Engine;

/// <summary>A list of texts, as a screen's words are.</summary>
public sealed class WordsProbe : NodeBehavior
{
    public string[] Words = [];
}
