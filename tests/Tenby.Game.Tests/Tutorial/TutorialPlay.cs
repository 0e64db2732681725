/*
 * Runs the tutorial in a headless game so that tests can act as the player. Start builds the game
 * without pressing play, taps the play button and advances until the script waits for the first
 * turns. Script is searched for in the world on each read and turns null once its controller is
 * gone. Disposing the wrapper disposes the game it holds.
 */
using Tenby.Engine;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Tests.Play;
using Tenby.Game.Tests.Support;
using Tenby.Game.Tutorial;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Tutorial;

/// <summary>A first game in the headless host: play is pressed on a fresh profile and the tutorial starts.</summary>
public sealed class TutorialPlay : IDisposable
{
    public InGamePlay Play { get; }

    private TutorialPlay(InGamePlay play) => Play = play;

    public static TutorialPlay Start(MemoryPreferenceStore? prefs = null)
    {
        var play = InGamePlay.Start(prefs: prefs, play: false, firstTutorial: true);
        var t = new TutorialPlay(play);
        play.Game.Tap("PlayButton");
        // The pattern also fails on a null Script, so polling can begin before the controller
        // exists.
        if (!play.Game.AdvanceUntil(() => t.Script is { step: 2 } && !t.Gen.IsShowingAnimation(), 10f))
            throw new InvalidOperationException("the tutorial did not start");
        return t;
    }

    public TestGame Game => Play.Game;
    public TutorialController? Script => Play.Game.World.FindObjectOfType<TutorialController>();
    public GameBoard Board => Play.Board;
    public ShapeGenerator Gen => Play.Gen;
    public TutorialPopup Popup => (TutorialPopup)Play.Popups.GetPopup(PopupType.TutorialPopup)!;

    public void TapPiece(Shape piece) => Play.Host.Tap(piece.Transform.Position.Xy());

    /// <summary>Taps the T twice and waits for the first gap.</summary>
    public void TurnT()
    {
        var t = Gen.shapeList[0];
        TapPiece(t);
        Game.Advance(0.35f);
        TapPiece(t);
        Game.Advance(0.35f);
    }

    /// <summary>
    /// A missing controller counts as step 14 or later: WaitStep(14) then succeeds, while
    /// WaitStep(9) runs into its time limit. A script already past the step passes at once.
    /// </summary>
    public bool WaitStep(int step, float maxSeconds = 10f) => Game.AdvanceUntil(() => Script == null ? step >= 14 : Script.step >= step, maxSeconds);

    /// <summary>The cells that accept a piece, as text: 'o' unlocked, '.' locked.</summary>
    public string[] Unlocked()
    {
        var rows = new string[10];
        for (int y = 0; y < 10; y++)
        {
            var c = new char[10];
            for (int x = 0; x < 10; x++) c[x] = Board.boardBlocks[x, y].isLocked ? '.' : 'o';
            rows[y] = new string(c);
        }
        return rows;
    }

    public void Dispose() => Play.Dispose();
}
