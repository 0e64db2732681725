/*
 * Builds and shows the shop panel around a single free-coin cell. PreInit records the authored
 * size, grows the panel through LayOut, then spawns and places the cell. Each Init refreshes that
 * cell, lays the panel out again, pauses the timer and brings the scene's coin area forward.
 * Release undoes the pause and returns the coin area, so the two calls must stay paired.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Sdb;
using Tenby.Game.Util;
using Tenby.Platform.Localization;

namespace Tenby.Game.Ui;

/// <summary>
/// The shop: free coins for a video. One object serves both the shop and the shop that opens when coins run
/// short, titled for each. While it is open the end countdown waits and the coin display is drawn in front of it.
/// </summary>
public sealed class ShopPopup : PopupBase, ILoadContentPopup, ITitleEditablePopup
{
    public const float FirstCellY = -240;

    // authored
    public ShopCell? shopCellPrefab;
    public LocalizeText? shopTitleLocal;
    public Transform? rectTrs;
    public float eachSizeY = 260;

    public Vector2 oriPopupSize;
    public float spawnPosY;
    public ShopCell? watchAdCell;
    public CommonSetting? commonSetting;
    public CoinArea? curCoinArea;
    public bool isPreInitDone;

    public override void PreInit()
    {
        base.PreInit();
        rectTrs ??= Transform;
        // Read only before the cell is built, because LayOut grows the panel and a later reading
        // would count that growth twice.
        if (!isPreInitDone) oriPopupSize = rectTrs.SizeDelta;
        commonSetting = SdbInstance<CommonSetting>.Get();
        // Repeated calls stop here, so only one cell is spawned; without a prefab isPreInitDone
        // stays false.
        if (isPreInitDone || shopCellPrefab == null) return;

        LayOut();
        var cellObject = World.Instantiate(shopCellPrefab.GameObject, rectTrs);
        var cell = cellObject.GetComponent<ShopCell>()!;
        cell.owner = this;
        var terms = LocalizationManager.Current;
        int reward = commonSetting?.adReward ?? 0;
        cell.PreInitShopCell(ShopCellType.FreeCoin,
            terms.GetTerm("freeCoin").Replace("XX", reward.ToString(CultureInfo.InvariantCulture)), terms.GetTerm("watch"));
        PlaceCell(cell);
        watchAdCell = cell;
        isPreInitDone = true;
    }

    public void SetTitle(PopupType type)
    {
        if (shopTitleLocal == null) return;
        // Other popup types leave the current title as it is.
        if (type == PopupType.ShopLackPopup) shopTitleLocal.SetTerm("lackCoinTitle", "ExtraBoldText");
        else if (type == PopupType.ShopPopup) shopTitleLocal.SetTerm("storeTitle", "PopupTitleFont");
    }

    public override void Init()
    {
        base.Init();
        InGameController.Instance.OnPauseTimer(true);
        // Reads the placement's cap afresh, as it may have changed while the shop was closed.
        watchAdCell?.SetFreeCoinEnable();
        if (isPreInitDone && watchAdCell != null)
        {
            LayOut();
            PlaceCell(watchAdCell);
        }

        var scenes = GameSceneManager.Instance;
        curCoinArea = scenes.GetCurrSceneCoinArea() as CoinArea;
        var layer = PopupManager.Instance.coinPopupTrs;
        if (curCoinArea != null && layer != null) curCoinArea.SetFrontPopup(layer, scenes.currSceneType, true);
    }

    public override void Release()
    {
        base.Release();
        InGameController.Instance.OnPauseTimer(false);
        curCoinArea?.ReturnParent();
        curCoinArea = null;
    }

    public IEnumerator WaitforContent()
    {
        // Ends at once, since PreInit builds the content synchronously.
        yield break;
    }

    private void LayOut()
    {
        spawnPosY = FirstCellY;
        if (rectTrs == null) return;
        // the children keep their places relative to their anchors as the panel grows
        int n = rectTrs.ChildCount;
        Span<Vector2> kept = n <= 16 ? stackalloc Vector2[n] : new Vector2[n];
        for (int i = 0; i < n; i++) kept[i] = rectTrs.GetChild(i).AnchoredPosition;
        // Computed from oriPopupSize, so repeated calls do not accumulate: with eachSizeY at 260
        // the panel is 160 taller than authored.
        rectTrs.SizeDelta = new Vector2(oriPopupSize.X, oriPopupSize.Y + eachSizeY - 100);
        for (int i = 0; i < n; i++) rectTrs.GetChild(i).AnchoredPosition = kept[i];
    }

    private void PlaceCell(ShopCell cell)
    {
        cell.Transform.AnchoredPosition = new Vector2(0, spawnPosY);
        // LayOut resets this cursor to -240; after one cell of 260 it stands at -500.
        spawnPosY -= eachSizeY;
    }
}
