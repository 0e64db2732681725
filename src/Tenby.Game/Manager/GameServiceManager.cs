using Tenby.Engine;
using Tenby.Platform.GameServices;
using Tenby.Game.Base;

namespace Tenby.Game.Manager;

/// <summary>
/// Connects the game to the game services: signs the player in at start-up, reports the score of every finished
/// or restarted game to one leaderboard, and opens the leaderboard screen from the title's ranking button.
/// </summary>
public sealed class GameServiceManager : Singleton<GameServiceManager>
{
    /// <summary>Builds the screen the leaderboard is drawn on, at start-up.</summary>
    public Func<World, LeaderboardScreen>? buildLeaderboardScreen;

    /// <summary>The leaderboard that receives the scores: the first one configured; none when there is none.</summary>
    public string? highScoreID;
    /// <summary>The leaderboard screen has been asked for and has not reported its closing yet.</summary>
    public bool isShowing;

    /// <summary>The game services; null until <see cref="InitGameServiceManager"/>.</summary>
    public GameServicesSdk? sdk;

    /// <summary>True while the leaderboard covers the screen and on the frame it closed. Asks without creating the manager.</summary>
    public static bool IsLeaderboardOnScreen =>
        World.HasCurrent && (World.Current.GetSystem<GameServicesSdk>()?.OwnsInput ?? false);

    public void InitGameServiceManager()
    {
        if (isInit) return;
        var settings = GameServicesSettings.LoadFile(World.Resources.AssetsRoot);
        sdk = new GameServicesSdk(World, settings, GameServicesSdk.StoreFor(World))
        {
            Screen = buildLeaderboardScreen?.Invoke(World),
        };
        World.AddSystem(sdk);
        highScoreID = sdk.Leaderboards.Count > 0 ? sdk.Leaderboards[0].Id : null;
        sdk.AuthStatusChanged += OnAuthStatusChange;
        isInit = true;
    }

    private void OnAuthStatusChange(bool isSignedIn) { }

    public void LoginGameService()
    {
        if (sdk != null && sdk.IsAvailable) sdk.SignIn();
    }

    public void SignOutGameService() => sdk?.SignOut();

    public void ShowHighScoreRanking()
    {
        if (sdk == null) return;
        if (!sdk.IsSignedIn && sdk.IsAvailable) sdk.SignIn();
        ShowLeaderBoard(highScoreID);
    }

    public void ReportHighScore(int score) => ReportScore(highScoreID, score);

    private void ShowLeaderBoard(string? globalID)
    {
        if (isShowing || sdk == null) return;
        isShowing = true;
        sdk.ShowLeaderboard(globalID, LeaderboardTimeScope.Week, error =>
        {
            isShowing = false;
            Log.Info("Closed leaderboard UI." + (error ?? ""));
        });
    }

    private void ReportScore(string? globalID, int score)
    {
        if (sdk == null) return;
        var id = globalID ?? "";
        sdk.ReportScore(id, score, (success, error) =>
        {
            if (success)
            {
                Log.Info("[ZB] Request to report score to leaderboard with GID= " + id + " finished successfully.");
                Log.Info(string.Format("[ZB] New score= {0}.", score));
            }
            else
            {
                Log.Info("[ZB] Request to report score to leaderboard with GID= " + id + " failed.");
                Log.Info(string.Format("[ZB] Error= {0}.", error));
            }
        });
    }

    protected override void OnDestroy() => sdk?.Dispose();
}
