using System.Globalization;
using Newtonsoft.Json;

namespace Tenby.Game.Save;

/// <summary>
/// Writes records as <see cref="SaveJson"/> does, into one buffer and one JSON writer kept from save to save,
/// so a save makes no string of the record: the store copies the characters.
/// </summary>
public sealed class SaveWriter
{
    private readonly SaveTextWriter _text = new();
    private JsonTextWriter _json;

    public SaveWriter() => _json = NewJsonWriter();

    private JsonTextWriter NewJsonWriter() => new(_text)
    {
        CloseOutput = false,
        Formatting = Formatting.None,
        Culture = CultureInfo.InvariantCulture,
    };

    /// <summary>The text of the record; valid until the next write. Throws as the serializer does.</summary>
    public ReadOnlySpan<char> Write<T>(T record) where T : class
    {
        _text.Clear();
        try
        {
            if (record is GameSituation situation) GameSituationWriter.Write(_json, situation);
            else SaveJson.Serializer.Serialize(_json, record, typeof(T));
            _json.Flush();
        }
        catch
        {
            // a record left half written leaves the writer inside it
            _json = NewJsonWriter();
            throw;
        }
        return _text.Written;
    }
}
