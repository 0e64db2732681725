/*
 * Shows the best and current scores, floats the gained points upwards, and writes a new best into
 * the cached user data. InitTopArea sets the numbers, SetScore updates them during play, and
 * OnGameEnd settles the best score. _shown remembers the number last written so that an unchanged
 * score is not formatted again.
 */
using System.Globalization;
using System.Numerics;
using Tenby.Engine;

namespace Tenby.Game;

/// <summary>
/// The score area above the board: the best score, the current score and, after a clear, the points it gained
/// rising above the score.
/// </summary>
public sealed class ScoreArea : NuvObject, IInGameTopArea
{
    public const float AddingSeconds = 0.8f;

    // authored
    public Text? bestScoreText;
    public Text? currScoreText;
    public Text? addingText;

    /// <summary>
    /// -1 means nothing has been written yet, so a first score of 0 still reaches the text. Release
    /// goes back to it.
    /// </summary>
    private int _shown = -1;
    private Vector3 _addingRest;

    public override void PreInit()
    {
        base.PreInit();
        if (addingText == null) return;
        // Taken before any rise moves the text; each later rise starts from this point.
        _addingRest = addingText.Transform.LocalPosition;
        addingText.GameObject.SetActive(false);
    }

    public void InitTopArea(int bestScore, int currScore)
    {
        Init();
        if (bestScoreText != null) bestScoreText.Value = bestScore.ToString(CultureInfo.InvariantCulture);
        ShowScore(currScore);
    }

    public void SetScore(int score, bool isClearLine, bool isShowAdding, int lastScore)
    {
        if (isClearLine) return;
        ShowScore(score);
        // A negative lastScore, or one not below the new score, shows no gain. Going from 100 to
        // 120 shows "+20".
        if (isShowAdding && lastScore >= 0 && score > lastScore) ShowAdding(score - lastScore);
    }

    private void ShowScore(int score)
    {
        if (score == _shown || currScoreText == null) return;
        _shown = score;
        currScoreText.Value = score.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowAdding(int gained)
    {
        if (addingText == null) return;
        var t = addingText.Transform;
        Tweens.Kill(t);
        Tweens.Kill(addingText);
        addingText.Value = "+" + gained.ToString(CultureInfo.InvariantCulture);
        addingText.GameObject.SetActive(true);
        var c = addingText.Color;
        // The previous fade may have left alpha at or near 0, so it is made opaque again while the
        // authored colour is kept.
        addingText.Color = new Color(c.R, c.G, c.B, 1f);
        t.LocalPosition = _addingRest;
        // Rise and fade run together for the same time. The rise is quick at first and the fade
        // slow at first, so the number stays readable while it moves.
        t.TweenLocalMoveY(_addingRest.Y + 60f, AddingSeconds).SetEase(Ease.OutQuad);
        addingText.TweenFade(0f, AddingSeconds).SetEase(Ease.InQuad);
    }

    public void SaveBestScore()
    {
        var user = GameDataManager2.userInfo_Cache;
        int score = InGameData.Instance.Score;
        if (user == null || score <= user.highScore.val) return;
        user.highScore.val = score;
        GameDataManager2.Instance.SaveCache(DataType.UserInfo);
    }

    /// <summary>The game has ended: a score above the stored best becomes the new best.</summary>
    public void OnGameEnd()
    {
        var user = GameDataManager2.userInfo_Cache;
        // Must come before SaveBestScore, which raises highScore to the score and would make this
        // comparison fail.
        if (user != null && InGameData.Instance.Score > user.highScore.val) InGameData.Instance.isBestScore = true;
        SaveBestScore();
        if (user != null && bestScoreText != null) bestScoreText.Value = user.highScore.val.ToString(CultureInfo.InvariantCulture);
    }

    public override void Release()
    {
        base.Release();
        _shown = -1;
        if (addingText == null) return;
        Tweens.Kill(addingText.Transform);
        Tweens.Kill(addingText);
        addingText.GameObject.SetActive(false);
    }
}
