using System.Text;
using System.Text.Json;

namespace Orrowin.save.storage.cloud;

public sealed partial class LocalBinaryDBMgr
{
    /// <summary>How far the player was when a backup was taken; "meta.json" beside the pack.</summary>
    public sealed class MetaInfoSaveData
    {
        /// <summary>Time of the backup, Unix seconds (UTC).</summary>
        public long UnixDate;
        /// <summary>The camp's dragon power from its saved home statistics.</summary>
        public int DragonPower;
        /// <summary>Stars earned in all levels and home areas.</summary>
        public int Stars;
        /// <summary>The camp's healed land (tiles) from its saved home statistics.</summary>
        public int Tiled;
        /// <summary>The device that wrote the backup.</summary>
        public string engineID = "";

        /// <summary>False only when <paramref name="a"/> is strictly lower than <paramref name="b"/> in all three values.</summary>
        public static bool operator >=(MetaInfoSaveData a, MetaInfoSaveData b) =>
            a.DragonPower >= b.DragonPower || a.Stars >= b.Stars || a.Tiled >= b.Tiled;

        /// <summary>Dragon power and stars both not above those of <paramref name="b"/> (healed land is not compared).</summary>
        public static bool operator <=(MetaInfoSaveData a, MetaInfoSaveData b) =>
            a.DragonPower <= b.DragonPower && a.Stars <= b.Stars;

        /// <summary>One compact object with the keys in their fixed order.</summary>
        public string ToJson()
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                writer.WriteNumber("UnixDate", UnixDate);
                writer.WriteNumber("DragonPower", DragonPower);
                writer.WriteNumber("Stars", Stars);
                writer.WriteNumber("Tiled", Tiled);
                writer.WriteString("engineID", engineID);
                writer.WriteEndObject();
            }
            return Encoding.UTF8.GetString(buffer.ToArray());
        }

        /// <summary>Reads any JSON object holding the keys; a missing number or a value of the wrong kind is an error.</summary>
        public static MetaInfoSaveData FromJson(string text)
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("The backup meta is no JSON object.");
            }
            return new MetaInfoSaveData
            {
                UnixDate = Number(root, "UnixDate").GetInt64(),
                DragonPower = Number(root, "DragonPower").GetInt32(),
                Stars = Number(root, "Stars").GetInt32(),
                Tiled = Number(root, "Tiled").GetInt32(),
                engineID = root.TryGetProperty("engineID", out JsonElement id) && id.ValueKind == JsonValueKind.String ? id.GetString()! : "",
            };
        }

        private static JsonElement Number(JsonElement root, string key) =>
            root.TryGetProperty(key, out JsonElement value) && value.ValueKind == JsonValueKind.Number
                ? value
                : throw new InvalidDataException("The backup meta has no number \"" + key + "\".");
    }
}
