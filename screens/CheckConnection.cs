using Glimmerkin.Config;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Screens;

/// <summary>Probes an always-reachable page once when its screen starts; a failed probe leads to "NoInternet".</summary>
public sealed class CheckConnection : NodeBehavior
{
    protected override void OnBegin() => RunSequence(ProbeConnection(Runtime.Settings.Text(GuideSettings.ConnectivityProbeUrl)));

    /// <summary>One GET of <paramref name="uri"/>; anything but success loads "NoInternet". Ends with this screen.</summary>
    public IEnumerable<Wait?> ProbeConnection(string uri)
    {
        using var request = Runtime.Http.Get(uri);
        yield return Wait.For(request);
        if (!request.Succeeded) Runtime.LoadScene("NoInternet");
    }
}
