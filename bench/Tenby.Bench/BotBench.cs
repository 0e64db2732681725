using System.Diagnostics;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Ui;
using Tenby.Game.Save;
using Tenby.Game.Util;
using Tenby.Game.Content;

/// <summary>
/// Plays whole games of the real game in the headless host with a simple bot: it drops the first piece that fits at
/// the first cell where it fits, through pointer events, and starts a new game from the final popup.
/// </summary>
static class BotBench
{
    private static int _taps;

    public static int Run(int games)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("UserInfo", SaveJson.Serialize(BenchPlayer.Profile()));
        prefs.SetString("AdInfo", SaveJson.Serialize(BenchPlayer.Offers()));
        var host = new HeadlessHost(TenbyGame.Build, 7, prefs);
        try
        {
            var clock = host.World.Clock;
            host.AdvanceUntil(() => GameSceneManager.Instance.currSceneType == SceneType.TitleScene && !GameSceneManager.Instance.isTransition, 10);
            GameSceneManager.Instance.ChangeScene(SceneType.InGameScene);
            host.AdvanceUntil(() => GameSceneManager.Instance.currSceneType == SceneType.InGameScene && !GameSceneManager.Instance.isTransition, 10);

            // the first games are played untimed, until the compiler has done its second pass over the hot code
            Play(host, WarmUpGames);
            double simStart = clock.Time;
            var sw = Stopwatch.StartNew();
            var (played, placements, lines, bestScore) = Play(host, games);
            sw.Stop();
            double sim = clock.Time - simStart;
            double real = sw.Elapsed.TotalSeconds;
            Console.WriteLine($"bot: {played} games, {placements} placements, {lines} lines, best score {bestScore} (after {WarmUpGames} games of warm-up)");
            Console.WriteLine($"bot: {sim:F0} s of play in {real:F2} s: {sim / real:F0} s of play per second, {placements / real:F0} placements per second");
            return 0;
        }
        finally { host.Dispose(); }
    }

    private const int WarmUpGames = 15;

    private static (int Played, int Placements, int Lines, long BestScore) Play(HeadlessHost host, int games)
    {
        var controller = InGameController.Instance;
        var popups = PopupManager.Instance;
        int placements = 0, played = 0, lines = 0, idle = 0;
        var gen = controller.shapeGenerator!;
        long bestScore = 0;
        while (played < games)
        {
            host.AdvanceUntil(() => !controller.isLineClearAnimating && !controller.shapeGenerator!.IsShowingAnimation() && !popups.isTransition, 10);
            if (popups.popupStack.Count > 0)
            {
                if (popups.popupStack.Peek() == PopupType.GameOverPopup)
                {
                    played++;
                    lines += InGameData.Instance.BreakLineCount;
                    bestScore = Math.Max(bestScore, InGameData.Instance.Score);
                    ((GameOverPopup)popups.GetPopup(PopupType.GameOverPopup)!).OnPressedGameOverPopup("Reset");
                }
                // the revive offer is declined, so every game ends at its first dead end after the countdown
                else if (popups.popupStack.Peek() == PopupType.GameOverAdPopup)
                    ((GameOverAdPopup)popups.GetPopup(PopupType.GameOverAdPopup)!).OnPressedGameOverClose();
                else popups.PopHidePopup();
                host.Frame();
                continue;
            }
            if (controller.gameOverRoutine != null) { host.Frame(); continue; }
            if (controller.endCounter is EndCounter { IsPlaying: true } counter)
            {
                counter.OnPressedSkipButton();
                host.Frame();
                continue;
            }
            int placed = Place(host, controller);
            if (placed == 0)
            {
                host.Frame();
                if (++idle > 600) throw new InvalidOperationException($"the bot is stuck: {gen.shapeList.Count} pieces, end state {InGameData.Instance.gameEndState}, popups {popups.popupStack.Count}");
                continue;
            }
            idle = 0;
            if (placed == 1) placements++;
        }
        return (played, placements, lines, bestScore);
    }

    // 1: a piece was dropped; 2: none fits as it lies, so one was turned by a tap; 0: nothing to do
    private static int Place(HeadlessHost host, InGameController controller)
    {
        var gen = controller.shapeGenerator!;
        var board = controller.gameBoard!;
        for (int s = 0; s < gen.shapeList.Count; s++)
        {
            var piece = gen.shapeList[s];
            var arr = piece.blockArr;
            int w = arr.GetLength(0), h = arr.GetLength(1);
            for (int y = 0; y + h <= 10; y++)
                for (int x = 0; x + w <= 10; x++)
                {
                    if (!board.rules.IsCorrectBlockOnBoard(arr, new IntVec2(x, y))) continue;
                    var cell = board.GetBoardBlockTrs(new IntVec2(x + (w - 1) / 2, y + h / 2)).Position;
                    var pointer = new Vector2(cell.X + 5, cell.Y + 5 - piece.fingerShowHeight);
                    host.Drag(piece.Transform.Position.Xy(), pointer, 0.1f);
                    return 1;
                }
        }
        if (gen.shapeList.Count == 0) return 0;
        // the pieces take turns, so a piece that fits only turned is reached within four taps of each
        var turned = gen.shapeList[_taps++ % gen.shapeList.Count];
        host.Tap(turned.Transform.Position.Xy());
        host.Advance(0.35f);
        return 2;
    }
}
