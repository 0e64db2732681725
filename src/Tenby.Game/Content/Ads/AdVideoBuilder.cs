/*
 * Assembles the rewarded-video overlay in code and returns the RewardedVideoScreen that runs it.
 * Build makes the canvas and a full-size root, puts the CanvasGroup and the screen component on
 * that root, then adds the visible parts. Along the way it hands the screen the group, moving
 * blocks, countdown label and progress fill, and it calls Bind last, when those fields are set.
 * The three shaped sprites are lazy statics, so repeated builds share them.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Platform.Ads;
using Tenby.Game.Util;

namespace Tenby.Game.Content.Ads;

/// <summary>
/// Builds the rewarded "video": a canvas above every other, with a black backdrop that takes all presses, a stage of
/// bouncing blocks, the seconds left, a progress bar and a close button.
/// </summary>
public static class AdVideoBuilder
{
    public const int SortingOrder = 1000;
    public static readonly Vector2 CloseButtonCenter = new(960, 1790);
    public static readonly Vector2 CloseButtonSize = new(140, 140);

    private static readonly Color Backdrop = new(0, 0, 0, 0.96f);
    private static readonly Color Stage = GameUtil.HexToColor("1C1950");
    private static readonly Color BarBack = GameUtil.HexToColor("2C2966");
    private static readonly Color BarFill = GameUtil.HexToColor("FFC43D");

    /// <summary>
    /// The corner radius of 64 is half of the 128-pixel side, so the rounded rectangle comes out as
    /// a circle; closeFace uses the same sizes.
    /// </summary>
    private static readonly Lazy<Sprite> circle = new(() => Sprite.FromTexture(
        Painter.RoundedRect("VideoCircle", 128, 128, 64, GameUtil.HexToColor("3D3A8C"), outline: 5,
            outlineColor: Color.White)));
    private static readonly Lazy<Sprite> closeFace = new(() => Sprite.FromTexture(
        Painter.RoundedRect("VideoClose", 128, 128, 64, GameUtil.HexToColor("E5484D"), bevel: 8)));
    /// <summary>
    /// The 32-pixel slice border is just wider than the corner radius of 30, so the corners keep
    /// their shape when 96 pixels are stretched to 980 by 1180.
    /// </summary>
    private static readonly Lazy<Sprite> stage = new(() => Sprite.FromTexture(
        Painter.RoundedRect("VideoStage", 96, 96, 30, Stage), new Vector4(32)));

    public static RewardedVideoScreen Build(World world)
    {
        var canvas = UiKit.Canvas(world, "RewardedVideoCanvas", SortingOrder);
        canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = GameUtil.GetScaleMatch();
        var root = UiKit.Fill(canvas, "RewardedVideo");
        var group = root.GameObject.AddComponent<CanvasGroup>();
        var screen = root.GameObject.AddComponent<RewardedVideoScreen>();
        screen.group = group;

        UiKit.Image(UiKit.Fill(root, "Backdrop"), ScreenArt.White, Backdrop, raycast: true);

        var stageTrs = UiKit.Rect(root, "Stage", new Vector2(540, 1000), new Vector2(980, 1180));
        UiKit.Image(stageTrs, stage.Value, Color.White);
        UiKit.Label(UiKit.Rect(stageTrs, "Title", new Vector2(490, 1060), new Vector2(900, 90)), "TENBY", 84, Palette.Text);
        var movers = new Transform[5];
        for (int i = 0; i < movers.Length; i++)
        {
            // The x positions run 130, 310, 490, 670 and 850, evenly spaced about 490, the middle
            // of the 980-wide stage.
            var block = UiKit.Rect(stageTrs, "Block" + i, new Vector2(130 + i * 180, 560), new Vector2(150, 150));
            // Block wraps its index over the six palette colours, so i * 2 gives colours 0, 2, 4,
            // 0 and 2.
            UiKit.Image(block, ScreenArt.Block(i * 2), Color.White);
            movers[i] = block;
        }
        screen.movers = movers;
        UiKit.Label(UiKit.Rect(stageTrs, "Caption", new Vector2(490, 110), new Vector2(900, 60)), "ADVERTISEMENT", 34,
            new Color(1, 1, 1, 0.6f));

        var timer = UiKit.Rect(root, "Countdown", new Vector2(120, 1790), new Vector2(140, 140));
        UiKit.Image(timer, circle.Value, Color.White);
        screen.countdownText = UiKit.Label(UiKit.Fill(timer, "Seconds"), "0", 64, Palette.Text);

        var bar = UiKit.Rect(root, "Progress", new Vector2(540, 300), new Vector2(900, 28));
        UiKit.Image(bar, ScreenArt.White, BarBack);
        var fill = UiKit.Image(UiKit.Fill(bar, "Fill"), ScreenArt.White, BarFill);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // The bar starts empty; a horizontal fill shows the share of its width given by
        // FillAmount, from 0 to 1.
        fill.FillAmount = 0;
        screen.progressFill = fill;

        UiKit.Label(UiKit.Rect(root, "Hint", new Vector2(540, 210), new Vector2(1000, 70)),
            "Watch to the end for your reward", 40, Palette.Text);

        var close = UiKit.Button(root, "VideoCloseButton", CloseButtonCenter, CloseButtonSize, closeFace.Value, "X", 64,
            screen.OnPressedCloseButton);
        close.isButtonAnimation = false;

        // Keep this after the assignments above, so that Bind runs on a screen whose parts are all
        // in place.
        screen.Bind();
        return screen;
    }
}
