using Tenby.Engine;
using Tenby.Game.Content.Ads;
using Tenby.Platform.Ads;
using Tenby.Game.Base;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Game.Manager;

/// <summary>
/// Rewarded videos: starts the video service, asks it whether a placement may show a video, shows one, and turns
/// its events into the game's reaction through <see cref="adListener"/>.
/// </summary>
public sealed class AdManager : Singleton<AdManager>
{
    /// <summary>Runs the service's integration check and debug output at start-up.</summary>
    public bool isDebug;
    /// <summary>Builds the screen the videos play on, the first time one is needed.</summary>
    public Func<World, RewardedVideoScreen>? buildVideoScreen;
    /// <summary>Made with the manager, so widgets may subscribe at any time; start-up gives it its settings.</summary>
    public readonly AdListener adListener = new(null);
    /// <summary>A video is on screen, from the accepted request until the service reports it closed.</summary>
    public bool isRewardVideoShown;
    /// <summary>The video now or last shown has been rewarded.</summary>
    public bool isRewarded;

    /// <summary>The video service; null until <see cref="InitAdManager"/>.</summary>
    public RewardedVideoSdk? sdk;

    /// <summary>
    /// True while a video covers the screen and on the frame it closed: the back key and presses belong to it then.
    /// Asks without creating the manager.
    /// </summary>
    public static bool IsVideoOnScreen =>
        World.HasCurrent && (World.Current.GetSystem<RewardedVideoSdk>()?.OwnsInput ?? false);

    /// <summary>Start-up, once: after the saved records are loaded and before the screens are prepared.</summary>
    public void InitAdManager()
    {
        if (isInit) return;
        adListener.commonSetting = SdbInstance<CommonSetting>.Get();

        var settings = World.Resources.Load<AdsSettings>(AdsSettings.ResourcePath)
            ?? AdsSettings.LoadFile(World.Resources.AssetsRoot);
        sdk = new RewardedVideoSdk(World, settings)
        {
            Screen = World.FindObjectOfType<RewardedVideoScreen>(includeInactive: true) ?? buildVideoScreen?.Invoke(World),
        };
        World.AddSystem(sdk);

        sdk.Init(settings.AppKey, settings.AdUnit);
        if (isDebug)
        {
            sdk.ValidateIntegration();
            sdk.SetAdaptersDebug(true);
        }
        sdk.ShouldTrackNetworkState(true);

        sdk.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        sdk.RewardedVideoClosed += RewardedVideoAdClosedEvent;
        sdk.RewardedVideoRewarded += RewardedVideoAdRewardedEvent;
        isInit = true;
    }

    /// <summary>Asks for a video for the placement; the outcome arrives later through <see cref="adListener"/>.</summary>
    public void ShowRewradVideo(RewardPlacement placement)
    {
        var name = RewardPlacementNames.Name(placement);
        if (IsCapped(placement))
        {
            Log.Info("[ZB] RewardVideo Capped!!, Placement: " + name);
            return;
        }
        if (sdk == null || !sdk.IsRewardedVideoAvailable())
        {
            Log.Info("[ZB] RewardVideo Available Fail..");
            return;
        }
        if (isRewardVideoShown) return;

        isRewardVideoShown = true;
        isRewarded = false;
        sdk.ShowRewardedVideo(name);
    }

    public bool IsCapped(RewardPlacement placement) =>
        sdk != null && sdk.IsRewardedVideoPlacementCapped(RewardPlacementNames.Name(placement));

    /// <summary>The service has a video and the placement is not capped.</summary>
    public bool IsRewardedVideoReady(RewardPlacement placement) => IsRewardedVideoAvailable() && !IsCapped(placement);

    /// <summary>The service has a video to show.</summary>
    public bool IsRewardedVideoAvailable() => sdk != null && sdk.IsRewardedVideoAvailable();

    protected override void OnApplicationPause(bool pauseStatus) => sdk?.OnApplicationPause(pauseStatus);

    private void RewardedVideoAvailabilityChangedEvent(bool available)
    {
        adListener.OnChangedRewardAvailablity(available);
        Log.Info("[ZB] Reward_Ad_Can_Availablitiy : " + (available ? "True" : "False"));
    }

    private void RewardedVideoAdRewardedEvent(RewardedPlacementInfo placement)
    {
        Log.Info("[ZB] Reward Event!: " + placement);
        isRewarded = true;
        if (RewardPlacementNames.TryParse(placement.PlacementName, out var reward)) adListener.OnShowDoneRewardVideo(reward);
        else Log.Warning("a reward for the unknown placement " + placement.PlacementName + " grants nothing");
    }

    private void RewardedVideoAdClosedEvent()
    {
        bool rewarded = isRewarded;
        isRewardVideoShown = false;
        if (!rewarded) adListener.OnNotCompletedContinueReward();
        Log.Info("[ZB] Reward_Ad_Close_Event");
    }
}
