using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Device;

/// <summary>
/// Where <see cref="AppInfo.OpenUrl"/> sends links: to the emulated phone (a view intent: the
/// store for market:// and its web pages, the client for its scheme, the browser for other
/// http(s) links), or, with links going to the host, http(s) links and store links (as the
/// store's https page) to the host's opener. Traced as kind "url" with "to" (phone or host).
/// </summary>
public sealed class PhoneUrlOpener(EmulatedPhone phone, HostUrlOpener? host) : IUrlOpener
{
    /// <summary>The tag of this opener's lines in the device log.</summary>
    public const string DeviceLogTag = "ActivityManager";

    /// <summary>Null while links stay on the phone.</summary>
    public HostUrlOpener? Host => host;

    public void Open(string url)
    {
        var trace = phone.Runtime.Trace;
        if (host is not null && HostAddress(url) is string address)
        {
            if (address == url) trace.Emit("url", ("url", url), ("to", "host"));
            else trace.Emit("url", ("url", url), ("to", "host"), ("hostUrl", address));
            host.Open(address);
            return;
        }
        trace.Emit("url", ("url", url), ("to", "phone"));
        try
        {
            phone.Activities.Start(new PhoneIntent { Action = PhoneIntent.ActionView, Data = new PhoneUri(url) });
        }
        catch (ActivityNotFoundException e)
        {
            DeviceLog.Write(trace, DeviceLogTag, e.Message);
        }
    }

    /// <summary>What the host opens for <paramref name="url"/>: an http(s) link as it is, a store link as the store's https page; null for the rest.</summary>
    public string? HostAddress(string url)
    {
        var uri = new PhoneUri(url);
        if (uri.Scheme is "http" or "https") return url;
        var storePage = phone.Settings.Text(DeviceSettings.StoreAppPageUrl);
        if (uri.Scheme == "market" && storePage.Length > 0 && uri.AfterScheme.StartsWith("details", StringComparison.Ordinal)
            && uri.QueryValue("id") is { Length: > 0 } id)
            return storePage + id;
        return null;
    }
}
