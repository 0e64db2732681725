/*
 * Checks the how-to-play entry, which marks the stored user so that the next game begins with the
 * tutorial, and asks for a second press when that would end a game under way. Two tests put the
 * entry on a bare panel that counts its requests and then start the game with the play button; the
 * last uses the real button in the settings popup. Games are started with play: false, so they
 * wait on the title. Results are read from the stored preferences, so a change that was not saved
 * fails.
 */
using Tenby.Engine;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Tests.Play;
using Tenby.Game.Tutorial;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Tutorial;

public class HowToPlayTests
{
    /// <summary>The entry on a panel of its own, counting the requests it hands on.</summary>
    private sealed class Panel
    {
        /// <summary>
        /// Setting its alpha to 0 stands for closing the panel.
        /// </summary>
        public readonly CanvasGroup group;
        public readonly HowToPlayEntry entry;
        public int requested;

        public Panel(InGamePlay p)
        {
            var root = new GameObject(p.Game.World, "Panel");
            group = root.AddComponent<CanvasGroup>();
            // The entry is a child of the object with the group, so hiding the group hides the
            // entry too.
            var go = new GameObject(p.Game.World, "HowToPlay", root.Transform);
            entry = go.AddComponent<HowToPlayEntry>();
            entry.label = go.AddComponent<Text>();
            entry.onRequested = () => requested++;
            // The label and callback are set before this frame, after which the label is expected
            // to show its normal text.
            p.Game.Frame();
        }
    }

    private static bool TutorialStarts(InGamePlay p)
    {
        p.Game.Tap("PlayButton");
        // The pattern is false while no controller exists, so the wait covers both the scene
        // change and the tutorial reaching step 2.
        return p.Game.AdvanceUntil(() => p.Game.World.FindObjectOfType<TutorialController>() is { step: 2 }, 10f);
    }

    private static UserInfo StoredUser(InGamePlay p) => SaveJson.Deserialize<UserInfo>(p.Prefs.GetString("UserInfo")!);

    [Fact]
    public void Without_a_game_under_way_one_press_makes_the_next_game_start_with_the_tutorial()
    {
        // a deal that was never played is not a game under way
        var dealt = InGamePlay.Situation(InGamePlay.Empty, InGamePlay.Piece(3, "###"));
        // The flag starts as false, so finding it true later can only come from the press. The
        // saved game has a dealt piece but an empty board and no score.
        using var p = InGamePlay.Start(dealt, profile: u => u.isFirstTutorial.val = false, play: false);
        Assert.False(StoredUser(p).isFirstTutorial.val);
        var panel = new Panel(p);
        Assert.Equal("How to play", panel.entry.label!.Value);
        panel.entry.OnPressedHowToPlay();
        Assert.Equal(1, panel.requested);
        Assert.True(StoredUser(p).isFirstTutorial.val);
        Assert.True(TutorialStarts(p));
    }

    [Fact]
    public void With_a_game_under_way_the_entry_asks_first_and_the_ended_game_keeps_its_best_score()
    {
        // ToArray makes a copy; writing into the shared Empty rows would alter the board for other
        // tests.
        var rows = InGamePlay.Empty.ToArray();
        rows[9] = "####......";
        var saved = InGamePlay.Situation(rows, InGamePlay.Piece(3, "###"));
        saved.saveInGameData.currScore = 120;
        // The stored best of 50 is below the 120 points of the saved game, so ending that game has
        // to raise it.
        using var p = InGamePlay.Start(saved, profile: u => { u.highScore.val = 50; u.isFirstTutorial.val = false; }, play: false);
        // The raw text is kept to show that the first press leaves the saved game exactly as it
        // was.
        var before = p.Prefs.GetString("GameSituation");
        var panel = new Panel(p);

        panel.entry.OnPressedHowToPlay();
        Assert.True(panel.entry.isConfirming);
        Assert.Equal("This ends your game.\nTap again to go on.", panel.entry.label!.Value);
        Assert.Equal(0, panel.requested);
        Assert.Equal(before, p.Prefs.GetString("GameSituation"));
        Assert.False(StoredUser(p).isFirstTutorial.val);

        // closing the panel forgets the question
        panel.group.Alpha = 0;
        p.Game.Frame();
        Assert.False(panel.entry.isConfirming);
        Assert.Equal("How to play", panel.entry.label.Value);
        panel.group.Alpha = 1;

        // Two presses are needed again because hiding the panel dropped the question; a remembered
        // one would have ended the game at the first.
        panel.entry.OnPressedHowToPlay();
        panel.entry.OnPressedHowToPlay();
        Assert.Equal(1, panel.requested);
        var user = StoredUser(p);
        Assert.True(user.isFirstTutorial.val);
        Assert.Equal(120, user.highScore.val);
        var stored = p.Stored();
        // The ended game is replaced in the store by an empty board with no score and no pieces,
        // so it cannot be resumed.
        Assert.Equal(InGamePlay.Empty, InGamePlay.Rows(stored.boardData));
        Assert.Equal(0, stored.saveInGameData.currScore);
        Assert.Empty(stored.shapeDataList);
        Assert.True(TutorialStarts(p));
    }

    [Fact]
    public void The_settings_entry_asks_ends_the_game_and_opens_the_tutorial()
    {
        var rows = InGamePlay.Empty.ToArray();
        rows[9] = "####......";
        var saved = InGamePlay.Situation(rows, InGamePlay.Piece(3, "###"));
        saved.saveInGameData.currScore = 40;
        using var p = InGamePlay.Start(saved, play: false);
        PopupManager.Instance.ShowPopup(PopupType.SettingPopup, false);
        p.WaitPopups();
        var entry = p.Game.Get("HowToPlayButton").GetComponent<HowToPlayEntry>()!;
        Assert.Equal("How to play", entry.label!.Value);

        p.Game.Tap("HowToPlayButton");
        Assert.True(entry.isConfirming);
        // While it asks, the popup stays open and the title stays current; the first tap changes
        // the label and nothing else here.
        Assert.Equal(new[] { PopupType.SettingPopup }, p.Popups.popupStack);
        Assert.Equal(SceneType.TitleScene, GameSceneManager.Instance.currSceneType);

        p.Game.Tap("HowToPlayButton");
        // The play button is not tapped here: the second tap alone closes the settings and leads
        // into the tutorial.
        Assert.True(p.Game.AdvanceUntil(() => p.Game.World.FindObjectOfType<TutorialController>() is { step: 2 }, 10f));
        Assert.Empty(p.Popups.popupStack);
        Assert.Equal(0, p.Stored().saveInGameData.currScore);
        // The 40 points of the ended game are kept as the best score, even though the saved game
        // itself is back at 0.
        Assert.Equal(40, StoredUser(p).highScore.val);
    }
}
