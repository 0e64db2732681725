/*
 * Tests the change item: a press on its button starts choosing a piece, a second press cancels,
 * and a tap on a piece swaps it for another kind at the price of 50 coins and one change. HudScene
 * supplies the running game, the button and the pieces. Presses are refused while pieces slide in,
 * so tests call Settle before they use the item again. The countdown is played by a FakeCounter
 * that counts the calls made to it, and the last two tests watch the idle animation frame by
 * frame.
 */
using System.Numerics;
using Tenby.Game;
using Tenby.Game.Tests.Support;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Ui;
using Tenby.Game.Util;
using Tenby.Game.Save;

namespace Tenby.Game.Tests.Hud;

/// <summary>
/// xUnit runs the classes of one collection one after another, which suits tests that share static
/// state such as HudScene.Data and PopupManager.Instance.
/// </summary>
[Collection(AllocationCollection.Name)]
public class ChangeItemTests
{
    /// <summary>
    /// Written out here rather than read from the game, so a changed price makes these tests fail.
    /// </summary>
    private const int Cost = 50;

    /// <summary>
    /// Returns a copy, so a list taken before a use can be compared with the one after it.
    /// </summary>
    private static int[] Kinds(HudScene s) => s.Gen.shapeList.Select(p => p.shapeID).ToArray();

    [Fact]
    public void A_use_charges_once_replaces_the_tapped_piece_and_leaves_the_others_resting()
    {
        using var s = HudScene.Start(coins: 200, changes: 3);
        int saves = 0;
        // Counts the change notifications; one use must raise exactly one.
        HudScene.Data.OnNotifyChangedChangeCount += () => saves++;
        var tapped = s.Piece(1);
        int oldKind = tapped.shapeID;
        // Other slots may hold the same kind, so the count is compared instead of asking that the
        // kind be gone. With kinds 4, 4, 7 and the second piece tapped, it goes from 2 to 1.
        int oldCount = Kinds(s).Count(k => k == oldKind);
        var others = new[] { s.Piece(0), s.Piece(2) };

        s.PressItem();
        Assert.True(s.Gen.IsUsingItem());
        Assert.True(s.Item.IsSelecting);
        // first use: the hint toast, and the flag is cleared for good
        Assert.Equal("tutorial_change", s.Hud.infoToast.term);
        Assert.False(HudScene.User.isFirstUseItem.val);
        s.Game.Advance(0.5f);
        // While a piece is being chosen the pieces change in scale, so a scale other than one
        // shows that the selection is visible. The resting pieces must be back at one after the
        // use.
        Assert.NotEqual(Vector3.One, tapped.Transform.LocalScale);

        s.TapPiece(1);
        s.Game.Frame();
        Assert.Equal(2, HudScene.Data.CurChangeCount);
        Assert.Equal(1, saves);
        Assert.Equal(200 - Cost, HudScene.User.coin.val);
        // The purse is checked in the store too, so the charge has been saved by the frame after
        // the tap.
        Assert.Equal(200 - Cost, s.SavedCoins());
        Assert.Equal(3, s.Gen.shapeList.Count);
        // the refill is another kind (the pooled piece object itself may come back)
        Assert.Equal(oldCount - 1, Kinds(s).Count(k => k == oldKind));
        Assert.False(s.Gen.IsUsingItem());
        Assert.False(s.Item.IsSelecting);
        foreach (var p in others) Assert.Equal(Vector3.One, p.Transform.LocalScale);
        Assert.True(s.Item.curEnable);
        Assert.Equal(ChangeItem.EnableColor, s.Item.image!.Color);
        // A running impactIconRoutine is the idle wiggle. Selecting stops it, and it returns once
        // the item can be used again.
        Assert.NotNull(s.Item.impactIconRoutine);
        Assert.Contains("ShapeChange", s.Game.Played);
        // the hint toast is cut short by the use
        s.Game.Advance(0.6f);
        Assert.False(s.Hud.infoToast.isShowing);
        Assert.True(s.Game.HasLog("SKIP TOAST"));

        // the coin display of the current screen counts down to the new purse
        s.Game.Advance(0.6f);
        Assert.Equal(200 - Cost, ((CoinArea)GameSceneManager.Instance.GetCurrSceneCoinArea()!).CurrGoodsCost);

        // a second use costs again and shows no first-use hint
        s.Settle();
        s.PressItem();
        Assert.True(s.Gen.IsUsingItem());
        s.TapPiece(0);
        Assert.Equal(200 - 2 * Cost, HudScene.User.coin.val);
        Assert.Equal(1, HudScene.Data.CurChangeCount);
    }

    [Fact]
    public void Pressing_again_cancels_without_a_charge_and_the_wiggle_comes_back()
    {
        using var s = HudScene.Start(coins: 200);
        var before = Kinds(s);
        s.PressItem();
        // Establishes that the press stopped the wiggle, so the check after the cancel proves a
        // restart.
        Assert.Null(s.Item.impactIconRoutine);
        s.PressItem();
        Assert.False(s.Gen.IsUsingItem());
        Assert.False(s.Item.IsSelecting);
        Assert.NotNull(s.Item.impactIconRoutine);
        Assert.Equal(200, HudScene.User.coin.val);
        Assert.Equal(3, HudScene.Data.CurChangeCount);
        Assert.Equal(before, Kinds(s));
        foreach (var p in s.Gen.shapeList) Assert.Equal(Vector3.One, p.Transform.LocalScale);

        // a piece tapped after the cancel turns instead of being changed
        s.TapPiece(0);
        s.Game.Advance(0.5f);
        Assert.Equal(200, HudScene.User.coin.val);
        Assert.Equal(before, Kinds(s));
    }

    [Fact]
    public void The_last_use_greys_the_button_and_marks_the_game_counted_then_presses_show_the_empty_toast()
    {
        // 100 coins leave 50 after the use, enough for another, so the later refusal comes from
        // the missing changes and not from the purse.
        using var s = HudScene.Start(coins: 100, changes: 1);
        s.PressItem();
        s.TapPiece(2);
        Assert.Equal(0, HudScene.Data.CurChangeCount);
        Assert.True(HudScene.Data.isCounted);
        Assert.False(s.Item.curEnable);
        Assert.Equal(ChangeItem.DisableColor, s.Item.image!.Color);
        Assert.Same(s.Item.commonCircle, s.Item.image.Sprite);
        Assert.Null(s.Item.impactIconRoutine);
        Assert.Equal(ChangeItem.DisableColor, s.Item.costAreaGraphics[0].Color);

        // Without this wait the press would be dropped because of the sliding piece and no toast
        // would show.
        s.Settle();
        s.PressItem();
        Assert.False(s.Gen.IsUsingItem());
        Assert.Equal("itemlackDesc", s.Hud.infoToast.term);
        Assert.Equal(new Vector3(0, 100, 0), s.Hud.infoToast.Transform.LocalPosition);
        s.Game.Frame(15);
        Assert.True(s.Hud.infoToast.isShowing);
        Assert.Equal("No changes left in this game!", s.Hud.infoToast.descText!.Value);
        s.Game.Advance(2.2f);
        Assert.False(s.Hud.infoToast.isShowing);
        Assert.Equal(100 - Cost, HudScene.User.coin.val);
    }

    /// <summary>
    /// The two sides of the limit: 49 coins open the shop, 50 are enough and leave 0.
    /// </summary>
    [Theory]
    [InlineData(Cost - 1)]
    [InlineData(Cost)]
    public void Too_few_coins_open_the_shop_instead_of_the_selection(int coins)
    {
        using var s = HudScene.Start(coins: coins);
        s.PressItem();
        s.Game.Frame();
        if (coins >= Cost)
        {
            // exactly the price is enough, and takes the purse to zero
            Assert.True(s.Gen.IsUsingItem());
            s.TapPiece(0);
            Assert.Equal(0, HudScene.User.coin.val);
            return;
        }
        Assert.False(s.Gen.IsUsingItem());
        Assert.Equal(coins, HudScene.User.coin.val);
        // the first-use hint waits for a real use
        Assert.True(HudScene.User.isFirstUseItem.val);
        // The shop has to be the only popup, opened by this one press.
        Assert.Equal(new[] { PopupType.ShopLackPopup }, PopupManager.Instance.popupStack);
        s.Game.AdvanceUntil(() => !PopupManager.Instance.isTransition);
        Assert.Equal("Not Enough Coins", s.Game.Get<ShopPopup>().shopTitleLocal!.text!.Value);
    }

    [Fact]
    public void Presses_during_the_deal_the_board_animation_the_tutorial_and_the_end_are_ignored()
    {
        using var s = HudScene.Start(coins: 500);
        var data = HudScene.Data;

        // a fresh deal is still sliding in
        s.Bottom.Release();
        s.Bottom.InitBottomArea(null, 3, new List<int>());
        Assert.True(s.Gen.IsShowingAnimation());
        // An odd number on purpose. If the presses were accepted they would toggle on, off, on,
        // off, on and leave the selection open, where an even number would hide it.
        for (int i = 0; i < 5; i++) s.PressItem();
        Assert.False(s.Gen.IsUsingItem());
        s.Settle();

        // Each obstacle is set alone and removed before the next, so every refusal has a single
        // cause.
        s.Board.isBoardAnimating = true;
        s.PressItem();
        Assert.False(s.Gen.IsUsingItem());
        s.Board.isBoardAnimating = false;

        data.isTutorial = true;
        s.PressItem();
        Assert.False(s.Gen.IsUsingItem());
        data.isTutorial = false;

        foreach (var state in new[] { GameEndState.ReviveBoard, GameEndState.GameEnd })
        {
            data.gameEndState = state;
            s.PressItem();
            Assert.False(s.Gen.IsUsingItem());
        }
        data.gameEndState = GameEndState.None;

        // the buttons switched off as a group take no press either
        s.Hud.buttonController.SetInteratableButton(false);
        s.PressItem();
        Assert.False(s.Gen.IsUsingItem());
        s.Hud.buttonController.SetInteratableButton(true);

        // The counter-check: with all obstacles gone the same press works, and selecting alone
        // costs nothing.
        s.PressItem();
        Assert.True(s.Gen.IsUsingItem());
        Assert.Equal(500, HudScene.User.coin.val);
    }

    [Fact]
    public void Hammering_the_button_and_the_piece_charges_at_most_once_and_never_sticks()
    {
        using var s = HudScene.Start(coins: 500);
        // an even number of presses in one frame each: use, cancel, use, cancel ...
        for (int i = 0; i < 6; i++) s.Game.Host.Tap(TestGame.CenterOf(s.Hud.itemButton.GameObject));
        Assert.False(s.Gen.IsUsingItem());
        Assert.Equal(500, HudScene.User.coin.val);

        s.PressItem();
        // The position is taken once, because the first tap replaces the piece and the remaining
        // taps should hit the same spot.
        var at = HudScene.At(s.Piece(1));
        // the piece is hit several times before the refill has slid in
        for (int i = 0; i < 4; i++) s.Game.Host.Tap(at);
        // Only the first of the four taps is paid for: 500 - 50 = 450, with 3 - 1 = 2 changes
        // left.
        Assert.Equal(500 - Cost, HudScene.User.coin.val);
        Assert.Equal(2, HudScene.Data.CurChangeCount);
        // the button while the new piece slides in does nothing; afterwards it works again
        s.PressItem();
        s.PressItem();
        Assert.False(s.Gen.IsUsingItem());
        s.Settle();
        s.PressItem();
        Assert.True(s.Gen.IsUsingItem());
        s.PressItem();
        Assert.False(s.Gen.IsUsingItem());
        Assert.Equal(500 - Cost, HudScene.User.coin.val);
        Assert.True(s.Item.curEnable);
    }

    [Fact]
    public void During_the_countdown_the_item_glows_points_the_finger_and_a_use_stops_the_countdown()
    {
        using var s = HudScene.Start(coins: 500);
        // Stands in for the real countdown and records pauses, resumes and stops, so each step can
        // be checked by its count.
        var counter = new FakeCounter();
        s.Bottom.SetEndCounter(counter);
        var data = HudScene.Data;
        // The finger appears only while this flag is set, so it is checked before the countdown
        // begins.
        Assert.True(HudScene.User.isItemUseFirst.val);

        // Sets by hand the state of a running countdown. It has to be in place before OnGameOver,
        // which switches on the glow and the finger.
        data.gameEndState = GameEndState.EndCount;
        data.isCounting = true;
        counter.IsPlaying = true;
        s.Bottom.OnGameOver();
        Assert.True(s.Item.isEffecting);
        Assert.Null(s.Item.impactIconRoutine);
        s.Game.Advance(0.3f);
        // The glow has faded in fully after 0.3 seconds, compared to two decimals. The same wait
        // after the use below takes it back to 0.
        Assert.Equal(1f, s.Item.eff_fade!.Color.A, 2);
        Assert.True(s.Item.eff_circleParticle!.IsEmitting);
        Assert.True(s.Hud.itemTutorial.isPlaying);
        var finger = s.Hud.itemTutorial.tutoFinger!.Transform.LocalPosition;
        var button = s.Item.Transform.LocalPosition;
        // The finger sits 30 to the right of the button's position and 30 below it. A button at
        // (100, -400) would put it at (130, -430).
        Assert.Equal(new Vector3(button.X + 30, button.Y - 30, 0), finger);
        Assert.Contains(s.Game.Logs, l => l.StartsWith("CHANG BUTTON LO: "));

        // pressing pauses the countdown, the glow stops and the finger moves to the first piece
        s.PressItem();
        Assert.Equal(1, counter.pauses);
        Assert.False(s.Item.isEffecting);
        Assert.True(s.Hud.itemTutorial.isPlaying);
        var piece = s.Piece(0).Transform.LocalPosition;
        // For a piece the offset is 130 to the right and 175 up, measured from the first slot.
        Assert.Equal(new Vector3(piece.X + 130, piece.Y + 175, 0), s.Hud.itemTutorial.tutoFinger.Transform.LocalPosition);

        // cancelling resumes it and brings the glow back; the hint is used up
        s.PressItem();
        Assert.Equal(1, counter.resumes);
        Assert.True(s.Item.isEffecting);
        // One round of pressing and cancelling uses up the hint, so the glow returns without the
        // finger.
        Assert.False(HudScene.User.isItemUseFirst.val);
        Assert.False(s.Hud.itemTutorial.isPlaying);

        // a use stops the countdown and the game goes on
        s.PressItem();
        s.TapPiece(2);
        Assert.Equal(1, counter.stops);
        Assert.True(data.isCounted);
        // Back at None, the game is no longer at its end, while isCounted remembers that its
        // countdown has been spent.
        Assert.Equal(GameEndState.None, data.gameEndState);
        Assert.False(s.Item.isEffecting);
        Assert.NotNull(s.Item.impactIconRoutine);
        s.Game.Advance(0.3f);
        Assert.Equal(0f, s.Item.eff_fade.Color.A, 2);

        // the countdown running out switches the glow off
        data.isCounting = true;
        s.Bottom.OnGameOver();
        s.Bottom.OnCounterEnd();
        Assert.False(s.Item.isEffecting);
        Assert.False(s.Item.eff_circleParticle.IsEmitting);
    }

    [Fact]
    public void The_idle_wiggle_turns_the_icon_within_ten_seconds_and_ends_upright()
    {
        using var s = HudScene.Start();
        var icon = s.Item.iconTrs!;
        float most = 0;
        // 660 frames are eleven seconds at 60 a second, one more than the ten within which a
        // wiggle is due.
        for (int i = 0; i < 11 * 60; i++)
        {
            s.Game.Frame();
            // The icon may turn either way, so the largest angle is kept without its sign.
            most = MathF.Max(most, MathF.Abs(icon.LocalRotation));
        }
        // The lower bound leaves room for a peak that falls between two frames, the upper one for
        // rounding.
        Assert.InRange(most, 14f, 15.01f);
        // The end of the game must stop the wiggle and set the icon upright, at whatever angle it
        // stands.
        s.Bottom.OnGameEnd();
        Assert.False(s.Item.curEnable);
        Assert.Null(s.Item.impactIconRoutine);
        Assert.Equal(0f, icon.LocalRotation);
    }

    [Fact]
    public void Idle_play_with_the_item_enabled_allocates_nothing_while_the_icon_and_the_crown_wobble()
    {
        using var s = HudScene.Start();
        var icon = s.Item.iconTrs!;
        var crown = s.Top.crownTrs!;
        bool crownTurned = false;
        // Allocations made the first time an animation plays are left out of the measurement this
        // way.
        s.Game.Advance(31f); // warm up: a shake and a crown wobble have played
        int shakes = 0;
        bool turned = false;
        long allocated = 0;
        for (int i = 0; i < 30 * 60; i++)
        {
            // Both readings sit tightly around Frame, so only the game's own work on this thread
            // is counted and not the test's bookkeeping.
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Game.Frame();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            if (crown.LocalRotation != 0f) crownTurned = true;
            bool now = icon.LocalRotation != 0f;
            // Counts a shake when the icon leaves zero, not on each turned frame. Rotations of 0,
            // 4, 9, 0, 3 make two.
            if (now && !turned) shakes++;
            turned = now;
        }
        Assert.Equal(0, allocated);
        // Zero bytes would mean little if nothing had moved, so the 30 seconds must hold at least
        // three shakes and a turn of the crown, with the item still enabled.
        Assert.True(shakes >= 3, $"{shakes} shakes while measured");
        Assert.True(crownTurned);
        Assert.True(s.Item.curEnable);
    }
}
