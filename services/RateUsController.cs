using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Services;

/// <summary>
/// The five-star rate-us dialog. One controller lives for the whole run, kept across scenes;
/// screens open it through <see cref="Instance"/>. Star clicks colour the stars and set the
/// rating, a submit thanks the user, sends a rating of 4 or 5 to the app's store page and
/// hides the dialog half a second later. Nothing is stored: the rating lasts as long as the run.
/// The dialog panel is the first child of the first child of the controller's object.
/// </summary>
public sealed class RateUsController : NodeBehavior, ISceneCheck
{
    private const int StarCount = 5;
    // The last star's index. The lower branch counts down from it, whatever the array holds.
    private const int LastStarIndex = 4;
    private const double HideDelaySeconds = 0.5;
    private const string StoreLinkPrefix = "market://details?id=";

    private static RateUsController? _instance;

    /// <summary>The five star images; index 0 is star 1.</summary>
    // An empty array of its own, as the loading dots' is: the runtime's shared empty array of the
    // image type is one more type a start sets up.
    public UiImage[] stars = new UiImage[0];
    internal bool isFirstClick = true;
    /// <summary>The submit button: shown by every star click.</summary>
    public SceneNode? BtnRateSubmit;
    /// <summary>The thank-you element: shown by a submit.</summary>
    public SceneNode? Thankyou;
    internal int currentRating;
    internal Rgba8 selectedColor = new(255, 255, 225, 255);
    internal Rgba8 unselectedColor = new(31, 9, 9, 100);

    /// <summary>The registered controller, or null when none is registered or its object is gone.</summary>
    public static RateUsController? Instance => _instance is not null && _instance.IsAlive ? _instance : null;

    /// <summary>Forgets the registered controller (each run starts without one).</summary>
    internal static void ForgetInstance() => _instance = null;

    private SceneNode? Panel =>
        Node.Children.Count > 0 && Node.Child(0).Children.Count > 0 ? Node.Child(0).Child(0) : null;

    protected override void OnCreated()
    {
        // A controller left behind by an earlier engine in this process does not count as live here.
        var registered = Instance;
        if (registered is not null && registered != this && registered.Runtime == Runtime)
        {
            Node.Destroy();
            return;
        }
        Node.KeepAcrossScenes();
        _instance = this;
    }

    /// <summary>Shows the dialog as it was left: stars, rating and buttons are not reset.</summary>
    public void ShowRateUs() => Panel?.SetActive(true);

    public void HideRateUs() => Panel?.SetActive(false);

    /// <summary>True while the dialog panel is shown.</summary>
    public bool IsShowing => Panel is { ActiveSelf: true };

    /// <summary>Handles a click on star <paramref name="star"/> (1 to 5).</summary>
    public void ClickToRate(int star)
    {
        int compared;
        if (isFirstClick)
        {
            // The first click always lights stars 1 to star.
            currentRating = star - 1;
            compared = star - 1;
        }
        else
        {
            compared = currentRating;
        }

        if (compared < star)
        {
            for (var i = 0; i < star; i++) Paint(i, selectedColor);
            currentRating = star;
        }
        else if (compared > star)
        {
            for (var i = LastStarIndex; i >= star; i--) Paint(i, unselectedColor);
            currentRating = star;
        }
        else
        {
            var index = star - 1;
            Paint(index, IsLit(index) ? unselectedColor : selectedColor);
        }

        BtnRateSubmit!.SetActive(true);
        isFirstClick = false;
    }

    /// <summary>Thanks the user, opens the store page for a rating of 4 or 5 and hides the dialog 0.5 s later.</summary>
    public void SubmitRateFunction()
    {
        var rating = currentRating;
        CallLater(nameof(HideRateUs), HideDelaySeconds);
        // The identifier is the link's query value: escaped where it must be (a package name never
        // needs it), so a '&' or '#' in it does not cut it short.
        if (rating > 3)
            Runtime.App.OpenUrl(StoreLinkPrefix + Uri.EscapeDataString(Runtime.App.Identifier));
        Thankyou!.SetActive(true);
    }

    private void Paint(int index, Rgba8 color) => stars[index].Tint = color.ToRgba();

    private bool IsLit(int index) => stars[index].Tint == selectedColor.ToRgba();

    /// <summary>The layout the dialog relies on; checked when its scene file is read.</summary>
    public IEnumerable<(string Field, string Reason)> CheckScene()
    {
        if (stars is null || stars.Length != StarCount)
            yield return (nameof(stars), $"holds {stars?.Length ?? 0} images: the dialog needs exactly {StarCount} stars");
        else
            for (var i = 0; i < stars.Length; i++)
                if (stars[i] is null) yield return ($"{nameof(stars)}[{i}]", "is null: every star needs an image");
        if (BtnRateSubmit is null) yield return (nameof(BtnRateSubmit), "is required: point it at the submit button");
        if (Thankyou is null) yield return (nameof(Thankyou), "is required: point it at the thank-you element");
        if (Panel is null) yield return ("dialog panel", "must be the first child of this object's first child");
    }
}
