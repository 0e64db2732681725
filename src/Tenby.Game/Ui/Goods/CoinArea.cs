using Tenby.Engine;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Ui;

/// <summary>A screen's coin display; popups that change coins lift it in front of themselves while they are open.</summary>
public sealed class CoinArea : GoodsArea
{
    /// <summary>The display's parent in its screen, taken when the object is created.</summary>
    public Transform? oriParent;
    /// <summary>The screen that last brought the display in front of a popup.</summary>
    public SceneType sceneType;

    protected override void Awake()
    {
        base.Awake();
        oriParent = Transform.Parent;
    }

    /// <summary>Draws the display above the popups, under <paramref name="parent"/>; on the title screen also refreshes and shows it.</summary>
    public void SetFrontPopup(Transform parent, SceneType sceneType, bool isUpdate)
    {
        Transform.SetParent(parent, false);
        Transform.SetAsLastSibling();
        this.sceneType = sceneType;
        if (sceneType != SceneType.TitleScene) return;
        if (isUpdate && GameDataManager2.userInfo_Cache != null) InitGoodsArea(GameDataManager2.userInfo_Cache.coin.val);
        SetActiveCanvasGroup(true, 0);
    }

    /// <summary>Puts the display back under its screen, as its first child; its visibility stays.</summary>
    public void ReturnParent()
    {
        if (oriParent == null) return;
        Transform.SetParent(oriParent, false);
        Transform.SetAsFirstSibling();
    }

    /// <summary>Opens the shop (bound to the display's button); ignored while a tutorial runs.</summary>
    public void OnPressedCoinArea()
    {
        if (InGameData.Instance.isTutorial) return;
        PopupManager.Instance.ShowPopup(PopupType.ShopPopup, false);
    }
}
