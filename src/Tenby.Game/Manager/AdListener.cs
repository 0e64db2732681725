using Tenby.Engine;
using Tenby.Game.Save;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Game.Manager;

/// <summary>
/// The game's side of rewarded videos: grants the coins of the coin placements and tells the widgets that offer
/// videos what happened. Every callback starts with one empty handler, so raising it never meets an empty list.
/// </summary>
public sealed class AdListener
{
    public const float CoinCountTime = 0.5f;

    /// <summary>A <see cref="RewardPlacement.CoinReward"/> video has granted and saved its coins.</summary>
    public Action OnRewardCoin = static () => { };
    /// <summary>Videos became available or unavailable.</summary>
    public Action<bool> OnChangedRewardAvailablity = static _ => { };
    /// <summary>A <see cref="RewardPlacement.ContinueReward"/> video was watched to its reward.</summary>
    public Action OnContinueReward = static () => { };
    /// <summary>A video closed without its reward.</summary>
    public Action OnNotCompletedContinueReward = static () => { };

    /// <summary>The economy settings; the ad manager fills them in at start-up.</summary>
    public CommonSetting? commonSetting;

    public AdListener(CommonSetting? setting) => commonSetting = setting;

    /// <summary>Grants the reward of a placement whose video was watched to its end.</summary>
    public void OnShowDoneRewardVideo(RewardPlacement placement)
    {
        switch (placement)
        {
            case RewardPlacement.CoinRewardx2:
            {
                int reward = CoinEventReward(commonSetting);
                AddCoins(reward);
                break;
            }
            case RewardPlacement.ContinueReward:
                OnContinueReward();
                break;
            case RewardPlacement.CoinReward:
                AddCoins(commonSetting?.adReward ?? 0);
                OnRewardCoin();
                break;
        }
    }

    /// <summary>Adds coins to the profile, saves it, and counts the current screen's coin display up to the new total.</summary>
    private static void AddCoins(int reward)
    {
        var user = GameDataManager2.userInfo_Cache;
        if (user == null)
        {
            Log.Error("a video reward arrived before the profile was loaded; no coins were granted");
            return;
        }
        long total = (long)user.coin.val + Math.Max(0, reward);
        int newTotal = (int)Math.Min(total, int.MaxValue);
        user.coin.val = newTotal;
        GameDataManager2.Instance.SaveCache(DataType.UserInfo);
        GameSceneManager.Instance.GetCurrSceneCoinArea()?.ChangeGoodsValue(newTotal, GoodsChangeType.CountUp, CoinCountTime);
    }

    /// <summary>The coins the coin x2 video grants: the video reward times the offer's multiple.</summary>
    public static int CoinEventReward(CommonSetting? setting) =>
        setting == null ? 0 : SafeProduct(setting.adReward, setting.eventAdRewardMultiple);

    private static int SafeProduct(int a, int b)
    {
        long p = (long)Math.Max(0, a) * Math.Max(0, b);
        return (int)Math.Min(p, int.MaxValue);
    }
}
