using System.Globalization;
using Tenby.Engine;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Game.Logic;

/// <summary>
/// The rule of the deal, apart from the slots and pieces: the kinds the cleared lines have unlocked, a draw by
/// weight in hundredths that keeps the "overlap" kinds to one per deal and out of two deals in a row, and the kind
/// a change refill gets.
/// </summary>
public sealed class ShapeDeal
{
    // A draw that keeps meeting barred kinds gives up after this many tries instead of hanging the game.
    private const int MaxDrawTries = 10000;

    public readonly List<ShapeData> canUseShapes = new(32);
    public float canUseShapesFrequency;
    /// <summary>Kinds barred from the current deal: the list of the previous deal's overlap kinds (the saved one).</summary>
    public List<int> blockIgnoreList = new();
    /// <summary>Overlap kinds taken in this deal, barred from the rest of it and from the next.</summary>
    public readonly List<int> currBlockIgnoreList = new(8);

    /// <summary>The kinds unlocked by the cleared lines, in table order, and the sum of their weights.</summary>
    public void SetCanUseShapeList(ShapeData[] totalShapes, int newLine)
    {
        canUseShapes.Clear();
        canUseShapesFrequency = 0;
        for (int i = 0; i < totalShapes.Length; i++)
        {
            var kind = totalShapes[i];
            if (kind == null || newLine < kind.requireLine) continue;
            canUseShapes.Add(kind);
            canUseShapesFrequency += kind.frequency;
        }
        Log.Info("FULL FRE: " + (canUseShapesFrequency * 100).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A deal is complete: its overlap kinds become the next deal's barred ones.</summary>
    public void EndDeal()
    {
        blockIgnoreList.Clear();
        blockIgnoreList.AddRange(currBlockIgnoreList);
        currBlockIgnoreList.Clear();
    }

    /// <summary>
    /// A position in <see cref="canUseShapes"/> drawn by weight (in hundredths), skipping kinds barred by either
    /// no-repeat list; an accepted kind listed in <paramref name="overlapIds"/> is barred for the rest of the deal.
    /// </summary>
    public int GetRandomShapeIdxByFrequency(int[] overlapIds)
    {
        int total = (int)(canUseShapesFrequency * 100);
        int idx = 0;
        for (int tries = 0; ; tries++)
        {
            if (tries == MaxDrawTries)
            {
                idx = FirstAllowedIdx(idx);
                Log.Error("the draw found no allowed kind; taking " + canUseShapes[idx].shapeId);
                break;
            }
            idx = GetShapeIdxByRoll(RandomValue.Range(0, total), idx);
            int id = canUseShapes[idx].shapeId;
            if (blockIgnoreList.Contains(id))
            {
                Log.Info("_____IGNORE!!_____" + id);
                continue;
            }
            if (currBlockIgnoreList.Contains(id))
            {
                Log.Info("_____IGNORE!!___Curr__" + id);
                continue;
            }
            break;
        }
        int accepted = canUseShapes[idx].shapeId;
        for (int i = 0; i < overlapIds.Length; i++)
            if (overlapIds[i] == accepted) currBlockIgnoreList.Add(accepted);
        return idx;
    }

    /// <summary>
    /// The first position whose running sum of weights (each truncated to hundredths) reaches the roll; when none
    /// does, the previous candidate stays.
    /// </summary>
    public int GetShapeIdxByRoll(int roll, int previous)
    {
        int sum = 0;
        for (int i = 0; i < canUseShapes.Count; i++)
        {
            sum += (int)(canUseShapes[i].frequency * 100);
            if (sum >= roll) return i;
        }
        return previous;
    }

    // The settings or a saved list bar every usable kind: rather than draw for ever, take the first kind outside
    // both lists, or the last candidate when there is none.
    private int FirstAllowedIdx(int fallback)
    {
        for (int i = 0; i < canUseShapes.Count; i++)
        {
            int id = canUseShapes[i].shapeId;
            if (!blockIgnoreList.Contains(id) && !currBlockIgnoreList.Contains(id)) return i;
        }
        return fallback;
    }

    /// <summary>
    /// The kind for a change refill among the kinds that can land: one other than the replaced kind and those
    /// still in the slots; else the first remaining piece's kind, else the replaced kind, as long as it can land.
    /// </summary>
    public static ShapeData? RefillKind(List<ShapeData> canLand, int prevShapeID, IReadOnlyList<int> slotShapeIds)
    {
        if (canLand.Count == 0) return null;
        var candidates = new List<ShapeData>(canLand.Count);
        for (int i = 0; i < canLand.Count; i++)
        {
            var kind = canLand[i];
            if (kind.shapeId == prevShapeID || Contains(slotShapeIds, kind.shapeId)) continue;
            candidates.Add(kind);
        }
        if (candidates.Count > 0) return candidates[RandomValue.Range(0, candidates.Count)];
        if (slotShapeIds.Count > 0 && FindById(canLand, slotShapeIds[0]) is { } first) return first;
        return FindById(canLand, prevShapeID);
    }

    public static ShapeData? FindById(List<ShapeData> list, int shapeID)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].shapeId == shapeID) return list[i];
        return null;
    }

    private static bool Contains(IReadOnlyList<int> ids, int id)
    {
        for (int i = 0; i < ids.Count; i++)
            if (ids[i] == id) return true;
        return false;
    }
}
