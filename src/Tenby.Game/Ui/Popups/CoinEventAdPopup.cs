using System.Globalization;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Manager;
using Tenby.Game.Sdb;
using Tenby.Game.Util;
using Tenby.Platform.Localization;

namespace Tenby.Game.Ui;

/// <summary>
/// The coin event: a video for a multiple of the free-coin reward, offered now and then at the start of a game.
/// Closing it any other way declines the offer.
/// </summary>
public sealed class CoinEventAdPopup : PopupBase
{
    // authored
    public Text? rewardMultiple;
    public Text? rewardCost;
    public Text? descText;

    public override void PreInit()
    {
        base.PreInit();
        var common = SdbInstance<CommonSetting>.Get();
        int reward = Math.Max(0, common?.adReward ?? 0);
        int multiple = Math.Max(0, common?.eventAdRewardMultiple ?? 0);
        if (rewardCost != null) rewardCost.Value = "Coin " + reward.ToString(CultureInfo.InvariantCulture);
        if (rewardMultiple != null) rewardMultiple.Value = "x<size=70>" + multiple.ToString(CultureInfo.InvariantCulture) + "</size>";
        // the description names the coins the video really grants
        if (descText != null)
            descText.Value = LocalizationManager.Current.GetTerm("coinAdDesc")
                .Replace("XX", AdListener.CoinEventReward(common).ToString(CultureInfo.InvariantCulture));
    }

    public void OnPressedAdButton()
    {
        if (!isShown || PopupManager.Instance.isTransition) return;
        OnPressedCloseButton();
        AdManager.Instance.ShowRewradVideo(RewardPlacement.CoinRewardx2);
    }
}
