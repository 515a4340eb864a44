using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Ads;

/// <summary>The advert manager: one instance, kept across scenes.</summary>
public sealed class AllAds : NodeBehavior
{
    private static AllAds? _instance;

    public event RewardCallback? RewardCallBackOk;
    public event RewardCallback? RewardCallBackNo;

    public bool Ads_initialization_done;
    public SceneNode? Network_error;

    /// <summary>The registered manager, or null when none is registered or its object is gone.</summary>
    public static AllAds? Instance => _instance is not null && _instance.IsAlive ? _instance : null;

    protected override void OnCreated()
    {
        if (Instance is not null && Instance != this)
        {
            Node.Destroy();
            return;
        }
        Node.KeepAcrossScenes();
        _instance = this;
    }

    public void ShowInterstitial() { }
    public void ShowRewardedAd() { }
    public bool IsInterstitialAvaliable() => false;
    public bool IsRewardedVidAvaliable() => false;
    public bool AdsInterAcitonTrigger() => false;
    public void Recheck_network() { }

    internal void RaiseRewardOk() => RewardCallBackOk?.Invoke();
    internal void RaiseRewardNo() => RewardCallBackNo?.Invoke();
}
