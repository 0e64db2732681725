using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Manager;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Game.Ui;

/// <summary>The kinds of offer a shop cell can make.</summary>
public enum ShopCellType
{
    FreeCoin = 0,
}

/// <summary>
/// One offer of the shop: free coins for a rewarded video. Shown in grey and not pressable while no video can be
/// shown or the placement is capped.
/// </summary>
public sealed class ShopCell : NuvObject
{
    public const string UnknownPrice = "unknown";

    // authored
    public Image? iconImage;
    public Image? buttonImage;
    public Button? button;
    public Text? productText;
    public Text? priceText;
    public LocalizeText? priceLocalize;
    public StoreSource freeCoinSrc = new();

    public Color disableButtonColor;
    public Color disableTextColor;
    public bool isVideoAvailablity;
    public ShopCellType cellType;
    /// <summary>The popup the cell sits in; presses count only once it has fully shown.</summary>
    public PopupBase? owner;

    private bool _subscribed;

    public void PreInitShopCell(ShopCellType kind, string productName, string price)
    {
        PreInit();
        cellType = kind;
        if (priceLocalize != null) priceLocalize.SecondaryTerm = "ExtraBoldText";
        if (productText != null) productText.Value = productName;
        if (priceText != null) priceText.Value = string.IsNullOrEmpty(price) ? UnknownPrice : price;

        var common = SdbInstance<CommonSetting>.Get();
        disableButtonColor = common?.adDisableButtonColor ?? GameUtil.HexToColor("8A8A9A");
        disableTextColor = common?.adDisableTextColor ?? Color.White;

        SetShopCell(freeCoinSrc.iconSource, freeCoinSrc.themeColor, freeCoinSrc.themeColor);

        if (_subscribed) return;
        _subscribed = true;
        var ads = AdManager.Instance;
        ads.adListener.OnRewardCoin += OnRewardCoinEvent;
        ads.adListener.OnChangedRewardAvailablity += OnChangeRewardVideoAvailablity;
        // availability reported before the cell existed is asked for here
        isVideoAvailablity = ads.IsRewardedVideoReady(RewardPlacement.CoinReward);
    }

    public void SetShopCell(Sprite? iconSource, Color productColor, Color buyButtonColor)
    {
        if (iconImage != null) iconImage.Sprite = iconSource;
        if (productText != null) productText.Color = productColor;
        if (buttonImage != null) buttonImage.Color = buyButtonColor;
    }

    public void SetButtonColor(Color buttonBg, Color textColor)
    {
        if (buttonImage != null) buttonImage.Color = buttonBg;
        if (priceText != null) priceText.Color = textColor;
    }

    public void OnPressedBuyButton()
    {
        if (owner != null && !owner.isShown) return;
        if (priceText == null || priceText.Value == UnknownPrice) return;
        AdManager.Instance.ShowRewradVideo(RewardPlacement.CoinReward);
    }

    public void OnChangeRewardVideoAvailablity(bool available)
    {
        isVideoAvailablity = available && !AdManager.Instance.IsCapped(RewardPlacement.CoinReward);
        SetFreeCoinEnable();
    }

    /// <summary>After a reward the placement may have become capped.</summary>
    public void OnRewardCoinEvent() => SetFreeCoinEnable();

    public void SetFreeCoinEnable()
    {
        Log.Info("[ZB] SET FREE COIN ENABLE!: " + (isVideoAvailablity ? "True" : "False") + ", " + "False");
        bool usable = isVideoAvailablity && !AdManager.Instance.IsCapped(RewardPlacement.CoinReward);
        if (usable) SetButtonColor(freeCoinSrc.themeColor, Color.White);
        else SetButtonColor(disableButtonColor, disableTextColor);
        if (button != null) button.Interactable = usable;
    }
}
