/*
 * Offers a rewarded video for coins and keeps the button's look in step with whether one can be
 * shown. PreInit subscribes to the ad listener, and its availability and reward events, like Init,
 * lead to SetFreeCoinActive. That method recomputes freeEnable and applies it to the alpha, the
 * button and the coin animation.
 */
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Ui;

/// <summary>
/// The in-game screen's free-coin button: a video for coins. Faded to 0.4 and still while no video can be shown or
/// the placement is capped; its coin bounces while it can be used.
/// </summary>
public sealed class FreeCoinButton : ButtonBase
{
    public const string CoinIconState = "CoinIcon";
    public const float DisabledAlpha = 0.4f;

    // authored
    public CanvasGroup? buttonGroup;
    public Animator? freecoinAnimator;

    public bool isNetworkFine;
    public bool freeEnable;

    private bool _subscribed;

    public override void PreInit()
    {
        base.PreInit();
        if (!_subscribed)
        {
            // Guards against subscribing twice if PreInit runs again; the refresh below still runs
            // each time.
            _subscribed = true;
            var ads = AdManager.Instance;
            ads.adListener.OnChangedRewardAvailablity += OnChangeRewardVideoAvailablity;
            ads.adListener.OnRewardCoin += OnRewardCoinEvent;
            // availability reported before the button existed is asked for here
            isNetworkFine = ads.IsRewardedVideoAvailable();
        }
        SetFreeCoinActive();
    }

    public override void Init()
    {
        base.Init();
        SetFreeCoinActive();
    }

    public override void Release()
    {
        base.Release();
        SetCoinAnimator(false);
    }

    public void OnChangeRewardVideoAvailablity(bool available)
    {
        isNetworkFine = available;
        SetFreeCoinActive();
    }

    /// <summary>
    /// A reward can use up the placement's cap, so the state is worked out again.
    /// </summary>
    public void OnRewardCoinEvent() => SetFreeCoinActive();

    public void SetFreeCoinActive()
    {
        // Set before SetCoinAnimator is called, which refuses to start the bounce while this is
        // false.
        freeEnable = isNetworkFine && !AdManager.Instance.IsCapped(RewardPlacement.CoinReward);
        Log.Info("---0-------DL: " + (freeEnable ? "True" : "False"));
        SetButtonAlpha(freeEnable ? 1f : DisabledAlpha);
        if (button != null) button.Interactable = freeEnable;
        SetCoinAnimator(freeEnable);
    }

    public void SetCoinAnimator(bool enable)
    {
        var ani = freecoinAnimator;
        if (ani == null) return;
        if (!enable)
        {
            // The default state is requested before the animator is disabled, so the coin isn't
            // left in its bounce state.
            if (ani.DefaultState != null) ani.Play(ani.DefaultState);
            ani.Enabled = false;
            return;
        }
        if (!freeEnable) return;
        ani.Enabled = true;
        ani.Play(CoinIconState, 0, 0);
    }

    public void SetButtonAlpha(float alpha)
    {
        if (buttonGroup != null) buttonGroup.Alpha = alpha;
    }

    public void OnPressedFreeCoinButton()
    {
        // Checked here as well because button may be null, leaving Interactable unset.
        if (InGameData.Instance.isTutorial || !freeEnable) return;
        AdManager.Instance.ShowRewradVideo(RewardPlacement.CoinReward);
    }
}
