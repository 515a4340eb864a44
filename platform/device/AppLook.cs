namespace Glimmerkin.Platform.Device;

/// <summary>How another app's screen is laid out.</summary>
public enum AppLook
{
    /// <summary>A title bar and lines of text.</summary>
    Lines,
    /// <summary>The store's page of one app: icon, name, developer, rating and its Open or Install button.</summary>
    StorePage,
    /// <summary>The store could not show what it was asked: the link it got.</summary>
    StoreMissing,
    /// <summary>The client joining a place: its picture and title, a joining bar and the installed mods.</summary>
    Joining,
    /// <summary>A message being written, ready to send.</summary>
    Message,
    /// <summary>A mail being written: recipient, subject and text.</summary>
    Mail,
    /// <summary>A new note.</summary>
    Note,
}
