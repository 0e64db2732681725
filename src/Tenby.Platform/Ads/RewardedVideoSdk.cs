using Tenby.Engine;

namespace Tenby.Platform.Ads;

/// <summary>
/// The rewarded-video service on the desktop. It has no advertising network behind it: after a short load it
/// reports a video available, shows a full-screen "video" of a few seconds on <see cref="Screen"/>, rewards a
/// video watched to its end, and closes without a reward when the player closes it early (close button or back
/// key). Placements are capped by <see cref="PlacementCaps"/>. Everything runs on the frame, so its events reach
/// the game on the main thread.
/// </summary>
public sealed class RewardedVideoSdk : IFrameSystem
{
    private readonly World _world;
    private readonly PlacementCaps _caps;
    private RewardedPlacementInfo? _showing;
    private float _loadLeft;
    private int _shownFrame = -1;
    private int _closedFrame = -1;

    /// <summary>Raised when a video becomes available or unavailable.</summary>
    public Action<bool>? RewardedVideoAvailabilityChanged;
    /// <summary>Raised when a video has left the screen (or could not be shown), after its reward if any.</summary>
    public Action? RewardedVideoClosed;
    /// <summary>Raised when a video was watched to its end.</summary>
    public Action<RewardedPlacementInfo>? RewardedVideoRewarded;

    public AdsSettings Settings { get; }
    /// <summary>The wall clock the caps are counted by.</summary>
    public Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;
    /// <summary>Where the video is drawn; without one the video runs unseen.</summary>
    public RewardedVideoScreen? Screen { get; set; }

    public bool IsInitialized { get; private set; }
    public bool IsAvailable { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsDebug { get; private set; }
    public bool TracksNetworkState { get; private set; }
    public bool IsShowing => _showing != null;
    /// <summary>The placement of the video on screen, or null.</summary>
    public string? ShowingPlacement => _showing?.PlacementName;
    /// <summary>Seconds left of the video on screen.</summary>
    public float Remaining { get; private set; }

    public FramePhase Phase => FramePhase.Input;

    public RewardedVideoSdk(World world, AdsSettings settings)
    {
        _world = world;
        Settings = settings;
        _caps = new PlacementCaps(world.Prefs, settings.Placements);
    }

    /// <summary>
    /// True while a video covers the screen, and on the frame it closed, so that a back key or press that closed
    /// it does nothing else.
    /// </summary>
    public bool OwnsInput => IsShowing || _closedFrame == _world.Clock.FrameCount;

    /// <summary>Starts the service; a key that is not eight lowercase hexadecimal characters leaves videos off.</summary>
    public void Init(string appKey, string adUnit)
    {
        if (IsInitialized) return;
        if (!AdsSettings.IsValidAppKey(appKey))
        {
            // the key itself never goes to the log
            Log.Warning("rewarded video: the application key in the settings is not eight lowercase hexadecimal characters; videos are off");
            return;
        }
        if (adUnit != Settings.AdUnit) Log.Warning("rewarded video: unknown ad unit " + adUnit + "; videos are off");
        else IsInitialized = true;
        _loadLeft = Settings.LoadSeconds;
    }

    /// <summary>Logs what the service was started with (never the key).</summary>
    public void ValidateIntegration()
    {
        Log.Info("rewarded video integration: " + (IsInitialized ? "started" : "not started") + ", ad unit " + Settings.AdUnit
            + ", " + Settings.Placements.Count + " capped placements, videos of " + Settings.VideoSeconds + " s");
    }

    public void SetAdaptersDebug(bool enabled) => IsDebug = enabled;

    /// <summary>The desktop has no network state to follow; the flag is kept for the integration check.</summary>
    public void ShouldTrackNetworkState(bool track) => TracksNetworkState = track;

    public bool IsRewardedVideoAvailable() => IsAvailable;

    public bool IsRewardedVideoPlacementCapped(string placementName) => _caps.IsCapped(placementName, UtcNow());

    /// <summary>Shows of a placement that count against its cap now.</summary>
    public int ShowsInPeriod(string placementName) => _caps.ShowsInPeriod(placementName, UtcNow());

    /// <summary>
    /// Shows a video for the placement. Ignored while one is on screen; a video that cannot be shown (none
    /// available, or the placement is capped) closes at once without a reward.
    /// </summary>
    public void ShowRewardedVideo(string placementName)
    {
        if (IsShowing)
        {
            Debug("show of " + placementName + " ignored: a video is on screen");
            return;
        }
        var now = UtcNow();
        if (!IsAvailable || _caps.IsCapped(placementName, now))
        {
            Log.Warning("rewarded video: show of " + placementName + " failed (" + (IsAvailable ? "capped" : "no video") + ")");
            _closedFrame = _world.Clock.FrameCount;
            Raise(RewardedVideoClosed);
            return;
        }
        _caps.RecordShow(placementName, now);
        _showing = new RewardedPlacementInfo(placementName);
        _shownFrame = _world.Clock.FrameCount;
        Remaining = Settings.VideoSeconds;
        Screen?.ShowVideo(this, Remaining);
        Debug("showing " + placementName);
        // the video is used up; the next one loads after this one closes
        SetAvailable(false);
    }

    /// <summary>Closes the video on screen before its end: no reward.</summary>
    public void CloseVideo()
    {
        if (!IsShowing) return;
        Debug("closed early: " + _showing!.PlacementName);
        Finish(false);
    }

    public void OnApplicationPause(bool paused) => IsPaused = paused;

    public void Tick(World world)
    {
        if (!IsInitialized || IsPaused) return;
        float dt = world.Clock.UnscaledDeltaTime;
        if (IsShowing)
        {
            if (world.Input.GetKeyDown(Key.Escape))
            {
                CloseVideo();
                return;
            }
            // the frame that started the video does not count towards it
            if (_shownFrame == world.Clock.FrameCount) return;
            Remaining = MathF.Max(0, Remaining - dt);
            Screen?.SetRemaining(Remaining, 1f - Remaining / Settings.VideoSeconds);
            if (Remaining <= 0) Finish(true);
            return;
        }
        if (!IsAvailable && Settings.Fill)
        {
            _loadLeft -= dt;
            if (_loadLeft <= 0) SetAvailable(true);
        }
    }

    private void Finish(bool rewarded)
    {
        var info = _showing!;
        if (rewarded)
        {
            Debug("watched to the end: " + info.PlacementName);
            var handlers = RewardedVideoRewarded;
            if (handlers != null)
            {
                try { handlers(info); }
                catch (Exception e) { Log.Exception(e, "rewarded video reward handler"); }
            }
        }
        _showing = null;
        Remaining = 0;
        _closedFrame = _world.Clock.FrameCount;
        _loadLeft = Settings.LoadSeconds;
        Screen?.HideVideo();
        Raise(RewardedVideoClosed);
    }

    private void SetAvailable(bool available)
    {
        if (IsAvailable == available) return;
        IsAvailable = available;
        var handlers = RewardedVideoAvailabilityChanged;
        if (handlers == null) return;
        try { handlers(available); }
        catch (Exception e) { Log.Exception(e, "rewarded video availability handler"); }
    }

    private static void Raise(Action? handlers)
    {
        if (handlers == null) return;
        try { handlers(); }
        catch (Exception e) { Log.Exception(e, "rewarded video close handler"); }
    }

    private void Debug(string line)
    {
        if (IsDebug) Log.Info("rewarded video: " + line);
    }
}
