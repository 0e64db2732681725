/*
 * Assembles the shop's object tree under a canvas and wires its parts together, starting from
 * Build. The root and the scene component come first, since the back button calls the scene; the
 * strip follows, and then the arrows, name label, two buttons and particle bursts, which are all
 * handed to the strip's CharacterScrollView. That view is the hub: the scene refers to it, and it
 * refers to the parts around it. Positions are centres in canvas units with y pointing up, and a
 * child's position counts from its parent's lower left corner. No built object is kept here, so a
 * second call to Build makes a second tree.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Content.Art;
using Tenby.Game.Content.End;
using Tenby.Game.Content.Goods;
using Tenby.Game.Content.Hud;
using Tenby.Game.Scene;
using Tenby.Game.Ui;

namespace Tenby.Game.Content.Screens;

/// <summary>
/// Builds the character shop: a header with the way back and the stars, the strip of portraits across the middle
/// with an arrow on each side, and below it the centred character's name and its buy or play button.
/// </summary>
public static class CharacterShopSceneBuilder
{
    /// <summary>
    /// Besides the strip itself, this sets the height of both arrows and the point where the
    /// purchase bursts start.
    /// </summary>
    public static readonly Vector2 StripCenter = new(540, 1100);
    public static readonly Vector2 StripSize = new(1080, 720);
    public const float CellSize = 470;
    public const float PortraitScale = 1.55f;
    public static readonly Vector2 NameCenter = new(540, 670);
    /// <summary>
    /// Shared by the buy and the play button, which cover the same rectangle, so at most one of
    /// them should be active at a time.
    /// </summary>
    public static readonly Vector2 ButtonCenter = new(540, 470);
    public static readonly Vector2 ButtonSize = new(520, 170);
    public static readonly Vector2 BackCenter = new(110, 1790);
    public static readonly Vector2 StarAreaCenter = new(880, 1600);

    public static CharacterShopScene Build(Transform canvas, Transform templates)
    {
        var root = UiKit.Fill(canvas, "CharacterShopScene");
        root.GameObject.AddComponent<CanvasGroup>();
        var scene = root.GameObject.AddComponent<CharacterShopScene>();

        var header = UiKit.Rect(root, "Header", new Vector2(540, 1790), new Vector2(1040, 200));
        UiKit.Image(header, ScreenArt.Panel, Color.White);
        UiKit.Label(UiKit.Fill(header, "Title"), "Characters", 80, Palette.Text);
        // The handler is bound to the scene component, which must therefore exist before this
        // button is made. The left-pointing shop arrow doubles as the back picture.
        RoundButton(root, "BackButton", BackCenter, CharacterShopArt.PrevArrow, scene.OnPressedBackKey);
        // Must be set before BuildBuyButton is called below, which takes the star area from the
        // scene.
        scene.starArea = GoodsAreaBuilder.BuildStarArea(root, StarAreaCenter);

        var view = BuildStrip(root, canvas, templates);
        scene.characterScrollView = view;

        // Index 0 is the previous arrow and index 1 the next one, matching the false and true
        // their handlers pass. Both handlers capture the view, so the strip has to be built first.
        view.arrows = new[]
        {
            RoundButton(root, "PrevArrow", new Vector2(90, StripCenter.Y), CharacterShopArt.PrevArrow,
                () => view.OnPressedArrowButton(false)).button,
            RoundButton(root, "NextArrow", new Vector2(990, StripCenter.Y), CharacterShopArt.NextArrow,
                () => view.OnPressedArrowButton(true)).button,
        };

        var name = UiKit.Rect(root, "CharacterName", NameCenter, new Vector2(900, 130));
        var nameText = UiKit.Label(name, "", 84, Palette.Text);
        nameText.OutlineColor = EndArt.Ink;
        view.characterText = nameText;

        // The buy button gets the same star area that the scene shows, not one of its own.
        view.charBuyButton = BuildBuyButton(root, scene.starArea);
        view.charPlayButton = BuildPlayButton(root);
        view.characterParticles = new[]
        {
            Burst(root, "BuyStars", HudArt.Star, new Color(1f, 0.92f, 0.4f), new Color(1f, 1f, 0.8f), 40, 34, 60),
            Burst(root, "BuySparks", HudArt.Spark, Color.White, new Color(0.6f, 1f, 0.95f), 60, 16, 28),
        };
        return scene;
    }

    /// <summary>
    /// Returns the view with its scroll parts, canvas and cell prefab set. The arrows, name label,
    /// buttons and particles are still null at that point, and Build fills them in before it
    /// returns the scene.
    /// </summary>
    private static CharacterScrollView BuildStrip(Transform root, Transform canvas, Transform templates)
    {
        var strip = UiKit.Rect(root, "CharacterScrollView", StripCenter, StripSize);
        // the whole strip takes the pointer, so a drag may start anywhere on it
        UiKit.Image(strip, null, Color.Clear, raycast: true);
        var scroll = strip.GameObject.AddComponent<ScrollRect>();
        var view = strip.GameObject.AddComponent<CharacterScrollView>();

        var content = new GameObject(root.World, "Content", strip).Transform;
        // With the anchors and the pivot all at the left middle, x = 0 puts the content's left
        // edge on the strip's left edge, and a wider content grows to the right only. Its starting
        // width is just that of the strip.
        content.AnchorMin = content.AnchorMax = new Vector2(0, 0.5f);
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(StripSize.X, CellSize);
        content.AnchoredPosition = Vector2.Zero;

        // the snap places the strip on every fixed step, so nothing of the scroll view's own may move it
        scroll.Content = content;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.Inertia = false;
        scroll.Elasticity = 0;
        view.scrollRect = scroll;
        view.content = content;
        view.canvasTrs = canvas;

        var cell = BuildPortraitCell(templates);
        // A cell requested through Template is built anew by the same method, so it starts in the
        // authored state whatever has since happened to this one. Without a parent it goes under
        // templates. The new cells carry no Template of their own.
        cell.GameObject.Template = p => BuildPortraitCell(p ?? templates).GameObject;
        view.portraitPrefab = cell;
        return view;
    }

    private static CharacterPortraitCell BuildPortraitCell(Transform parent)
    {
        var t = new GameObject(parent.World, "PortraitCell", parent).Transform;
        t.SizeDelta = new Vector2(CellSize, CellSize);
        var cell = t.GameObject.AddComponent<CharacterPortraitCell>();
        cell.bgImage = UiKit.Image(t, CharacterShopArt.Frame, Color.White);
        // Index 0 is the plain frame, the same one the background starts with, and index 1 the
        // selected frame.
        cell.bgSprs = new Sprite?[] { CharacterShopArt.Frame, CharacterShopArt.FrameSelected };
        cell.bgSelectColor = Color.White;

        // The enlargement sits on a holder between cell and portrait, so the portrait's own scale
        // stays at 1 and the frame is not enlarged with it. A picture 200 units wide shows at 200
        // * 1.55 = 310.
        var holder = new GameObject(parent.World, "PortraitHolder", t).Transform;
        holder.LocalScale = new Vector3(PortraitScale, PortraitScale, 1);
        var portrait = new GameObject(parent.World, "Portrait", holder).Transform;
        cell.sourceImage = UiKit.Image(portrait, null, Color.White);
        return cell;
    }

    /// <summary>A round button whose face is the whole picture, so disabling its graphic hides it.</summary>
    private static ButtonBase RoundButton(Transform root, string name, Vector2 center, Sprite face, Action onClick) =>
        UiKit.Button(root, name, center, new Vector2(130, 130), face, "", 10, onClick);

    private static CharacterBuyButton BuildBuyButton(Transform root, StarArea starArea)
    {
        // The click action is empty because the real handler belongs to CharacterBuyButton, which
        // can be added only once the button's object exists. It is attached as a listener just
        // below.
        var bb = UiKit.Button(root, "CharBuyButton", ButtonCenter, ButtonSize, EndArt.Button, "", 10, () => { });
        bb.graphicTrs!.GetComponent<Image>()!.Color = CharacterShopArt.BuyBlue;
        var buy = bb.GameObject.AddComponent<CharacterBuyButton>();
        bb.button!.OnClick.AddListener(buy.OnPressedBuyStarting);
        buy.starArea = starArea;

        // The star and the price share one parent, so switching starCostObj off hides both at
        // once. On the 520 wide face the star spans x 150 to 250 and the price box 270 to 430,
        // which leaves 20 between them.
        var cost = UiKit.Fill(bb.graphicTrs, "StarCost");
        UiKit.Image(UiKit.Rect(cost, "Star", new Vector2(ButtonSize.X / 2 - 60, ButtonSize.Y / 2), new Vector2(100, 100)), HudArt.Star,
            Color.White);
        var price = UiKit.Label(UiKit.Rect(cost, "StarCostText", new Vector2(ButtonSize.X / 2 + 90, ButtonSize.Y / 2), new Vector2(160, 120)), "0",
            76, Color.White, TextAnchor.MiddleLeft);
        price.OutlineColor = EndArt.Ink;
        buy.starCostObj = cost.GameObject;
        buy.starCostText = price;
        return buy;
    }

    private static CharacterPlayButton BuildPlayButton(Transform root)
    {
        var t = UiKit.Rect(root, "CharPlayButton", ButtonCenter, ButtonSize);
        // ButtonOn hands back the face image, which is kept as buttonBG next to the two colours it
        // can take.
        var play = UiKit.ButtonOn<CharacterPlayButton>(t, EndArt.Button, Palette.Play, out var faceImage);
        var label = UiKit.Label(UiKit.Fill(play.graphicTrs!, "Label"), "PLAY", 76, Color.White);
        label.OutlineColor = EndArt.Ink;
        play.buttonBG = faceImage;
        play.usingColor = Palette.Play;
        play.unUsingColor = CharacterShopArt.Equip;
        play.button!.OnClick.AddListener(play.OnPressedPlayButton);
        // Hidden from the start, because the buy button already occupies this spot.
        t.GameObject.SetActive(false);
        return play;
    }

    /// <summary>A burst around the centred portrait, played once when a character is bought.</summary>
    private static ParticleSystem Burst(Transform root, string name, Sprite sprite, Color a, Color b, int count, float sizeMin,
        float sizeMax)
    {
        var t = new GameObject(root.World, name, root).Transform;
        t.Position = new Vector3(StripCenter.X, StripCenter.Y, 0);
        var ps = t.GameObject.AddComponent<ParticleSystem>();
        // The burst lies over the strip and must not take the pointer from a drag there.
        ps.RaycastTarget = false;
        ps.Texture = sprite.Texture;
        // With a rate of 0 all particles come from the burst, and a cap equal to its size lets the
        // whole burst out: 40 stars or 60 sparks.
        ps.MaxParticles = count;
        ps.BurstCount = count;
        ps.Rate = 0;
        // Playing ends after 0.1 seconds, but the particles live for 0.6 to 1.1 seconds and so
        // outlast it.
        ps.PlayDuration = 0.1f;
        ps.EmitRadius = 120;
        ps.SpeedMin = 300;
        ps.SpeedMax = 700;
        ps.Drag = 2.5f;
        ps.SizeMin = sizeMin;
        ps.SizeMax = sizeMax;
        ps.LifetimeMin = 0.6f;
        ps.LifetimeMax = 1.1f;
        ps.SpinMax = 360;
        ps.Gravity = new Vector2(0, -300);
        ps.StartColorA = a;
        ps.StartColorB = b;
        return ps;
    }
}
