using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace Tenby.Game.Sdb;

/// <summary>How settings files are read: enums by name, unknown members refused so typos show up.</summary>
public static class SdbJson
{
    public static readonly JsonSerializerSettings Settings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Error,
        Converters = { new StringEnumConverter() },
        ObjectCreationHandling = ObjectCreationHandling.Replace,
    };
}
