/*
 * Plays one prepared move in the full game and checks what the display shows for it. Each test
 * builds a board and pieces, and Shoot saves them with a user record, runs the host on that folder
 * and steers the game from the AfterFrame callback, one phase after another. The test hands Shoot
 * a condition to wait for and a callback that copies live values once time has stopped, because
 * the checks run after the host has ended. Those values and the saved screenshot are then
 * asserted.
 */
using static Tenby.Desktop.Tests.GameWindow;
using System.Numerics;
using Tenby.Engine;
using Tenby.Engine.Raylib;
using Tenby.Game;
using Tenby.Game.Content.Hud;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Ui;
using Tenby.Game.Util;
using Tenby.Game.Content;

namespace Tenby.Desktop.Tests.Hud;

/// <summary>
/// The heads-up display in the real window at 540 x 960: a piece is dropped into a prepared board through the
/// window's pointer queue, and time stops at the moment to look at (the gained points, a congratulation, the
/// character eating, a bomb in flight), so the last frame shows it.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class HudWindowTests(DesktopFixture fixture)
{
    /// <summary>
    /// Covers the whole run: title, scene change, drag, waiting and the frozen rest. The move must
    /// reach its moment within these frames, or Shoot fails.
    /// </summary>
    private const int FrameBudget = 540;

    private static GameSituation Board(params string[] rows)
    {
        var s = new GameSituation();
        s.ResetGameSituation(3);
        // The strings are indexed by row first and boardData by column first, with row 0 at the
        // top; ten rows of ten characters are needed. The shape id just varies the blocks from 0
        // to 7: cell (1, 9) gets (1 + 18) % 8 = 3.
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 10; x++)
                if (rows[y][x] == '#') s.boardData[x, y] = new SaveBlockData(OnBlockType.NormalBlock, (x + 2 * y) % 8);
        // The starting score that the expected total of the gained-points test builds on.
        s.saveInGameData.currScore = 1250;
        return s;
    }

    /// <summary>
    /// A full rectangle of w by h cells, with one block type per cell, so the type list has to hold
    /// w * h entries.
    /// </summary>
    private static SaveShapeData Piece(int shapeID, int w, int h)
    {
        var grid = new bool[w, h];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++) grid[x, y] = true;
        return new SaveShapeData { shapeID = shapeID, blockArr = grid, onBlockTypes = Enumerable.Repeat(OnBlockType.NormalBlock, w * h).ToList() };
    }

    /// <summary>
    /// The bottom row lacks just its first cell, so a single block dropped on (0, 9) completes one
    /// line.
    /// </summary>
    private static readonly string[] OneGap =
    {
        "..........", "..........", "....##....", "...###....", "..........",
        "......#...", ".....##...", "..........", "#.........", ".#########",
    };

    /// <summary>
    /// Rows 7 to 9 all lack their first cell, so an upright bar of three dropped on (0, 7)
    /// completes three lines at once.
    /// </summary>
    private static readonly string[] ThreeGaps =
    {
        "..........", "..........", "....##....", "...###....", "..........",
        "..........", "..........", ".#########", ".#########", ".#########",
    };

    /// <summary>
    /// Runs the game in the window on the situation, drops slot 0's piece with its top-left cell on (x, y), and once
    /// <paramref name="moment"/> holds waits <paramref name="hold"/> seconds and stops time. Returns the screenshot.
    /// </summary>
    private string Shoot(string name, GameSituation situation, int x, int y, Func<bool> moment, double hold, Action? onFrozen = null)
    {
        var data = Path.Combine(fixture.NewTempDir("hud"), "data");
        Directory.CreateDirectory(data);
        // The store is flushed and closed before the host starts on the same folder.
        using (var store = SqlitePreferenceStore.Open(data))
        {
            var user = UserInfo.CreateNew(300, 0, CharacterType.Panda);
            user.isFirstTutorial.val = false;
            user.highScore.val = 5000;
            user.isFirstTutorial.val = false;
            // Today's date and the cleared tutorial flag are saved so that the run starts like
            // that of a returning player.
            user.lastDailyPopupDayOfYear.val = DateTime.Now.DayOfYear;
            store.SetString("UserInfo", SaveJson.Serialize(user));
            store.SetString("GameSituation", SaveJson.Serialize(situation));
            store.Flush();
        }
        var shot = Path.Combine(ShotDir, name);
        // Phases: 0 waits for the title, 1 for the game scene, 2 drags, 3 waits for the moment, 4
        // holds, 5 is frozen. A return inside the switch leaves the phase as it is, so the same
        // step is tried again after the next frame.
        int phase = 0, step = 0;
        // Minus one means not reached yet, as 0 could be a real clock value.
        double inGameAt = -1, seenAt = -1;
        Vector2 from = default, to = default;
        var options = new DesktopHostOptions
        {
            WindowWidth = 540, WindowHeight = 960, Title = "TenbyHud", Frames = FrameBudget, ScreenshotPath = shot, DataDir = data,
            AfterFrame = (world, frame) =>
            {
                var scenes = GameSceneManager.Instance;
                switch (phase)
                {
                    case 0:
                        if (scenes.isTransition || scenes.currSceneType != SceneType.TitleScene) return;
                        scenes.ChangeScene(SceneType.InGameScene);
                        phase = 1;
                        break;
                    case 1:
                        if (scenes.isTransition || scenes.currSceneType != SceneType.InGameScene) return;
                        if (inGameAt < 0) inGameAt = world.Clock.Time;
                        // Gives the scene 0.8 seconds of game time to settle before the positions
                        // of the piece and the cell are read.
                        if (world.Clock.Time - inGameAt < 0.8) return;
                        var c = InGameController.Instance;
                        var piece = c.shapeGenerator!.shapeList[0];
                        int w = piece.blockArr.GetLength(0), h = piece.blockArr.GetLength(1);
                        // Turns the wanted top-left cell into the one under the piece's middle: a
                        // 1 x 3 bar for (0, 7) aims at row 7 + 3 / 2 = 8, and a single block stays
                        // on its own cell.
                        var cell = c.gameBoard!.GetBoardBlockTrs(new IntVec2(x + (w - 1) / 2, y + h / 2)).Position;
                        from = piece.Transform.Position.Xy();
                        // The piece is shown above the pointer by fingerShowHeight, so the pointer
                        // must stop that much lower for the piece to lie over the cell.
                        to = new Vector2(cell.X + 5, cell.Y + 5 - piece.fingerShowHeight);
                        world.Input.QueuePointer(PointerEventKind.Down, from);
                        phase = 2;
                        break;
                    case 2:
                        step++;
                        // One move per frame: step 6 is halfway, step 12 reaches the target, and
                        // steps 13 and 14 stay there before the release, which is queued behind
                        // the last move.
                        world.Input.QueuePointer(PointerEventKind.Move, Vector2.Lerp(from, to, Math.Min(1f, step / 12f)));
                        if (step < 14) return;
                        world.Input.QueuePointer(PointerEventKind.Up, to);
                        phase = 3;
                        break;
                    case 3:
                        // Polled after each frame from the release on. If it does not come true,
                        // the phase stays 3 and the assertion after the run reports it.
                        if (!moment()) return;
                        seenAt = world.Clock.UnscaledTime;
                        phase = 4;
                        break;
                    case 4:
                        // Measured on the unscaled clock, so the hold lasts the same real time
                        // even if the game changes its time scale.
                        if (world.Clock.UnscaledTime - seenAt < hold) return;
                        // Frames go on after this with game time standing still, so the picture
                        // holds until the last frame is captured.
                        world.Clock.TimeScale = 0f;
                        onFrozen?.Invoke();
                        phase = 5;
                        break;
                }
            },
        };
        int code = DesktopHost.Run(options, TenbyGame.Build);
        Assert.Equal(0, code);
        Assert.True(phase == 5, $"{name}: the moment was not reached (phase {phase})");
        return shot;
    }

    // window pixel of a canvas point (the window is half the canvas, y down)
    private static (int x, int y) Px(float cx, float cy) => ((int)(cx / 2), (int)((1920 - cy) / 2));

    /// <summary>How many pixels of the canvas rectangle are close to the colour.</summary>
    private static int Near(Png png, (int R, int G, int B) c, float cx0, float cy0, float cx1, float cy1)
    {
        // Canvas y points up and pixel y down, so the lower canvas edge gives the larger pixel
        // row, and the names are swapped to match. Canvas (780, 1800) to (1000, 1900) becomes
        // columns 390 to 499 and rows 10 to 59.
        var (x0, y1) = Px(cx0, cy0);
        var (x1, y0) = Px(cx1, cy1);
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(png.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(png.Width, x1); x++)
            {
                var p = png[x, y];
                // The three channel differences are added up: 19 off in each makes 57 and counts,
                // 20 in each makes 60 and does not.
                if (Math.Abs(p.R - c.R) + Math.Abs(p.G - c.G) + Math.Abs(p.B - c.B) < 60) n++;
            }
        return n;
    }

    [Fact]
    public void The_top_area_after_a_clear_shows_the_new_score_and_the_gained_points_beside_the_character()
    {
        var situation = Board(OneGap);
        situation.shapeDataList = new List<SaveShapeData> { Piece(0, 1, 1), Piece(10, 3, 3) };
        AddingScore? adding = null;
        int shown = -1;
        var shot = Shoot("hud-gained-points.png", situation, 0, 9, () =>
        {
            // Looked up at the first poll, which comes after the game scene has been entered, and
            // then reused.
            adding ??= GameSceneManager.Instance.sceneDic[SceneType.InGameScene].Transform.Find("TopArea/AddingScore")!
                .GameObject.GetComponent<AddingScore>();
            return adding!.IsShowing;
        }, 0.2, () => shown = ((TopArea)InGameController.Instance.topArea!).currScoreCell!.CurrScore);
        var png = Png.Load(shot);
        Assert.True(png.DistinctColours() > 50);
        // The saved 1250, plus 10 for the cleared line and 1 for the placed cell.
        Assert.Equal(1250 + 10 + 1, shown);
        // the gold "+11" right of the character, above the score; the character's middle is not gold
        Assert.True(Near(png, (0xFF, 0xD6, 0x6B), 780, 1800, 1000, 1900) > 40, "no gained points by the score");
    }

    [Fact]
    public void A_clear_of_three_lines_shows_a_congratulation_and_the_star_toast_over_the_board()
    {
        var situation = Board(ThreeGaps);
        situation.shapeDataList = new List<SaveShapeData> { Piece(4, 1, 3), Piece(10, 3, 3) };
        CongText? cong = null;
        Sprite? sprite = null;
        string? stars = null;
        var shot = Shoot("hud-congratulation.png", situation, 0, 7, () =>
        {
            cong ??= (CongText)InGameController.Instance.congText!;
            // The wait ends as soon as the image is switched on; the hold of 0.8 seconds then lets
            // the toast appear too. An image switched off again by then is recorded as null.
            return cong.textImage!.Enabled;
        }, 0.8, () => { sprite = cong!.textImage!.Enabled ? cong.textImage.Sprite : null; stars = ((GoodsToast)InGameController.Instance.goodsToast!).costText!.Value; });
        var png = Png.Load(shot);
        Assert.True(png.DistinctColours() > 50);
        // Which text appears is left open: one of the known sprites is enough.
        Assert.Contains(sprite, HudArt.CongTexts);
        Assert.Equal("+1", stars);
    }

    [Fact]
    public void The_character_eats_the_cleared_line()
    {
        var situation = Board(OneGap);
        situation.shapeDataList = new List<SaveShapeData> { Piece(0, 1, 1), Piece(10, 3, 3) };
        // Read again when time stops, so the character must still be eating 0.3 seconds after it
        // began, not just for one frame.
        var emotion = EmotionType.None;
        var shot = Shoot("hud-character-eat.png", situation, 0, 9,
            () => CharacterManager.Instance.currCharacter?.currEmotion == EmotionType.Eat, 0.3,
            () => emotion = CharacterManager.Instance.currCharacter!.currEmotion);
        var png = Png.Load(shot);
        Assert.True(png.DistinctColours() > 50);
        Assert.Equal(EmotionType.Eat, emotion);
    }

    [Fact]
    public void A_bomb_flies_from_the_character_onto_the_board_when_the_cycle_is_due()
    {
        var situation = Board(OneGap);
        situation.shapeDataList = new List<SaveShapeData> { Piece(0, 1, 1), Piece(10, 3, 3) };
        // Nine lines are already broken and the bomb is due at ten, so the single line cleared
        // here sets it off.
        situation.saveInGameData.breakLineCount = 9;
        situation.nextLineDic[OnBlockType.BoomBlock] = 10;
        int throws = 0;
        var shot = Shoot("hud-bomb-flight.png", situation, 0, 9, () =>
        {
            // Scans the live board for a bomb cell at each poll; the starting board holds normal
            // blocks alone, so a hit means that one was added during the run.
            var grid = InGameController.Instance.gameSituation_Cache.boardData;
            for (int x = 0; x < 10; x++)
                for (int y = 0; y < 10; y++)
                    if (grid[x, y].onBlockType == OnBlockType.BoomBlock) return true;
            return false;
        }, 0.2, () => throws = InGameController.Instance.spawnBoomCount);
        var png = Png.Load(shot);
        Assert.True(png.DistinctColours() > 50);
        // Exactly one: a second throw in the same cycle would fail as well.
        Assert.Equal(1, throws);
    }
}
