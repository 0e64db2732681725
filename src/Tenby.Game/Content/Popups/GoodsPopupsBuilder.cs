/*
 * Assembles the shop, star shortage and coin event popups and registers them with the popup
 * manager. Each builder asks PopupKit.Panel for a hidden root and a centred panel, puts the popup
 * component on the root, then fills the panel and gives the component references to the parts it
 * needs. FromTop and CloseButton place parts from the panel's top edge, while UiKit.Rect positions
 * count from the bottom left. The shop also gets a cell template, which lives under the templates
 * object and not in the panel.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.Content.End;
using Tenby.Game.Content.Goods;
using Tenby.Game.Content.Hud;
using Tenby.Game.Manager;
using Tenby.Game.Ui;
using Tenby.Game.Util;
using Tenby.Platform.Localization;

namespace Tenby.Game.Content.Popups;

/// <summary>Builds the popups about coins and stars into the popup layer: the shop, the star shortage and the coin event.</summary>
public static class GoodsPopupsBuilder
{
    public static readonly Vector2 ShopSize = new(860, 300);
    public static readonly Vector2 CellSize = new(780, 200);
    public static readonly Color FreeCoinTheme = GameUtil.HexToColor("FFB627");
    public static readonly Color CellBack = GameUtil.HexToColor("2A2766");

    /// <summary>
    /// The buy button is only passed on to the star shortage popup and may be null. It belongs to
    /// the character shop screen, so that screen has to be built first for the popup to get a real
    /// reference.
    /// </summary>
    public static void Build(PopupManager manager, Transform templates, CharacterBuyButton? buyButton)
    {
        manager.AddPopup(PopupType.ShopPopup, BuildShop(manager.Transform, templates));
        manager.AddPopup(PopupType.LackStarPopup, BuildLackStar(manager.Transform, buyButton));
        manager.AddPopup(PopupType.CoinEventAdPopup, BuildCoinEvent(manager.Transform));
    }

    /// <summary>A rectangle placed from the top centre of its parent, so it keeps its place when the parent grows.</summary>
    private static Transform FromTop(Transform parent, string name, float y, Vector2 size)
    {
        var t = new GameObject(parent.World, name, parent).Transform;
        t.AnchorMin = t.AnchorMax = new Vector2(0.5f, 1);
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.SizeDelta = size;
        // The offset runs from the parent's top edge to this rectangle's centre, so down is
        // negative: the shop title at -72 with height 110 covers 17 to 127 below the edge.
        t.AnchoredPosition = new Vector2(0, y);
        return t;
    }

    private static void CloseButton(Transform panel, Action onClick)
    {
        var t = new GameObject(panel.World, "CloseButton", panel).Transform;
        t.AnchorMin = t.AnchorMax = new Vector2(1, 1);
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.SizeDelta = new Vector2(110, 110);
        // The centre is 30 in from the top right corner, so a button 110 across sticks out by 55 -
        // 30 = 25 and reaches 85 into the panel. Titles leave 100 free on each side to clear it.
        t.AnchoredPosition = new Vector2(-30, -30);
        var bb = UiKit.ButtonOn<Base.ButtonBase>(t, EndArt.Button, EndArt.CounterRed, out _);
        bb.button!.OnClick.AddListener(onClick);
        var x = UiKit.Label(UiKit.Fill(bb.graphicTrs!, "Label"), "X", 56, Color.White);
        x.OutlineColor = EndArt.Ink;
    }

    public static ShopPopup BuildShop(Transform parent, Transform templates)
    {
        var (root, panel) = PopupKit.Panel(parent, "ShopPopup", ShopSize);
        var popup = root.GameObject.AddComponent<ShopPopup>();
        popup.rectTrs = panel;
        // Cell height plus 60, which makes 260 for each cell.
        popup.eachSizeY = CellSize.Y + 60;

        var title = FromTop(panel, "Title", -72, new Vector2(ShopSize.X - 200, 110));
        var titleText = UiKit.Label(title, "Shop", 76, EndArt.Title);
        titleText.OutlineColor = EndArt.Ink;
        var local = title.GameObject.AddComponent<LocalizeText>();
        local.text = titleText;
        popup.shopTitleLocal = local;
        CloseButton(panel, popup.OnPressedCloseButton);

        var cell = BuildShopCell(templates);
        // A copy is made by running BuildShopCell again, so it gets its own listener and
        // references to its own children. A null parent falls back to the templates object.
        // Anything changed on the first cell outside BuildShopCell does not reach the copies.
        cell.GameObject.Template = p => BuildShopCell(p ?? templates).GameObject;
        popup.shopCellPrefab = cell;
        return popup;
    }

    /// <summary>The free-coin cell: a coin, what it gives, and the button that plays the video.</summary>
    private static ShopCell BuildShopCell(Transform parent)
    {
        // At y 0 the cell is centred on its parent's top edge, so its upper 100 lies above that
        // edge until it is moved.
        var t = FromTop(parent, "ShopCell", 0, CellSize);
        var cell = t.GameObject.AddComponent<ShopCell>();
        UiKit.Image(t, ScreenArt.Slot, CellBack);
        cell.freeCoinSrc = new StoreSource { themeColor = FreeCoinTheme, iconSource = GoodsArt.Coin };

        // The three parts share the middle height and sit side by side in the 780 width: icon 40
        // to 180, text 190 to 480, button 505 to 755.
        var icon = UiKit.Rect(t, "Icon", new Vector2(110, CellSize.Y / 2), new Vector2(140, 140));
        cell.iconImage = UiKit.Image(icon, GoodsArt.Coin, Color.White);

        var product = UiKit.Rect(t, "ProductText", new Vector2(335, CellSize.Y / 2), new Vector2(290, 120));
        var productText = UiKit.Label(product, "", 50, FreeCoinTheme);
        productText.OutlineColor = EndArt.Ink;
        cell.productText = productText;

        var buttonTrs = UiKit.Rect(t, "BuyButton", new Vector2(630, CellSize.Y / 2), new Vector2(250, 140));
        var bb = UiKit.ButtonOn<Base.ButtonBase>(buttonTrs, EndArt.Button, FreeCoinTheme, out var faceImage);
        // The icon and price are children of the button's graphic, so their positions are measured
        // within its face and they follow that transform.
        var face = bb.graphicTrs!;
        bb.button!.OnClick.AddListener(cell.OnPressedBuyButton);
        cell.button = bb.button;
        cell.buttonImage = faceImage;
        UiKit.Image(UiKit.Rect(face, "PlayIcon", new Vector2(52, 70), new Vector2(56, 56)), EndArt.Play, Color.White);
        var price = UiKit.Rect(face, "PriceText", new Vector2(150, 70), new Vector2(170, 100));
        var priceText = UiKit.Label(price, "", 46, Color.White);
        priceText.OutlineColor = EndArt.Ink;
        cell.priceText = priceText;
        var priceLocal = price.GameObject.AddComponent<LocalizeText>();
        priceLocal.text = priceText;
        cell.priceLocalize = priceLocal;
        return cell;
    }

    /// <summary>A plain popup: how many stars are missing, how stars are earned, and OK.</summary>
    public static LackStarPopup BuildLackStar(Transform parent, CharacterBuyButton? buyButton)
    {
        var size = new Vector2(860, 640);
        var (root, panel) = PopupKit.Panel(parent, "LackStarPopup", size);
        var popup = root.GameObject.AddComponent<LackStarPopup>();
        popup.buyButton = buyButton;

        // The translated title is looked up once, while the popup is built, so the localization
        // terms must be ready by then.
        var title = UiKit.Label(FromTop(panel, "Title", -80, new Vector2(size.X - 200, 110)),
            LocalizationManager.Current.GetTerm("lackStarTitle"), 72, EndArt.Title);
        title.OutlineColor = EndArt.Ink;
        UiKit.Image(FromTop(panel, "Star", -215, new Vector2(130, 130)), HudArt.Star, Color.White);
        popup.needText = UiKit.Label(FromTop(panel, "Need", -335, new Vector2(size.X - 80, 80)), "", 52, Color.White);
        var how = UiKit.Label(FromTop(panel, "How", -430, new Vector2(size.X - 100, 110)), "", 38, Palette.Text);
        how.LineSpacing = 1.1f;
        popup.howText = how;
        UiKit.Button(panel, "OkButton", new Vector2(size.X / 2, 95), new Vector2(360, 120), ScreenArt.PlayButton, "OK", 56,
            popup.OnPressedCloseButton);
        CloseButton(panel, popup.OnPressedCloseButton);
        return popup;
    }

    /// <summary>The coin event: a large multiple, the coins it multiplies, what the video gives, and the video button.</summary>
    public static CoinEventAdPopup BuildCoinEvent(Transform parent)
    {
        var size = new Vector2(860, 940);
        var (root, panel) = PopupKit.Panel(parent, "CoinEventAdPopup", size);
        var popup = root.GameObject.AddComponent<CoinEventAdPopup>();

        var title = UiKit.Label(FromTop(panel, "Title", -80, new Vector2(size.X - 200, 110)), "COIN EVENT", 72, EndArt.Title);
        title.OutlineColor = EndArt.Ink;

        // the multiple is drawn at twice its font sizes: a plain "x" and a large number
        var multipleTrs = FromTop(panel, "RewardMultiple", -230, new Vector2(300, 150));
        // Scaling about the centre turns the 300 by 150 rectangle into 600 by 300, so it covers 80
        // to 380 below the panel's top.
        multipleTrs.LocalScale = new Vector3(2, 2, 1);
        var multiple = UiKit.Label(multipleTrs, "x", 44, GoodsArt.CoinGold);
        multiple.RichText = true;
        multiple.OutlineColor = EndArt.Ink;
        popup.rewardMultiple = multiple;

        UiKit.Image(FromTop(panel, "Coin", -420, new Vector2(150, 150)), GoodsArt.Coin, Color.White);
        var cost = UiKit.Label(FromTop(panel, "RewardCost", -540, new Vector2(500, 80)), "", 56, Color.White);
        cost.OutlineColor = EndArt.Ink;
        popup.rewardCost = cost;
        popup.descText = UiKit.Label(FromTop(panel, "Desc", -640, new Vector2(size.X - 80, 80)), "", 42, Palette.Text);

        // The button's own label stays empty because the face carries an icon and a separate
        // label: icon 82 to 158, text 160 to 460 of the 520 width.
        var ad = UiKit.Button(panel, "AdButton", new Vector2(size.X / 2, 130), new Vector2(520, 150), EndArt.Button, "", 10,
            popup.OnPressedAdButton);
        // The button call above takes no colour, so the tint is set afterwards; this relies on the
        // graphic's transform carrying an Image.
        ad.graphicTrs!.GetComponent<Image>()!.Color = EndArt.AdGreen;
        UiKit.Image(UiKit.Rect(ad.graphicTrs, "PlayIcon", new Vector2(120, 75), new Vector2(76, 76)), EndArt.Play, Color.White);
        var watch = UiKit.Label(UiKit.Rect(ad.graphicTrs, "Label", new Vector2(310, 75), new Vector2(300, 100)), "WATCH", 60, Color.White);
        watch.OutlineColor = EndArt.Ink;
        CloseButton(panel, popup.OnPressedCloseButton);
        return popup;
    }
}
