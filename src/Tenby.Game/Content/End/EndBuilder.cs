/*
 * Builds the three views that close a game, creating their objects in code and filling the fields
 * of EndCounter, GameOverAdPopup and GameOverPopup. The countdown is laid out around CounterCenter
 * under the in-game screen, while both popups start from Panel, which gives a full-size root for
 * the component and a fixed-size panel for the content. Title and Particles add repeated pieces to
 * a panel. Buttons are connected to the views' own handlers, so this code decides looks and wiring
 * but not what a press does. Siblings created later are drawn on top, so the order of the calls
 * matters.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.Content.Goods;
using Tenby.Game.Content.Hud;
using Tenby.Platform.Gradients;
using Tenby.Game.Ui;
using Tenby.Game.Util;

namespace Tenby.Game.Content.End;

/// <summary>
/// Builds the end of a game: the countdown over the board of the in-game screen, the revive offer and the final
/// popup in the popup layer.
/// </summary>
public static class EndBuilder
{
    /// <summary>
    /// Middle of the 1080 x 1920 layout that the fixed coordinates here are measured in.
    /// </summary>
    public static readonly Vector2 Center = new(540, 960);
    /// <summary>
    /// The caption, dial and skip button are placed from this point, so moving it moves the
    /// countdown as a whole; only the side glows stay at the screen's edges.
    /// </summary>
    public static readonly Vector2 CounterCenter = new(540, 1160);
    public const float DialSize = 380;

    // ---- the countdown ----

    /// <summary>The countdown, centred on the board; only the dial and the skip button take the pointer.</summary>
    public static EndCounter BuildEndCounter(Transform screenRoot)
    {
        var root = UiKit.Fill(screenRoot, "EndCounter");
        // The canvas group is there before the counter is added, and the counter is switched off
        // through it at the end of this method.
        root.GameObject.AddComponent<CanvasGroup>();
        var counter = root.GameObject.AddComponent<EndCounter>();

        // The two glows mirror each other: the right one is anchored to the other edge and its
        // gradient is turned by 180 degrees.
        counter.gradientBGs = new Graphic[]
        {
            SideGlow(root, "GlowLeft", 0, 0),
            SideGlow(root, "GlowRight", 1, 180),
        };

        var caption = UiKit.Rect(root, "Caption", CounterCenter + new Vector2(0, 300), new Vector2(960, 90));
        var captionBack = UiKit.Rect(root, "CaptionBack", CounterCenter + new Vector2(0, 300), new Vector2(900, 110));
        // The bar is created after the caption and would cover it. Taking over the caption's index
        // moves it behind the text.
        captionBack.SetSiblingIndex(caption.GetSiblingIndex());
        UiKit.Image(captionBack, EndArt.SkipBar, Color.White);
        var captionText = UiKit.Label(caption, "NO ROOM! CHANGE A PIECE?", 52, EndArt.Title);
        captionText.OutlineColor = EndArt.Ink;

        var dial = UiKit.Rect(root, "CounterDial", CounterCenter, new Vector2(DialSize, DialSize));
        UiKit.Image(dial, EndArt.CounterDisc, Color.White, raycast: true);
        var tap = dial.GameObject.AddComponent<Button>();
        tap.OnClick.AddListener(counter.OnPressedCounter);

        var fill = UiKit.Fill(dial, "MicroFill");
        var fillImage = UiKit.Image(fill, EndArt.CounterRing, EndArt.CounterOrange);
        // A radial fill lets the ring be drawn in part, by FillAmount from 0 to 1; it starts as a
        // full circle.
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Radial360;
        fillImage.FillOrigin = 2;
        fillImage.FillAmount = 1f;
        counter.microFillImage = fillImage;

        // Half the dial's size, 190, is its centre, because child positions count from the lower
        // left corner.
        var number = UiKit.Rect(dial, "CounterText", new Vector2(DialSize / 2, DialSize / 2), new Vector2(300, 220));
        var numberText = UiKit.Label(number, "5", 190, Color.White);
        numberText.OutlineColor = EndArt.Ink;
        counter.counterText = numberText;

        // Created before the skip button's holder at the same spot, so it lies behind the button
        // and shows around it.
        var barTrs = UiKit.Rect(root, "SkipDimming", CounterCenter - new Vector2(0, 300), new Vector2(520, 130));
        UiKit.Image(barTrs, EndArt.SkipBar, Color.White);
        counter.skipDimmingTrs = barTrs;

        // the skip button sits in a holder, so its slide in x is relative to its place under the bar
        var holder = UiKit.Rect(root, "SkipHolder", CounterCenter - new Vector2(0, 300), new Vector2(300, 110));
        var skipTrs = UiKit.Fill(holder, "SkipButton");
        skipTrs.GameObject.AddComponent<CanvasGroup>();
        // Draws nothing but gives the button an area to be hit. The visible face is a separate
        // child, so it can be animated while the tap area stays put.
        UiKit.Image(skipTrs, null, Color.Clear, raycast: true);
        var skipButton = skipTrs.GameObject.AddComponent<SkipButton>();
        var skipClick = skipTrs.GameObject.AddComponent<Button>();
        // The click goes to the counter, not to the SkipButton component beside it.
        skipClick.OnClick.AddListener(counter.OnPressedSkipButton);
        var face = UiKit.Fill(skipTrs, "Face");
        UiKit.Image(face, EndArt.Skip, Color.White);
        UiKit.Label(UiKit.Fill(face, "Label"), "SKIP", 56, EndArt.Ink);
        skipButton.buttonBgTrs = face;
        counter.skipButton = skipButton;

        // Runs last, when the fields set above are filled, so the countdown starts switched off.
        counter.SetActiveCanvasGroup(false, 0);
        return counter;
    }

    // A warm glow up one side of the screen, fading towards the middle.
    private static Graphic SideGlow(Transform root, string name, float anchorX, float angle)
    {
        var t = new GameObject(root.World, name, root).Transform;
        // Equal x anchors with a width of 170 give a fixed strip, while the y anchors from 0 to 1
        // stretch it to the full height. The pivot matches the anchor, so the strip grows inwards
        // from its edge.
        t.AnchorMin = new Vector2(anchorX, 0);
        t.AnchorMax = new Vector2(anchorX, 1);
        t.Pivot = new Vector2(anchorX, 0.5f);
        t.SizeDelta = new Vector2(170, 0);
        t.AnchoredPosition = Vector2.Zero;
        var raw = t.GameObject.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        var gradient = t.GameObject.AddComponent<RuntimeGradient>();
        // The colour stays the same and only the alpha runs from 0.75 to 0; fading to another
        // transparent colour could tint the middle.
        gradient.source = new LinearGradient
        {
            Angle = angle,
            Width = 64,
            Height = 8,
            Stops = new[]
            {
                new GradientStop(0f, EndArt.CounterRed.WithAlpha(0.75f)),
                new GradientStop(1f, EndArt.CounterRed.WithAlpha(0f)),
            },
        };
        // Called after the source is set and before the object is switched off, so the gradient is
        // prepared while the glow is still hidden from the player by nothing but this order.
        gradient.PreInit();
        t.GameObject.SetActive(false);
        return raw;
    }

    // ---- popups ----

    private static (Transform root, Transform panel) Panel(Transform parent, string name, Vector2 size)
    {
        // The root carries the popup component and its canvas group, and the panel holds the
        // content, so callers need both back.
        var root = UiKit.Fill(parent, name);
        root.GameObject.AddComponent<CanvasGroup>();
        var panel = UiKit.Rect(root, "Panel", Center, size);
        UiKit.Image(panel, ScreenArt.Panel, Color.White, raycast: true);
        return (root, panel);
    }

    /// <summary>
    /// Reads the width from SizeDelta, so it only suits panels of fixed size. On an 860-wide panel
    /// the label is centred at 430 and 820 wide; at size 88 it is 118 high.
    /// </summary>
    private static Text Title(Transform panel, string name, string value, float y, int size, Color color)
    {
        var rect = UiKit.Rect(panel, name, new Vector2(panel.SizeDelta.X / 2, y), new Vector2(panel.SizeDelta.X - 40, size + 30));
        var label = UiKit.Label(rect, value, size, color);
        label.OutlineColor = EndArt.Ink;
        return label;
    }

    /// <summary>The revive offer: a video or coins for one more chance, or no thanks.</summary>
    public static GameOverAdPopup BuildGameOverAdPopup(Transform parent)
    {
        var (root, panel) = Panel(parent, "GameOverAdPopup", new Vector2(860, 1120));
        var popup = root.GameObject.AddComponent<GameOverAdPopup>();
        Title(panel, "Title", "CONTINUE?", 1020, 88, EndArt.Title);
        var heart = UiKit.Rect(panel, "Heart", new Vector2(430, 830), new Vector2(200, 180));
        UiKit.Image(heart, EndArt.Heart, Color.White);
        Title(panel, "Subtitle", "One more chance:", 680, 46, Color.White);
        Title(panel, "Subtitle2", "a hole opens in the board", 620, 40, Color.White);

        var size = new Vector2(640, 150);
        // The button's own text is left empty because an icon and a label share its face. They are
        // added under graphicTrs, so they follow the face when it moves.
        var ad = UiKit.Button(panel, "AdButton", new Vector2(430, 450), size, EndArt.Button, "", 10, popup.OnPressedShowAdButton);
        var adFace = ad.graphicTrs!;
        var adBg = adFace.GetComponent<Image>()!;
        adBg.Color = EndArt.AdGreen;
        popup.adButton = ad.button;
        popup.adButtonBG = adBg;
        // The popup gets the colour as a value besides the tinted image, so both have to use the
        // same constant.
        popup.adButtonColor = EndArt.AdGreen;
        // Positions are inside the 640 x 150 face: the icon takes 70 to 150 and the label 150 to
        // 590, so they meet without overlapping.
        UiKit.Image(UiKit.Rect(adFace, "PlayIcon", new Vector2(110, 75), new Vector2(80, 80)), EndArt.Play, Color.White);
        var adLabel = UiKit.Label(UiKit.Rect(adFace, "AdLabel", new Vector2(370, 75), new Vector2(440, 100)), "WATCH VIDEO", 52,
            Color.White);
        adLabel.OutlineColor = EndArt.Ink;
        popup.adButtonAni = ad.GameObject.AddComponent<AttentionAni>();

        var coin = UiKit.Button(panel, "CoinButton", new Vector2(430, 270), size, EndArt.Button, "", 10, popup.OnPressedCoinButton);
        var coinFace = coin.graphicTrs!;
        coinFace.GetComponent<Image>()!.Color = EndArt.CoinButton;
        var reviveLabel = UiKit.Label(UiKit.Rect(coinFace, "ReviveLabel", new Vector2(220, 75), new Vector2(300, 100)), "REVIVE", 52,
            Color.White);
        reviveLabel.OutlineColor = EndArt.Ink;
        UiKit.Image(UiKit.Rect(coinFace, "CoinIcon", new Vector2(420, 75), new Vector2(80, 80)), GoodsArt.Coin, Color.White);
        // Aligned left so that a longer price grows to the right, starting at 472, clear of the
        // coin that ends at 460.
        var cost = UiKit.Label(UiKit.Rect(coinFace, "Cost", new Vector2(552, 75), new Vector2(160, 100)), "0", 56, Color.White,
            TextAnchor.MiddleLeft);
        cost.OutlineColor = EndArt.Ink;
        popup.buyButtonStarCostText = cost;
        popup.coinButtonAni = coin.GameObject.AddComponent<AttentionAni>();

        var close = UiKit.Button(panel, "CloseButton", new Vector2(430, 100), new Vector2(440, 110), ScreenArt.White, "NO, THANKS", 46,
            popup.OnPressedGameOverClose);
        // Making the white sprite clear leaves just the words visible, while the button keeps its
        // 440 x 110 area.
        close.graphicTrs!.GetComponent<Image>()!.Color = Color.Clear;
        return popup;
    }

    /// <summary>The final popup: the score, the crown of a new best score, a new game or home.</summary>
    public static GameOverPopup BuildGameOverPopup(Transform parent)
    {
        var (root, panel) = Panel(parent, "GameOverPopup", new Vector2(860, 1000));
        var popup = root.GameObject.AddComponent<GameOverPopup>();

        // Created before the score texts, so the petals fall behind them. The negative y of the
        // gravity pulls them down.
        popup.flowerParticle = Particles(panel, "FlowerParticle", new Vector2(430, 700), 400, 60, 0.9f, 1.8f, 260, 620,
            new Color(1f, 0.55f, 0.75f), new Color(1f, 0.9f, 0.35f), EndArt.Petal, new Vector2(0, -420));
        popup.flowerParticle.BurstCount = 50;
        popup.flowerParticle.Rate = 30;
        popup.flowerParticle.PlayDuration = 2.5f;

        popup.scoreNameText = Title(panel, "ScoreName", "SCORE", 820, 72, EndArt.Title);
        popup.scoreText = Title(panel, "Score", "0", 640, 170, Color.White);

        // Centred 10 units above the 1000-high panel's top edge, so the crown stands half outside
        // it. Its sparks are created next and therefore fly in front.
        var crown = UiKit.Rect(panel, "Crown", new Vector2(430, 1010), new Vector2(260, 216));
        UiKit.Image(crown, HudArt.Crown, Color.White);
        popup.crownTrs = crown;
        popup.crownParticle = Particles(panel, "CrownParticle", new Vector2(430, 1010), 120, 30, 0.4f, 0.9f, 120, 320,
            new Color(1f, 0.97f, 0.6f), Color.White, HudArt.Spark, Vector2.Zero);
        popup.crownParticle.BurstCount = 40;

        var size = new Vector2(600, 150);
        // The popup receives the enum member's name as a string, so renaming a member changes the
        // text that its handler gets.
        UiKit.Button(panel, "ResetButton", new Vector2(430, 330), size, ScreenArt.PlayButton, "PLAY AGAIN", 58,
            () => popup.OnPressedGameOverPopup(nameof(PausePopupButtonType.Reset)));
        var home = UiKit.Button(panel, "HomeButton", new Vector2(430, 150), size, EndArt.Button, "HOME", 58,
            () => popup.OnPressedGameOverPopup(nameof(PausePopupButtonType.GoHome)));
        // The shared end button sprite is white, so the tint alone gives each button its colour.
        home.graphicTrs!.GetComponent<Image>()!.Color = GameUtil.HexToColor("6C63D9");
        return popup;
    }

    /// <summary>
    /// Two arguments aren't used as given: the emitter gets a tenth of radius, and the limit is max
    /// plus 40. The petals, with 400 and 60, start within 40 units and number at most 100. Burst,
    /// rate and duration are left to the caller.
    /// </summary>
    private static ParticleSystem Particles(Transform panel, string name, Vector2 center, float radius, int max, float lifeMin,
        float lifeMax, float speedMin, float speedMax, Color a, Color b, Sprite sprite, Vector2 gravity)
    {
        var t = UiKit.Rect(panel, name, center, new Vector2(10, 10));
        var ps = t.GameObject.AddComponent<ParticleSystem>();
        ps.RaycastTarget = false;
        ps.Texture = sprite.Texture;
        ps.MaxParticles = max + 40;
        ps.EmitRadius = radius * 0.1f;
        ps.SpeedMin = speedMin;
        ps.SpeedMax = speedMax;
        ps.SizeMin = 18;
        ps.SizeMax = 34;
        ps.LifetimeMin = lifeMin;
        ps.LifetimeMax = lifeMax;
        ps.StartColorA = a;
        ps.StartColorB = b;
        ps.Gravity = gravity;
        ps.SpinMax = 360;
        // Starts inactive; the popup holds the returned system and so can switch it on when there
        // is something to celebrate.
        t.GameObject.SetActive(false);
        return ps;
    }
}
