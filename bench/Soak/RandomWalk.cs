using System.Numerics;
using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Soak;

/// <summary>
/// A seeded random walk of real input: between frames it picks what a restless person (and a
/// flaky phone) would do next, and queues it for the next frame. Every choice is drawn from one
/// seeded generator, so a seed replays the same walk.
/// </summary>
internal sealed class RandomWalk(Runtime runtime, Random dice, IReadOnlySet<string> avoid)
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();

    private readonly List<(long At, Action Do)> _timers = new();
    private long _nextAction;
    private Action? _pending;
    private long _pendingAt;

    /// <summary>Called after every frame: finishes a gesture begun earlier, or starts the next action when it is due.</summary>
    public void AfterFrame()
    {
        var frame = runtime.Clock.Frame;
        for (var i = _timers.Count - 1; i >= 0; i--)
        {
            if (_timers[i].At > frame) continue;
            var due = _timers[i].Do;
            _timers.RemoveAt(i);
            due();
        }
        if (_pending is not null)
        {
            if (frame < _pendingAt) return;
            var finish = _pending;
            _pending = null;
            finish();
            return;
        }
        if (frame < _nextAction) return;
        // "NoInternet" only quits, which the walk leaves alone; a while there stands for the person
        // opening the app again, which starts it over from its first scene.
        if (runtime.ActiveSceneName == "NoInternet" && dice.Next(20) == 0)
        {
            runtime.LoadScene(runtime.Scenes.FirstScene ?? "Startup");
            _nextAction = frame + 1;
            return;
        }
        // Mostly quick, now and then a pause long enough for timers, ads and probes to play out.
        _nextAction = frame + (dice.Next(10) == 0 ? dice.Next(60, 900) : dice.Next(2, 30));
        Act();
    }

    private void Act()
    {
        var input = runtime.Input;
        var canvas = UiLayout.CanvasSizeOf(runtime);
        var roll = dice.Next(100);
        // Back is rare: every back step undoes a move forward, and the walk should reach the last screens too.
        if (roll < 50) ClickSomethingVisible(input);
        else if (roll < 58) Drag(input, RandomPoint(canvas), new Vector2(dice.Next(-600, 600), dice.Next(-900, 900)));
        else if (roll < 63) { input.QueuePointerMove(RandomPoint(canvas)); input.QueueWheel(new Vector2(0, dice.Next(-5, 6))); }
        else if (roll < 69) Press(input, Keys[dice.Next(Keys.Length)]);
        else if (roll < 71) Press(input, Key.Escape);
        else if (roll < 76) { runtime.SetFocus(false); After(dice.Next(1, 120), () => runtime.SetFocus(true)); }
        else if (roll < 81) Network();
        else if (roll < 90) AdFaults();
        else TapAnywhere(input, RandomPoint(canvas));
    }

    private void ClickSomethingVisible(InputState input)
    {
        var buttons = runtime.FindAll<UiButton>()
            .Where(b => b.CanClick && b.Node.ActiveInTree && !b.OnClick.Any(o => avoid.Contains(o.Operation)))
            .ToList();
        var ads = runtime.Services.TryGet<TestAdNetwork>();
        if (ads?.OnScreen is not null && dice.Next(3) == 0)
        {
            if (dice.Next(4) == 0) ads.Click(); else ads.Close();
            return;
        }
        if (buttons.Count == 0) { TapAnywhere(input, RandomPoint(UiLayout.CanvasSizeOf(runtime))); return; }
        TapAnywhere(input, UiLayout.CanvasRectOf(buttons[dice.Next(buttons.Count)].Node).Center);
    }

    /// <summary>True when a press at <paramref name="at"/> could land on a button the walk must leave alone (the quit of "NoInternet").</summary>
    private bool OnAvoided(Vector2 at) =>
        runtime.FindAll<UiButton>().Any(b => b.Node.ActiveInTree && Avoided(b) && UiLayout.CanvasRectOf(b.Node).Contains(at));

    private bool Avoided(UiButton button) => button.OnClick.Any(o => avoid.Contains(o.Operation));

    private void TapAnywhere(InputState input, Vector2 at)
    {
        if (OnAvoided(at)) return;
        input.QueuePointerDown(at);
        Later(1, () => input.QueuePointerUp(at));
    }

    private void Drag(InputState input, Vector2 from, Vector2 by)
    {
        if (OnAvoided(from) || OnAvoided(from + by)) return;
        input.QueuePointerDown(from);
        const int moves = 8;
        var step = 1;
        void Move()
        {
            var at = from + by * step / moves;
            if (step++ < moves) { input.QueuePointerMove(at); Later(1, Move); }
            else input.QueuePointerUp(at);
        }
        Later(1, Move);
    }

    private const string NetworkPanel = "AdManager/Canvas/NetworkError";

    private void Press(InputState input, Key key)
    {
        // Enter and Space press the button the focus ring is on: never one the walk leaves alone.
        if (key is Key.Enter or Key.Space && UiSystem.For(runtime)?.Focus.Focused?.Button is { } focused && Avoided(focused)) key = Key.Tab;
        // The back key closes the app on "NoInternet" and while the network-error panel covers the
        // screen (offline, the panel may come up before the key is taken).
        if (key == Key.Escape && (runtime.ActiveSceneName == "NoInternet" || runtime.FindNode(NetworkPanel) is { ActiveSelf: true }
            || runtime.Services.TryGet<NetworkState>() is { IsReachable: false })) key = Key.Tab;
        input.QueueKeyDown(key);
        Later(1, () => input.QueueKeyUp(key));
    }

    private void Network()
    {
        var net = runtime.Services.TryGet<NetworkState>();
        if (net is null) return;
        bool? forced = dice.Next(3) switch { 0 => false, 1 => true, _ => null };
        net.Force(forced);
        // Offline spells are short, or the walk would spend most of its time on the error panel.
        if (forced == false) After(dice.Next(30, 600), () => net.Force(null));
    }

    private void AdFaults()
    {
        var ads = runtime.Services.TryGet<TestAdNetwork>();
        if (ads is null) return;
        var p = ads.Profile;
        switch (dice.Next(6))
        {
            case 0: p.InterstitialFill = dice.Next(3) > 0; break;
            case 1: p.RewardedFill = dice.Next(3) > 0; break;
            case 2: p.Display = (AdDisplayMode)dice.Next(Enum.GetValues<AdDisplayMode>().Length); break;
            case 3: p.Watch = dice.Next(2) == 0 ? AdWatchBehavior.Complete : AdWatchBehavior.Skip; break;
            case 4: p.LoadLatency = dice.Next(0, 4) * 0.5; break;
            default: if (ads.OnScreen is not null) ads.Close(); break;
        }
    }

    /// <summary>Something the phone does by itself later (focus back, network back), alongside the next gestures.</summary>
    private void After(int frames, Action action) => _timers.Add((runtime.Clock.Frame + frames, action));

    /// <summary>The rest of a gesture: nothing else starts until it is done.</summary>
    private void Later(int frames, Action action)
    {
        _pending = action;
        _pendingAt = runtime.Clock.Frame + frames;
    }

    private Vector2 RandomPoint(Vector2 canvas) => new(dice.NextSingle() * canvas.X, dice.NextSingle() * canvas.Y);
}
