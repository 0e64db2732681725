/*
 * Checks the coin display: how it moves to a new number, what it shows when a screen opens, and
 * how it is lifted over popups. Tests start a game, take the CoinArea of the current scene and,
 * for the animations, set a first value with InitGoodsArea. ChangeGoodsValue then needs frames to
 * play out, so end values are read after its duration has passed. Screens take their number from
 * GameDataManager2.userInfo_Cache, which tests change directly.
 */
using Tenby.Engine;
using Tenby.Game;
using Tenby.Game.Tests.Support;
using Tenby.Game.Manager;
using Tenby.Game.Util;
using Tenby.Game.Ui;

namespace Tenby.Game.Tests.Ads;

public class GoodsAreaTests
{
    [Fact]
    public void Count_up_shows_whole_numbers_and_ends_on_the_new_value()
    {
        using var game = TestGame.Start();
        var area = ((CoinArea)GameSceneManager.Instance.GetCurrSceneCoinArea()!);
        area.InitGoodsArea(100);
        Assert.Equal("100", area.goodsText!.Value);

        area.ChangeGoodsValue(130, GoodsChangeType.CountUp, 0.5f);
        var shown = new List<string>();
        // The 40 frames must outlast the half-second count, since the last one has to show 130.
        for (int f = 0; f < 40; f++)
        {
            game.Frame();
            shown.Add(area.goodsText.Value);
        }
        Assert.All(shown, s => Assert.InRange(int.Parse(s), 100, 130));
        // A number strictly between the ends rules out a jump from 100 to 130.
        Assert.Contains(shown, s => s != "100" && s != "130");
        Assert.Equal("130", shown[^1]);
        Assert.Equal(130, area.CurrGoodsCost);
    }

    [Fact]
    public void A_new_count_runs_on_from_where_the_last_one_stopped()
    {
        using var game = TestGame.Start();
        var area = ((CoinArea)GameSceneManager.Instance.GetCurrSceneCoinArea()!);
        area.InitGoodsArea(0);
        area.ChangeGoodsValue(1000, GoodsChangeType.CountUp, 1f);
        game.Advance(0.5f);
        int midway = area.CurrGoodsCost;
        Assert.InRange(midway, 1, 999);
        area.ChangeGoodsValue(200, GoodsChangeType.CountUp, 0.5f);
        game.Advance(0.1f);
        // Min and Max let midway lie on either side of 200. From a midway of 500 the value must be
        // within 200 to 500, so starting again at 0 or jumping to the old target of 1000 would
        // fail.
        Assert.InRange(area.CurrGoodsCost, Math.Min(200, midway), Math.Max(200, midway));
        game.Advance(1f);
        Assert.Equal(200, area.CurrGoodsCost);
    }

    [Fact]
    public void Punch_scale_shows_the_new_value_at_once_and_pulses_the_number()
    {
        using var game = TestGame.Start();
        var area = ((CoinArea)GameSceneManager.Instance.GetCurrSceneCoinArea()!);
        area.InitGoodsArea(10);
        area.ChangeGoodsValue(25, GoodsChangeType.OncePunchScale, 0.4f);
        // Read before a frame runs, so the text has to change inside the call.
        Assert.Equal("25", area.goodsText!.Value);
        float widest = 0;
        for (int f = 0; f < 36; f++)
        {
            game.Frame();
            // Distance from 1, so that growing and shrinking both count.
            widest = MathF.Max(widest, MathF.Abs(area.goodsText.Transform.LocalScale.X - 1));
        }
        Assert.InRange(widest, 0.1f, 0.31f);
        // The 36 frames outlast the 0.4 seconds, so the scale must be back at 1, to three
        // decimals.
        Assert.Equal(1f, area.goodsText.Transform.LocalScale.X, 3);
        Assert.Equal("25", area.goodsText.Value);
    }

    [Fact]
    public void Each_screen_shows_the_saved_coins_when_it_is_shown()
    {
        using var game = TestGame.Start();
        var title = ((CoinArea)GameSceneManager.Instance.GetCurrSceneCoinArea()!);
        Assert.Equal(GameDataManager2.userInfo_Cache.coin.val.ToString(), title.goodsText!.Value);

        // Changed while the title is showing; the display of the next screen must pick it up as
        // that screen opens.
        GameDataManager2.userInfo_Cache.coin.val = 777;
        GameSceneManager.Instance.ChangeScene(SceneType.InGameScene);
        Assert.True(game.WaitForScene(SceneType.InGameScene));
        var inGame = ((CoinArea)GameSceneManager.Instance.GetCurrSceneCoinArea()!);
        Assert.NotSame(title, inGame);
        Assert.Equal("777", inGame.goodsText!.Value);
    }

    [Fact]
    public void The_coin_display_comes_in_front_of_popups_and_returns_to_its_screen()
    {
        using var game = TestGame.Start();
        var area = ((CoinArea)GameSceneManager.Instance.GetCurrSceneCoinArea()!);
        // Taken before the move, to compare with the parent after the return.
        var screen = area.oriParent!;
        var layer = PopupManager.Instance.coinPopupTrs!;
        GameDataManager2.userInfo_Cache.coin.val = 42;
        var position = area.Transform.AnchoredPosition;

        area.SetFrontPopup(layer, SceneType.TitleScene, true);
        Assert.Same(layer, area.Transform.Parent);
        // Being the last child puts it in front of the layer's other children.
        Assert.Equal(layer.ChildCount - 1, area.Transform.GetSiblingIndex());
        Assert.Equal(position, area.Transform.AnchoredPosition);
        // The scene passed in is the one showing, so the number is refreshed to 42. Further down
        // InGameScene is passed while the title is showing, and the text stays at 42 although the
        // cache holds 43.
        Assert.Equal("42", area.goodsText!.Value);
        Assert.Equal(1f, area.group.Alpha);

        area.ReturnParent();
        Assert.Same(screen, area.Transform.Parent);
        Assert.Equal(0, area.Transform.GetSiblingIndex());

        // on other screens the number is not refreshed
        GameDataManager2.userInfo_Cache.coin.val = 43;
        area.SetFrontPopup(layer, SceneType.InGameScene, true);
        Assert.Equal("42", area.goodsText.Value);
        Assert.Equal(SceneType.InGameScene, area.sceneType);
        area.ReturnParent();
    }
}
