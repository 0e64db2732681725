using System.Collections;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tenby.Game.Save;

/// <summary>
/// Reads a stored record member by member, for a text the strict reader refused because of values it does not know
/// (a character or block kind of a later version, say). A member holding one is left absent, so the defaults fill
/// it; a list or a map keeps the items it can read; a nested record is read the same way. The names of what was
/// left out are collected, so the caller can decide whether the rest is still worth keeping. Any other damage
/// refuses the whole text, as the strict reader does.
/// </summary>
public static class SaveMemberReader
{
    private static readonly JsonSerializer Serializer = JsonSerializer.Create(SaveJson.Settings);

    /// <summary>Null when the text is damaged in any other way than by unknown values.</summary>
    public static T? Read<T>(string text, List<string> unreadable) where T : class
    {
        try
        {
            return ReadRoot(text, unreadable) is { } root ? ReadRecord(typeof(T), root, "", unreadable) as T : null;
        }
        // the serializer throws more than its own exceptions at damaged text
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    private static JObject? ReadRoot(string text, List<string> unreadable)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(text))
            {
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Decimal,
                MaxDepth = SaveJson.Settings.MaxDepth,
            };
            if (JToken.ReadFrom(reader) is not JObject obj) return null;
            if (reader.Read() && reader.TokenType != JsonToken.Comment) return null;
            return obj;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static object ReadRecord(Type type, JObject obj, string path, List<string> unreadable)
    {
        var record = Activator.CreateInstance(type)!;
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!obj.TryGetValue(field.Name, StringComparison.Ordinal, out var token)) continue;
            if (TryRead(field.FieldType, token, path + field.Name, unreadable, nested: true, out var value))
                field.SetValue(record, value);
        }
        return record;
    }

    // A leaf that fails for any other reason than an unknown value throws, and so refuses the whole text; a list,
    // a map or a nested record that fails is read item by item, where the same holds.
    private static bool TryRead(Type type, JToken token, string path, List<string> unreadable, bool nested, out object? value)
    {
        Exception failure;
        try
        {
            value = token.ToObject(type, Serializer);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            failure = e;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && token is JArray items)
        {
            var element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            for (int i = 0; i < items.Count; i++)
                if (TryRead(element, items[i], path + "[" + i + "]", unreadable, nested: false, out var item)) list.Add(item);
            value = list;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && token is JObject entries)
        {
            var args = type.GetGenericArguments();
            var map = (IDictionary)Activator.CreateInstance(type)!;
            foreach (var entry in entries.Properties())
            {
                var at = path + "[" + entry.Name + "]";
                if (TryRead(args[0], new JValue(entry.Name), at, unreadable, nested: false, out var key) && key != null
                    && TryRead(args[1], entry.Value, at, unreadable, nested: false, out var v))
                    map[key] = v;
            }
            value = map;
            return true;
        }
        // a record inside a record (not a boxed scalar, whose absence is what brings its default)
        if (nested && token is JObject inner && type.IsClass && type != typeof(string) && !type.IsArray
            && !(type.IsGenericType && type.GetGenericTypeDefinition() == typeof(SaveType<>)))
        {
            value = ReadRecord(type, inner, path + ".", unreadable);
            return true;
        }

        if (!HoldsUnknownValue(failure)) ExceptionDispatchInfo.Throw(failure);
        unreadable.Add(path);
        value = null;
        return false;
    }

    private static bool HoldsUnknownValue(Exception e)
    {
        for (Exception? x = e; x != null; x = x.InnerException)
            if (x is UnknownEnumValueException) return true;
        return false;
    }
}
