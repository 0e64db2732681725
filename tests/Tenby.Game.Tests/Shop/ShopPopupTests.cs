/*
 * Opens the shop popup in the headless game, from the coin display or through the popup manager,
 * and checks what it does to the rest of the game: where the coin display sits, whether the end
 * countdown runs, and when the free coin cell can be pressed and pays. Popups move in and out over
 * several frames, so the tests wait for the transition to end before they press or compare
 * anything. The ad tests vary the cap and fill to reach the enabled, capped and empty states.
 */
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Sdb;
using Tenby.Game.Tests.Ads;
using Tenby.Game.Tests.Play;
using Tenby.Game.Tests.Support;
using Tenby.Game.Ui;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Shop;

public class ShopPopupTests
{
    /// <summary>
    /// The position is worked out on each call, because the cell moves with the popup during its
    /// entrance.
    /// </summary>
    private static System.Numerics.Vector2 BuyButton(TestGame game) =>
        TestGame.CenterOf(game.Get<ShopPopup>().watchAdCell!.button!.GameObject);

    /// <summary>
    /// Returns false if the transition is still running when the default limit of ten seconds is
    /// reached, so callers assert the result.
    /// </summary>
    private static bool Settled(TestGame game) =>
        game.AdvanceUntil(() => !PopupManager.Instance.isTransition);

    [Fact]
    public void The_shop_from_the_title_shows_the_coin_display_in_front_and_gives_it_back_when_closed()
    {
        using var game = TestGame.Start();
        var popups = PopupManager.Instance;
        var area = (CoinArea)GameSceneManager.Instance.GetCurrSceneCoinArea()!;
        // Remembers the display's own parent, to prove later that closing the shop puts it back
        // under the same object.
        var screen = area.Transform.Parent!;
        GameDataManager2.userInfo_Cache.coin.val = 1234;

        game.Tap("CoinArea");
        Assert.True(Settled(game));
        Assert.Equal(new[] { PopupType.ShopPopup }, popups.popupStack);
        var shop = game.Get<ShopPopup>();
        Assert.Equal("Shop", shop.shopTitleLocal!.text!.Value);
        // While the shop is open the display is moved under the popup layer's coin holder, which
        // is what puts it in front of the dimming.
        Assert.Same(popups.coinPopupTrs, area.Transform.Parent);
        Assert.Equal("1234", area.goodsText!.Value);
        Assert.Equal(1f, area.group.Alpha);
        Assert.Equal("50 Free Coins", shop.watchAdCell!.productText!.Value);

        // the display is pressable above the dimming, and pressing it again opens nothing more
        game.Tap(TestGame.CenterOf(area.GameObject));
        game.Advance(0.5f);
        Assert.Single(popups.popupStack);

        game.PressBack();
        Assert.True(Settled(game));
        Assert.Empty(popups.popupStack);
        Assert.Same(screen, area.Transform.Parent);
        // The place among its siblings must be restored as well as the parent, since a display put
        // back last would have another index.
        Assert.Equal(0, area.Transform.GetSiblingIndex());

        // the same object, titled for a shortage of coins
        popups.ShowPopup(PopupType.ShopLackPopup, false);
        Assert.True(Settled(game));
        Assert.Equal("Not Enough Coins", shop.shopTitleLocal.text.Value);
        Assert.Equal("ExtraBoldText", shop.shopTitleLocal.SecondaryTerm);
        Assert.Same(popups.coinPopupTrs, area.Transform.Parent);
    }

    [Fact]
    public void Pressing_the_coin_display_during_the_tutorial_does_nothing()
    {
        using var game = TestGame.Start();
        InGameData.Instance.isTutorial = true;
        game.Tap("CoinArea");
        // Waits half a second so that a popup opened by the tap would be on the stack by now.
        game.Advance(0.5f);
        Assert.Empty(PopupManager.Instance.popupStack);
    }

    [Fact]
    public void The_shop_pauses_the_end_countdown_until_it_closes()
    {
        using var p = InGamePlay.Start();
        var counter = (EndCounter)p.Controller.endCounter!;
        counter.OnStartCounter(p.Board);
        p.Game.Advance(1f);
        // Taken after one second of counting and used as the reference for both the paused and the
        // resumed check.
        int before = counter.CurrTime;

        p.Popups.ShowPopup(PopupType.ShopLackPopup, false);
        p.WaitPopups();
        // Six seconds is longer than the 4.5 that later suffice to change the count, so an
        // unchanged value here means it was held. The counter must still report that it is
        // playing: paused, not stopped.
        p.Game.Advance(6f);
        Assert.Equal(before, counter.CurrTime);
        Assert.True(counter.IsPlaying);

        p.Popups.PopHidePopup();
        p.WaitPopups();
        p.Game.Advance(4.5f);
        Assert.True(counter.CurrTime < before);
    }

    [Fact]
    public void A_reward_while_the_shop_is_open_counts_the_coins_up_and_greys_out_a_now_capped_cell()
    {
        using var ad = AdGame.Start(AdGame.Settings(coinCap: 1, videoSeconds: 1));
        var game = ad.Game;
        Assert.True(ad.WaitAvailable());
        var area = (CoinArea)GameSceneManager.Instance.GetCurrSceneCoinArea()!;
        int start = ad.Coin;
        int reward = SdbInstance<CommonSetting>.Get()!.adReward;

        game.Tap("CoinArea");
        Assert.True(Settled(game));
        var cell = game.Get<ShopPopup>().watchAdCell!;
        Assert.True(cell.button!.Interactable);
        Assert.Equal(cell.freeCoinSrc.themeColor, cell.buttonImage!.Color);

        game.Tap(BuyButton(game));
        Assert.True(ad.Manager.isRewardVideoShown);
        // Waits for the coins to be paid rather than for the video to close, so the next frame
        // catches the display while it is still counting.
        Assert.True(game.AdvanceUntil(() => ad.Coin == start + reward, 3));
        // the display counts up over half a second
        game.Frame();
        // The upper bound leaves out the final amount: from 100 with a reward of 50, anything from
        // 100 to 149 passes, but a jump straight to 150 fails.
        Assert.InRange(area.CurrGoodsCost, start, start + reward - 1);
        game.Advance(0.5f);
        Assert.Equal(start + reward, area.CurrGoodsCost);

        // The cell was enabled when the popup opened, so it must have refreshed itself in place
        // when the reward reached the cap.
        Assert.False(cell.button.Interactable);
        Assert.Equal(cell.disableButtonColor, cell.buttonImage.Color);
        Assert.Equal(cell.disableTextColor, cell.priceText!.Color);
        Assert.True(game.AdvanceUntil(() => ad.Manager.IsRewardedVideoAvailable(), 5));
        // a new video arriving does not undo the cap
        Assert.False(cell.button.Interactable);
        Assert.Equal(new[] { PopupType.ShopPopup }, PopupManager.Instance.popupStack);
    }

    [Fact]
    public void Without_a_video_the_cell_is_grey_and_hammering_it_shows_nothing()
    {
        using var ad = AdGame.Start(AdGame.Settings(fill: false));
        var game = ad.Game;
        game.Advance(1);
        game.Tap("CoinArea");
        Assert.True(Settled(game));
        var cell = game.Get<ShopPopup>().watchAdCell!;
        Assert.False(cell.button!.Interactable);
        Assert.Equal(cell.disableButtonColor, cell.buttonImage!.Color);
        for (int i = 0; i < 5; i++) game.Tap(BuyButton(game));
        Assert.False(ad.Manager.isRewardVideoShown);
        // HasLog matches whole lines exactly. The absence of this one shows that the taps on the
        // grey cell did not get as far as a failed request for a video.
        Assert.False(ad.Game.HasLog("[ZB] RewardVideo Available Fail.."));
    }

    [Fact]
    public void Hammering_the_free_coin_cell_shows_one_video_and_grants_one_reward()
    {
        using var ad = AdGame.Start(AdGame.Settings(coinCap: 5, videoSeconds: 1));
        var game = ad.Game;
        Assert.True(ad.WaitAvailable());
        int start = ad.Coin;
        game.Tap("CoinArea");
        // presses during the entrance do nothing
        game.Tap(BuyButton(game));
        Assert.False(ad.Manager.isRewardVideoShown);
        Assert.True(Settled(game));
        var cell = game.Get<ShopPopup>().watchAdCell!;
        // Calling the handler directly bypasses the button, so the limit to one video has to hold
        // behind it. The cap of 5 would allow more, so it cannot be what stops the repeats.
        for (int i = 0; i < 4; i++) cell.OnPressedBuyButton();
        Assert.True(ad.Manager.isRewardVideoShown);
        Assert.True(game.AdvanceUntil(() => !ad.Manager.isRewardVideoShown, 4));
        Assert.Equal(start + SdbInstance<CommonSetting>.Get()!.adReward, ad.Coin);
    }

    [Fact]
    public void An_unknown_price_does_nothing()
    {
        using var ad = AdGame.Start(AdGame.Settings());
        Assert.True(ad.WaitAvailable());
        // Get also finds inactive objects, so the cell can be given its price before the shop has
        // been opened.
        var cell = ad.Game.Get<ShopPopup>().watchAdCell!;
        cell.PreInitShopCell(ShopCellType.FreeCoin, "coins", "");
        Assert.Equal(ShopCell.UnknownPrice, cell.priceText!.Value);
        PopupManager.Instance.ShowPopup(PopupType.ShopPopup, false);
        Assert.True(Settled(ad.Game));
        // A video is available and the popup has settled, which leaves the unknown price as the
        // reason the press shows nothing.
        cell.OnPressedBuyButton();
        Assert.False(ad.Manager.isRewardVideoShown);
    }
}
