using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Orrowin.Engine.Web;
using Orrowin.foundation.logging;

namespace Orrowin.foundation.collections;

/// <summary>
/// JSON text from an object and back, fields included, for the types a source-generated context carries
/// (<see cref="QoJsonContext"/> unless the caller names another); failures, and a type the context does not
/// carry, are logged and give null.
/// </summary>
public static class QoJson
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<IJsonTypeInfoResolver, JsonSerializerOptions> s_options = new();

    private static JsonSerializerOptions Options(IJsonTypeInfoResolver? types) =>
        s_options.GetOrAdd(types ?? QoJsonContext.Default, static t => new JsonSerializerOptions { TypeInfoResolver = t, IncludeFields = true });

    public static string? Serialize(object? value, IJsonTypeInfoResolver? types = null)
    {
        try
        {
            return value == null ? "null" : JsonSerializer.Serialize(value, Options(types).GetTypeInfo(value.GetType()));
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            EngineLog.Error("Exception while serializing data: " + ex.Message);
            return null;
        }
    }

    public static T? Deserialize<T>(string? text, IJsonTypeInfoResolver? types = null)
    {
        try
        {
            return OutsideJson.Deserialize(text ?? "", (JsonTypeInfo<T>)Options(types).GetTypeInfo(typeof(T)));
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            EngineLog.Error("Exception while deserialing data: " + ex.Message);
            return default;
        }
    }
}

/// <summary>Small numeric helpers.</summary>
public static class ExtensionMethods
{
    /// <summary>The angle in degrees from the positive y axis toward the positive x axis.</summary>
    public static float ToAngleDeg(this Vector2 v) => MathF.Atan2(v.X, v.Y) * 57.29578f;

    public static Vector2 DegToVector(this float degrees)
    {
        float a = degrees * 0.017453292f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    public static bool isPowerOfTwo(this int value) => BitOperations.PopCount(unchecked((uint)value)) == 1;
}

/// <summary>One element of a read-only XML tree (level maps and tilesets).</summary>
public sealed class XmlDataItem
{
    public XmlDataItem? Parent;
    public readonly UberDictionary<string, List<XmlDataItem>> DataItems = new("DataItems", "XmlDataItem");
    public readonly UberDictionary<string, string> Attributes = new("Attributes", "XmlDataItem");
    public string Name = "";
    public string Text = "";

    public XmlDataItem? GetFirstElementWithName(string name) =>
        DataItems.TryGetValue(name, out List<XmlDataItem>? list) && list.Count > 0 ? list[0] : null;

    public string GetTextFromFirstElementWithName(string name) => GetFirstElementWithName(name)?.Text ?? "";

    public int GetTextAsIntFromFirstElementWithName(string name) =>
        int.Parse(GetTextFromFirstElementWithName(name), System.Globalization.CultureInfo.InvariantCulture);

    public string? Attribute(string name) => Attributes[name];

    public int AttributeInt32(string name)
    {
        string? text = Attributes[name];
        return text == null ? 0 : int.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Appends a child under its element name, keeping document order.</summary>
    public XmlDataItem AddChild(string name)
    {
        var child = new XmlDataItem { Parent = this, Name = name };
        if (!DataItems.TryGetValue(name, out List<XmlDataItem>? list))
        {
            list = new List<XmlDataItem>();
            DataItems[name] = list;
        }
        list.Add(child);
        return child;
    }
}
