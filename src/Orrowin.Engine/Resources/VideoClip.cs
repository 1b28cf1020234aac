using System.Globalization;
using System.Text;
using System.Text.Json;
using Orrowin.Engine.Web;

namespace Orrowin.Engine.Resources;

/// <summary>A point a clip layer passes through: at <see cref="T"/> seconds its centre is at (X, Y), fractions of the frame.</summary>
public readonly record struct VideoClipKey(float T, float X, float Y);

/// <summary>
/// One sprite of a clip: its size in pixels of the clip's reference frame (1280 × 720), the points it moves
/// through (straight between two keys, held before the first and after the last), and a bob up and down.
/// </summary>
public sealed record VideoClipLayer(string Sprite, float Width, float Height, IReadOnlyList<VideoClipKey> Keys, float BobAmplitude = 0f, float BobPeriod = 0f)
{
    /// <summary>The centre at <paramref name="t"/> seconds, in fractions of the frame.</summary>
    public (float X, float Y) At(float t)
    {
        float x, y;
        if (Keys.Count == 0)
        {
            x = 0.5f;
            y = 0.5f;
        }
        else if (t <= Keys[0].T)
        {
            (x, y) = (Keys[0].X, Keys[0].Y);
        }
        else if (t >= Keys[^1].T)
        {
            (x, y) = (Keys[^1].X, Keys[^1].Y);
        }
        else
        {
            int i = 1;
            while (i < Keys.Count - 1 && Keys[i].T < t)
            {
                i++;
            }
            VideoClipKey a = Keys[i - 1], b = Keys[i];
            float span = b.T - a.T;
            float f = span <= 0f ? 1f : (t - a.T) / span;
            x = a.X + (b.X - a.X) * f;
            y = a.Y + (b.Y - a.Y) * f;
        }
        if (BobAmplitude != 0f && BobPeriod > 0f)
        {
            y += BobAmplitude * MathF.Sin(t * 2f * MathF.PI / BobPeriod);
        }
        return (x, y);
    }
}

/// <summary>
/// The game's own video clip: its length, its frame rate and the recipe of its frames (a sky from a top to a
/// bottom colour and sprite layers moving over it). The art build writes clips from recipes; the video player
/// draws their frames. On disk a clip is one header line, "ORROWIN-CLIP 1 &lt;body bytes&gt; &lt;check&gt;", then the
/// body: the recipe as UTF-8 JSON. The check (FNV-1a, 64 bits, hexadecimal) and the byte count catch a clip cut
/// short or changed.
/// </summary>
public sealed record VideoClip(double Seconds, int FrameRate, Color SkyTop, Color SkyBottom, IReadOnlyList<VideoClipLayer> Layers)
{
    public const string k_magic = "ORROWIN-CLIP";
    public const int k_version = 1;
    public const float k_referenceWidth = 1280f;
    public const float k_referenceHeight = 720f;
    public const double k_maxSeconds = 600;
    public const int k_maxFrameRate = 60;
    /// <summary>No clip body is larger than this; a header that says otherwise is damaged.</summary>
    public const int k_maxBodyBytes = 1 << 20;

    /// <summary>The frame shown at <paramref name="seconds"/>: whole frames of the frame rate, within the clip.</summary>
    public float FrameTime(double seconds)
    {
        double t = Math.Clamp(seconds, 0, Seconds);
        return (float)(Math.Floor(t * FrameRate + 1e-6) / FrameRate);
    }

    public byte[] Encode()
    {
        var body = new MemoryStream();
        using (var w = new Utf8JsonWriter(body, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteNumber("seconds", Seconds);
            w.WriteNumber("frameRate", FrameRate);
            w.WriteStartArray("sky");
            w.WriteStringValue(Hex(SkyTop));
            w.WriteStringValue(Hex(SkyBottom));
            w.WriteEndArray();
            w.WriteStartArray("layers");
            foreach (VideoClipLayer layer in Layers)
            {
                w.WriteStartObject();
                w.WriteString("sprite", layer.Sprite);
                w.WriteStartArray("size");
                w.WriteNumberValue(layer.Width);
                w.WriteNumberValue(layer.Height);
                w.WriteEndArray();
                w.WriteStartArray("keys");
                foreach (VideoClipKey k in layer.Keys)
                {
                    w.WriteStartArray();
                    w.WriteNumberValue(k.T);
                    w.WriteNumberValue(k.X);
                    w.WriteNumberValue(k.Y);
                    w.WriteEndArray();
                }
                w.WriteEndArray();
                if (layer.BobAmplitude != 0f && layer.BobPeriod > 0f)
                {
                    w.WriteStartArray("bob");
                    w.WriteNumberValue(layer.BobAmplitude);
                    w.WriteNumberValue(layer.BobPeriod);
                    w.WriteEndArray();
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        byte[] bytes = body.ToArray();
        string header = string.Create(CultureInfo.InvariantCulture, $"{k_magic} {k_version} {bytes.Length} {Check(bytes):x16}\n");
        byte[] head = Encoding.ASCII.GetBytes(header);
        var all = new byte[head.Length + bytes.Length];
        head.CopyTo(all, 0);
        bytes.CopyTo(all, head.Length);
        return all;
    }

    /// <summary>Reads a clip; a damaged or foreign file gives null and says why in <paramref name="error"/>.</summary>
    public static VideoClip? Decode(ReadOnlySpan<byte> data, out string error)
    {
        int newline = data.IndexOf((byte)'\n');
        if (newline <= 0 || newline > 80)
        {
            error = "no clip header";
            return null;
        }
        string[] head = Encoding.ASCII.GetString(data[..newline]).Split(' ');
        if (head.Length != 4 || head[0] != k_magic)
        {
            error = "no clip header";
            return null;
        }
        if (head[1] != k_version.ToString(CultureInfo.InvariantCulture))
        {
            error = "clip version " + head[1] + " is not known";
            return null;
        }
        if (!int.TryParse(head[2], NumberStyles.None, CultureInfo.InvariantCulture, out int length) || length > k_maxBodyBytes
            || !ulong.TryParse(head[3], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong check))
        {
            error = "damaged clip header";
            return null;
        }
        ReadOnlySpan<byte> body = data[(newline + 1)..];
        if (body.Length != length)
        {
            error = string.Create(CultureInfo.InvariantCulture, $"clip body is {body.Length} bytes, the header says {length}");
            return null;
        }
        if (Check(body) != check)
        {
            error = "clip body does not match its check";
            return null;
        }
        try
        {
            using JsonDocument doc = OutsideJson.Parse(body.ToArray());
            return Read(doc.RootElement, out error);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or KeyNotFoundException or IndexOutOfRangeException)
        {
            error = "clip body is not a recipe: " + ex.Message;
            return null;
        }
    }

    /// <summary>
    /// A clip from its recipe (the body's form, which is also the form of a recipe in the art sources); a recipe
    /// out of bounds gives null and says why.
    /// </summary>
    public static VideoClip? Read(JsonElement root, out string error)
    {
        double seconds = root.GetProperty("seconds").GetDouble();
        int frameRate = root.GetProperty("frameRate").GetInt32();
        if (!(seconds > 0 && seconds <= k_maxSeconds))
        {
            error = "seconds must be above 0 and at most 600";
            return null;
        }
        if (frameRate < 1 || frameRate > k_maxFrameRate)
        {
            error = "frameRate must be 1 to 60";
            return null;
        }
        JsonElement sky = root.GetProperty("sky");
        if (sky.GetArrayLength() != 2 || !TryColor(sky[0].GetString(), out Color top) || !TryColor(sky[1].GetString(), out Color bottom))
        {
            error = "sky must be two colours \"#rrggbb\"";
            return null;
        }
        var layers = new List<VideoClipLayer>();
        foreach (JsonElement l in root.GetProperty("layers").EnumerateArray())
        {
            string sprite = l.GetProperty("sprite").GetString() ?? "";
            JsonElement size = l.GetProperty("size");
            var keys = new List<VideoClipKey>();
            foreach (JsonElement k in l.GetProperty("keys").EnumerateArray())
            {
                var key = new VideoClipKey(k[0].GetSingle(), k[1].GetSingle(), k[2].GetSingle());
                if (keys.Count > 0 && key.T < keys[^1].T)
                {
                    error = "the keys of layer " + sprite + " go back in time";
                    return null;
                }
                keys.Add(key);
            }
            float amplitude = 0f, period = 0f;
            if (l.TryGetProperty("bob", out JsonElement bob))
            {
                amplitude = bob[0].GetSingle();
                period = bob[1].GetSingle();
            }
            if (sprite.Length == 0 || keys.Count == 0)
            {
                error = "a layer needs a sprite and at least one key";
                return null;
            }
            layers.Add(new VideoClipLayer(sprite, size[0].GetSingle(), size[1].GetSingle(), keys, amplitude, period));
        }
        error = "";
        return new VideoClip(seconds, frameRate, top, bottom, layers);
    }

    /// <summary>The same recipe played over another length: every key's time scaled.</summary>
    public VideoClip Stretched(double seconds)
    {
        if (seconds <= 0 || Math.Abs(seconds - Seconds) < 1e-9)
        {
            return this;
        }
        float f = (float)(seconds / Seconds);
        var layers = new List<VideoClipLayer>(Layers.Count);
        foreach (VideoClipLayer l in Layers)
        {
            var keys = new List<VideoClipKey>(l.Keys.Count);
            foreach (VideoClipKey k in l.Keys)
            {
                keys.Add(k with { T = k.T * f });
            }
            layers.Add(l with { Keys = keys });
        }
        return this with { Seconds = seconds, Layers = layers };
    }

    public static bool TryColor(string? text, out Color color)
    {
        color = default;
        if (text is not { Length: 7 } || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgb))
        {
            return false;
        }
        color = new Color((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        return true;
    }

    private static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture, $"#{c.R:x2}{c.G:x2}{c.B:x2}");

    /// <summary>FNV-1a over the bytes, 64 bits.</summary>
    public static ulong Check(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in bytes)
        {
            h ^= b;
            h *= 1099511628211UL;
        }
        return h;
    }
}
