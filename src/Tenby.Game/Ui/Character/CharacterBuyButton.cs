using System.Globalization;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Ui;

/// <summary>The character shop's buy button for a character not owned yet, priced in stars.</summary>
public sealed class CharacterBuyButton : NuvObject
{
    public const float StarCountTime = 0.5f;

    // authored
    public GameObject? starCostObj;
    public Text? starCostText;
    public StarArea? starArea;

    public CharacterType charType;
    public int starPrice;
    /// <summary>Raised with the character just paid for.</summary>
    public Action<CharacterType> OnBuyedStar = static _ => { };

    public void UpdateButton(int characterIdx, CharacterPriceType priceType, int characterStarPrice)
    {
        charType = (CharacterType)characterIdx;
        if (priceType != CharacterPriceType.Star) return;
        SetOnCostObj(true);
        starPrice = Math.Max(0, characterStarPrice);
        if (starCostText != null) starCostText.Value = starPrice.ToString(CultureInfo.InvariantCulture);
    }

    public void SetOnCostObj(bool enableStarCost) => starCostObj?.SetActive(enableStarCost);

    public void OnPressedBuyStarting()
    {
        // a button already swapped for the play button (a second press of a hammered click) buys nothing
        if (starCostObj == null || !starCostObj.ActiveSelf || !GameObject.ActiveInHierarchy) return;
        var user = GameDataManager2.userInfo_Cache;
        int balance = Math.Max(0, user.star.val) - starPrice;
        if (balance < 0)
        {
            PopupManager.Instance.ShowPopup(PopupType.LackStarPopup, false);
            return;
        }
        starArea?.ChangeGoodsValue(balance, GoodsChangeType.CountUp, StarCountTime);
        user.star.val = balance;
        OnBuyedStar(charType);
    }
}
