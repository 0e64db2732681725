/*
 * Claims the next calendar day as soon as the popup is initialised, then animates the result.
 * PreInit loads the settings and builds the column of cells; Init works out the day, adds its
 * coins, saves and borrows the scene's coin display; ShowPopup only plays what Init has already
 * stored; Release gives the coin display back. PreInit has to run before Init, because Reward
 * returns 0 until the settings are loaded.
 */
using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Game.Ui;

/// <summary>
/// The daily reward calendar: one cell per day, built once. Each showing claims the next day (after the last one
/// the calendar starts again at day 1), adds its coins, and lifts the coin display in front to count them up.
/// </summary>
public sealed class DailyRewardPopup : PopupBase
{
    public const float CountUpSeconds = 0.8f;
    public const float MarkSeconds = 0.4f;
    private const float FirstCellY = 165;

    public DailyCheckCell? _dailyCheckCellPrefab;
    public int _dailyCount = 7;
    public int _cellMargin = 12;

    private readonly List<DailyCheckCell> _dailyCheckCellList = new();
    private CommonSetting? _commonSetting;
    private CoinArea? _curCoinArea;
    private DailyCheckCell? _curCheckCell;

    public IReadOnlyList<DailyCheckCell> Cells => _dailyCheckCellList;
    /// <summary>The day claimed by the last showing.</summary>
    public DailyCheckCell? CurrentCell => _curCheckCell;

    public override void PreInit()
    {
        base.PreInit();
        _commonSetting = SdbInstance<CommonSetting>.Get();
        _dailyCheckCellList.Clear();
        if (_dailyCheckCellPrefab == null) return;
        float y = FirstCellY;
        for (int i = 0; i < _dailyCount; i++)
        {
            var cell = World.Instantiate(_dailyCheckCellPrefab, Transform);
            cell.GameObject.Name = "DailyCheckCell" + (i + 1);
            cell.GameObject.SetActive(true);
            cell.PreInitCell(new DailyCheckCellData(i + 1, Reward(i), i == _dailyCount - 1));
            cell.Transform.LocalPosition = new Vector3(0, y, 0);
            // The next cell goes its predecessor's height plus the margin lower: with cells 100
            // high and a margin of 12, the first three stand at y 165, 53 and -59.
            y -= cell.Transform.SizeDelta.Y + _cellMargin;
            _dailyCheckCellList.Add(cell);
        }
    }

    // the settings are checked at start-up to hold a reward for every day
    private int Reward(int index)
    {
        var rewards = _commonSetting?.dailyRewards;
        return rewards != null && index >= 0 && index < rewards.Length ? rewards[index] : 0;
    }

    public override void Init()
    {
        base.Init();
        var user = GameDataManager2.userInfo_Cache;
        int claimed = Math.Max(0, user.dailyRewardProgress.val);
        // Progress holds the 1-based day last claimed. With seven days, 0 gives day 1, 6 gives day
        // 7, and 7 or more starts again at day 1; list and reward indexes are therefore next - 1.
        int next = claimed + 1 <= _dailyCount ? claimed + 1 : 1;

        for (int i = 0; i < _dailyCheckCellList.Count; i++) _dailyCheckCellList[i].SetEnableCell(i < next);

        user.dailyRewardProgress.val = next;
        // The sum is taken as a long so that it cannot wrap round before it is capped at
        // SaveRepair.MaxCounter.
        user.coin.val = (int)Math.Min((long)user.coin.val + Reward(next - 1), SaveRepair.MaxCounter);
        // Saving comes before any animation, so cutting the showing short loses neither the day
        // nor its coins.
        GameDataManager2.Instance.SaveCache(DataType.UserInfo);

        var scenes = GameSceneManager.Instance;
        _curCoinArea = scenes.GetCurrSceneCoinArea() as CoinArea;
        var front = PopupManager.Instance.coinPopupTrs;
        if (_curCoinArea != null && front != null) _curCoinArea.SetFrontPopup(front, scenes.currSceneType, false);

        // Null when no cells were built; the coins are granted all the same, and the calls on the
        // cell are skipped.
        _curCheckCell = next - 1 < _dailyCheckCellList.Count ? _dailyCheckCellList[next - 1] : null;
        _curCheckCell?.SetMark(false);
    }

    public override IEnumerator ShowPopup()
    {
        _curCoinArea?.ChangeGoodsValue(GameDataManager2.userInfo_Cache.coin.val, GoodsChangeType.CountUp, CountUpSeconds);
        yield return base.ShowPopup();
        // Held false until the mark's animation time has passed, so code that checks isShown
        // treats the popup as not ready yet.
        isShown = false;
        _curCheckCell?.PlayParticle();
        _curCheckCell?.EnableMarkWithAnimation(MarkSeconds);
        yield return new WaitForSeconds(MarkSeconds);
        isShown = true;
    }

    public override void Release()
    {
        base.Release();
        _curCoinArea?.ReturnParent();
        _curCoinArea = null;
    }
}
