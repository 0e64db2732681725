using System.Globalization;
using Newtonsoft.Json;

namespace Tenby.Game.Save;

/// <summary>
/// The text form of the saved records: public fields by name, enums by name, date-times in the round-trip
/// "o" form, two-dimensional arrays as arrays of arrays (outer index first). Extra members are ignored;
/// missing ones stay absent.
/// </summary>
public static class SaveJson
{
    public static readonly JsonSerializerSettings Settings = new()
    {
        Formatting = Formatting.None,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Include,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Decimal,
        TypeNameHandling = TypeNameHandling.None,
        MaxDepth = 32,
        Culture = CultureInfo.InvariantCulture,
        Converters = { new SaveEnumConverter(), new SaveDateTimeConverter(), new SaveBlockDataWriter() },
    };

    internal static readonly JsonSerializer Serializer = JsonSerializer.Create(Settings);

    public static string Serialize<T>(T record)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        Serializer.Serialize(text, record, typeof(T));
        return text.ToString();
    }

    /// <summary>
    /// Writes the sample and reads it back once on a worker. The serializer makes its readers of a type, and the code
    /// they run is compiled, at the type's first read; made here, they are ready for a read on a frame.
    /// </summary>
    public static Task PrepareReader<T>(T sample) where T : class => Task.Run(() =>
    {
        // a sample that cannot be read back leaves the first read to make the readers, as it would have
        try { Deserialize<T>(Serialize(sample)); }
        catch (Exception e) when (e is not OutOfMemoryException) { }
    });

    /// <summary>Reads one record; throws on any text that is not one well-formed record of the type.</summary>
    public static T Deserialize<T>(string text) where T : class
    {
        using var reader = new JsonTextReader(new StringReader(text))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Decimal,
            MaxDepth = Settings.MaxDepth,
        };
        var value = Serializer.Deserialize<T>(reader);
        if (value == null) throw new JsonSerializationException("the text holds no record");
        // Anything after the record means the text is not what was written.
        if (reader.Read() && reader.TokenType != JsonToken.Comment)
            throw new JsonSerializationException("text after the record");
        return value;
    }
}

/// <summary>
/// Enums written by name; read by exact name or by a defined integer value. Anything else is refused; a name or
/// number the game does not know (a value of a later version) is refused with <see cref="UnknownEnumValueException"/>.
/// </summary>
public sealed class SaveEnumConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => objectType.IsEnum;

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value == null)
        {
            writer.WriteNull();
            return;
        }
        var name = Enum.GetName(value.GetType(), value);
        if (name != null) writer.WriteValue(name);
        else writer.WriteValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
    }

    public override object ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        switch (reader.TokenType)
        {
            case JsonToken.String:
                var text = (string)reader.Value!;
                foreach (var name in Enum.GetNames(objectType))
                    if (string.Equals(name, text, StringComparison.Ordinal))
                        return Enum.Parse(objectType, name);
                break;
            case JsonToken.Integer:
                if (reader.Value is long n)
                {
                    var underlying = Enum.GetUnderlyingType(objectType);
                    if (underlying == typeof(int) && n >= int.MinValue && n <= int.MaxValue)
                    {
                        var boxed = Enum.ToObject(objectType, (int)n);
                        if (Enum.IsDefined(objectType, boxed)) return boxed;
                    }
                }
                break;
        }
        if (reader.TokenType is JsonToken.String or JsonToken.Integer) throw new UnknownEnumValueException(objectType);
        throw new JsonSerializationException("not a " + objectType.Name + " value");
    }
}

/// <summary>A stored name or number that is no value of the enum.</summary>
public sealed class UnknownEnumValueException(Type enumType) : JsonSerializationException("unknown " + enumType.Name + " value");

/// <summary>Date-times in the round-trip "o" form, which keeps the ticks and the kind (local, UTC, unspecified).</summary>
public sealed class SaveDateTimeConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => objectType == typeof(DateTime);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is DateTime dt) writer.WriteValue(dt.ToString("o", CultureInfo.InvariantCulture));
        else writer.WriteNull();
    }

    public override object ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.String
            && DateTime.TryParseExact((string)reader.Value!, "o", CultureInfo.InvariantCulture,
                DateTimeStyles.RoundtripKind, out var dt))
            return dt;
        throw new JsonSerializationException("not a date-time");
    }
}

/// <summary>
/// Writes a board cell as the field-by-field writer would, without boxing its two values: a save writes a hundred
/// cells. Reading is left to the serializer.
/// </summary>
public sealed class SaveBlockDataWriter : JsonConverter<SaveBlockData>
{
    public override bool CanRead => false;

    public override void WriteJson(JsonWriter writer, SaveBlockData? value, JsonSerializer serializer) =>
        GameSituationWriter.WriteCell(writer, value);

    public override SaveBlockData ReadJson(JsonReader reader, Type objectType, SaveBlockData? existingValue, bool hasExistingValue, JsonSerializer serializer) =>
        throw new NotSupportedException("cells are read by the serializer");
}
