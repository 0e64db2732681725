/*
 * Assembles the widgets of the in-game screen in code and wires them to each other. Build makes
 * the top area, then the bottom area, then a layer over the board, and returns them as HudParts.
 * The board and the slots have to exist and stand in their final places before Build runs, because
 * it reads their positions to place the congratulation text and the item layer. Attach goes the
 * other way and gathers the same HudParts from references already stored on a controller and its
 * parts. Both rely on the order of the buttons in the button controller's array.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.Logic;
using Tenby.Game.Tutorial;
using Tenby.Game.Ui;
using Tenby.Game.Util;

namespace Tenby.Game.Content.Hud;

/// <summary>The heads-up widgets of the in-game screen, as the builder made them.</summary>
public sealed class HudParts
{
    /// <summary>
    /// The members are required, so a newly added widget has to be supplied in both Build and
    /// Attach before the code compiles.
    /// </summary>
    public required TopArea topArea;
    public required BottomArea bottomArea;
    public required ChangeItem changeItem;
    public required CongText congText;
    public required GoodsToast goodsToast;
    public required InGameButtonController buttonController;
    public required Button pauseButton;
    public required Button itemButton;
    public required InfoToast infoToast;
    public required ItemTutorial itemTutorial;
}

/// <summary>
/// Builds the widgets around the board of the in-game screen: the top area (best score with its crown, current
/// score, gained points, pause button), the bottom area that takes over the shape slots and adds the change item
/// with its hint and toast, and the congratulation text and star toast over the board.
/// </summary>
public static class HudBuilder
{
    /// <summary>
    /// Heights of the two areas in canvas units. Anchored hangs one from the top edge and stands
    /// the other on the bottom edge, so on a canvas 1920 high they cover 1640 to 1920 and 0 to 600.
    /// </summary>
    public const float TopHeight = 280;
    public const float BottomHeight = 600;
    /// <summary>
    /// Centre of the item button above the bottom area's lower edge, not above the slots;
    /// BuildBottomArea converts it to the slots' frame.
    /// </summary>
    public const float ItemButtonY = 150;
    public const float ToastAnchorY = 520;
    /// <summary>
    /// Sizes both the item's root and its circle, and half of it puts the price tag on the circle's
    /// lower edge.
    /// </summary>
    public const float ItemButtonSize = 170;
    /// <summary>The pause button's centre in the top area (from its lower-left corner).</summary>
    public static readonly Vector2 PauseCenter = new(80, 195);
    /// <summary>
    /// Shared by the best score, the gained points with their plus sign and the star toast's
    /// amount; the current score uses the normal text colour.
    /// </summary>
    public static readonly Color ScoreGold = GameUtil.HexToColor("FFD66B");

    /// <summary>
    /// Adds the widgets to a screen root that fills the canvas. The slots move under the bottom area (staying where
    /// they are) so the two slide in together.
    /// </summary>
    public static HudParts Build(Transform root, GameBoard board, ShapeGenerator generator)
    {
        var top = BuildTopArea(root, out var pause);
        var bottom = BuildBottomArea(root, generator, out var item, out var itemButton, out var toast, out var hint);

        // Made after both areas, so it comes later among the root's children and draws over them.
        var effects = UiKit.Fill(root, "HudEffects");
        // The board's canvas position can serve as a point in HudEffects because that layer fills
        // the canvas. A board at (540, 1160) puts the text at (540, 1220).
        var boardPos = board.Transform.Position;
        var cong = BuildCongText(effects, new Vector2(boardPos.X, boardPos.Y + 60));
        var goods = BuildGoodsToast(effects, CanvasScaler.DefaultReference * 0.5f);

        var controller = root.GameObject.AddComponent<InGameButtonController>();
        // The order is a contract: Attach takes index 0 as the pause button and index 1 as the
        // item button.
        controller.ingameButtons = new[] { pause, itemButton };

        pause.OnClick.AddListener(top.OnPressedPauseButton);
        // The click goes through the bottom area rather than straight to the change item, with the
        // item type passed as an int.
        itemButton.OnClick.AddListener(() => bottom.OnPressedItemButton((int)ItemType.ChangeShape));

        return new HudParts
        {
            topArea = top, bottomArea = bottom, changeItem = item, congText = cong, goodsToast = goods,
            buttonController = controller, pauseButton = pause, itemButton = itemButton, infoToast = toast, itemTutorial = hint,
        };
    }

    /// <summary>
    /// The display of an in-game screen, which its builder already puts on: the parts the controller drives.
    /// Null when the screen has no such display.
    /// </summary>
    public static HudParts? Attach(InGameController controller, Transform root)
    {
        // The tests run left to right and stop at the first miss, so the members of bottom, item
        // and buttons are read once those are known to be set. The last test turns away a display
        // that belongs to another root; the top area is the part checked for that.
        if (controller.topArea is not TopArea top || controller.bottomArea is not BottomArea bottom
            || controller.congText is not CongText cong || controller.goodsToast is not GoodsToast goods
            || controller.buttonController is not InGameButtonController buttons
            || bottom.changeItem is not { } item || bottom.emptyItemToast is not { } toast
            || item.itemTutorial is not { } hint || buttons.ingameButtons.Length < 2
            || !IsUnder(top.Transform, root))
            return null;
        return new HudParts
        {
            topArea = top, bottomArea = bottom, changeItem = item, congText = cong, goodsToast = goods,
            buttonController = buttons, pauseButton = buttons.ingameButtons[0], itemButton = buttons.ingameButtons[1],
            infoToast = toast, itemTutorial = hint,
        };
    }

    /// <summary>
    /// Climbs from the parent upwards, so a transform does not count as being under itself. Running
    /// out of parents without meeting root gives false.
    /// </summary>
    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>
    /// Makes a strip pinned to one horizontal edge of its parent: anchorY 1 for the top, 0 for the
    /// bottom. Using the same number for the pivot keeps the strip inside the parent, since its own
    /// top then meets the parent's top, or its bottom the bottom.
    /// </summary>
    private static Transform Anchored(Transform parent, string name, float anchorY, float height)
    {
        var t = new GameObject(parent.World, name, parent).Transform;
        t.AnchorMin = new Vector2(0, anchorY);
        t.AnchorMax = new Vector2(1, anchorY);
        t.Pivot = new Vector2(0.5f, anchorY);
        // The anchors already span the parent's width, so 0 adds nothing to it, while the vertical
        // anchors coincide and leave the height as given.
        t.SizeDelta = new Vector2(0, height);
        t.AnchoredPosition = Vector2.Zero;
        return t;
    }

    // ---- top ----

    private static TopArea BuildTopArea(Transform root, out Button pauseButton)
    {
        var t = Anchored(root, "TopArea", 1, TopHeight);
        var top = t.GameObject.AddComponent<TopArea>();

        // the character stands in the middle of the area: the pause button and the best score keep to its left,
        // the current score and the points a clear gained to its right
        var pause = UiKit.Rect(t, "PauseButton", PauseCenter, new Vector2(120, 120));
        // The picture has to catch the pointer for the button on the same object to get its
        // clicks.
        UiKit.Image(pause, HudArt.Pause, Color.White, raycast: true);
        pauseButton = pause.GameObject.AddComponent<Button>();

        var crown = UiKit.Rect(t, "Crown", new Vector2(80, 64), new Vector2(64, 54));
        UiKit.Image(crown, HudArt.Crown, Color.White);
        top.crownTrs = crown;

        // Starts at 270 - 150 = 120, just right of the crown, which ends at 80 + 32 = 112.
        var best = UiKit.Rect(t, "BestScore", new Vector2(270, 62), new Vector2(300, 70));
        var bestCell = best.GameObject.AddComponent<ScoreCell>();
        bestCell.isBest = true;
        bestCell.scoreText = UiKit.Label(UiKit.Fill(best, "BestScoreText"), "0", 54, ScoreGold, TextAnchor.MiddleLeft);
        top.bestScoreCell = bestCell;

        var curr = UiKit.Rect(t, "CurrScore", new Vector2(870, 84), new Vector2(380, 140));
        var currCell = curr.GameObject.AddComponent<ScoreCell>();
        var currText = UiKit.Label(UiKit.Fill(curr, "CurrScoreText"), "0", 112, Palette.Text);
        currText.OutlineColor = HudArt.Ink;
        currCell.scoreText = currText;
        top.currScoreCell = currCell;

        // Covers heights 160 to 240, just above the current score, which ends at 84 + 70 = 154.
        var adding = UiKit.Rect(t, "AddingScore", new Vector2(890, 200), new Vector2(220, 80));
        adding.GameObject.AddComponent<CanvasGroup>();
        var addingScore = adding.GameObject.AddComponent<AddingScore>();
        var number = UiKit.Label(UiKit.Fill(adding, "AddingText"), "0", 64, ScoreGold);
        number.OutlineColor = HudArt.Ink;
        addingScore._addingText = number;
        // The pivot is on the right edge, so the sign's position sets where it ends and its width
        // runs to the left, away from the number.
        var plus = new GameObject(root.World, "Plus", adding).Transform;
        plus.AnchorMin = plus.AnchorMax = new Vector2(0.5f, 0.5f);
        plus.Pivot = new Vector2(1f, 0.5f);
        plus.SizeDelta = new Vector2(44, 64);
        var plusText = UiKit.Label(plus, "+", 60, ScoreGold, TextAnchor.MiddleRight);
        plusText.OutlineColor = HudArt.Ink;
        addingScore._plusRectTrs = plus;
        top._addingScore = addingScore;
        return top;
    }

    // ---- bottom ----

    private static BottomArea BuildBottomArea(Transform root, ShapeGenerator generator, out ChangeItem item,
        out Button itemButton, out InfoToast toast, out ItemTutorial hint)
    {
        var t = Anchored(root, "BottomArea", 0, BottomHeight);
        var bottom = t.GameObject.AddComponent<BottomArea>();
        // Passing true keeps the slots where they are on the canvas and changes their local
        // position instead, so that position has to be read after this call.
        generator.Transform.SetParent(t, true);
        bottom.shapeGenerator = generator;

        // the item and its hint share the slots' frame, so a piece's position and the button's point alike
        var layer = new GameObject(root.World, "ItemLayer", t).Transform;
        // The area's pivot is the middle of its lower edge, so slots centred 380 above the bottom
        // give (0, 380) here.
        var slotsPos = generator.Transform.LocalPosition;
        layer.LocalPosition = slotsPos;

        // Moves the height from the area's frame into the layer's: 150 - 380 = -230, which the
        // layer's own 380 brings back to 150.
        item = BuildChangeItem(layer, new Vector2(0, ItemButtonY - slotsPos.Y), out itemButton);
        bottom.changeItem = item;

        var toastAnchor = new GameObject(root.World, "InfoToastAnchor", t).Transform;
        toastAnchor.LocalPosition = new Vector3(0, ToastAnchorY, 0);
        toast = BuildInfoToast(toastAnchor);
        // The bottom area and the change item share this one toast, and Attach finds it through
        // the bottom area.
        bottom.emptyItemToast = toast;
        item.infoToast = toast;

        // Added to the layer after the item, so the hint draws over the button.
        hint = BuildItemTutorial(layer);
        item.itemTutorial = hint;
        return bottom;
    }

    /// <summary>
    /// Stacks the pictures as siblings from back to front: glow, sparks, circle, icon, price.
    /// Creating them in another order would change what covers what. The button is handed out as
    /// well because Build attaches its click handler.
    /// </summary>
    private static ChangeItem BuildChangeItem(Transform parent, Vector2 localPos, out Button button)
    {
        var t = new GameObject(parent.World, "ChangeItem", parent).Transform;
        t.SizeDelta = new Vector2(ItemButtonSize, ItemButtonSize);
        t.LocalPosition = new Vector3(localPos.X, localPos.Y, 0);
        var item = t.GameObject.AddComponent<ChangeItem>();

        var glow = new GameObject(parent.World, "Glow", t).Transform;
        glow.SizeDelta = new Vector2(330, 330);
        // Alpha 0 keeps the glow unseen until its colour is changed.
        item.eff_fade = UiKit.Image(glow, HudArt.Glow, GameUtil.HexToColor("7FFFEF").WithAlpha(0));

        var sparks = new GameObject(parent.World, "Sparks", t).Transform;
        var ps = sparks.GameObject.AddComponent<ParticleSystem>();
        // The sparks fly past the circle, so they must not take presses meant for what lies
        // beneath.
        ps.RaycastTarget = false;
        ps.Texture = HudArt.Spark.Texture;
        ps.MaxParticles = 48;
        ps.Rate = 26;
        // Just inside the circle's radius of 85, so the sparks start behind the disc and come out
        // from under its rim.
        ps.EmitRadius = 80;
        ps.SpeedMin = 30;
        ps.SpeedMax = 90;
        ps.SizeMin = 14;
        ps.SizeMax = 26;
        ps.LifetimeMin = 0.5f;
        ps.LifetimeMax = 0.9f;
        ps.StartColorA = GameUtil.HexToColor("FFF5A0");
        ps.StartColorB = GameUtil.HexToColor("8CFFF0");
        item.eff_circleParticle = ps;

        var circle = new GameObject(parent.World, "Circle", t).Transform;
        circle.SizeDelta = new Vector2(ItemButtonSize, ItemButtonSize);
        var image = UiKit.Image(circle, HudArt.ItemCircleOn, ChangeItem.EnableColor, raycast: true);
        item.image = image;
        // The item gets both faces so that it can swap them; the image starts with the enabled one
        // and its colour.
        item.itemEnableCircle = HudArt.ItemCircleOn;
        item.commonCircle = HudArt.ItemCircleOff;
        // Sits on the circle, not on the item's root, so that it shares an object with the image
        // that catches the pointer.
        button = circle.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        item.button = button;

        var icon = new GameObject(parent.World, "Icon", t).Transform;
        icon.SizeDelta = new Vector2(100, 100);
        // Raised by 10, which puts its lower edge at -40, clear of the price tag, whose top is at
        // -85 + 25 = -60.
        icon.LocalPosition = new Vector3(0, 10, 0);
        UiKit.Image(icon, HudArt.ChangeIcon, Color.White);
        item.iconTrs = icon;

        var tag = new GameObject(parent.World, "Price", t).Transform;
        tag.SizeDelta = new Vector2(136, 50);
        // Centres the tag on the circle's lower edge, 85 below the middle, so half of it overlaps
        // the circle.
        tag.LocalPosition = new Vector3(0, -ItemButtonSize * 0.5f, 0);
        var tagImage = UiKit.Image(tag, HudArt.PriceTag, ChangeItem.EnableColor);
        tagImage.Type = ImageType.Sliced;
        var coin = UiKit.Rect(tag, "Coin", new Vector2(32, 25), new Vector2(36, 36));
        UiKit.Image(coin, HudArt.Coin, Color.White);
        var cost = UiKit.Rect(tag, "Cost", new Vector2(86, 25), new Vector2(80, 46));
        var costText = UiKit.Label(cost, "0", 36, Palette.Text);
        costText.OutlineColor = GameUtil.HexToColor("1D5E59");
        item.costText = costText;
        // Lists the plate alone, so a colour applied through this array leaves the coin and the
        // cost label as they are.
        item.costAreaGraphics = new Graphic[] { tagImage };
        return item;
    }

    private static InfoToast BuildInfoToast(Transform parent)
    {
        var t = new GameObject(parent.World, "InfoToast", parent).Transform;
        t.SizeDelta = new Vector2(860, 100);
        var group = t.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        // The toast covers heights 470 to 570 of the bottom area, while pieces 290 high centred at
        // 380 reach 525, so it has to let presses through to them.
        group.BlocksRaycasts = false;
        var bg = UiKit.Image(t, HudArt.Toast, Color.White);
        bg.Type = ImageType.Sliced;
        var toast = t.GameObject.AddComponent<InfoToast>();
        var text = UiKit.Label(UiKit.Fill(t, "Desc"), "", 40, Palette.Text);
        toast.descText = text;
        return toast;
    }

    private static ItemTutorial BuildItemTutorial(Transform parent)
    {
        var t = new GameObject(parent.World, "ItemTutorial", parent).Transform;
        var group = t.GameObject.AddComponent<CanvasGroup>();
        // The finger lies over the item button, and presses have to reach the button beneath it.
        group.BlocksRaycasts = false;
        var hint = t.GameObject.AddComponent<ItemTutorial>();

        var finger = Tutorial.FingerBuilder.Build(t);
        hint.tutoFinger = finger;
        return hint;
    }

    // ---- over the board ----

    private static CongText BuildCongText(Transform parent, Vector2 center)
    {
        var t = UiKit.Rect(parent, "CongText", center, new Vector2(600, 120));
        var cong = t.GameObject.AddComponent<CongText>();
        var image = UiKit.Image(t, null, Color.White);
        // There is no picture yet, so the image stays off until one of the sources below is put on
        // it.
        image.Enabled = false;
        cong.textImage = image;
        cong.textSources = HudArt.CongTexts;
        cong.hightScoreSource = HudArt.HighScoreText;
        return cong;
    }

    private static GoodsToast BuildGoodsToast(Transform parent, Vector2 origin)
    {
        // A point of no size holds the place, so the toast's own offset starts at zero. Build
        // passes half the reference size, the middle of the canvas.
        var anchor = UiKit.Rect(parent, "GoodsToastAnchor", origin, Vector2.Zero);
        var t = new GameObject(parent.World, "GoodsToast", anchor).Transform;
        t.SizeDelta = new Vector2(260, 110);
        var group = t.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        // The toast lies over the board and must not take presses meant for it.
        group.BlocksRaycasts = false;
        var bg = UiKit.Image(t, HudArt.Toast, Color.White);
        bg.Type = ImageType.Sliced;
        var toast = t.GameObject.AddComponent<GoodsToast>();
        var icon = UiKit.Rect(t, "Icon", new Vector2(74, 55), new Vector2(84, 84));
        toast.goodsIconImage = UiKit.Image(icon, HudArt.Star, Color.White);
        var cost = UiKit.Rect(t, "Cost", new Vector2(178, 55), new Vector2(130, 90));
        var text = UiKit.Label(cost, "+0", 64, ScoreGold);
        text.OutlineColor = HudArt.Ink;
        toast.costText = text;
        return toast;
    }
}
