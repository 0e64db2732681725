using Newtonsoft.Json;

namespace Tenby.Game;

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

/// <summary>When a special block is due: stages by cleared lines, each with a range of gaps to the next one.</summary>
public sealed class RandomLineCycle
{
    public int[] requireLine = Array.Empty<int>();
    public int[] cycleRandMinLine = Array.Empty<int>();
    public int[] cycleRandMaxLine = Array.Empty<int>();

    /// <summary>Cleared-line count from which the next spawn is due. Run-time state, saved with the game.</summary>
    [JsonIgnore] public int nextClearedLine;

    public string? Validate()
    {
        if (requireLine == null || requireLine.Length == 0) return "requireLine needs at least one entry";
        if (cycleRandMinLine == null || cycleRandMaxLine == null) return "cycleRandMinLine and cycleRandMaxLine must be present";
        if (cycleRandMinLine.Length < requireLine.Length || cycleRandMaxLine.Length < requireLine.Length)
            return "cycleRandMinLine and cycleRandMaxLine need as many entries as requireLine";
        for (int i = 0; i < requireLine.Length; i++)
        {
            if (requireLine[i] < 0) return $"requireLine[{i}] must not be negative";
            if (i > 0 && requireLine[i] <= requireLine[i - 1]) return "requireLine must be ascending";
            if (cycleRandMinLine[i] < 0) return $"cycleRandMinLine[{i}] must not be negative";
            if (cycleRandMaxLine[i] < cycleRandMinLine[i]) return $"cycleRandMaxLine[{i}] is below cycleRandMinLine[{i}]";
        }
        return null;
    }
}
