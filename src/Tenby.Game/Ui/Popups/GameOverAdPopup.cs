/*
 * Handles the player's choice between a video, coins and giving up. PreInit reads the price and
 * subscribes to the ad listener, and Init clears the state of the last showing. A finished video,
 * a coin payment and a close all end in ResponePopup, which hides the popup and has
 * InGameController revive the board or end the game. The _responded flag lets one answer through
 * per showing. Ad callbacks may come at any time, so they check isInit before touching anything.
 */
using System.Globalization;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Game.Ui;

/// <summary>
/// The revive offer, once per game: pay <see cref="reviveCost"/> coins or watch a rewarded video to go on, or close
/// it and end the game. Presses before the entrance has finished, and after the offer was answered, do nothing.
/// </summary>
public sealed class GameOverAdPopup : PopupBase
{
    public const float CoinCountTime = 0.5f;

    // authored
    public Button? adButton;
    public Image? adButtonBG;
    public Color adButtonColor = GameUtil.HexToColor("35C28A");
    public Text? buyButtonStarCostText;
    public AttentionAni? adButtonAni;
    public AttentionAni? coinButtonAni;

    public Color disableButtonColor;
    public bool isEnableAdButton;
    public int reviveCost;

    private bool _subscribed;
    private bool _responded;
    // a video closed before its reward keeps the ad button off for the rest of this showing
    private bool _adClosedEarly;
    private Action? _onComplete;
    private Action? _onNotCompleted;
    private Action<bool>? _onAvailability;

    public override void PreInit()
    {
        base.PreInit();
        // A repeated PreInit must not subscribe again, or one video would call the handlers twice.
        // These two subscriptions outlast Release; the one for an unfinished video is added in
        // Init and removed in Release.
        if (!_subscribed)
        {
            _subscribed = true;
            _onComplete = OnCompleteShowAdButton;
            _onNotCompleted = OnNotCompletedShowAd;
            _onAvailability = OnChangedRewardAvailablity;
            var listener = AdManager.Instance.adListener;
            listener.OnContinueReward += _onComplete;
            listener.OnChangedRewardAvailablity += _onAvailability;
        }
        var common = SdbInstance<CommonSetting>.Get();
        reviveCost = Math.Max(0, common?.reviveCoinCost ?? 0);
        disableButtonColor = common?.adDisableButtonColor ?? GameUtil.HexToColor("8A8A9A");
        if (buyButtonStarCostText != null) buyButtonStarCostText.Value = reviveCost.ToString(CultureInfo.InvariantCulture);
    }

    public override void Init()
    {
        base.Init();
        _responded = false;
        _adClosedEarly = false;
        var listener = AdManager.Instance.adListener;
        if (_onNotCompleted != null)
        {
            // Removing the handler before adding it keeps it registered once however often Init
            // runs. Removing the last handler from a delegate yields null, so an empty action
            // stands in and the listener can still invoke the field.
            listener.OnNotCompletedContinueReward = (listener.OnNotCompletedContinueReward - _onNotCompleted) ?? (static () => { });
            listener.OnNotCompletedContinueReward += _onNotCompleted;
        }
        // This follows the reset of _adClosedEarly, which SetButtonColors reads, and precedes
        // SetButtonAnis, which picks its button by the isEnableAdButton value set here.
        SetButtonColors(AdManager.Instance.IsRewardedVideoAvailable());
        SetButtonAnis(true);
        SoundManager.Instance.PlayEffect(EffectSound.RevivePopup);
    }

    public override void Release()
    {
        base.Release();
        if (_onNotCompleted != null)
        {
            var listener = AdManager.Instance.adListener;
            listener.OnNotCompletedContinueReward = (listener.OnNotCompletedContinueReward - _onNotCompleted) ?? (static () => { });
        }
        SetButtonAnis(false);
    }

    public void SetButtonColors(bool enable)
    {
        // Availability alone is not enough: after an early close, a later callback with true still
        // leaves the button off, and so does a reached cap for this placement.
        bool usable = enable && !_adClosedEarly && !AdManager.Instance.IsCapped(RewardPlacement.ContinueReward);
        isEnableAdButton = usable;
        if (adButtonBG != null) adButtonBG.Color = usable ? adButtonColor : disableButtonColor;
        if (adButton != null) adButton.Interactable = usable;
    }

    public void SetButtonAnis(bool enable)
    {
        // Both animations are rewound first, so when availability changes the button that loses
        // attention does not stop halfway. One button is then animated: the ad button if usable,
        // otherwise the coin button.
        adButtonAni?.Rewind();
        coinButtonAni?.Rewind();
        if (!enable) return;
        if (isEnableAdButton) adButtonAni?.Restart();
        else coinButtonAni?.Restart();
    }

    private bool CanPress => isShown && !_responded && !PopupManager.Instance.isTransition;

    public void OnPressedShowAdButton()
    {
        // The popup stays open while the video runs, so a second press must not start another. The
        // outcome arrives later through OnCompleteShowAdButton or OnNotCompletedShowAd.
        if (!CanPress || !isEnableAdButton || AdManager.Instance.isRewardVideoShown) return;
        AdManager.Instance.ShowRewradVideo(RewardPlacement.ContinueReward);
    }

    /// <summary>The video was watched to its reward.</summary>
    public void OnCompleteShowAdButton()
    {
        // CanPress is not used here: an earned reward has to count even if a popup transition is
        // under way when it arrives.
        if (!isInit || _responded) return;
        ResponePopup(true);
    }

    /// <summary>The video was closed before its reward.</summary>
    public void OnNotCompletedShowAd()
    {
        if (!isInit) return;
        _adClosedEarly = true;
        SetButtonColors(false);
        SetButtonAnis(true);
    }

    public void OnChangedRewardAvailablity(bool enable)
    {
        if (!isInit) return;
        SetButtonColors(enable);
        SetButtonAnis(true);
    }

    public void OnPressedCoinButton()
    {
        if (!CanPress) return;
        var user = GameDataManager2.userInfo_Cache;
        if (user == null) return;
        // Too few coins opens the shop popup without setting _responded, so the offer still stands
        // afterwards. At a cost of 100, 99 coins lead there, while exactly 100 pays and leaves 0.
        if (user.coin.val < reviveCost)
        {
            PopupManager.Instance.ShowPopup(PopupType.ShopLackPopup, false);
            return;
        }
        int left = user.coin.val - reviveCost;
        GameSceneManager.Instance.GetCurrSceneCoinArea()?.ChangeGoodsValue(left, GoodsChangeType.CountUp, CoinCountTime);
        user.coin.val = left;
        // The payment is stored before the revive starts, so the revived game goes on with the
        // reduced balance already handed over for saving.
        GameDataManager2.Instance.SaveCache(DataType.UserInfo);
        ResponePopup(true);
    }

    public void OnPressedGameOverClose()
    {
        if (CanPress) ResponePopup(false);
    }

    public override void OnPressedBackKey() => OnPressedGameOverClose();

    private void ResponePopup(bool isRevive)
    {
        // Set before anything else, so a press or a finished video that arrives while the popup is
        // hiding cannot answer a second time.
        _responded = true;
        InGameData.Instance.isReviveRespone = true;
        PopupManager.Instance.PopHidePopup();
        var controller = InGameController.Instance;
        if (isRevive) controller.OnReviveBoard();
        else controller.OnGameOver(false, true);
    }
}
