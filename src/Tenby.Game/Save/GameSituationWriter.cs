/*
 * Turns a GameSituation into JSON through a writer supplied by the caller. Write opens the outer
 * object and passes each member to a helper for its shape: grid, piece list, play data, map,
 * integer list or boxed number. The helpers share no state beyond the JsonWriter, so the order of
 * calls is the order of the text. The fields are listed by hand, so a field added to one of these
 * records is not saved here until it gets its own lines.
 */
using System.Globalization;
using Newtonsoft.Json;
using Tenby.Game.Util;

namespace Tenby.Game.Save;

/// <summary>
/// Writes the running game's record, saved after every placement, member by member: the same text as the
/// serializer's (members in declaration order, enums by name, grids as arrays of arrays, outer index first),
/// without its boxing and bookkeeping.
/// </summary>
public static class GameSituationWriter
{
    /// <summary>
    /// The record itself must not be null, while a null member is written as JSON null. Flushing
    /// and closing the writer are left to the caller.
    /// </summary>
    public static void Write(JsonWriter w, GameSituation s)
    {
        w.WriteStartObject();
        w.WritePropertyName(nameof(GameSituation.boardData));
        WriteBoard(w, s.boardData);
        w.WritePropertyName(nameof(GameSituation.shapeDataList));
        WriteShapes(w, s.shapeDataList);
        w.WritePropertyName(nameof(GameSituation.saveInGameData));
        WritePlay(w, s.saveInGameData);
        w.WritePropertyName(nameof(GameSituation.nextLineDic));
        WriteNextLines(w, s.nextLineDic);
        w.WritePropertyName(nameof(GameSituation.ignoreBlockIdList));
        WriteInts(w, s.ignoreBlockIdList);
        w.WritePropertyName(nameof(GameSituation.totalLinesForStar));
        WriteBoxed(w, s.totalLinesForStar);
        w.WritePropertyName(nameof(GameSituation.spawnBoomCount));
        WriteBoxed(w, s.spawnBoomCount);
        w.WriteEndObject();
    }

    /// <summary>
    /// The column is the outer index, so boardData[2, 5] becomes the sixth entry of the third inner
    /// array.
    /// </summary>
    private static void WriteBoard(JsonWriter w, SaveBlockData[,]? board) => WriteGrid(w, board, WriteCell);

    /// <summary>One board cell: its kind by name and its shape's id.</summary>
    internal static void WriteCell(JsonWriter w, SaveBlockData? cell)
    {
        // SaveBlockDataWriter also calls this method, so a cell has the same text on both paths. A
        // null cell keeps its place in the row; leaving it out would shift the cells after it.
        if (cell == null) { w.WriteNull(); return; }
        w.WriteStartObject();
        w.WritePropertyName(nameof(SaveBlockData.onBlockType));
        WriteEnum(w, cell.onBlockType);
        w.WritePropertyName(nameof(SaveBlockData.shapeID));
        w.WriteValue(cell.shapeID);
        w.WriteEndObject();
    }

    private static void WriteShapes(JsonWriter w, List<SaveShapeData>? shapes)
    {
        if (shapes == null) { w.WriteNull(); return; }
        w.WriteStartArray();
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            // A null piece still takes its place in the array; on loading,
            // SaveRepair.IsUsableShape drops it.
            if (shape == null) { w.WriteNull(); continue; }
            w.WriteStartObject();
            w.WritePropertyName(nameof(SaveShapeData.shapeID));
            w.WriteValue(shape.shapeID);
            w.WritePropertyName(nameof(SaveShapeData.blockArr));
            // The lambda captures nothing, so one delegate serves all pieces instead of a new one
            // for each.
            WriteGrid(w, shape.blockArr, static (w, filled) => w.WriteValue(filled));
            w.WritePropertyName(nameof(SaveShapeData.onBlockTypes));
            if (shape.onBlockTypes == null) w.WriteNull();
            else
            {
                w.WriteStartArray();
                // One kind per filled cell of blockArr is expected: SaveRepair drops a piece whose
                // two counts differ.
                for (int k = 0; k < shape.onBlockTypes.Count; k++) WriteEnum(w, shape.onBlockTypes[k]);
                w.WriteEndArray();
            }
            w.WritePropertyName(nameof(SaveShapeData.slot));
            // A piece without a slot is written as null, which keeps it distinct from slot 0.
            if (shape.slot is int slot) w.WriteValue(slot);
            else w.WriteNull();
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    // a two-dimensional array as arrays of arrays, the outer index first
    private static void WriteGrid<T>(JsonWriter w, T[,]? grid, Action<JsonWriter, T> write)
    {
        // A 2 by 3 grid gives two inner arrays of three values. The side lengths are not stored
        // separately, so a reader can learn them only from the nesting.
        if (grid == null) { w.WriteNull(); return; }
        w.WriteStartArray();
        for (int x = 0; x < grid.GetLength(0); x++)
        {
            w.WriteStartArray();
            for (int y = 0; y < grid.GetLength(1); y++) write(w, grid[x, y]);
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }

    private static void WritePlay(JsonWriter w, SaveInGameData? d)
    {
        if (d == null) { w.WriteNull(); return; }
        w.WriteStartObject();
        // The type of the field picks the int or bool overload of Member, so the value reaches the
        // writer unboxed. gameEndState is written apart from these because it goes by name.
        Member(w, nameof(SaveInGameData.currScore), d.currScore);
        Member(w, nameof(SaveInGameData.breakLineCount), d.breakLineCount);
        Member(w, nameof(SaveInGameData.leftChangeItemCount), d.leftChangeItemCount);
        Member(w, nameof(SaveInGameData.isReviveRespone), d.isReviveRespone);
        Member(w, nameof(SaveInGameData.isCounting), d.isCounting);
        Member(w, nameof(SaveInGameData.isCounted), d.isCounted);
        Member(w, nameof(SaveInGameData.isShowBestScore), d.isShowBestScore);
        w.WritePropertyName(nameof(SaveInGameData.gameEndState));
        WriteEnum(w, d.gameEndState);
        w.WriteEndObject();
    }

    private static void Member(JsonWriter w, string name, int value)
    {
        // The name has to come first: inside an object the writer throws on a value that has no
        // property name before it.
        w.WritePropertyName(name);
        w.WriteValue(value);
    }

    private static void Member(JsonWriter w, string name, bool value)
    {
        w.WritePropertyName(name);
        w.WriteValue(value);
    }

    private static void WriteNextLines(JsonWriter w, Dictionary<OnBlockType, int>? lines)
    {
        if (lines == null) { w.WriteNull(); return; }
        w.WriteStartObject();
        // Entries come out in the dictionary's own enumeration order; reading goes by key, so that
        // order carries no meaning.
        foreach (var (kind, count) in lines)
        {
            // a key the game does not know goes by its number, as the serializer writes it
            w.WritePropertyName(Enum.GetName(kind) ?? ((int)kind).ToString(CultureInfo.InvariantCulture));
            w.WriteValue(count);
        }
        w.WriteEndObject();
    }

    private static void WriteInts(JsonWriter w, List<int>? list)
    {
        // Null and empty stay different: null is filled by DefaultCheck after loading, while an
        // empty list is written as [] and kept.
        if (list == null) { w.WriteNull(); return; }
        w.WriteStartArray();
        for (int i = 0; i < list.Count; i++) w.WriteValue(list[i]);
        w.WriteEndArray();
    }

    /// <summary>
    /// The box is written as an object with one field, so a value of 7 becomes {"val":7}. A null
    /// box becomes null, and DefaultCheck then supplies the default box.
    /// </summary>
    private static void WriteBoxed(JsonWriter w, SaveType<int>? box)
    {
        if (box == null) { w.WriteNull(); return; }
        w.WriteStartObject();
        w.WritePropertyName(nameof(SaveType<int>.val));
        w.WriteValue(box.val);
        w.WriteEndObject();
    }

    // by name; a value the game does not know goes by its number
    private static void WriteEnum<TEnum>(JsonWriter w, TEnum value) where TEnum : struct, Enum
    {
        // GetName returns null for an undefined value: GameEndState.ReviveBoard gives
        // "ReviveBoard", but a value of 7 gives the bare number 7. SaveEnumConverter.WriteJson
        // follows the same rule, and the two must stay alike for the text to match the
        // serializer's. Only the number path boxes the value.
        var name = Enum.GetName(value);
        if (name != null) w.WriteValue(name);
        else w.WriteValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
    }
}
