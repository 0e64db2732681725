namespace Tenby.Game.Logic;

/// <summary>What shows the score of the running game (the top area).</summary>
public interface IScoreDisplay
{
    /// <summary>
    /// Takes a new score. Without a clear the current-score cell shows it at once; with a clear nothing is shown
    /// until the clear sequence has played. <paramref name="lastScore"/> is where the gained-points indicator counts
    /// from, or -1 when it is not to change.
    /// </summary>
    void SetScore(int score, bool isClearLine, bool isShowAdding, int lastScore);
}
