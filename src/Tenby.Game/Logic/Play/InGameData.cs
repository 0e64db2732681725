using Tenby.Engine;
using Tenby.Game.Save;
using Tenby.Game.Sdb;

namespace Tenby.Game.Logic;

/// <summary>
/// The live data of the game being played: score, broken lines, change items left, the state of the game's end
/// and the flags the end flow, the top area and the tutorial read. Holds the two scoring rules.
/// </summary>
public sealed class InGameData
{
    /// <summary>The play data of the current world, made on first use.</summary>
    public static InGameData Instance => World.Current.State<InGameData>();

    private int score;
    private int breakLineCount;
    private int curChangeCount;

    public GameEndState gameEndState;
    public bool isReviveRespone;
    public bool isCounting;
    public bool isCounted;
    public bool isBestScore;
    public bool isShowBestScore = true;
    public int unlockShowShapeID;
    public bool isTutorial;
    public int currTutoRotateCnt;
    public int lastScore;

    public Action<int> OnNotifyChangedScore = static _ => { };
    public Action<int> OnNotifyChangedBreakLine = static _ => { };
    public Action OnNotifyChangedChangeCount = static () => { };

    public GameScoreSetting? gameScoreSetting;
    public IScoreDisplay? _topArea;

    public int Score
    {
        get => score;
        set
        {
            score = value;
            OnNotifyChangedScore(value);
        }
    }

    public int BreakLineCount
    {
        get => breakLineCount;
        set
        {
            breakLineCount = value;
            OnNotifyChangedBreakLine(value);
        }
    }

    /// <summary>Change-item uses left; using the last one marks the end countdown as used up.</summary>
    public int CurChangeCount
    {
        get => curChangeCount;
        set
        {
            curChangeCount = value;
            if (value == 0) isCounted = true;
        }
    }

    public void PreInitInGameData(GameScoreSetting gameScoreSetting, IScoreDisplay? topArea)
    {
        this.gameScoreSetting = gameScoreSetting;
        _topArea = topArea;
    }

    /// <summary>Loads the data of a new or resumed game.</summary>
    public void ResetInGameData(SaveInGameData saveInGameData)
    {
        Score = saveInGameData.currScore;
        breakLineCount = saveInGameData.breakLineCount;
        curChangeCount = saveInGameData.leftChangeItemCount;
        isReviveRespone = saveInGameData.isReviveRespone;
        isCounting = saveInGameData.isCounting;
        isCounted = saveInGameData.isCounted;
        isShowBestScore = saveInGameData.isShowBestScore;
        gameEndState = saveInGameData.gameEndState;
        isTutorial = false;
        isBestScore = false;
        lastScore = score;
    }

    public SaveInGameData GetSaveInGameData() => new()
    {
        currScore = score,
        breakLineCount = breakLineCount,
        leftChangeItemCount = curChangeCount,
        isReviveRespone = isReviveRespone,
        isCounting = isCounting,
        isCounted = isCounted,
        isShowBestScore = isShowBestScore,
        gameEndState = gameEndState,
    };

    /// <summary>
    /// Scores one clear: the table holds the whole reward for each count of lines (bombs set off count as lines),
    /// and a clear bigger than the table takes its last entry.
    /// </summary>
    public void AddScoreLine(int lineCnt, int boomLineCount)
    {
        int n = lineCnt + boomLineCount;
        var table = gameScoreSetting?.breakLineScores;
        int points = 0;
        if (table != null && table.Length > 0) points = table[Math.Clamp(n, 0, table.Length - 1)];
        else Log.Error("AddScoreLine: no score table");
        BreakLineCount = SaturatingAdd(breakLineCount, n);
        Score = SaturatingAdd(score, points);
        _topArea?.SetScore(score, true, false, lastScore);
    }

    /// <summary>Scores the blocks of one placement; after a clear the shown score waits for the clear sequence.</summary>
    public void AddScoreBlock(int cnt, bool isLineClear)
    {
        Score = SaturatingAdd(score, (long)cnt * (gameScoreSetting?.spawnBlockScore ?? 0));
        _topArea?.SetScore(score, isLineClear, false, -1);
        if (!isLineClear) lastScore = score;
    }

    // A long game (or a restored score near the limit) must not wrap round to a negative score.
    private static int SaturatingAdd(int a, long b) => (int)Math.Clamp(a + b, int.MinValue, int.MaxValue);

    /// <summary>Shows a score in the current-score cell; the data keeps its own.</summary>
    public void SetScore(int score) => _topArea?.SetScore(score, false, false, -1);
}
