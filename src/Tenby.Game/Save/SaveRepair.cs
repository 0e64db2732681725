using Tenby.Engine;
using Tenby.Game.Logic;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Game.Save;

/// <summary>
/// Checks a loaded record after its defaults were filled in. Counters out of range are clamped and pieces
/// that cannot be rebuilt are dropped; a record that cannot be used at all (a board of the wrong size, an
/// unknown block kind) is reported so the caller can put it aside and start fresh.
/// </summary>
public static class SaveRepair
{
    /// <summary>Counters are kept within 0..this, leaving room to add to them without overflow.</summary>
    public const int MaxCounter = 1_000_000_000;

    /// <summary>Pieces restored into the slots at most.</summary>
    public const int MaxSavedShapes = 3;

    /// <summary>Longest side of a saved piece layout.</summary>
    public const int MaxShapeSide = 5;

    /// <summary>
    /// Repairs <paramref name="record"/> in place; returns why it cannot be used, or null when it can.
    /// <paramref name="unreadable"/> names the members that could not be read and took their defaults.
    /// </summary>
    public static string? Repair(ISaveData record, CommonSetting? settings, DateTime now, IReadOnlyList<string>? unreadable = null)
    {
        unreadable ??= Array.Empty<string>();
        switch (record)
        {
            case UserInfo user:
                // an equipped character the game does not know gives way to the first one owned
                if (unreadable.Contains(nameof(UserInfo.currCharacterType)) && user.haveCharacterList.Count > 0)
                    user.currCharacterType.val = user.haveCharacterList[0];
                RepairUserInfo(user, settings != null ? settings.dailyRewards.Length : -1);
                return null;
            case AdInfo ad:
                RepairAdInfo(ad, now, settings != null ? settings.coinEventHourInterval : 0);
                return null;
            case GameSituation situation:
                // the board and the play data are the game itself: without them the rest means nothing
                foreach (var member in unreadable)
                    if (member.StartsWith(nameof(GameSituation.boardData), StringComparison.Ordinal)
                        || member == nameof(GameSituation.saveInGameData))
                        return member + " cannot be read";
                return RepairGameSituation(situation);
            default:
                return null;
        }
    }

    /// <param name="dailyCount">Days of the reward calendar; negative when unknown.</param>
    public static void RepairUserInfo(UserInfo user, int dailyCount)
    {
        Clamp(user.coin, nameof(user.coin));
        Clamp(user.star, nameof(user.star));
        Clamp(user.highScore, nameof(user.highScore));

        var day = user.lastDailyPopupDayOfYear.val;
        if (day != -1 && (day < 1 || day > 366))
        {
            user.lastDailyPopupDayOfYear.val = -1;
            Adjusted(nameof(user.lastDailyPopupDayOfYear));
        }

        Clamp(user.dailyRewardProgress, nameof(user.dailyRewardProgress), dailyCount >= 0 ? dailyCount : MaxCounter);

        if (RemoveDuplicates(user.haveCharacterList)) Adjusted(nameof(user.haveCharacterList));
        if (RemoveDuplicates(user.unblockIdList)) Adjusted(nameof(user.unblockIdList));
    }

    /// <summary>
    /// An offer time further ahead than one interval cannot have been set by the game (the clock was moved
    /// or the text damaged); it is brought back to one interval from now so the offer is not lost for good.
    /// </summary>
    public static void RepairAdInfo(AdInfo ad, DateTime now, int coinEventHourInterval)
    {
        Clamp(ad.gameEndCount, nameof(ad.gameEndCount));

        var latest = now.AddHours(Math.Max(0, coinEventHourInterval));
        var stored = ad.coinAdPopupTime.val;
        if (ToUtc(stored) > ToUtc(latest))
        {
            ad.coinAdPopupTime.val = latest;
            Adjusted(nameof(ad.coinAdPopupTime));
        }
    }

    public static string? RepairGameSituation(GameSituation situation)
    {
        var board = situation.boardData;
        if (board.GetLength(0) != GameSituation.BoardSize || board.GetLength(1) != GameSituation.BoardSize)
            return "the board is not " + GameSituation.BoardSize + " x " + GameSituation.BoardSize;
        foreach (var cell in board)
        {
            if (cell == null) return "a board cell is missing";
            if (!Enum.IsDefined(cell.onBlockType)) return "a board cell has an unknown block kind";
            if (cell.shapeID < 0) return "a board cell has a negative shape id";
        }

        // a cycle of a block kind this game does not know is dropped; the others go on
        var unknownCycles = situation.nextLineDic.Keys.Where(k => !Enum.IsDefined(k)).ToList();
        foreach (var key in unknownCycles) situation.nextLineDic.Remove(key);
        if (unknownCycles.Count > 0) Log.Warning("Saved game: dropped the cycles of unknown block kinds");

        var list = situation.shapeDataList;
        int dropped = 0;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (IsUsableShape(list[i])) continue;
            list.RemoveAt(i);
            dropped++;
        }
        if (list.Count > MaxSavedShapes)
        {
            dropped += list.Count - MaxSavedShapes;
            list.RemoveRange(MaxSavedShapes, list.Count - MaxSavedShapes);
        }
        if (dropped > 0) Log.Warning("Saved game: dropped " + dropped + " piece(s) that cannot be restored");

        var play = situation.saveInGameData;
        play.currScore = Clamp(play.currScore, nameof(play.currScore));
        play.breakLineCount = Clamp(play.breakLineCount, nameof(play.breakLineCount));
        play.leftChangeItemCount = Clamp(play.leftChangeItemCount, nameof(play.leftChangeItemCount));
        if (!Enum.IsDefined(play.gameEndState))
        {
            play.gameEndState = GameEndState.None;
            Adjusted(nameof(play.gameEndState));
        }

        // Keys are read first so the map is not changed while it is walked.
        bool lineAdjusted = false;
        foreach (var kind in Enum.GetValues<OnBlockType>())
        {
            if (!situation.nextLineDic.TryGetValue(kind, out var line)) continue;
            var clamped = Math.Clamp(line, 0, MaxCounter);
            if (clamped == line) continue;
            situation.nextLineDic[kind] = clamped;
            lineAdjusted = true;
        }
        if (lineAdjusted) Adjusted(nameof(situation.nextLineDic));

        Clamp(situation.totalLinesForStar, nameof(situation.totalLinesForStar));
        Clamp(situation.spawnBoomCount, nameof(situation.spawnBoomCount));
        return null;
    }

    /// <summary>A piece can be rebuilt when its layout is a sane grid with at least one cell and one block kind per cell.</summary>
    public static bool IsUsableShape(SaveShapeData? shape)
    {
        if (shape == null || shape.blockArr == null || shape.onBlockTypes == null) return false;
        if (shape.shapeID < 0) return false;
        int w = shape.blockArr.GetLength(0), h = shape.blockArr.GetLength(1);
        if (w < 1 || h < 1 || w > MaxShapeSide || h > MaxShapeSide) return false;
        int filled = shape.FilledCount();
        if (filled == 0 || filled != shape.onBlockTypes.Count) return false;
        foreach (var kind in shape.onBlockTypes)
            if (kind == OnBlockType.None || !Enum.IsDefined(kind)) return false;
        return true;
    }

    private static void Clamp(SaveType<int> value, string name, int max = MaxCounter)
    {
        var clamped = Math.Clamp(value.val, 0, max);
        if (clamped == value.val) return;
        value.val = clamped;
        Adjusted(name);
    }

    private static int Clamp(int value, string name)
    {
        var clamped = Math.Clamp(value, 0, MaxCounter);
        if (clamped != value) Adjusted(name);
        return clamped;
    }

    private static bool RemoveDuplicates<T>(List<T> list) where T : struct
    {
        bool removed = false;
        for (int i = list.Count - 1; i > 0; i--)
        {
            if (list.IndexOf(list[i]) == i) continue;
            list.RemoveAt(i);
            removed = true;
        }
        return removed;
    }

    /// <summary>A stored time as UTC; a time without a kind is taken as local.</summary>
    public static DateTime ToUtc(DateTime t) => t.Kind == DateTimeKind.Utc ? t : DateTime.SpecifyKind(t, DateTimeKind.Local).ToUniversalTime();

    private static void Adjusted(string member) => Log.Warning("Saved value " + member + " was out of range and has been corrected");
}
