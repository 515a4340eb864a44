using System.Text.Json.Nodes;
using Glimmerkin.App;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Services;
using Glimmerkin.Tests.Engine;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Services;

[Collection("AppStatics")]
public sealed class RateUsControllerTests
{
    private const string Panel = "RateUs/Canvas/Panel";
    private const string Submit = Panel + "/Card/Submit";
    private const string Thanks = Panel + "/Card/Thankyou";
    private const string StoreLink = "market://details?id=com.example.app";
    private const string UnlitHex = "#1f090964";
    // A layout colour that is neither star colour, so a star the controller never touched shows as '.'.
    private const string PlainHex = "#808080";

    private static readonly Rgba LitColor = Rgba.FromBytes(255, 255, 225, 255);
    private static readonly Rgba UnlitColor = Rgba.FromBytes(31, 9, 9, 100);

    /// <summary>The dialog's object as a layout would hold it: stars bound to ClickToRate 1..5, a submit and a thank-you element.</summary>
    private static string DialogObject(string starTint)
    {
        var stars = string.Join(",\n", Enumerable.Range(1, 5).Select(n => $$$"""
            {"name":"Star{{{n}}}","behaviors":[
              {"type":"RectBox","fields":{"AnchorMin":[{{{(n - 1) * 0.2 + 0.02:0.00}}},0.05],"AnchorMax":[{{{n * 0.2 - 0.02:0.00}}},0.95]}},
              {"type":"UiImage","fields":{"Tint":"{{{starTint}}}","CornerRadius":60}},
              {"type":"UiButton","fields":{"OnClick":[{"target":"RateUs","behavior":"RateUsController","op":"ClickToRate","arg":{{{n}}} }]}}]}
            """));
        return $$$"""
            {"name":"RateUs","behaviors":[
              {"type":"RateUsController","fields":{
                "stars":[{{{string.Join(",", Enumerable.Range(1, 5).Select(n => $"\"{Panel}/Card/Stars/Star{n}\""))}}}],
                "BtnRateSubmit":"{{{Submit}}}","Thankyou":"{{{Thanks}}}"}},
              {"type":"UiLayer","fields":{"Order":50}}],
             "children":[{"name":"Canvas","behaviors":[{"type":"RectBox"}],"children":[
              {"name":"Panel","active":false,"behaviors":[{"type":"RectBox"},{"type":"UiImage","fields":{"Tint":"#000000b0"}}],"children":[
               {"name":"Card","behaviors":[
                 {"type":"RectBox","fields":{"AnchorMin":[0.08,0.34],"AnchorMax":[0.92,0.66]}},
                 {"type":"UiImage","fields":{"Tint":"#2b2d42","CornerRadius":36}}],"children":[
                {"name":"Title","behaviors":[
                  {"type":"RectBox","fields":{"AnchorMin":[0.05,0.74],"AnchorMax":[0.95,0.94]}},
                  {"type":"UiText","fields":{"Text":"Enjoying the guide?","FontSize":60,"Color":"#ffffff","Align":"Center"}}]},
                {"name":"Stars","behaviors":[{"type":"RectBox","fields":{"AnchorMin":[0.05,0.46],"AnchorMax":[0.95,0.7]}}],"children":[
            {{{stars}}}]},
                {"name":"Thankyou","active":false,"behaviors":[
                  {"type":"RectBox","fields":{"AnchorMin":[0.05,0.33],"AnchorMax":[0.95,0.45]}},
                  {"type":"UiText","fields":{"Text":"Thank you!","FontSize":44,"Color":"#ffd166","Align":"Center"}}]},
                {"name":"Submit","active":false,"behaviors":[
                  {"type":"RectBox","fields":{"AnchorMin":[0.25,0.08],"AnchorMax":[0.75,0.3]}},
                  {"type":"UiImage","fields":{"Tint":"#4361ee","CornerRadius":28}},
                  {"type":"UiButton","fields":{"OnClick":[{"target":"RateUs","behavior":"RateUsController","op":"SubmitRateFunction"}]}}],"children":[
                 {"name":"Label","behaviors":[{"type":"RectBox"},
                   {"type":"UiText","fields":{"Text":"Submit","FontSize":48,"Color":"#ffffff","Align":"Center"}}]}]}]}]}]}]}
            """;
    }

    /// <summary>A scene with the dialog and a screen object that goes with every load.</summary>
    private static string Scene(string starTint = UnlitHex) =>
        $$"""{"objects":[{{DialogObject(starTint)}},{"name":"Screen"}]}""";

    /// <summary>A fresh run with the dialog's scene loaded and its first frame run.</summary>
    private static EngineHarness Open(string starTint = UnlitHex)
    {
        var engine = new EngineHarness();
        GuideRun.Begin(engine.Runtime);
        engine.Load("Dialog", Scene(starTint));
        engine.Frames(1);
        return engine;
    }

    /// <summary>Opens the dialog and clicks the stars given as digits ("352").</summary>
    private static EngineHarness Rated(string clicks, string starTint = UnlitHex)
    {
        var engine = Open(starTint);
        RateUsController.Instance!.ShowRateUs();
        foreach (var c in clicks) Press(engine, $"{Panel}/Card/Stars/Star{c}");
        return engine;
    }

    /// <summary>Presses a button as a finger would: only a button that can take a click calls its bindings.</summary>
    private static void Press(EngineHarness engine, string path)
    {
        var button = engine.Node(path).Find<UiButton>()!;
        Assert.True(button.CanClick, $"'{path}' cannot be clicked");
        foreach (var binding in button.OnClick) binding.Invoke();
    }

    /// <summary>Each star as '1' (the lit colour), '0' (the unlit colour) or '.' (the colour it was laid out with).</summary>
    private static string Stars(EngineHarness engine) => string.Concat(Enumerable.Range(1, 5).Select(n =>
    {
        var tint = engine.Node($"{Panel}/Card/Stars/Star{n}").Find<UiImage>()!.Tint;
        return tint == LitColor ? '1' : tint == UnlitColor ? '0' : tint == HtmlColorOf(PlainHex) ? '.' : '?';
    }));

    private static Rgba HtmlColorOf(string text) => HtmlColor.TryParse(text, out var c) ? c : throw new ArgumentException(text);

    private static bool Active(EngineHarness engine, string path) => engine.Node(path).ActiveSelf;

    private static string[] UrlsOpened(EngineHarness engine) =>
        engine.Runtime.Trace.OfKind("url").Select(e => e.Text("url")!).ToArray();

    /// <summary>App times at which the panel was switched off.</summary>
    private static double[] PanelHidden(EngineHarness engine) => engine.Runtime.Trace.OfKind("active")
        .Where(e => e.Text("path") == Panel && Equals(e["value"], false)).Select(e => e.T).ToArray();

    [Theory]
    // The worked example, click by click: 3, 5, 2, 2.
    [InlineData("3", "111..", 3)]
    [InlineData("35", "11111", 5)]
    [InlineData("352", "11000", 2)]
    [InlineData("3522", "10000", 2)]
    // A first click on any star lights it and the ones below it; the stars above stay as laid out.
    [InlineData("1", "1....", 1)]
    [InlineData("2", "11...", 2)]
    [InlineData("4", "1111.", 4)]
    [InlineData("5", "11111", 5)]
    // The current star again toggles that star alone and keeps the rating.
    [InlineData("44", "1110.", 4)]
    [InlineData("444", "1111.", 4)]
    [InlineData("11", "0....", 1)]
    // A higher star after a toggle relights everything up to it, the toggled star included.
    [InlineData("445", "11111", 5)]
    [InlineData("2213", "11100", 3)]
    // A lower star unlights from star 5 down to the one above it, whatever they showed, and leaves the rest.
    [InlineData("41", "10000", 1)]
    [InlineData("554", "11110", 4)]
    [InlineData("5543", "11100", 3)]
    [InlineData("2221", "10000", 1)]
    public void Star_clicks_colour_the_stars_and_set_the_rating(string clicks, string stars, int rating)
    {
        using var engine = Rated(clicks, PlainHex);
        Assert.Equal(stars, Stars(engine));
        Assert.Equal(rating, RateUsController.Instance!.currentRating);
        Assert.True(Active(engine, Submit));
        Assert.False(Active(engine, Thanks));
    }

    [Fact]
    public void A_star_counts_as_lit_only_when_its_tint_is_exactly_the_lit_colour()
    {
        using var engine = Rated("3");
        // Something else whitened star 3: it looks lit but is not the lit colour, so clicking it lights it.
        var star3 = engine.Node($"{Panel}/Card/Stars/Star3").Find<UiImage>()!;
        star3.Tint = Rgba.White;
        Press(engine, $"{Panel}/Card/Stars/Star3");
        Assert.Equal("11100", Stars(engine));
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("3", null)]
    [InlineData("3522", null)]
    [InlineData("4", StoreLink)]
    [InlineData("44", StoreLink)]
    [InlineData("5", StoreLink)]
    public void A_submit_thanks_at_once_sends_4_and_5_to_the_store_and_hides_the_panel_half_a_second_later(string clicks, string? url)
    {
        using var engine = Rated(clicks);
        var submittedAt = engine.Runtime.Clock.Time;
        if (clicks.Length > 0) Press(engine, Submit);
        else RateUsController.Instance!.SubmitRateFunction(); // before any star the submit button is still hidden

        Assert.Equal(url is null ? Array.Empty<string>() : new[] { url }, UrlsOpened(engine));
        Assert.True(Active(engine, Thanks));
        Assert.True(Active(engine, Panel));

        engine.Frames(29);
        Assert.True(Active(engine, Panel));
        engine.Frames(1);
        Assert.False(Active(engine, Panel));
        Assert.Equal(submittedAt + 0.5, Assert.Single(PanelHidden(engine)), 6);
        Assert.Equal(url is null ? 0 : 1, UrlsOpened(engine).Length);
    }

    [Theory]
    [InlineData("com.example.app", StoreLink)]
    [InlineData("com.example.app&ref=mail#top", "market://details?id=com.example.app%26ref%3Dmail%23top")]
    [InlineData("com.example app+1", "market://details?id=com.example%20app%2B1")]
    public void The_store_link_carries_the_whole_identifier_escaped_where_it_must_be(string identifier, string link)
    {
        using var run = new HeadlessRun(new RunOptions { Seed = 7, AppIdentifier = identifier });
        GuideRun.Begin(run.Runtime);
        run.Load("Dialog", Scene());
        run.Frames(1);
        RateUsController.Instance!.ClickToRate(5);
        RateUsController.Instance.SubmitRateFunction();

        var opened = Assert.Single(run.Runtime.Trace.OfKind("url")).Text("url")!;
        Assert.Equal(link, opened);
        Assert.Equal(identifier, Uri.UnescapeDataString(new PhoneUri(opened).QueryValue("id")!));
    }

    [Fact]
    public void Every_submit_opens_the_store_again_and_schedules_its_own_hide()
    {
        using var engine = Rated("5");
        var t0 = engine.Runtime.Clock.Time;
        Press(engine, Submit);
        engine.Runtime.RunFor(0.3);
        Press(engine, Submit);
        Assert.Equal([StoreLink, StoreLink], UrlsOpened(engine));

        engine.Runtime.RunFor(0.25);
        Assert.False(Active(engine, Panel));
        // Shown again before the second submit's hide falls due: that hide still comes.
        RateUsController.Instance!.ShowRateUs();
        engine.Runtime.RunFor(0.3);
        Assert.False(Active(engine, Panel));
        var hides = PanelHidden(engine);
        Assert.Equal(2, hides.Length);
        Assert.Equal(t0 + 0.5, hides[0], 6);
        Assert.Equal(t0 + 0.8, hides[1], 6);
    }

    [Fact]
    public void Showing_again_after_a_submit_shows_the_dialog_as_it_was_left()
    {
        using var engine = Rated("44");
        Press(engine, Submit);
        engine.Runtime.RunFor(0.6);
        Assert.False(Active(engine, Panel));

        RateUsController.Instance!.ShowRateUs();
        Assert.True(Active(engine, Panel));
        Assert.Equal("11100", Stars(engine));
        Assert.True(Active(engine, Submit));
        Assert.True(Active(engine, Thanks));

        // Not a first click any more: star 4 is the current rating, so it toggles.
        Press(engine, $"{Panel}/Card/Stars/Star4");
        Assert.Equal("11110", Stars(engine));
        Assert.Equal(4, RateUsController.Instance.currentRating);
    }

    [Fact]
    public void Hiding_and_showing_reset_nothing()
    {
        using var engine = Rated("2");
        var dialog = RateUsController.Instance!;
        dialog.HideRateUs();
        Assert.False(Active(engine, Panel));
        dialog.ShowRateUs();
        dialog.ShowRateUs();
        Assert.True(Active(engine, Panel));
        Assert.Equal("11000", Stars(engine));
        Assert.True(Active(engine, Submit));
        Assert.False(Active(engine, Thanks));
    }

    [Fact]
    public void Loading_the_dialogs_scene_again_keeps_the_first_controller_and_the_newcomer_removes_itself()
    {
        using var engine = Rated("3");
        var first = RateUsController.Instance!;
        var screen = engine.Node("Screen");

        engine.Runtime.LoadScene("Dialog");
        engine.Frames(2);

        Assert.NotSame(screen, engine.Node("Screen"));
        Assert.Same(first, Assert.Single(engine.Runtime.FindAll<RateUsController>()));
        Assert.Same(first, RateUsController.Instance);
        Assert.Single(engine.Runtime.Roots, r => r.Name == "RateUs");
        Assert.True(Active(engine, Panel));
        Assert.Equal("11100", Stars(engine));
    }

    [Fact]
    public void A_controller_whose_object_is_gone_reads_as_not_set_and_the_next_one_registers()
    {
        using var engine = Open();
        var first = RateUsController.Instance!;
        first.Node.Destroy();
        Assert.Null(RateUsController.Instance);
        engine.Frames(1);

        engine.Runtime.LoadScene("Dialog");
        engine.Frames(2);
        var second = RateUsController.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(second.Node.KeptAcrossScenes);
    }

    [Fact]
    public void A_controller_left_by_another_engine_in_the_process_does_not_stop_this_engines_own()
    {
        using var earlier = Open();
        var old = RateUsController.Instance!;

        // No fresh start in between: the registered controller belongs to the other engine.
        using var engine = new EngineHarness();
        engine.Load("Dialog", Scene());
        var mine = RateUsController.Instance;
        Assert.NotNull(mine);
        Assert.NotSame(old, mine);
        Assert.True(mine.Node.IsAlive);
        Assert.True(old.IsAlive);

        GuideRun.Begin(engine.Runtime);
        Assert.Null(RateUsController.Instance);
    }

    [Theory]
    [InlineData("stars")]
    [InlineData("BtnRateSubmit")]
    [InlineData("Thankyou")]
    public void A_layout_the_dialog_cannot_work_with_fails_the_load_naming_the_field(string field)
    {
        var root = JsonNode.Parse(Scene())!;
        var fields = root["objects"]![0]!["behaviors"]![0]!["fields"]!.AsObject();
        // Four stars, or no submit button or thank-you element.
        if (field == "stars") fields[field]!.AsArray().RemoveAt(4);
        else fields[field] = null;

        using var engine = new EngineHarness();
        var e = Assert.Throws<SceneFormatException>(() => engine.AddScene("Dialog", root.ToJsonString()));
        Assert.Contains("'RateUs'", e.Message);
        Assert.Contains("field 'RateUsController." + field + "'", e.Message);
    }

    [Fact]
    public void A_layout_without_the_panel_under_the_first_child_fails_the_load()
    {
        var root = JsonNode.Parse(Scene())!;
        // An empty object put first under the dialog: its first child has no first child.
        root["objects"]![0]!["children"]!.AsArray().Insert(0, new JsonObject { ["name"] = "Spacer" });
        using var engine = new EngineHarness();
        var e = Assert.Throws<SceneFormatException>(() => engine.AddScene("Dialog", root.ToJsonString()));
        Assert.Contains("'RateUs'", e.Message);
        Assert.Contains("dialog panel", e.Message);
    }
}
