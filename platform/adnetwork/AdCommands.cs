/*
 * Turns script lines into steps that act on the ad network or on the phone's reachability. Parse
 * picks a parser by verb, and that parser checks the words at once, so a malformed line throws
 * before any step runs. The change itself waits in the returned step until its Step is called.
 * Settings, reachability and clicks finish in one call, while closing an ad may take many frames.
 */
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;

namespace Glimmerkin.Platform.AdNetwork;

/// <summary>
/// Script steps that steer the test-mode ad network and the phone's network:
/// "ads ..." changes the behaviour profile, "ad close" / "ad click" act as the viewer,
/// "net offline|online|host" sets reachability.
/// </summary>
public sealed class AdCommands : IScriptCommands
{
    private readonly TestAdNetwork _ads;
    private readonly NetworkState? _net;

    public AdCommands(TestAdNetwork ads, NetworkState? net)
    {
        _ads = ads;
        _net = net;
    }

    /// <summary>
    /// Null means the verb is not handled here, which includes "net" when no network state was
    /// given; a known verb with bad arguments throws instead.
    /// </summary>
    public ScriptAction? Parse(string verb, IReadOnlyList<string> args) => verb switch
    {
        "ads" => ParseSetting(args),
        "ad" => ParseViewer(args),
        "net" when _net is not null => ParseNet(args),
        _ => null,
    };

    public IEnumerable<string> Describe() =>
    [
        "ads init never|SECONDS        when the ad network finishes initialising (a pending one is re-timed)",
        "ads latency SECONDS           how long ad loads take",
        "ads interstitial fill|nofill  how the next interstitial loads end",
        "ads rewarded fill|nofill      how the next rewarded loads end",
        "ads display ok|fail|silent    how show requests are answered",
        "ads watch complete|skip       whether 'ad close' waits for a rewarded ad's reward or skips it",
        "ad close                      close the ad on screen (fails when none is)",
        "ad click                      tap the ad on screen (fails when none is)",
        "net offline|online|host       force the phone's network off or on, or follow the host again",
    ];

    private ScriptAction ParseSetting(IReadOnlyList<string> args)
    {
        if (args.Count != 2) throw new ArgumentException("expected 'ads SETTING VALUE' (init, latency, interstitial, rewarded, display, watch)");
        var value = args[1];
        var p = _ads.Profile;
        // The value is parsed while the step is being built, and only the assignment is delayed.
        // The initialise delay goes through the network rather than straight into the profile,
        // because a pending initialisation has to be re-timed as well.
        return args[0] switch
        {
            "init" => Instant(_ads.SetInitDelay, AdBehaviorProfile.ParseInitDelay(value)),
            "latency" => Instant(v => p.LoadLatency = v, AdBehaviorProfile.ParseSeconds(value)),
            "interstitial" => Instant(v => p.InterstitialFill = v, AdBehaviorProfile.ParseFill(value)),
            "rewarded" => Instant(v => p.RewardedFill = v, AdBehaviorProfile.ParseFill(value)),
            "display" => Instant(v => p.Display = v, AdBehaviorProfile.ParseDisplay(value)),
            "watch" => Instant(v => p.Watch = v, AdBehaviorProfile.ParseWatch(value)),
            _ => throw new ArgumentException($"unknown ads setting '{args[0]}' (init, latency, interstitial, rewarded, display, watch)"),
        };
    }

    private ScriptAction ParseViewer(IReadOnlyList<string> args)
    {
        if (args.Count != 1) throw new ArgumentException("expected 'ad close' or 'ad click'");
        return args[0] switch
        {
            "close" => new CloseStep(_ads),
            "click" => new ClickStep(_ads),
            _ => throw new ArgumentException($"unknown ad action '{args[0]}' (close, click)"),
        };
    }

    private ScriptAction ParseNet(IReadOnlyList<string> args)
    {
        if (args.Count != 1) throw new ArgumentException("expected 'net offline', 'net online' or 'net host'");
        // Three outcomes in a nullable bool: false and true force the state, and null is a real
        // value that lifts the forcing.
        bool? forced = args[0] switch
        {
            "offline" => false,
            "online" => true,
            "host" => null,
            _ => throw new ArgumentException($"expected offline, online or host, got '{args[0]}'"),
        };
        return Instant(_net!.Force, forced);
    }

    private static ScriptAction Instant<T>(Action<T> apply, T value) => new InstantStep(() => apply(value));

    private sealed class InstantStep(Action apply) : ScriptAction
    {
        public override bool Step(ScriptContext context)
        {
            apply();
            return true;
        }
    }

    /// <summary>
    /// Closes the ad on screen. With "watch complete", a rewarded ad is first watched to the
    /// end of its countdown (frames run until its reward has been raised).
    /// </summary>
    private sealed class CloseStep(TestAdNetwork ads) : ScriptAction
    {
        /// <summary>
        /// The ad found on the first call, kept across frames so that the step never closes another
        /// ad that appears while it waits.
        /// </summary>
        private AdShowing? _target;

        public override bool Step(ScriptContext context)
        {
            if (_target is null)
            {
                _target = ads.OnScreen ?? throw context.Fail("no ad is on screen");
            }
            if (ads.OnScreen != _target) return Done(); // it closed by itself meanwhile
            // False keeps the step running, so it is asked again later. With a 5 second countdown
            // and "watch complete" it waits those 5 seconds of app time and then closes; with
            // "skip" it closes on the first call.
            if (_target.CountdownRunning && ads.Profile.Watch == AdWatchBehavior.Complete) return false;
            ads.Close();
            return Done();
        }

        /// <summary>
        /// Forgets the ad as the step ends, so running the same step object again looks for the ad
        /// on screen afresh.
        /// </summary>
        private bool Done()
        {
            _target = null;
            return true;
        }
    }

    private sealed class ClickStep(TestAdNetwork ads) : ScriptAction
    {
        public override bool Step(ScriptContext context) =>
            ads.Click() ? true : throw context.Fail("no ad is on screen");
    }
}
