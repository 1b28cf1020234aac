using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Orrowin.Engine.Web;

namespace Orrowin.services.analytics.lintrove;

/// <summary>The device's registration: ids, channel, versions and region.</summary>
public sealed class InitInfoReq
{
    public int app_id;
    public string device_id = "";
    public string device_id2 = "";
    public string channel = "";
    public string version = "";
    public string pkg_name = "";
    public string sdk_ver = "";
    public string region = "";
    public int target_api;

    public override string ToString() => LintroveJson.Pairs(
        ("app_id", app_id), ("device_id", device_id), ("device_id2", device_id2), ("channel", channel), ("version", version),
        ("pkg_name", pkg_name), ("sdk_ver", sdk_ver), ("region", region), ("target_api", target_api));
}

/// <summary>A login user id bound to the server's user id.</summary>
public sealed class SetUserIdInfoReq
{
    public int user_id;
    public string login_user_id = "";
    public int target_api;

    public override string ToString() => LintroveJson.Pairs(("user_id", user_id), ("login_user_id", login_user_id), ("target_api", target_api));
}

/// <summary>One delivered store purchase: the order, the item, the price in cents and its currency.</summary>
public sealed class PayInfoReq
{
    public int user_id;
    public string version = "";
    public string order_id = "";
    public string item_name = "";
    public int price;
    public string currency = "";
    public int target_api;

    public override string ToString() => LintroveJson.Pairs(
        ("user_id", user_id), ("version", version), ("order_id", order_id), ("item_name", item_name), ("price", price),
        ("currency", currency), ("target_api", target_api));
}

/// <summary>Every reply of the analytics server: its data and whether the server took the request.</summary>
public sealed class ResponseHelper<T>
    where T : class
{
    public T? data;
    public bool success;

    public override string ToString() => "data: " + (data?.ToString() ?? "") + ", success: " + (success ? "True" : "False");
}

public sealed class InitInfoRes
{
    public int id;
    public string? msg;

    public override string ToString() => LintroveJson.Pairs(("id", id), ("msg", msg));
}

public sealed class SetUserIdInfoRes
{
    public string? msg;

    public override string ToString() => "msg: " + msg;
}

public sealed class PayInfoRes
{
    public string? msg;
    public string? state;

    public override string ToString() => "msg: " + msg + ", state: " + state;
}

/// <summary>The JSON form of the library's records and the uplink's queue (public fields, in declaration order).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowReadingFromString)]
[JsonSerializable(typeof(InitInfoReq))]
[JsonSerializable(typeof(SetUserIdInfoReq))]
[JsonSerializable(typeof(PayInfoReq))]
[JsonSerializable(typeof(List<PayInfoReq>))]
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(ResponseHelper<InitInfoRes>))]
[JsonSerializable(typeof(ResponseHelper<SetUserIdInfoRes>))]
[JsonSerializable(typeof(ResponseHelper<PayInfoRes>))]
[JsonSerializable(typeof(List<Orrowin.services.analytics.uplink.QueuedEvent>))]
[JsonSerializable(typeof(Orrowin.services.analytics.uplink.EventBatch))]
[JsonSerializable(typeof(Orrowin.services.analytics.uplink.QueuedEvent))]
[JsonSerializable(typeof(Orrowin.services.analytics.uplink.StoredEvents))]
internal sealed partial class LintroveJsonContext : JsonSerializerContext
{
}

/// <summary>The JSON form of the library's records (public fields, in declaration order) and their log text.</summary>
public static class LintroveJson
{
    private static readonly LintroveJsonContext s_context = new(new JsonSerializerOptions
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });

    internal static LintroveJsonContext Context => s_context;

    private static JsonTypeInfo<T> Info<T>() => (JsonTypeInfo<T>)s_context.GetTypeInfo(typeof(T))!;

    /// <summary>The record as JSON; none (with "ToJson Error: " logged) when it cannot be written.</summary>
    public static string? ToJson<T>(T value)
    {
        try
        {
            return JsonSerializer.Serialize(value, Info<T>());
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or JsonException or InvalidCastException)
        {
            Orrowin.foundation.logging.EngineLog.Error("ToJson Error: " + ex);
            return null;
        }
    }

    /// <summary>A reply read as its record; an unreadable one logs "GetResponseData Error: " and reads as no data, not taken.</summary>
    public static ResponseHelper<T> GetResponseData<T>(string text)
        where T : class
    {
        try
        {
            return OutsideJson.Deserialize(text, Info<ResponseHelper<T>>()) ?? new ResponseHelper<T>();
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException)
        {
            Orrowin.foundation.logging.EngineLog.Error("GetResponseData Error: " + ex.Message);
            return new ResponseHelper<T>();
        }
    }

    /// <summary>The stored list of reports; "[]" or nothing is none; unreadable text logs "ToObject Error: " and counts as none.</summary>
    public static List<PayInfoReq> ReadList(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return new List<PayInfoReq>();
        }
        try
        {
            return OutsideJson.Deserialize(text, Info<List<PayInfoReq>>()) ?? new List<PayInfoReq>();
        }
        catch (JsonException ex)
        {
            Orrowin.foundation.logging.EngineLog.Error("ToObject Error: " + ex.Message);
            return new List<PayInfoReq>();
        }
    }

    internal static List<T>? Read<T>(string text) => OutsideJson.Deserialize(text, Info<List<T>>());

    internal static T? ReadOne<T>(string text) => OutsideJson.Deserialize(text, Info<T>());

    internal static string Write<T>(T value) => JsonSerializer.Serialize(value, Info<T>());

    internal static string Pairs(params (string Name, object? Value)[] fields) =>
        string.Join(", ", fields.Select(static f => string.Format(CultureInfo.InvariantCulture, "{0}: {1}", f.Name, f.Value)));
}
