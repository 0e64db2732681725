using Tenby.Game.Util;

namespace Tenby.Game.Sdb;

/// <summary>Game-play tuning: score table, special-block spawn cycles, revive and star values.</summary>
public sealed class GameSetting : ISettingsAsset
{
    public Dictionary<OnBlockType, RandomLineCycle> specialBlockCycleDic = new();
    public GameScoreSetting gameScoreSetting = new();
    public int endCountingTime;
    public int changeCount;
    public int cycleLines;
    public int ontShotLines_star;
    public int oneShotLines_cong;
    public int[] ignoreBlockIDs = Array.Empty<int>();
    public int[] ignoreOverlapIDs = Array.Empty<int>();
    public int[] ignoreUnlockIds = Array.Empty<int>();

    /// <summary>
    /// Puts every cycle's next due line back to the saved value (a restored game) or to 0 (a new game).
    /// A kind missing from a non-empty saved map starts at 0, as in a new game.
    /// </summary>
    public void ResetspecialBlockCycle(Dictionary<OnBlockType, int>? startBreakLine)
    {
        bool restore = startBreakLine != null && startBreakLine.Count > 0;
        foreach (var pair in specialBlockCycleDic)
            pair.Value.nextClearedLine = restore && startBreakLine!.TryGetValue(pair.Key, out var v) ? v : 0;
    }

    /// <summary>The next due line of every cycle, in stored order.</summary>
    public Dictionary<OnBlockType, int> GetSpecialNextClearLine()
    {
        var map = new Dictionary<OnBlockType, int>();
        foreach (var pair in specialBlockCycleDic) map[pair.Key] = pair.Value.nextClearedLine;
        return map;
    }

    public string? Validate()
    {
        if (!specialBlockCycleDic.ContainsKey(OnBlockType.LayerBlock2)) return "specialBlockCycleDic needs a LayerBlock2 cycle";
        if (!specialBlockCycleDic.ContainsKey(OnBlockType.BoomBlock)) return "specialBlockCycleDic needs a BoomBlock cycle";
        foreach (var pair in specialBlockCycleDic)
        {
            if (pair.Value == null) return $"specialBlockCycleDic[{pair.Key}] is empty";
            var problem = pair.Value.Validate();
            if (problem != null) return $"specialBlockCycleDic[{pair.Key}]: {problem}";
        }
        if (gameScoreSetting == null) return "gameScoreSetting is missing";
        if (gameScoreSetting.breakLineScores == null || gameScoreSetting.breakLineScores.Length == 0) return "gameScoreSetting.breakLineScores needs at least one entry";
        for (int i = 0; i < gameScoreSetting.breakLineScores.Length; i++)
            if (gameScoreSetting.breakLineScores[i] < 0) return $"gameScoreSetting.breakLineScores[{i}] must not be negative";
        if (gameScoreSetting.spawnBlockScore < 0) return "gameScoreSetting.spawnBlockScore must not be negative";
        if (endCountingTime <= 0) return "endCountingTime must be positive";
        if (changeCount < 0) return "changeCount must not be negative";
        if (cycleLines <= 0) return "cycleLines must be positive";
        if (ontShotLines_star <= 0 || oneShotLines_cong <= 0) return "ontShotLines_star and oneShotLines_cong must be positive";
        if (ignoreBlockIDs == null || ignoreOverlapIDs == null || ignoreUnlockIds == null) return "the ignore id lists must be present (they may be empty)";
        return null;
    }
}

/// <summary>Points for lines broken together (by count, last entry for more) and for each block placed.</summary>
public sealed class GameScoreSetting
{
    public int[] breakLineScores = Array.Empty<int>();
    public int spawnBlockScore;
}
