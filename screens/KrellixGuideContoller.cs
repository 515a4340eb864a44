using Glimmerkin.Config;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Screens;

/// <summary>
/// The tip pager. One scene shows every tip: the process-wide index says which, and moving
/// to another tip changes the index and loads the same scene again.
/// </summary>
public sealed class KrellixGuideContoller : NodeBehavior, ISceneCheck
{
    /// <summary>Where the game title goes in a tip body.</summary>
    public const string Placeholder = "krlxgamename";

    /// <summary>0-based index of the tip to show; lives for the whole run.</summary>
    public static int scenecounterKrlx;

    public Camera? Maincam;
    public UiImage? top_panel;
    public UiImage? content_panel;
    public UiImage? scroll_bar;
    public UiImage? scroll_handler;
    public UiImage? option1;
    public UiImage? option2;
    public string Game_name = atad_gm.Rx_g_name;
    public string Final_scene_name = "";
    public UiButton? NextBtn;
    public UiButton? PrevBtn;
    /// <summary>The tip's heading.</summary>
    public UiText? tip;
    public UiText? ContentText;
    public UiImage? GuideImage;
    public string[] Tips = Array.Empty<string>();
    public Picture[] GuideImages = Array.Empty<Picture>();
    /// <summary>The page dots under the tip card: which tip of how many (optional).</summary>
    public PageDots? TipDots;

    protected override void OnBegin()
    {
        var i = scenecounterKrlx;

        // The camera and the four panels are required (the scene check makes sure of it).
        Maincam!.BackgroundColor = ThemeColors.UIBaseColor_Darker;
        top_panel!.Tint = ThemeColors.UIBaseColor_Darker_2;
        content_panel!.Tint = ThemeColors.UIBaseColor_Darker_2;
        scroll_bar!.Tint = ThemeColors.UIBaseColor_Darker_2;
        scroll_handler!.Tint = ThemeColors.UIBaseColor_Darker_2;
        ScreenTheme.Tint(option1);
        ScreenTheme.Tint(option2);

        tip!.Text = Heading(Game_name, i);
        ContentText!.Text = Body(Tips[i], Game_name);
        GuideImage!.Picture = GuideImages[i];
        if (IsSet(TipDots)) TipDots!.Show(i, Tips.Length);
        // Only ever switched off: every other tip is a fresh scene with the button as laid out.
        if (i == 0) PrevBtn!.Interactable = false;
    }

    protected override void OnTick()
    {
        if (BackKey.ReachesScreen(Runtime)) PrevButton();
    }

    /// <summary>Shows the next tip, or leaves for the final screen after the last one.</summary>
    public void NextButton()
    {
        var i = scenecounterKrlx;
        if (i >= Tips.Length - 1)
        {
            Runtime.LoadScene(Final_scene_name);
            return;
        }
        scenecounterKrlx = i + 1;
        Interactions.Count(this, nameof(NextButton));
        Runtime.LoadScene(Runtime.ActiveSceneName);
    }

    /// <summary>Shows the previous tip; on the first tip it does nothing.</summary>
    public void PrevButton()
    {
        var i = scenecounterKrlx;
        if (i < 1) return;
        scenecounterKrlx = i - 1;
        Interactions.Count(this, nameof(PrevButton));
        Runtime.LoadScene(Runtime.ActiveSceneName);
    }

    /// <summary>The heading of tip <paramref name="index"/>: the title runs straight into "Tip " and the 1-based number.</summary>
    public static string Heading(string gameName, int index) =>
        gameName + "Tip " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A tip body with every exact, case-sensitive occurrence of the placeholder replaced by the title.</summary>
    public static string Body(string text, string gameName) =>
        text.Replace(Placeholder, gameName, StringComparison.Ordinal);

    /// <summary>The layout this screen relies on; checked when its scene file is read.</summary>
    public IEnumerable<(string Field, string Reason)> CheckScene()
    {
        foreach (var (field, value) in new (string, object?)[]
        {
            (nameof(Maincam), Maincam), (nameof(top_panel), top_panel), (nameof(content_panel), content_panel),
            (nameof(scroll_bar), scroll_bar), (nameof(scroll_handler), scroll_handler), (nameof(PrevBtn), PrevBtn),
            (nameof(tip), tip), (nameof(ContentText), ContentText), (nameof(GuideImage), GuideImage),
        })
        {
            if (value is null) yield return (field, "is required: point it at an object of this scene");
        }
        if (Tips is null || Tips.Length == 0)
        {
            yield return (nameof(Tips), "needs at least one tip");
            yield break;
        }
        for (var i = 0; i < Tips.Length; i++)
            if (Tips[i] is null) yield return ($"{nameof(Tips)}[{i}]", "is null: every tip needs a text");
        if (GuideImages is null || GuideImages.Length < Tips.Length)
            yield return (nameof(GuideImages), $"holds {GuideImages?.Length ?? 0} pictures for {Tips.Length} tips: every tip needs one");
        else
            for (var i = 0; i < Tips.Length; i++)
                if (GuideImages[i] is null) yield return ($"{nameof(GuideImages)}[{i}]", "is null: every tip needs a picture");
    }
}
