using System.Text.Json.Serialization;

namespace Orrowin.Engine.Resources;

/// <summary>
/// The JSON forms of the engine's content indexes, generated at compile time so that reading them needs no
/// reflection (a trimmed build keeps what they use). The art build writes them through the same context,
/// indented, so a diff of two builds stays readable.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(SoundIndexFile))]
[JsonSerializable(typeof(AtlasIndexFile))]
public sealed partial class EngineJsonContext : JsonSerializerContext
{
}
