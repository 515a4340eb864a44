using System.Text.RegularExpressions;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Device;

/// <summary>
/// Starts activities on the emulated phone and keeps the other apps that are in front of ours.
/// Every start is traced as kind "activity"; an app coming to the front or leaving as kind "app"
/// (state front or left). Our app loses the focus when the first one comes to the front and
/// gains it again when the last one has left.
/// </summary>
public sealed partial class PhoneActivities
{
    /// <summary>The package of the phone's own share sheet.</summary>
    public const string ChooserPackage = "android";
    /// <summary>The share sheet's title when an app shares without a chooser of its own.</summary>
    public const string DefaultChooserTitle = "Share with";

    private static readonly Rgba ClientColor = Rgba.FromBytes(226, 35, 26);
    private static readonly Rgba StoreColor = Rgba.FromBytes(1, 135, 95);
    private static readonly Rgba BrowserColor = Rgba.FromBytes(66, 133, 244);
    private static readonly Rgba ShareColor = Rgba.FromBytes(103, 80, 164);
    private static readonly Rgba PlainColor = Rgba.FromBytes(84, 110, 122);

    private readonly Runtime _runtime;
    private readonly InstalledApps _apps;
    private readonly BuildSettings _settings;
    private readonly Toasts _toasts;
    private readonly List<AppScreen> _stack = new();

    public PhoneActivities(Runtime runtime, InstalledApps apps, BuildSettings settings, Toasts toasts)
    {
        _runtime = runtime;
        _apps = apps;
        _settings = settings;
        _toasts = toasts;
    }

    /// <summary>The host's clipboard, when a display is present.</summary>
    public IHostClipboard? Clipboard { get; set; }

    /// <summary>Mods the maker's plugin installed; the client lists them when it opens.</summary>
    public List<ModRecord> ClientMods { get; } = new();

    /// <summary>The other apps in front of ours, the frontmost last.</summary>
    public IReadOnlyList<AppScreen> Stack => _stack;
    public AppScreen? Front => _stack.Count == 0 ? null : _stack[^1];

    /// <summary>Starts what <paramref name="intent"/> asks for.</summary>
    /// <exception cref="ActivityNotFoundException">No installed app takes it.</exception>
    public void Start(PhoneIntent intent)
    {
        TraceStart(intent);
        if (intent.IsChooser)
        {
            Bring(Chooser(intent.Offered ?? new PhoneIntent(), intent.Title ?? DefaultChooserTitle));
            return;
        }
        if (intent.IsExplicit)
        {
            var app = _apps.Find(intent.Package!);
            if (app is null || !app.Activities.Contains(intent.ClassName!))
                throw new ActivityNotFoundException($"Unable to find explicit activity class {{{intent.Package}/{intent.ClassName}}}; is it installed? ({intent})");
            Open(app, intent);
            return;
        }
        if (intent.Action == PhoneIntent.ActionSend)
        {
            Bring(Chooser(intent, DefaultChooserTitle));
            return;
        }
        var handler = intent.Action == PhoneIntent.ActionView && intent.Data is { } data ? Handler(data) : null;
        if (handler is null) throw new ActivityNotFoundException($"No Activity found to handle {intent}");
        Open(handler, intent);
    }

    /// <summary>The app that opens a link: the client for its scheme, the store for market:// and its web pages, else the browser.</summary>
    public InstalledApp? Handler(PhoneUri uri)
    {
        var scheme = uri.Scheme;
        if (scheme.Length > 0 && scheme == _settings.clientUriScheme.ToLowerInvariant()) return _apps.OfKind(AppKind.Client);
        if (scheme == "market") return _apps.OfKind(AppKind.Store);
        if (scheme is "http" or "https")
        {
            if (IsStorePage(uri) && _apps.OfKind(AppKind.Store) is { } store) return store;
            return _apps.OfKind(AppKind.Browser);
        }
        return null;
    }

    /// <summary>True for the store's own https app pages (the address of the setting storeAppPageUrl).</summary>
    public bool IsStorePage(PhoneUri uri)
    {
        var page = _settings.storeAppPageUrl;
        var cut = page.IndexOf('?');
        var prefix = cut < 0 ? page : page[..cut];
        return prefix.Length > 0 && uri.Text.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Leaves the app in front (the back key, or its close control). False when none is.</summary>
    public bool Back()
    {
        if (_stack.Count == 0) return false;
        Leave(_stack[^1]);
        return true;
    }

    /// <summary>Picks a target of the share sheet in front: it receives the offered intent.</summary>
    public void Pick(InstalledApp target)
    {
        if (Front is not { IsChooser: true } chooser) throw new InvalidOperationException("no share sheet is open");
        Leave(chooser, focusBack: false);
        if (target.Kind == AppKind.Clipboard)
        {
            Copy(chooser.Offered!.Extra(PhoneIntent.ExtraText) ?? "");
            if (_stack.Count == 0) _runtime.SetFocus(true);
            return;
        }
        Bring(Screen(target, chooser.Offered!));
    }

    private void Copy(string text)
    {
        var onHost = Clipboard is not null;
        Clipboard?.SetText(text);
        _runtime.Trace.Emit("clipboard", ("text", text), ("host", onHost));
        _toasts.Show("Copied to clipboard");
    }

    private void Open(InstalledApp app, PhoneIntent intent)
    {
        if (app.Kind == AppKind.Clipboard)
        {
            Copy(intent.Extra(PhoneIntent.ExtraText) ?? "");
            return;
        }
        Bring(Screen(app, intent));
    }

    private void Bring(AppScreen screen)
    {
        _stack.Add(screen);
        _runtime.Trace.Emit("app", ("package", screen.Package), ("state", "front"));
        if (_stack.Count == 1) _runtime.SetFocus(false);
    }

    private void Leave(AppScreen screen, bool focusBack = true)
    {
        _stack.Remove(screen);
        _runtime.Trace.Emit("app", ("package", screen.Package), ("state", "left"));
        if (focusBack && _stack.Count == 0) _runtime.SetFocus(true);
    }

    private AppScreen Chooser(PhoneIntent offered, string title)
    {
        var targets = offered.Action == PhoneIntent.ActionSend && (offered.Type ?? "text/plain").StartsWith("text/", StringComparison.OrdinalIgnoreCase)
            ? _apps.ShareTargets.ToArray()
            : [];
        var lines = targets.Length == 0 ? new[] { "No apps can perform this action." } : [];
        return new AppScreen(ChooserPackage, title, lines, ShareColor) { Targets = targets, Offered = offered };
    }

    private AppScreen Screen(InstalledApp app, PhoneIntent intent) => app.Kind switch
    {
        AppKind.Client => ClientScreen(app, intent),
        AppKind.Store => StoreScreen(app, intent),
        AppKind.Browser => new AppScreen(app.Package, app.Label,
            intent.Data is { } page ? ["Address:", page.Text, "", "Pages are not loaded in the emulator."] : ["New tab"], BrowserColor),
        AppKind.ShareTarget when intent.Action == PhoneIntent.ActionSend => new AppScreen(app.Package, app.Label,
            ["Received from " + _runtime.App.ProductName, "", "Subject:", intent.Extra(PhoneIntent.ExtraSubject) ?? "(none)", "", "Text:", intent.Extra(PhoneIntent.ExtraText) ?? "(none)"], ShareColor),
        _ => new AppScreen(app.Package, app.Label, [app.Package], PlainColor),
    };

    private AppScreen ClientScreen(InstalledApp app, PhoneIntent intent)
    {
        var lines = new List<string>();
        if (intent.Data is { } link)
        {
            if (PlaceOf(link) is string place) lines.AddRange(["Joining place " + place + "...", "", "Deep link:", link.Text]);
            else return new AppScreen(app.Package, app.Label, ["This link can't be opened.", "", link.Text], ClientColor);
        }
        else lines.Add("Home");
        lines.Add("");
        if (ClientMods.Count == 0) lines.Add("No mods installed.");
        else
        {
            lines.Add("Installed mods:");
            lines.AddRange(ClientMods.Select(m => $"{m.Name} ({m.Size})"));
        }
        return new AppScreen(app.Package, app.Label, lines, ClientColor);
    }

    /// <summary>The place a client deep link names ("scheme://placeID=DIGITS", nothing more), or null when it is malformed.</summary>
    public string? PlaceOf(PhoneUri link)
    {
        var prefix = _settings.clientUriScheme + "://placeID=";
        if (!link.Text.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return null;
        var place = link.Text[prefix.Length..];
        return PlaceId().IsMatch(place) ? place : null;
    }

    [GeneratedRegex(@"\A[0-9]{1,19}\z", RegexOptions.CultureInvariant)]
    private static partial Regex PlaceId();

    private AppScreen StoreScreen(InstalledApp app, PhoneIntent intent)
    {
        if (intent.Data is not { } link) return new AppScreen(app.Package, app.Label, ["Top charts"], StoreColor);
        // The query value as the link carries it, escapes and all; the page shows the identifier itself.
        var id = link.QueryValue("id") is { } value ? Uri.UnescapeDataString(value) : null;
        if (string.IsNullOrEmpty(id)) return new AppScreen(app.Package, app.Label, ["Item not found.", "", link.Text], StoreColor);
        var installed = id == _runtime.App.Identifier || _apps.IsInstalled(id);
        return new AppScreen(app.Package, app.Label, ["App page", "", id, installed ? "Installed" : "Not installed"], StoreColor);
    }

    private void TraceStart(PhoneIntent intent)
    {
        var shown = intent.IsChooser ? intent.Offered ?? new PhoneIntent() : intent;
        var fields = new List<(string, object?)>
        {
            ("action", shown.Action),
            ("data", shown.Data?.Text),
            ("package", shown.Package),
            ("class", shown.ClassName),
            ("type", shown.Type),
            ("extras", new Dictionary<string, string?>(shown.Extras)),
        };
        if (intent.IsChooser) fields.Add(("title", intent.Title));
        _runtime.Trace.Emit("activity", fields.ToArray());
    }
}
