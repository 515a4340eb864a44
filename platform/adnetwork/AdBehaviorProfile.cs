using System.Globalization;
using System.Text.Json;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.AdNetwork;

/// <summary>
/// How the test-mode ad network behaves: when it finishes initialising, how long loads take
/// and how they end, how a show request is answered and what the simulated viewer does.
/// Read from a JSON file (--ads) and changed by script steps while the app runs.
/// </summary>
public sealed class AdBehaviorProfile
{
    /// <summary>Seconds of app time from the initialise request to the 'initialised' event; null: never.</summary>
    public double? InitDelay { get; set; } = 1;
    /// <summary>Seconds of app time from a load request to its loaded or load-failed event.</summary>
    public double LoadLatency { get; set; } = 1;
    /// <summary>Whether interstitial loads end loaded (true) or with no fill.</summary>
    public bool InterstitialFill { get; set; } = true;
    /// <summary>Whether rewarded loads end loaded (true) or with no fill.</summary>
    public bool RewardedFill { get; set; } = true;
    public AdDisplayMode Display { get; set; } = AdDisplayMode.Ok;
    public AdWatchBehavior Watch { get; set; } = AdWatchBehavior.Complete;
    /// <summary>Length of a rewarded ad's countdown, in seconds of app time.</summary>
    public double CountdownSeconds { get; set; } = 5;
    /// <summary>
    /// When set, the simulated viewer closes each ad by itself this many seconds after it is
    /// displayed (a rewarded ad watched to the end: after the countdown). Null: ads stay until closed.
    /// </summary>
    public double? AutoCloseSeconds { get; set; }

    public bool FillFor(AdFormat format) => format == AdFormat.Interstitial ? InterstitialFill : RewardedFill;

    public void SetFill(AdFormat format, bool fill)
    {
        if (format == AdFormat.Interstitial) InterstitialFill = fill;
        else RewardedFill = fill;
    }

    // ------------------------------------------------------------ files

    /// <summary>Reads a profile file; properties it leaves out keep their defaults.</summary>
    public static AdBehaviorProfile Load(string file)
    {
        if (!File.Exists(file)) throw new AdProfileException($"ads profile {file}: file not found");
        string text;
        try
        {
            text = BoundedFile.ReadAllText(file, BoundedFile.SmallFileLimit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new AdProfileException($"ads profile {file}: cannot be read: {(e is UnauthorizedAccessException ? "permission denied" : e.Message)}");
        }
        return Parse(text, file);
    }

    /// <summary>
    /// Parses a profile such as
    /// <c>{"initDelay": 1, "loadLatency": 0.5, "interstitial": "fill", "rewarded": "nofill",
    /// "display": "ok", "watch": "skip", "countdown": 5, "autoClose": null}</c>;
    /// "initDelay" may also be "never".
    /// </summary>
    public static AdBehaviorProfile Parse(string json, string sourceName)
    {
        var profile = new AdBehaviorProfile();
        JsonDocument doc;
        try
        {
            doc = JsonText.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new AdProfileException($"ads profile {sourceName}: not valid JSON: {e.Message}");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new AdProfileException($"ads profile {sourceName}: must be a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                try
                {
                    Apply(profile, p.Name, p.Value);
                }
                catch (ArgumentException e)
                {
                    throw new AdProfileException($"ads profile {sourceName}: \"{p.Name}\": {e.Message}");
                }
            }
        }
        return profile;
    }

    private static void Apply(AdBehaviorProfile profile, string name, JsonElement value)
    {
        switch (name)
        {
            case "initDelay": profile.InitDelay = ParseInitDelay(Word(value)); break;
            case "loadLatency": profile.LoadLatency = Seconds(value); break;
            case "interstitial": profile.InterstitialFill = ParseFill(Word(value)); break;
            case "rewarded": profile.RewardedFill = ParseFill(Word(value)); break;
            case "display": profile.Display = ParseDisplay(Word(value)); break;
            case "watch": profile.Watch = ParseWatch(Word(value)); break;
            case "countdown": profile.CountdownSeconds = Seconds(value); break;
            case "autoClose": profile.AutoCloseSeconds = value.ValueKind == JsonValueKind.Null ? null : Seconds(value); break;
            default: throw new ArgumentException("unknown property (known: initDelay, loadLatency, interstitial, rewarded, display, watch, countdown, autoClose)");
        }
    }

    /// <summary>A number as written, or a text, so that both 2 and "2" read as a word.</summary>
    private static string Word(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.Number => value.GetRawText(),
        _ => throw new ArgumentException($"expected a text or a number, got {value.ValueKind.ToString().ToLowerInvariant()}"),
    };

    private static double Seconds(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number ? CheckSeconds(value.GetDouble(), value.GetRawText())
            : throw new ArgumentException($"expected a number of seconds, got {value.ValueKind.ToString().ToLowerInvariant()}");

    // ------------------------------------------------------------ words shared with the script steps

    /// <summary>"never" or a number of seconds (0 or more).</summary>
    public static double? ParseInitDelay(string word) =>
        word == "never" ? null : ParseSeconds(word);

    /// <summary>A number of seconds, 0 or more.</summary>
    public static double ParseSeconds(string word)
    {
        if (!double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var s))
            throw new ArgumentException($"'{word}' is not a number of seconds");
        return CheckSeconds(s, word);
    }

    private static double CheckSeconds(double s, string written) =>
        double.IsFinite(s) && s >= 0 ? s : throw new ArgumentException($"'{written}' is not a number of seconds of 0 or more");

    /// <summary>"fill" (true) or "nofill" (false).</summary>
    public static bool ParseFill(string word) => word switch
    {
        "fill" => true,
        "nofill" => false,
        _ => throw new ArgumentException($"expected fill or nofill, got '{word}'"),
    };

    public static AdDisplayMode ParseDisplay(string word) => word switch
    {
        "ok" => AdDisplayMode.Ok,
        "fail" => AdDisplayMode.Fail,
        "silent" => AdDisplayMode.Silent,
        _ => throw new ArgumentException($"expected ok, fail or silent, got '{word}'"),
    };

    public static AdWatchBehavior ParseWatch(string word) => word switch
    {
        "complete" => AdWatchBehavior.Complete,
        "skip" => AdWatchBehavior.Skip,
        _ => throw new ArgumentException($"expected complete or skip, got '{word}'"),
    };
}
