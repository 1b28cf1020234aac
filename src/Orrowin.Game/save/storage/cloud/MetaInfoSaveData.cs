using System.Text;
using System.Text.Json;
using Orrowin.Engine.Web;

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

        /// <summary>
        /// False when <paramref name="a"/> would lose progress against <paramref name="b"/>: lower in at least one
        /// of dragon power, stars and healed land and higher in none (equal stars with lower power is lower).
        /// </summary>
        public static bool operator >=(MetaInfoSaveData a, MetaInfoSaveData b) =>
            !(a.DragonPower <= b.DragonPower && a.Stars <= b.Stars && a.Tiled <= b.Tiled)
            || (a.DragonPower == b.DragonPower && a.Stars == b.Stars && a.Tiled == b.Tiled);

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

        /// <summary>
        /// Reads any JSON object holding the keys. Anything else is an <see cref="InvalidDataException"/> naming
        /// the fault: text that is no JSON object, a missing number, a fraction or a number beyond its type,
        /// a device id that is no valid text (a lone surrogate).
        /// </summary>
        public static MetaInfoSaveData FromJson(string text)
        {
            JsonDocument doc;
            try
            {
                doc = OutsideJson.Parse(text);
            }
            catch (JsonException ex)
            {
                throw new InvalidDataException("The backup meta is no JSON text: " + ex.Message, ex);
            }
            using (doc)
            {
                JsonElement root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                {
                    throw new InvalidDataException("The backup meta is no JSON object.");
                }
                return new MetaInfoSaveData
                {
                    UnixDate = Number(root, "UnixDate").TryGetInt64(out long date) ? date : throw OutOfRange("UnixDate", "a 64-bit"),
                    DragonPower = Int32(root, "DragonPower"),
                    Stars = Int32(root, "Stars"),
                    Tiled = Int32(root, "Tiled"),
                    engineID = DeviceId(root),
                };
            }
        }

        private static int Int32(JsonElement root, string key) =>
            Number(root, key).TryGetInt32(out int value) ? value : throw OutOfRange(key, "a 32-bit");

        private static InvalidDataException OutOfRange(string key, string kind) =>
            new("The backup meta's \"" + key + "\" is no whole number within " + kind + " integer.");

        private static string DeviceId(JsonElement root)
        {
            if (!root.TryGetProperty("engineID", out JsonElement id) || id.ValueKind != JsonValueKind.String)
            {
                return "";
            }
            try
            {
                return id.GetString()!;
            }
            catch (InvalidOperationException ex)
            {
                throw new InvalidDataException("The backup meta's \"engineID\" is no valid text: " + ex.Message, ex);
            }
        }

        private static JsonElement Number(JsonElement root, string key) =>
            root.TryGetProperty(key, out JsonElement value) && value.ValueKind == JsonValueKind.Number
                ? value
                : throw new InvalidDataException("The backup meta has no number \"" + key + "\".");
    }
}
