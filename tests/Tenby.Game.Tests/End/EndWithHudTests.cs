/*
 * Plays a game from a saved dead-end board through the real scene, with the change item's button
 * attached to it. Scene.Start writes the save, launches the game and enters play; a test then
 * drops the first piece to bring on the dead end and presses the item, taps a piece or waits. With
 * changes left the dead end starts the countdown, and with none it goes to the grey board and the
 * offer. The accessors read the game's singletons, so one Scene has to be disposed before the next
 * is started.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Hud;
using Tenby.Game.Tests.Support;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Scene;
using Tenby.Game.Ui;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.End;

/// <summary>The countdown's last chance with the change item, on the in-game screen with the heads-up display.</summary>
public class EndWithHudTests
{
    /// <summary>
    /// One running game plus the shortcuts the tests use. Dispose ends the game, so hold it in a
    /// using.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public TestGame Game = null!;
        public HudParts Hud = null!;
        public MemoryPreferenceStore Prefs = null!;

        public InGameController Controller => InGameController.Instance;
        public ShapeGenerator Gen => Controller.shapeGenerator!;
        public GameBoard Board => Controller.gameBoard!;
        public InGameData Data => InGameData.Instance;
        public UserInfo User => GameDataManager2.userInfo_Cache;
        public EndCounter Counter => (EndCounter)Controller.endCounter!;
        public ChangeItem Item => Hud.changeItem;
        /// <summary>
        /// Looks the slot up afresh on each call, so after a change Piece(1) gives whatever now
        /// sits in slot 1, not the piece that was tapped.
        /// </summary>
        public Shape Piece(int slot) => Gen.shapeList[slot];

        public static Scene Start(GameSituation situation, int coins)
        {
            var s = new Scene { Prefs = new MemoryPreferenceStore() };
            // Both saves must be in the store before TestGame.Start, since the game is launched on
            // that store and takes its board and purse from it.
            s.Prefs.SetString("GameSituation", SaveJson.Serialize(situation));
            var user = UserInfo.CreateNew(coins, 0, CharacterType.Panda);
            // With both first-use flags off, the hint toast and the pointing finger stay out of
            // these tests.
            user.isFirstUseItem.val = false;
            user.isItemUseFirst.val = false;
            s.Prefs.SetString("UserInfo", SaveJson.Serialize(user));
            s.Game = TestGame.Start(s.Prefs, w =>
            {
                var scene = (InGameScene)GameSceneManager.Instance.sceneDic[SceneType.InGameScene];
                // Hud is filled in by this callback, which finds the scene through the manager
                // because s.Game is assigned only when TestGame.Start returns.
                s.Hud = HudBuilder.Attach(scene.ingameController!, scene.Transform)!;
            });
            s.Game.Tap("PlayButton");
            Assert.True(s.Game.WaitForScene(SceneType.InGameScene));
            s.Game.Advance(0.5f);
            return s;
        }

        /// <summary>Drops the piece with its top-left cell on (x, y).</summary>
        public void DragTo(Shape piece, int x, int y)
        {
            int w = piece.blockArr.GetLength(0), h = piece.blockArr.GetLength(1);
            // Aims at the piece's middle cell, given its top-left one. A 3 by 1 piece on (0, 0)
            // aims at (1, 0); a 2 by 2 piece aims at (0, 1), as the halves are rounded down.
            var cell = Board.GetBoardBlockTrs(new IntVec2(x + (w - 1) / 2, y + h / 2)).Position;
            var pivot = new Vector2(cell.X + 5, cell.Y + 5);
            // The piece is carried fingerShowHeight above the finger, so the finger has to stop
            // that much below the point where the piece should land.
            Game.Host.Drag(piece.Transform.Position.Xy(), pivot - new Vector2(0, piece.fingerShowHeight), 0.3f);
        }

        public void PressItem() => Game.Host.Tap(TestGame.CenterOf(Hud.itemButton.GameObject));

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// The number of changes left decides the path: one or more gives the countdown, zero goes
    /// straight to ReviveBoard.
    /// </summary>
    private static GameSituation DeadEnd(int changes)
    {
        var s = EndFlowTests.DeadEnd();
        s.saveInGameData.leftChangeItemCount = changes;
        return s;
    }

    [Fact]
    public void A_change_during_the_countdown_stops_it_and_play_goes_on_and_the_next_dead_end_skips_to_the_offer()
    {
        using var s = Scene.Start(DeadEnd(3), coins: 500);
        s.DragTo(s.Piece(0), 0, 0);
        s.Game.Frame();
        Assert.True(s.Counter.IsPlaying);
        Assert.True(s.Item.isEffecting);

        // choosing the piece pauses the countdown; the skip waits meanwhile
        s.PressItem();
        Assert.True(s.Gen.IsUsingItem());
        Assert.True(s.Counter.isPause);
        // Five seconds and a tap on skip follow. An unchanged CurrTime shows that the pause holds,
        // and IsPlaying that the skip did not end the countdown.
        int before = s.Counter.CurrTime;
        s.Game.Advance(5f);
        s.Game.Tap("SkipButton");
        s.Game.Frame(2);
        Assert.Equal(before, s.Counter.CurrTime);
        Assert.True(s.Counter.IsPlaying);

        // the change: the countdown stops, the game is counted and goes on with a piece that fits
        s.Game.Host.Tap(s.Piece(1).Transform.Position.Xy());
        s.Game.Advance(1f);
        Assert.False(s.Counter.IsPlaying);
        Assert.True(s.Data.isCounted);
        Assert.False(s.Data.isCounting);
        Assert.Equal(GameEndState.None, s.Data.gameEndState);
        // One change costs 50 coins and one of the three changes: 500 - 50 = 450, and 3 - 1 = 2.
        Assert.Equal(450, s.User.coin.val);
        Assert.Equal(2, s.Data.CurChangeCount);
        Assert.False(s.Item.isEffecting);
        Assert.True(s.Board.IsOverlapedShape(s.Piece(1)));
        Assert.True(s.Piece(1).isCanDrag);
        Assert.False(PopupManager.Instance.popupStack.Contains(PopupType.GameOverAdPopup));
        // Reads the stored save as well as the live data, because a save still holding the end
        // state would bring the dead end back on the next launch.
        Assert.Equal(GameEndState.None, SaveJson.Deserialize<GameSituation>(s.Prefs.GetString("GameSituation")!).saveInGameData.gameEndState);

        // dead again: straight to the grey board and the offer, no second countdown
        s.Controller.OnGameOver(false, false);
        Assert.Equal(GameEndState.ReviveBoard, s.Data.gameEndState);
        Assert.True(s.Game.AdvanceUntil(() => PopupManager.Instance.popupStack.Contains(PopupType.GameOverAdPopup), 5f));
        Assert.False(s.Counter.IsPlaying);
    }

    [Fact]
    public void Cancelling_the_change_resumes_the_countdown_with_its_glow()
    {
        using var s = Scene.Start(DeadEnd(3), coins: 500);
        s.DragTo(s.Piece(0), 0, 0);
        s.Game.Frame();
        s.PressItem();
        Assert.False(s.Item.isEffecting);
        s.PressItem();
        Assert.False(s.Gen.IsUsingItem());
        Assert.False(s.Counter.isPause);
        Assert.True(s.Item.isEffecting);
        Assert.Equal(500, s.User.coin.val);
        int now = s.Counter.CurrTime;
        s.Game.Advance(2.1f);
        // The counter steps down by one within 2.1 seconds, so a 7 would now read 6. An equal
        // value would mean it was still paused.
        Assert.Equal(now - 1, s.Counter.CurrTime);
    }

    [Fact]
    public void The_last_change_used_in_the_countdown_leaves_the_item_off_and_a_game_without_changes_skips_the_countdown()
    {
        // The block disposes the first game before the second starts, as both use the same
        // singletons.
        using (var s = Scene.Start(DeadEnd(1), coins: 500))
        {
            s.DragTo(s.Piece(0), 0, 0);
            s.Game.Frame();
            Assert.True(s.Counter.IsPlaying);
            s.PressItem();
            // The last slot is tapped because slot 0 held the piece that has just been placed.
            s.Game.Host.Tap(s.Gen.shapeList[^1].Transform.Position.Xy());
            s.Game.Advance(1f);
            Assert.Equal(0, s.Data.CurChangeCount);
            Assert.True(s.Data.isCounted);
            Assert.False(s.Item.curEnable);
            Assert.False(s.Counter.IsPlaying);
        }
        using var t = Scene.Start(DeadEnd(0), coins: 500);
        t.DragTo(t.Piece(0), 0, 0);
        // The state is already ReviveBoard when the drag returns; the frame after it gives a
        // countdown the chance to start before its absence is checked.
        Assert.Equal(GameEndState.ReviveBoard, t.Data.gameEndState);
        t.Game.Frame();
        Assert.False(t.Counter.IsPlaying);
        Assert.True(t.Game.AdvanceUntil(() => PopupManager.Instance.popupStack.Contains(PopupType.GameOverAdPopup), 5f));
    }
}
