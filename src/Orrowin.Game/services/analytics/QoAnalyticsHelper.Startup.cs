/*
 * Builds the analytics events for start-up, saving, language choice, asset packs, the no-purchase
 * mode and the device. Each sender asks EventSink for a service first and returns before gathering
 * any values when there is none, then fills a new text map and passes it to Send. Load, save and
 * init events take the player's snapshot through AddCommonOnceLoaded, which depends on
 * Game.IsLoaded. Language and asset pack events carry only their own keys, while the no-purchase
 * and device events add the snapshot without that check.
 */
using Orrowin.shell;

namespace Orrowin.services.analytics;

/// <summary>The events of start-up, saving and the device.</summary>
public static partial class QoAnalyticsHelper
{
    public const string k_loadEvent = "load";
    public const string k_saveEvent = "save";
    public const string k_initEvent = "init";
    public const string k_deviceInfoEvent = "device_info";
    public const string k_noPurchaseModeEvent = "disable_purchase_state";

    /// <summary>A start-up step (type, step number); the snapshot only once the game data is loaded.</summary>
    public static void SendLoadEvent(string type, int step)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string> { [EVENT_DATA_KEY__TYPE] = type, [EVENT_DATA_KEY__STEP] = Num(step) };
        // The snapshot is added with Dictionary.Add, which throws on a repeated key, so an event's
        // own keys must differ from the snapshot's.
        AddCommonOnceLoaded(map);
        Send(sink, k_loadEvent, map);
    }

    /// <summary>A save-store happening (type); the snapshot only once the game data is loaded.</summary>
    public static void SendSaveEvent(string type)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string> { [EVENT_DATA_KEY__TYPE] = type };
        AddCommonOnceLoaded(map);
        Send(sink, k_saveEvent, map);
    }

    /// <summary>The save store as found at start: its database file, the sync engine and the binary files.</summary>
    public static void SendInitEvent(string type)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        // Resolved only after the sink check, so neither the path nor the file system is touched
        // when the event would be dropped.
        string dbFile = save.storage.sqlite.SqliteUtilities.GetPathToDatabaseFile(save.storage.sqlite.QoSyncManagerSQLite.DB_NAME);
        // A binary_count of 0 is ambiguous: it means either no local manager or a manager that
        // counts no files.
        var map = new Dictionary<string, string>
        {
            [EVENT_DATA_KEY__TYPE] = type,
            ["has_db_file"] = Flag(File.Exists(dbFile)),
            ["sync_man_enabled"] = Flag(save.storage.QoSyncManager.instance != null),
            ["binary_count"] = Num(save.storage.QoSaveLoad.localManager?.GetBinaryFileCount() ?? 0),
        };
        AddCommonOnceLoaded(map);
        Send(sink, k_initEvent, map);
    }

    /// <summary>
    /// Leaves the map untouched until loading is done, because the snapshot reads wallet and level
    /// data. A load event therefore has 2 keys before that point and 2 + 11 = 13 after it.
    /// </summary>
    private static void AddCommonOnceLoaded(Dictionary<string, string> map)
    {
        if (Game.IsLoaded)
        {
            addCommonFields(map);
        }
    }

    /// <summary>The language choice: type, the saved, the system's and the supported language.</summary>
    public static void SendLanguageEvent(string type, string savedLanguage, string systemLanguage, string supportedLanguage)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        Send(sink, EVENT_NAME__LANGUAGE, new Dictionary<string, string>
        {
            [EVENT_DATA_KEY__LANGUAGE_TYPE] = type,
            [EVENT_DATA_KEY__LANGUAGE_SAVED_LANG] = savedLanguage,
            [EVENT_DATA_KEY__LANGUAGE_SYSTEM_LANG] = systemLanguage,
            [EVENT_DATA_KEY__LANGUAGE_SUPPORTED_LANG] = supportedLanguage,
        });
    }

    /// <summary>An asset pack download; "success" goes in lower case ("true"/"false").</summary>
    public static void SendAssetBundleEvent(string bundle, string source, bool success)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        // The success text is written out here because Flag would give "True" or "False", changing
        // the value's case.
        Send(sink, EVENT_NAME__ASSET_BUNDLE_DOWNLOAD, new Dictionary<string, string>
        {
            [EVENT_DATA_KEY__BUNDLE_ID] = bundle,
            [EVENT_DATA_KEY__SOURCE] = source,
            [EVENT_DATA_KEY__SUCCESS] = success ? "true" : "false",
        });
    }

    /// <summary>The state of the no-purchase mode ("enabled" or "disabled").</summary>
    public static void SendNoPurchaseModeEvent(bool noPurchaseModeOn)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string> { [EVENT_DATA_KEY__STATE] = noPurchaseModeOn ? EVENT_DATA_VALUE__ENABLED : EVENT_DATA_VALUE__DISABLED };
        addCommonFields(map);
        Send(sink, k_noPurchaseModeEvent, map);
    }

    /// <summary>The device's graphics, processors and memory (sizes in megabytes).</summary>
    public static void SendDeviceInfoEvent()
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        // HasCurrent is tested first so that Current is read only when a host exists. Without a
        // host or render module the text stays empty; otherwise the graphics object's class name
        // fills both the name and type keys.
        string graphics = Orrowin.Engine.GameHost.HasCurrent
            && Orrowin.Engine.GameHost.Current.GetModule<Orrowin.Engine.Rendering.RenderModule>() is { } render
            ? render.Graphics.GetType().Name : "";
        // Processor type is the architecture of the running process, which under emulation can
        // differ from the machine's. Memory is what the garbage collector reports as available, in
        // whole megabytes: 8,589,934,592 bytes give "8192", and integer division drops any
        // remainder.
        var map = new Dictionary<string, string>
        {
            ["graphicsDeviceName"] = graphics,
            ["graphicsDeviceType"] = graphics,
            ["graphicsDeviceVendor"] = "",
            ["graphicsDeviceVersion"] = "",
            ["graphicsMemorySize"] = "0",
            ["graphicsMultiThreaded"] = Flag(false),
            ["graphicsShaderLevel"] = "0",
            ["processorCount"] = Num(Environment.ProcessorCount),
            ["processorType"] = System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString(),
            ["systemMemorySize"] = Num(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)),
        };
        addCommonFields(map);
        Send(sink, k_deviceInfoEvent, map);
    }
}
