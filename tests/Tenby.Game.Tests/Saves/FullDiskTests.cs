using Tenby.Game.Manager;
using Tenby.Game.Tests.Play;
using Tenby.Game.Tests.Support;
using Tenby.Engine;

namespace Tenby.Game.Tests.Saves;

public class FullDiskTests
{
    [Fact]
    public void A_failed_save_shows_a_warning_until_a_save_succeeds_and_the_save_after_space_is_freed_holds_everything()
    {
        FullDiskStore? disk = null;
        var situation = InGamePlay.Situation(InGamePlay.Empty,
            InGamePlay.Piece(7, "#.", "#.", "##"), InGamePlay.Piece(3, "###"), InGamePlay.Piece(5, "##", "##"));
        using var p = InGamePlay.Start(situation, store: s => disk = new FullDiskStore(s));
        var warning = p.Game.Get("SaveWarning");
        var saves = GameDataManager2.Instance;
        Assert.False(warning.ActiveSelf);

        // the disk fills up: the placement's save fails, the warning shows, the disk keeps the game as it was
        disk!.Full = true;
        p.DragTo(p.Piece(0), 0, 0);
        p.Game.Frame();
        Assert.True(saves.isSaveFailing);
        Assert.True(warning.ActiveSelf);
        Assert.Equal("Progress could not be saved; it is tried again at the next save.",
            warning.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(InGamePlay.Empty, InGamePlay.Rows(p.Stored().boardData));

        // still full: the next save fails too and the warning stays
        p.DragTo(p.Piece(0), 5, 5);
        p.Game.Frame();
        Assert.True(warning.ActiveSelf);
        Assert.Equal(InGamePlay.Empty, InGamePlay.Rows(p.Stored().boardData));

        // space is freed: the next save writes everything, and the warning goes
        disk.Full = false;
        p.DragTo(p.Piece(0), 0, 7);
        p.Game.Frame();
        Assert.False(saves.isSaveFailing);
        Assert.False(warning.ActiveSelf);
        Assert.Equal(p.Render(), InGamePlay.Rows(p.Stored().boardData));
        Assert.Equal(4 + 3 + 4, p.Stored().saveInGameData.currScore);
        Assert.Equal(1, p.Game.CountLog("Saving works again"));
    }
}
