/*
 * Records the app ids passed to Initialize in order, repeats included.
 */
using Glimmerkin.Platform.Push;

namespace Glimmerkin.Tests.App;

internal sealed class FakePushService : IPushService
{
    public List<string> Initialized { get; } = new();
    public void Initialize(string appId) => Initialized.Add(appId);
}
