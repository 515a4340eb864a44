using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Device;

/// <summary>
/// Starts activities on the emulated phone and keeps the other apps that are in front of ours.
/// Every start is traced as kind "activity" (with whether an app took it); an app coming to the
/// front or leaving as kind "app" (state front or left). While any is in front our app is
/// covered: it has no focus.
/// </summary>
public sealed class PhoneActivities
{
    /// <summary>The package of the phone's own share sheet.</summary>
    public const string ChooserPackage = "android";
    /// <summary>The share sheet's title when an app shares without a chooser of its own.</summary>
    public const string DefaultChooserTitle = "Share with";

    // Bar colours dark enough for white text on them (at least 4.5 : 1).
    private static readonly Rgba ClientColor = Rgba.FromBytes(200, 30, 22);
    private static readonly Rgba StoreColor = Rgba.FromBytes(1, 120, 84);
    private static readonly Rgba BrowserColor = Rgba.FromBytes(25, 103, 210);
    private static readonly Rgba ShareColor = Rgba.FromBytes(103, 80, 164);
    private static readonly Rgba MessagesColor = Rgba.FromBytes(11, 87, 208);
    private static readonly Rgba MailColor = Rgba.FromBytes(179, 38, 30);
    private static readonly Rgba NotesColor = Rgba.FromBytes(120, 80, 0);
    private static readonly Rgba PlainColor = Rgba.FromBytes(84, 110, 122);

    private readonly Runtime _runtime;
    private readonly InstalledApps _apps;
    private readonly BuildSettings _settings;
    private readonly Toasts _toasts;
    private readonly PhoneCatalog _catalog;
    // Made when another app first comes in front (most runs never open one).
    private List<AppScreen>? _stack;

    public PhoneActivities(Runtime runtime, InstalledApps apps, BuildSettings settings, Toasts toasts, PhoneCatalog? catalog = null)
    {
        _runtime = runtime;
        _apps = apps;
        _settings = settings;
        _toasts = toasts;
        _catalog = catalog ?? PhoneCatalog.Empty;
    }

    /// <summary>The host's clipboard, when a display is present.</summary>
    public IHostClipboard? Clipboard { get; set; }

    /// <summary>Mods the maker's plugin installed; the client lists them when it opens.</summary>
    public List<ModRecord> ClientMods => _clientMods ??= new List<ModRecord>();

    // Made when the plugin first installs a mod or the client first lists them.
    private List<ModRecord>? _clientMods;

    /// <summary>The other apps in front of ours, the frontmost last.</summary>
    public IReadOnlyList<AppScreen> Stack => _stack ??= new List<AppScreen>();
    public AppScreen? Front => _stack is { Count: > 0 } stack ? stack[^1] : null;

    /// <summary>Starts what <paramref name="intent"/> asks for.</summary>
    /// <exception cref="ActivityNotFoundException">No installed app takes it (traced as a start that failed).</exception>
    public void Start(PhoneIntent intent)
    {
        Action open;
        try
        {
            open = Resolve(intent);
        }
        catch (ActivityNotFoundException e)
        {
            TraceStart(intent, e.Message);
            throw;
        }
        TraceStart(intent, null);
        open();
    }

    /// <summary>What starting <paramref name="intent"/> does, decided before anything is done.</summary>
    private Action Resolve(PhoneIntent intent)
    {
        if (intent.IsChooser)
            return () => Bring(Chooser(intent.Offered ?? new PhoneIntent(), intent.Title ?? DefaultChooserTitle));
        if (intent.IsExplicit)
        {
            var app = _apps.Find(intent.Package!);
            if (app is null || !app.Activities.Contains(intent.ClassName!))
                throw new ActivityNotFoundException($"Unable to find explicit activity class {{{intent.Package}/{intent.ClassName}}}; is it installed? ({intent})");
            return () => Open(app, intent);
        }
        if (intent.Action == PhoneIntent.ActionSend)
            return () => Bring(Chooser(intent, DefaultChooserTitle));
        var handler = intent.Action == PhoneIntent.ActionView && intent.Data is { } data ? Handler(data) : null;
        if (handler is null) throw new ActivityNotFoundException($"No Activity found to handle {intent}");
        return () => Open(handler, intent);
    }

    /// <summary>The app that opens a link: the client for its scheme, the store for market:// and its web pages, else the browser.</summary>
    public InstalledApp? Handler(PhoneUri uri)
    {
        var scheme = uri.Scheme;
        if (scheme.Length > 0 && scheme == _settings.Text(DeviceSettings.ClientUriScheme).ToLowerInvariant()) return _apps.OfKind(AppKind.Client);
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
        var page = _settings.Text(DeviceSettings.StoreAppPageUrl);
        var cut = page.IndexOf('?');
        var prefix = cut < 0 ? page : page[..cut];
        return prefix.Length > 0 && uri.Text.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Leaves the app in front (the back key, or its close control). False when none is.</summary>
    public bool Back()
    {
        if (Front is not { } front) return false;
        Leave(front);
        return true;
    }

    /// <summary>Picks a target of the share sheet in front: it receives the offered intent.</summary>
    public void Pick(InstalledApp target)
    {
        if (Front is not { IsChooser: true } chooser) throw new InvalidOperationException("no share sheet is open");
        Leave(chooser);
        if (target.Kind == AppKind.Clipboard)
        {
            Copy(chooser.Offered!.Extra(PhoneIntent.ExtraText) ?? "");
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
        (_stack ??= new List<AppScreen>()).Add(screen);
        _runtime.Trace.Emit("app", ("package", screen.Package), ("state", "front"));
        _runtime.SetCovered(this, true);
    }

    // A target picked on the share sheet comes in front as the sheet leaves: the focus is taken
    // at the start of a frame, so the app does not get it in between.
    private void Leave(AppScreen screen)
    {
        _stack?.Remove(screen);
        _runtime.Trace.Emit("app", ("package", screen.Package), ("state", "left"));
        if (Front is null) _runtime.SetCovered(this, false);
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
        AppKind.Messages or AppKind.Mail or AppKind.Notes when intent.Action == PhoneIntent.ActionSend => SharedScreen(app, intent),
        _ => new AppScreen(app.Package, app.Label, [app.Package], PlainColor),
    };

    /// <summary>A shared text as the target writes it: a message ready to send, a mail, or a note.</summary>
    private AppScreen SharedScreen(InstalledApp app, PhoneIntent intent)
    {
        var subject = intent.Extra(PhoneIntent.ExtraSubject);
        var text = intent.Extra(PhoneIntent.ExtraText) ?? "";
        var (look, color, head) = app.Kind switch
        {
            AppKind.Messages => (AppLook.Message, MessagesColor, "New message"),
            AppKind.Mail => (AppLook.Mail, MailColor, "New mail"),
            _ => (AppLook.Note, NotesColor, "New note"),
        };
        var lines = new List<string> { head };
        if (!string.IsNullOrEmpty(subject)) lines.Add(subject);
        lines.Add(text);
        return new AppScreen(app.Package, app.Label, lines, color)
        {
            Look = look, Subject = subject, Text = text, SharedBy = _runtime.App.ProductName, OpenedAt = _runtime.Clock.Time,
        };
    }

    private AppScreen ClientScreen(InstalledApp app, PhoneIntent intent)
    {
        var lines = new List<string>();
        var mods = ClientMods.ToArray();
        PlaceListing? known = null;
        string? place = null;
        if (intent.Data is { } link)
        {
            place = PlaceOf(link);
            if (place is null) return new AppScreen(app.Package, app.Label, ["This link can't be opened.", "", link.Text], ClientColor);
            known = _catalog.Place(place);
            if (known is not null) lines.AddRange([known.Title, "by " + known.Creator]);
            lines.Add("Joining place " + place + "...");
        }
        else lines.Add("Home");
        lines.Add("");
        if (mods.Length == 0) lines.Add("No mods installed.");
        else
        {
            lines.Add("Installed mods:");
            lines.AddRange(mods.Select(m => $"{m.Name} ({m.Size})"));
        }
        return new AppScreen(app.Package, app.Label, lines, ClientColor)
        {
            Look = place is null ? AppLook.Lines : AppLook.Joining, Place = known, PlaceId = place, Mods = mods, OpenedAt = _runtime.Clock.Time,
        };
    }

    /// <summary>The place a client deep link names ("scheme://placeID=DIGITS", nothing more), or null when it is malformed.</summary>
    public string? PlaceOf(PhoneUri link)
    {
        var prefix = _settings.Text(DeviceSettings.ClientUriScheme) + "://placeID=";
        if (!link.Text.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return null;
        var place = link.Text[prefix.Length..];
        return NameForms.IsDigits(place, 19) ? place : null;
    }

    private AppScreen StoreScreen(InstalledApp app, PhoneIntent intent)
    {
        if (intent.Data is not { } link) return new AppScreen(app.Package, app.Label, ["Top charts"], StoreColor);
        // The query value as the link carries it, escapes and all; the page shows the identifier itself.
        var id = link.QueryValue("id") is { } value ? Uri.UnescapeDataString(value) : null;
        if (string.IsNullOrEmpty(id))
            return new AppScreen(app.Package, app.Label, ["Item not found.", "", link.Text], StoreColor) { Look = AppLook.StoreMissing };
        var ours = id == _runtime.App.Identifier;
        // A page the store has no listing for still shows the app by its package.
        var listing = _catalog.App(id) ?? new StoreListing(id, id, "Unknown developer", 0, 0, "App", null);
        return new AppScreen(app.Package, app.Label, [], StoreColor)
        {
            Look = AppLook.StorePage, Listing = listing, Installed = ours || _apps.IsInstalled(id), IsCallersApp = ours,
        };
    }

    /// <summary>
    /// The store page's button: Open leaves for the app (ours: back to it; another: its launcher),
    /// Install puts the app on the phone and the button becomes Open.
    /// </summary>
    public void PressStoreButton(AppScreen page)
    {
        if (page.Listing is not { } listing || Front != page) return;
        if (!page.Installed)
        {
            _apps.Install(listing.Package);
            page.Installed = true;
            _toasts.Show(listing.Name + " installed");
            return;
        }
        if (page.IsCallersApp)
        {
            Back();
            return;
        }
        if (_apps.Find(listing.Package) is { Launcher: { } launcher })
            Start(new PhoneIntent { Action = PhoneIntent.ActionMain, Package = listing.Package, ClassName = launcher });
        else _toasts.Show("This app can't be opened.");
    }

    /// <summary>The send (or save) button of a shared text: it is sent, the app says so and leaves.</summary>
    public void SendShared(AppScreen page)
    {
        if (Front != page || page.Look is not (AppLook.Message or AppLook.Mail or AppLook.Note)) return;
        _toasts.Show(page.Look switch { AppLook.Message => "Message sent", AppLook.Mail => "Mail sent", _ => "Note saved" });
        Back();
    }

    /// <summary>Traces a start: <c>started</c> false, and the phone's <c>error</c>, when no app took it.</summary>
    private void TraceStart(PhoneIntent intent, string? error)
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
        fields.Add(("started", error is null));
        if (error is not null) fields.Add(("error", error));
        _runtime.Trace.Emit("activity", fields.ToArray());
    }
}
