/*
 * Runs the strip below the board by passing work on to the shape generator, the change item and
 * the information toast. PreInit wires these together, InitBottomArea starts them for a game, and
 * the game-end and revive calls are forwarded to the item. OnPressedItemButton holds the main
 * decision: it starts a selection when none is running and cancels it when the same item is
 * pressed again. The shape generator knows whether a selection is running, while curItemType tells
 * which item it belongs to.
 */
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Sdb;
using Tenby.Game.Tutorial;
using Tenby.Game.Util;

namespace Tenby.Game.Ui;

/// <summary>Below the board: the three shape slots and the item button, with its information toast.</summary>
public sealed class BottomArea : NuvObject, IInGameBottomArea
{
    // authored
    public ShapeGenerator? shapeGenerator;
    public ChangeItem? changeItem;
    public InfoToast? emptyItemToast;
    public IEndCounterView? endCounter;

    public Coroutine? infoToastRoutine;
    public CommonSetting? commonSetting;
    public readonly Dictionary<ItemType, ShapeItemInterface> itemDic = new();
    public ItemType curItemType;

    public override void PreInit()
    {
        base.PreInit();
        curItemType = ItemType.None;
        itemDic.Clear();
        if (changeItem != null)
        {
            itemDic[ItemType.ChangeShape] = changeItem;
            // A counter already set on the item is kept; the area's own only fills the gap.
            // SetEndCounter, by contrast, overwrites both.
            changeItem.endCounter ??= endCounter;
            changeItem.PreInit();
        }
        shapeGenerator?.PreInit();
        commonSetting ??= SdbInstance<CommonSetting>.Get();
    }

    /// <summary>Hands the end countdown to the area and its item (it is built with the end of the game).</summary>
    public void SetEndCounter(IEndCounterView? counter)
    {
        endCounter = counter;
        if (changeItem != null) changeItem.endCounter = counter;
    }

    public void InitBottomArea(SaveShapeData[]? saveShapeData, int leftChangeItemCount, List<int>? ignoreList)
    {
        Init();
        shapeGenerator?.InitShapeGenerator(saveShapeData, ignoreList);
        changeItem?.InitChangeItem(leftChangeItemCount);
        emptyItemToast?.Init();
    }

    public void OnGameOver()
    {
        if (changeItem == null) return;
        // The idle shake and the glow both write the icon's rotation each frame, so the shake has
        // to stop before the glow starts.
        changeItem.StopImpactIconCo();
        changeItem.SetEffectButton(true);
    }

    public void OnCounterEnd() => changeItem?.SetEffectButton(false);

    public void OnGameEnd() => changeItem?.OnGameEnd();

    public ChangeItem? GetChangeItem() => changeItem;

    public void OnReviveBoard() => changeItem?.StartImpactIconCo();

    public override void Release()
    {
        base.Release();
        if (infoToastRoutine != null) StopCoroutine(infoToastRoutine);
        infoToastRoutine = null;
        shapeGenerator?.Release();
        changeItem?.Release();
        curItemType = ItemType.None;
    }

    /// <summary>Bound to the item button with the item's number.</summary>
    public void OnPressedItemButton(int itemTypeIdx)
    {
        var data = InGameData.Instance;
        if (!isInit || shapeGenerator == null) return;
        // A press is ignored during a revive, after the end, in the tutorial and while the board
        // or the pieces animate, so a selection starts only from a settled board.
        if (data.gameEndState is GameEndState.ReviveBoard or GameEndState.GameEnd || data.isTutorial) return;
        if (shapeGenerator.gameBoard != null && shapeGenerator.gameBoard.isBoardAnimating) return;
        if (shapeGenerator.IsShowingAnimation()) return;
        var type = (ItemType)itemTypeIdx;
        if (!itemDic.TryGetValue(type, out var item)) return;

        if (!shapeGenerator.IsUsingItem())
        {
            if (!item.IsCanItemUse())
            {
                ShowInfoToast(InfoToastType.EmptyItem);
                return;
            }
            var user = GameDataManager2.userInfo_Cache;
            int cost = commonSetting?.changeItemCost ?? 0;
            // Coins are only compared here. ChangeItem.OnClickedShape takes them once a piece is
            // tapped, so a cancelled selection costs nothing.
            if (user == null || user.coin.val < cost)
            {
                PopupManager.Instance.ShowPopup(PopupType.ShopLackPopup, false);
                return;
            }
            // The countdown waits while the player chooses. Cancelling resumes it below, and
            // completing the swap stops it in ChangeItem.OnClickedShape.
            if (endCounter != null && endCounter.IsPlaying) endCounter.PauseCounter();
            if (user.isFirstUseItem.val)
            {
                ShowInfoToast(InfoToastType.ItemTutorial);
                // Cleared and saved as soon as the toast is requested, so the explanation is tied
                // to the first selection even if that one is cancelled.
                user.isFirstUseItem.val = false;
                GameDataManager2.Instance.SaveCache(DataType.UserInfo);
            }
            shapeGenerator.UseItem(item);
            // Not reset on cancel or after a use, so the value only matters while
            // shapeGenerator.IsUsingItem() is true.
            curItemType = type;
        }
        else if (curItemType == type)
        {
            item.OnCancelUsingItem();
            if (endCounter != null && endCounter.IsPlaying) endCounter.ResumeCounter();
        }
    }

    private void ShowInfoToast(InfoToastType type)
    {
        if (emptyItemToast == null) return;
        infoToastRoutine = RestartCo(infoToastRoutine, emptyItemToast.ShowInfoToast(type));
    }
}
