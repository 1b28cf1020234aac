using System.Text.Json.Serialization;

namespace Orrowin.foundation.collections;

/// <summary>
/// Every type the game reads or writes as JSON, generated at compile time: no reflection at run time, so a
/// trimmed build keeps what they need and starts without warming up a serializer. A type read or written
/// anywhere in the game is listed here (a new one that is not fails at its call, not in a player's build).
/// </summary>
[JsonSerializable(typeof(Orrowin.data.SpriteAtlasSettings))]
[JsonSerializable(typeof(List<Orrowin.data.DownloadStatus>))]
[JsonSerializable(typeof(Dictionary<string, Orrowin.data.AssetBundleCfg>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(string[]))]
[JsonSerializable(typeof(Orrowin.shell.RemoteGameSettings))]
[JsonSerializable(typeof(Orrowin.shell.VersionChangeRecord))]
[JsonSerializable(typeof(Orrowin.shell.VersionTrackData))]
internal sealed partial class GameJsonContext : JsonSerializerContext
{
}

/// <summary>The types <see cref="QoJson"/> carries, fields included.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Orrowin.foundation.time.Timer))]
internal sealed partial class QoJsonContext : JsonSerializerContext
{
}
