using System.Numerics;
using Tenby.Engine;
using Tenby.Game;

namespace Tenby.Game.Tests.Util;

public class GameUtilTests
{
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
        Assert.Equal(25f, GameUtil.GetVector2Distance(new Vector2(1, 1), new Vector2(-2, 5)));
    }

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
