using Tenby.Engine;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Sdb;
using Tenby.Game.Tests.Support;
using Tenby.Game.Ui;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Title;

/// <summary>Starts the game on a stored profile at a given local time, with the daily reward left to the game.</summary>
public static class TitleFixture
{
    public static UserInfo Profile(Action<UserInfo>? edit = null)
    {
        var user = UserInfo.CreateNew(300, 0, CharacterType.Panda);
        edit?.Invoke(user);
        return user;
    }

    public static MemoryPreferenceStore Store(UserInfo user)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("UserInfo", SaveJson.Serialize(user));
        return prefs;
    }

    /// <summary>The game on <paramref name="prefs"/> with its wall clock at <paramref name="utc"/> (local time is UTC).</summary>
    public static TestGame Start(MemoryPreferenceStore prefs, DateTime utc, Action<World>? addContent = null) =>
        TestGame.Start(prefs, w =>
        {
            w.State<WallClock>().UtcNow = () => utc;
            addContent?.Invoke(w);
        }, dailyReward: true);

    public static int[] Rewards => SdbInstance<CommonSetting>.Get()!.dailyRewards;

    public static DailyRewardPopup Daily => (DailyRewardPopup)PopupManager.Instance.GetPopup(PopupType.DailyRewardPopup)!;

    public static bool IsOpen(PopupType type) => PopupManager.Instance.popupStack.Contains(type);

    /// <summary>Waits until no popup is opening or closing.</summary>
    public static bool Settle(TestGame game) => game.AdvanceUntil(() => !PopupManager.Instance.isTransition, 5f);
}
