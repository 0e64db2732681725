using Newtonsoft.Json.Linq;

namespace Tenby.Game.Tests.Saves;

/// <summary>Makes damaged stored texts from sound ones.</summary>
public static class SavedJson
{
    /// <summary>The text after a change to its parsed form.</summary>
    public static string Edit(string json, Action<JObject> change)
    {
        var o = JObject.Parse(json);
        change(o);
        return o.ToString();
    }

    /// <summary>A stored board of any size, as columns of cells; cells the picker leaves out get the filler.</summary>
    public static JArray Board(int columns, int rows, JObject filler, Func<int, int, JToken?>? cell = null)
    {
        var board = new JArray();
        for (int x = 0; x < columns; x++)
        {
            var column = new JArray();
            for (int y = 0; y < rows; y++)
                column.Add(cell?.Invoke(x, y) ?? filler.DeepClone());
            board.Add(column);
        }
        return board;
    }
}
