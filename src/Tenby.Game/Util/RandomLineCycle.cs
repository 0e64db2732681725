using Newtonsoft.Json;

namespace Tenby.Game.Util;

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
