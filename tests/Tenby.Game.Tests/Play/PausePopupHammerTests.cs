/*
 * Counts a log line before and after a burst of presses on one pause button, so an action that ran
 * twice shows as a difference of 2. One theory body serves the three buttons, and Name turns the
 * tapped object's name into the argument that the popup's handler expects.
 */
using Tenby.Game;
using Tenby.Game.Tests.Support;
using Tenby.Game.Save;
using Tenby.Game.Ui;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Play;

/// <summary>Presses rained on the pause popup while it enters, acts and leaves do one thing once.</summary>
public class PausePopupHammerTests
{
    private static GameSituation Started() => InGamePlay.Situation(InGamePlay.Empty,
        InGamePlay.Piece(7, "#.", "#.", "##"), InGamePlay.Piece(3, "###"), InGamePlay.Piece(5, "##", "##"));

    [Theory]
    [InlineData("ResetButton", "RESET SITUATION!")]
    [InlineData("HomeButton", "ChangeScene TitleScene")]
    [InlineData("ResumeButton", "POP HIDE")]
    public void Hammering_a_pause_button_through_the_entrance_and_the_exit_acts_once(string button, string line)
    {
        using var p = InGamePlay.Start(Started());
        var pause = (PausePopup)p.Popups.GetPopup(PopupType.PausePopup)!;
        int before = p.Game.CountLog(line);
        p.Game.Tap("PauseButton");
        var spot = TestGame.CenterOf(p.Game.Get(button));
        // Pointer presses begin before isShown is true and go on after the button has acted. Down
        // and up fall on separate frames, so the 90 rounds span 180 frames, all aimed at the spot
        // measured before the loop.
        for (int frame = 0; frame < 90; frame++)
        {
            // twice in one frame, and once more by the pointer
            if (pause.isShown) { pause.OnPressedPausePopupButton(Name(button)); pause.OnPressedPausePopupButton(Name(button)); }
            p.Game.Host.PointerDown(spot);
            p.Game.Frame();
            p.Game.Host.PointerUp(spot);
            p.Game.Frame();
        }
        p.WaitPopups();
        Assert.Equal(1, p.Game.CountLog(line) - before);
        Assert.False(p.Popups.isTransition);
        Assert.DoesNotContain(PopupType.PausePopup, p.Popups.popupStack);
        Assert.Empty(p.Game.Errors);
    }

    private static string Name(string button) => button switch
    {
        "ResetButton" => "Reset",
        "HomeButton" => "GoHome",
        _ => "Resume",
    };
}
