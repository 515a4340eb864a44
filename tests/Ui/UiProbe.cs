using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Tests.Ui;

/// <summary>Records the operations buttons call on it; shows the tap count in an optional text.</summary>
public sealed class UiProbe : NodeBehavior
{
    public UiText? Label;
    public List<string> Calls { get; } = new();

    public void Hit()
    {
        Calls.Add("Hit");
        if (Label is not null) Label.Text = $"Tapped {Calls.Count}";
    }

    public void Rate(int star) => Calls.Add($"Rate {star}");
    public void Say(string word) => Calls.Add($"Say {word}");
}
