/*
 * Checks small helpers for colours, layout and screen shape, and the components that build on
 * them. Tests that depend on the screen or on scene objects set these up in the HeadlessHost
 * callback, so the values are in place before the first frame runs. The pure helpers are called
 * directly with numbers that can be worked out by hand.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Ui;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Util;

public class GameUtilTests
{
    /// <summary>
    /// The prefixes '#' and '0x' are optional, letters may be of either case, and a missing fourth
    /// byte means full alpha.
    /// </summary>
    [Theory]
    [InlineData("35AAA1", 0x35, 0xAA, 0xA1, 0xFF)]
    [InlineData("#35AAA1", 0x35, 0xAA, 0xA1, 0xFF)]
    [InlineData("0x35AAA1", 0x35, 0xAA, 0xA1, 0xFF)]
    [InlineData("#35aaa180", 0x35, 0xAA, 0xA1, 0x80)]
    [InlineData("000000", 0, 0, 0, 0xFF)]
    public void HexToColorReadsBytesWithOptionalAlpha(string hex, int r, int g, int b, int a)
    {
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), GameUtil.HexToColor(hex));
    }

    /// <summary>
    /// Wrong lengths and wrong digits both give white instead of an exception. In the last case the
    /// first six digits are valid, so the alpha pair has to be checked too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#12")]
    [InlineData("ZZZZZZ")]
    [InlineData("1234567890")]
    [InlineData("123456GG")]
    public void HexToColorGivesWhiteForTextThatIsNoColour(string hex)
    {
        Assert.Equal(Color.White, GameUtil.HexToColor(hex));
    }

    [Fact]
    public void DivideStartPosCentresTheRow()
    {
        // three items of 100 with gaps of 20: centres at -120, 0, 120
        Assert.Equal(-120f, GameUtil.GetDivideStartPos(100, 20, 3, true));
        Assert.Equal(120f, GameUtil.GetDivideStartPos(100, 20, 3, false));
        Assert.Equal(0f, GameUtil.GetDivideStartPos(100, 20, 1, true));
    }

    [Fact]
    public void Vector2DistanceIsSquared()
    {
        // The differences are 3 and -4, giving 9 + 16 = 25 and not 5; limits compared with this
        // result must be squared as well.
        Assert.Equal(25f, GameUtil.GetVector2Distance(new Vector2(1, 1), new Vector2(-2, 5)));
    }

    /// <summary>
    /// The limit lies at 1080 / 1920 = 0.5625, which still gives 1. 539 / 960 is about 0.5615, just
    /// narrower, and already gives 0.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1125, 2436, 0f)]
    [InlineData(539, 960, 0f)]
    public void ScaleMatchFollowsTheAspect(int width, int height, float expected)
    {
        using var host = new HeadlessHost(w => { w.Screen.Width = width; w.Screen.Height = height; });
        Assert.Equal(expected, GameUtil.GetScaleMatch());
        Assert.Equal(width == 1125 && height == 2436, GameUtil.IsIphoneX());
    }
}

public class DisplayPiecesTests
{
    /// <summary>
    /// When both flags are set the top one wins and the bar moves down by 140. On the 1080 by 1920
    /// screen nothing moves, whatever the flag.
    /// </summary>
    [Theory]
    [InlineData(1125, 2436, true, false, -140f)]
    [InlineData(1125, 2436, false, true, 140f)]
    [InlineData(1125, 2436, true, true, -140f)]
    [InlineData(1080, 1920, true, false, 0f)]
    [InlineData(1125, 2436, false, false, 0f)]
    public void SafeAreaSetterMovesOnlyOnTheTallPhoneScreen(int width, int height, bool top, bool bottom, float expectedShift)
    {
        Transform t = null!;
        using var host = new HeadlessHost(w =>
        {
            w.Screen.Width = width;
            w.Screen.Height = height;
            var canvas = Tenby.Game.Content.UiKit.Canvas(w, "Canvas", 0);
            t = Tenby.Game.Content.UiKit.Rect(canvas, "Bar", new Vector2(540, 1800), new Vector2(1080, 200));
            var setter = t.GameObject.AddComponent<SafeAreaSetter>();
            setter.isTopStretch = top;
            setter.isBottomStretch = bottom;
        });
        host.Frame(2);
        Assert.Equal(1800f + expectedShift, t.AnchoredPosition.Y);
    }

    [Fact]
    public void GlideStopEndsEveryTweenOfTheTarget()
    {
        Transform t = null!;
        using var host = new HeadlessHost(w => t = new GameObject(w, "Moving").Transform);
        t.TweenLocalMove(new Vector3(100, 50, 0), 2f);
        t.TweenScale(2f, 2f).SetLoops(-1, LoopType.Yoyo);
        host.Advance(0.5f);
        // A quarter of the 2 s move has run. Stopping puts the target at its end point at once,
        // and must also remove the scale tween, which loops without end.
        GameUtil.GlideStop(t);
        Assert.False(Tweens.IsTweening(t));
        Assert.Equal(new Vector3(100, 50, 0), t.LocalPosition);
        host.Advance(1f);
        Assert.Equal(new Vector3(100, 50, 0), t.LocalPosition);
    }

    [Fact]
    public void RuntimeGradientFillsItsRawImage()
    {
        RawImage raw = null!;
        RuntimeGradient plain = null!;
        using var host = new HeadlessHost(w =>
        {
            var go = new GameObject(w, "Gradient");
            raw = go.AddComponent<RawImage>();
            var g = go.AddComponent<RuntimeGradient>();
            g.source = new Tenby.Platform.Gradients.RadialGradient
            {
                Width = 16, Height = 16,
                Stops = new[] { new Tenby.Platform.Gradients.GradientStop(0, Color.White), new Tenby.Platform.Gradients.GradientStop(1, Color.Black) },
            };
            // PreInit builds the texture, and the image and the component must then share the same
            // object. White is the inner stop, so the middle pixel is brighter than the corner.
            g.PreInit();
            plain = new GameObject(w, "NoImage").AddComponent<RuntimeGradient>();
            plain.PreInit();
        });
        Assert.NotNull(raw.Texture);
        Assert.Same(raw.Texture, raw.GetComponent<RuntimeGradient>()!.gradTexture);
        Assert.True(raw.Texture!.GetPixel(8, 8).R > raw.Texture.GetPixel(0, 0).R);
        Assert.Null(plain.gradTexture);
    }
}
