/*
 * Holds a score, writes it to its text and replays a punch on that text when SetScore is given a
 * value above zero. PreInit must come first, as it finds the transform and builds the punch.
 * Release puts number and text back to zero without a punch.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;

namespace Tenby.Game.Ui;

/// <summary>A score number that gives a little punch when it changes (unless it shows the best score).</summary>
public sealed class ScoreCell : NuvObject
{
    private static readonly Vector3 Punch = new(0.3f, 0.3f, 0);
    // the punch, replayed each time; only the cell holds it
    private Tween? _punch;

    // authored
    public Text? scoreText;
    public bool isBest;

    /// <summary>
    /// Taken from scoreText in PreInit; while it is null, SetScore writes the number and stops
    /// there.
    /// </summary>
    public Transform? scoreTextTrs;
    private int currScore;

    public int CurrScore
    {
        get => currScore;
        set
        {
            // Kept even without a text, so readers of the score still get the right number.
            currScore = value;
            if (scoreText == null) return;
            Span<char> digits = stackalloc char[16];
            scoreText.SetChars(value.TryFormat(digits, out int n) ? digits[..n] : value.ToString());
        }
    }

    public override void PreInit()
    {
        base.PreInit();
        scoreTextTrs = scoreText?.Transform;
        _punch ??= scoreTextTrs?.PunchScale(Punch, 0.4f, 10, 1f).AtRest();
    }

    public void InitScoreCell(int score)
    {
        Init();
        SetScore(score);
    }

    public void SetScore(int newScore)
    {
        CurrScore = newScore;
        if (scoreTextTrs == null) return;
        Tweens.Kill(scoreTextTrs);
        // A punch killed halfway leaves the text stretched; the next one has to start from normal
        // size.
        scoreTextTrs.LocalScale = Vector3.One;
        if (newScore > 0 && !isBest) (_punch ??= scoreTextTrs.PunchScale(Punch, 0.4f, 10, 1f).AtRest()).Replay();
    }

    public override void Release()
    {
        base.Release();
        currScore = 0;
        if (scoreText != null) scoreText.Value = "0";
    }
}
