using static Tenby.Desktop.Tests.GameWindow;
using Tenby.Engine;
using Tenby.Game.Save;
using Tenby.Game.Util;

namespace Tenby.Desktop.Tests.Play;

/// <summary>A game in the real window: play is pressed and pieces are tapped and dragged onto the board with the mouse.</summary>
[Collection(DesktopCollection.Name)]
public sealed class PlayWindowTests(DesktopFixture fixture)
{
    private static readonly TimeSpan Quick = TimeSpan.FromSeconds(20);

    // The bottom row lacks its first three cells; slot 0 holds a bar of three, slot 1 a square.
    private static GameSituation Prepared()
    {
        var s = new GameSituation();
        s.ResetGameSituation(3);
        for (int x = 3; x < 10; x++) s.boardData[x, 9] = new SaveBlockData(OnBlockType.NormalBlock, x % 8);
        s.shapeDataList = new List<SaveShapeData>
        {
            new() { shapeID = 3, blockArr = new bool[3, 1] { { true }, { true }, { true } }, onBlockTypes = Normal(3) },
            new() { shapeID = 5, blockArr = new bool[2, 2] { { true, true }, { true, true } }, onBlockTypes = Normal(4) },
            new() { shapeID = 0, blockArr = new bool[1, 1] { { true } }, onBlockTypes = Normal(1) },
        };
        return s;
    }

    [Fact]
    public void Pieces_dragged_with_the_mouse_land_clear_a_row_and_are_saved_at_quit()
    {
        var data = DataWith(fixture, "play", Prepared());
        var (game, wid) = StartAndPlay(fixture, data);
        using var _ = game;
        var start = Path.Combine(ShotDir, "ingame-start.png");
        Snap(wid, start);

        // the square from slot 1 onto cells (4, 4) to (5, 5): hold it there for the preview, then drop
        double lift = 60 + 96 * 2 * 0.55;
        var middle = Layout.Center("ShapePos1");
        Drag(wid, middle.X, middle.Y, CellX(4) + 48 + 5, CellY(5) + 48 + 5 - lift, release: false);
        var drag = Path.Combine(ShotDir, "ingame-drag.png");
        Snap(wid, drag);
        Xdo.Run("mouseup", "1");
        Thread.Sleep(500);

        // the bar from slot 0 into the gap of the bottom row: the row clears
        lift = 60 + 96 * 0.55;
        var first = Layout.Center("ShapePos0");
        Drag(wid, first.X, first.Y, CellX(1) + 5, CellY(9) + 5 - lift);
        Thread.Sleep(350);
        var clear = Path.Combine(ShotDir, "ingame-clear.png");
        Snap(wid, clear);
        Thread.Sleep(1500);

        WindowManagerMessages.Close(wid);
        Assert.True(game.WaitForExit(Quick), game.Transcript());
        Assert.True(game.ExitCode == 0, game.Transcript());

        var saved = SaveJson.Deserialize<GameSituation>(ReadKey(data, "GameSituation"));
        Assert.Equal(new[] { (4, 4), (5, 4), (4, 5), (5, 5) }, FilledCells(saved));
        Assert.Equal(5, saved.boardData[4, 4].shapeID);
        Assert.Equal(new[] { 0 }, saved.shapeDataList.Select(s => s.shapeID));
        Assert.Equal(4 + 10 + 3, saved.saveInGameData.currScore);
        Assert.Equal(1, saved.saveInGameData.breakLineCount);

        // the screenshots: the start shows the bottom row's blocks, the drag shows the grey preview around the
        // piece, the clear differs from the start
        var s0 = Png.Load(start);
        var s1 = Png.Load(drag);
        var s2 = Png.Load(clear);
        Assert.True(s0.DistinctColours() > 50, "the game screen is nearly blank");
        Assert.True(Greyish(s1, CellX(4), CellY(4), 40), "no grey preview under the dragged square");
        Assert.False(Greyish(s0, CellX(4), CellY(4), 40), "grey before any drag");
        // the clear has broken the block that stood at (3, 9)
        Assert.NotEqual(Png.Describe(s0[(int)(CellX(3) / 2), (int)((1920 - CellY(9)) / 2)]),
            Png.Describe(s2[(int)(CellX(3) / 2), (int)((1920 - CellY(9)) / 2)]));
    }

    // also in the shipped build, whose trimmed runtime must still hold all that reading the saved game and the
    // settings by reflection reaches
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_with_no_delay_presses_play_and_turns_a_piece(bool published)
    {
        var situation = new GameSituation();
        situation.ResetGameSituation(3);
        situation.shapeDataList = new List<SaveShapeData>
        {
            new() { shapeID = 3, blockArr = new bool[3, 1] { { true }, { true }, { true } }, onBlockTypes = Normal(3) },
        };
        var data = DataWith(fixture, "tap", situation);
        var (game, wid) = StartAndPlay(fixture, data, tap: true, program: published ? fixture.PublishedGame : null);
        using var _ = game;

        // the bar of three in the first slot, lying flat, is tapped once: it stands up, and lands upright in
        // column 4, rows 3 to 5
        var slot = Layout.Center("ShapePos0");
        Tap(wid, slot.X, slot.Y);
        Thread.Sleep(600);
        double lift = 60 + 96 * 3 * 0.55;
        Drag(wid, slot.X, slot.Y, CellX(4) + 5, CellY(4) + 5 - lift);
        Thread.Sleep(600);
        WindowManagerMessages.Close(wid);
        Assert.True(game.WaitForExit(Quick), game.Transcript());
        Assert.True(game.ExitCode == 0, game.Transcript());

        var saved = SaveJson.Deserialize<GameSituation>(ReadKey(data, "GameSituation"));
        Assert.Equal(new[] { (4, 3), (4, 4), (4, 5) }, FilledCells(saved));
    }

    // Any near-neutral light grey pixel in a square around a canvas point.
    private static bool Greyish(Png png, double cx, double cy, int half)
    {
        int px = (int)(cx / 2), py = (int)((1920 - cy) / 2);
        for (int y = py - half / 2; y <= py + half / 2; y++)
            for (int x = px - half / 2; x <= px + half / 2; x++)
            {
                var c = png[x, y];
                if (c.R > 140 && Math.Abs(c.R - c.G) < 12 && Math.Abs(c.G - c.B) < 12) return true;
            }
        return false;
    }

}
