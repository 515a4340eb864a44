namespace Glimmerkin.Platform.Push;

/// <summary>The push-notification service: initialised once per start with an app id.</summary>
public interface IPushService
{
    void Initialize(string appId);
}
