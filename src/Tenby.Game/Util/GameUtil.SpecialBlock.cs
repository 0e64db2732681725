using Tenby.Engine;

namespace Tenby.Game.Util;

public static partial class GameUtil
{
    /// <summary>
    /// Whether a special block of this cycle is due at the given cleared-line count; a yes schedules the next one
    /// a random gap of the current stage later.
    /// </summary>
    public static bool IsSpawnSpecialBlock(RandomLineCycle randCycle, int clearedLine)
    {
        var req = randCycle.requireLine;
        if (req.Length == 0) return false;
        int stage = req.Length - 1;
        for (int i = 0; i < req.Length; i++)
        {
            if (req[i] > clearedLine)
            {
                if (i == 0) return false;
                stage = i - 1;
                break;
            }
        }
        if (clearedLine < randCycle.nextClearedLine) return false;
        int min = randCycle.cycleRandMinLine[stage];
        int max = randCycle.cycleRandMaxLine[stage];
        randCycle.nextClearedLine = clearedLine + RandomValue.Range(min, max + 1);
        return true;
    }
}
