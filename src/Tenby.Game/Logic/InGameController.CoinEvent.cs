using Tenby.Engine;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Util;

namespace Tenby.Game.Logic;

public sealed partial class InGameController
{
    /// <summary>
    /// Offers the coin x2 video at the start of a new game, at most once per interval: not right after the tutorial,
    /// not in a resumed game that has points, and only when such a video is ready. The caller saves the ad record.
    /// </summary>
    private void CheckCoinEventPopup(bool isTutorialPlayed)
    {
        if (isTutorialPlayed || Data.Score > 0) return;
        if (!AdManager.Instance.IsRewardedVideoReady(RewardPlacement.CoinRewardx2)) return;
        var ad = GameDataManager2.adInfo_Cache;
        var now = World.State<WallClock>().LocalNow;
        if (SaveRepair.ToUtc(now) <= SaveRepair.ToUtc(ad.coinAdPopupTime.val)) return;
        ad.coinAdPopupTime.val = now.AddHours(Math.Max(0, commonSetting?.coinEventHourInterval ?? 0));
        PopupManager.Instance.ShowPopup(PopupType.CoinEventAdPopup, true);
    }
}
