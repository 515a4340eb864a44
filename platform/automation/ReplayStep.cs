namespace Glimmerkin.Platform.Automation;

/// <summary>
/// A script step that does again what a person did: its words as a line holds them ("click",
/// "NextButton") and the frames it takes when it runs (a click two: the press, the release).
/// </summary>
public sealed record ReplayStep(IReadOnlyList<string> Words, int Frames);
