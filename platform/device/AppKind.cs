namespace Glimmerkin.Platform.Device;

/// <summary>What an installed app of the emulator does with the intents it gets.</summary>
public enum AppKind
{
    /// <summary>The client app the settings name: opens the places its deep links name.</summary>
    Client,
    /// <summary>The store: shows app pages (market:// links and its https pages).</summary>
    Store,
    /// <summary>A web browser: shows the address of http(s) links.</summary>
    Browser,
    /// <summary>A share target: writes the text it was sent as a message, ready to send.</summary>
    Messages,
    /// <summary>A share target: writes a mail with the subject and text it was sent.</summary>
    Mail,
    /// <summary>A share target: keeps the subject and text it was sent as a note.</summary>
    Notes,
    /// <summary>The "Copy to clipboard" share target: puts the text on the clipboard, shows no screen.</summary>
    Clipboard,
    /// <summary>Any other app: shows its name.</summary>
    Plain,
}
