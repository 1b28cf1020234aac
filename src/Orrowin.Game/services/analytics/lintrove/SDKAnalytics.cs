using System.Globalization;
using Orrowin.Engine;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.platform;
using Orrowin.services.analytics.uplink;
using Orrowin.shell;

namespace Orrowin.services.analytics.lintrove;

/// <summary>
/// The publisher's analytics client: registers the device (two device ids from the platform bridge, the locale,
/// channel and versions) for the server's user id, reports each delivered purchase, and resends the stored
/// reports after a good registration. One per game, on its own scene object "SDKAnalytics" kept across scenes;
/// its frame is the analytics uplink's.
/// <para>
/// Every report is queued on the device before anything is sent (also before the first init, after a failed
/// one, or while the user id is below 1) and leaves the queue only when the server acknowledged it.
/// </para>
/// </summary>
public sealed class SDKAnalytics : Component
{
    public const string Ver = "1.0.8";
    public const string Tag = "SDKAnalytics";
    public const int TargetAPI = 2;
    public const string k_bridgeMissing = "SDKAnalytics Init: 初始化错误,请检查是否添加aar文件";
    public const string k_initInnerError = "{0} InitDone: 初始化内部错误 {1} {2}";
    public const string k_notSetUp = "SDKAnalytics UploadData: 未初始化数据,请先调用Init";
    public const string k_autoInit = "{0} UploadData: 获取UserID={1},自动调用Init";

    private sealed class State
    {
        public SDKAnalytics? Instance;
    }

    private int _appId;
    private string _channel = "";
    private string? _deviceID;
    private string? _deviceID2;
    private string? _localeIdentifier;
    private int _userId = -1;
    private bool _initDataDone;
    private InitProxy? _initProxy;
    private SetUserIdProxy? _setUserIdProxy;
    private PayProxy? _payProxy;

    /// <summary>The one client of the current game, made on first use.</summary>
    public static SDKAnalytics Instance
    {
        get
        {
            State s = GameContext.Current.Get<State>();
            if (s.Instance is { IsDestroyed: false } live && ReferenceEquals(live.Host, GameHost.Current))
            {
                return live;
            }
            var obj = new SceneObject(GameHost.Current, Tag);
            obj.KeepAcrossScenes();
            s.Instance = obj.AddComponent<SDKAnalytics>();
            return s.Instance;
        }
    }

    /// <summary>Whether the current game has its client (without making one).</summary>
    public static bool Exists => GameHost.HasCurrent && GameContext.Current.Get<State>().Instance is { IsDestroyed: false };

    /// <summary>Makes sure the game's client (and so the uplink's frame) is there.</summary>
    public static void EnsurePump()
    {
        if (GameHost.HasCurrent && !Exists)
        {
            _ = Instance;
        }
    }

    /// <summary>The server's user id (below 1: none yet).</summary>
    public int UserId => _userId;

    protected override void Update() => AnalyticsUplink.Pump();

    /// <summary>The second device id (the current helper's); none before the first init.</summary>
    public string? GetDeviceId() => _deviceID2;

    public string? GetLocaleIdentifier() => _localeIdentifier;

    /// <summary>
    /// Registers the device. The first call keeps the app id (one below 1 takes ORROWIN_ANALYTICS_APP_ID) and the
    /// channel; later calls keep those. The callback hears whether a user id came.
    /// </summary>
    public void Init(int appId, string channel, Action<bool>? callback)
    {
        if (!_initDataDone)
        {
            EngineLog.Log("SDKAnalytics Init: Ver= " + Ver + " pkgName= " + AppSettings.bundleIdentifier);
            _appId = appId >= 1 ? appId : AppIdSetting();
            _channel = channel;
            string url = GameBoot.Options.AddressOf(EditionSettings.AnalyticsServer).TrimEnd('/');
            _initProxy = new InitProxy(url);
            _setUserIdProxy = new SetUserIdProxy(url);
            _payProxy = new PayProxy(url);
            _initDataDone = true;
        }
        string? old, current, locale;
        try
        {
            IPublisherBridge bridge = AndroidBridage.Ins() ?? throw new InvalidOperationException("no platform bridge");
            old = bridge.getDeviceIdOld();
            current = bridge.getDeviceId();
            locale = bridge.getLocaleIdentifier();
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or NullReferenceException)
        {
            old = current = locale = null;
        }
        if (string.IsNullOrEmpty(old) || string.IsNullOrEmpty(current) || locale == null)
        {
            EngineLog.Error(k_bridgeMissing);
            callback?.Invoke(false);
            return;
        }
        _deviceID = old;
        _deviceID2 = current;
        _localeIdentifier = locale;
        var request = new InitInfoReq
        {
            app_id = _appId,
            device_id = _deviceID,
            device_id2 = _deviceID2,
            channel = _channel,
            version = AppSettings.version,
            pkg_name = AppSettings.bundleIdentifier,
            sdk_ver = Ver,
            region = locale,
            target_api = TargetAPI,
        };
        _initProxy!.Send(request, reply => InitDone(reply, callback));
        // The ids are the player's: the log (which a player may send, and which is written before the terms are
        // answered) shows only their last characters.
        EngineLog.Log("SDKAnalytics InitDone:\nDeviceID= " + MaskedId(_deviceID) + "\nDeviceID2= " + MaskedId(_deviceID2) + "\nLocale= " + locale);
    }

    /// <summary>A device id as the log shows it: its last four characters.</summary>
    public static string MaskedId(string? id) => string.IsNullOrEmpty(id) ? "" : id.Length <= 8 ? "…" : "…" + id[^4..];

    private static int AppIdSetting() =>
        int.TryParse(GameBoot.Options.AddressOf(EditionSettings.AnalyticsAppId), NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? id : 0;

    private void InitDone(ResponseHelper<InitInfoRes> reply, Action<bool>? callback)
    {
        _userId = reply.data?.id ?? -1;
        if (_userId < 1)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, k_initInnerError, Tag, _userId, reply.data?.msg));
            callback?.Invoke(false);
            return;
        }
        _payProxy!.Restore(_userId);
        callback?.Invoke(true);
    }

    private void UploadData(Action<bool> callback)
    {
        if (!_initDataDone)
        {
            EngineLog.Warning(k_notSetUp);
            return;
        }
        if (_userId < 1)
        {
            EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, k_autoInit, Tag, _userId));
            Init(_appId, _channel, callback);
            return;
        }
        callback(true);
    }

    /// <summary>Binds a login user id to the server's user id (nothing calls it in this edition).</summary>
    public void SetUserId(string loginUserId) => UploadData(ok =>
    {
        if (ok)
        {
            _setUserIdProxy!.Send(new SetUserIdInfoReq { user_id = _userId, login_user_id = loginUserId, target_api = TargetAPI });
        }
    });

    /// <summary>
    /// Reports a delivered purchase: queued on the device at once, sent when the user id is there (after an init
    /// the gate runs, when it is not), and resent by the next good init's restore when it was not acknowledged.
    /// </summary>
    public void Pay(string orderId, string itemName, int price, string currency)
    {
        var report = new PayInfoReq
        {
            user_id = _userId,
            version = AppSettings.version,
            order_id = orderId,
            item_name = itemName,
            price = price,
            currency = currency,
            target_api = TargetAPI,
        };
        AnalyticsUplink.Current.EnqueuePay(report);
        UploadData(ok =>
        {
            if (ok)
            {
                _payProxy!.Send(orderId, _userId);
            }
        });
    }

    protected override void OnDestroy()
    {
        State mine = GameContext.OfHost(Host).Get<State>();
        if (ReferenceEquals(mine.Instance, this))
        {
            mine.Instance = null;
        }
    }
}
