using System.Globalization;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.accounts.identify;

/// <summary>
/// The real-name identification of a player: checks a name and identity number (on the identification server or
/// locally, as the settings say), keeps the verified birth date on the device ("identify_birthday") and tells the
/// age. Order of use: <see cref="Init(IdentifyUserSettings)"/> and <see cref="InitServices"/>, then
/// <see cref="GetInstance"/>. Each game has its own manager and services.
/// </summary>
public sealed class IdentifyMgr
{
    public const string TAG = "防沉迷";
    public const string BIRTHDAY_KEY = "identify_birthday";
    public const string k_settingsName = "IdentifyUserSettings";

    private sealed class State
    {
        public IdentifyUserSettings? Settings;
        public IUserInfo? UserInfo;
        public IBadWordServices? BadWords;
        public ITimeServices? Time;
        public IDBServices? Db;
        public IdentifyMgr? Instance;
        /// <summary>The settings assets the game carries, by name.</summary>
        public readonly Dictionary<string, IdentifyUserSettings> Assets = new(StringComparer.Ordinal);
    }

    private static State S => GameContext.Current.Get<State>();

    private readonly IIdentifyService _service;
    private int _age;
    private string _birthday = "";
    private bool _verified;

    private IdentifyMgr(IdentifyUserSettings settings)
    {
        if (settings.Offical)
        {
            Request.Init(settings, S.UserInfo);
            _service = new Request();
        }
        else
        {
            _service = new DummyVerify();
        }
        string stored = GetDBServices().GetString(BIRTHDAY_KEY, "");
        if (stored.Length > 0)
        {
            _birthday = stored;
            _verified = true;
            IsMajority(true);
        }
    }

    /// <summary>A settings asset the game carries under a name (the one <see cref="Init()"/> looks for is "IdentifyUserSettings").</summary>
    public static void AddSettingsAsset(string name, IdentifyUserSettings settings) => S.Assets[name] = settings;

    public static void Init() => Init(k_settingsName);

    /// <summary>The named settings asset; when there is none the error is logged and the settings stay as they were.</summary>
    public static void Init(string name)
    {
        if (S.Assets.TryGetValue(name, out IdentifyUserSettings? settings))
        {
            S.Settings = settings;
            return;
        }
        LogError("加载防沉迷配置信息失败,找不到IdentifyUserSettings文件");
    }

    public static void Init(IdentifyUserSettings settings) => S.Settings = settings ?? throw new ArgumentNullException(nameof(settings));

    public static void InitServices(IUserInfo? userInfo, IBadWordServices? badWords, ITimeServices? time, IDBServices? db)
    {
        State s = S;
        s.UserInfo = userInfo;
        s.BadWords = badWords;
        s.Time = time;
        s.Db = db;
    }

    public static IUserInfo? GetUserInfo()
    {
        IUserInfo? info = S.UserInfo;
        if (info == null)
        {
            LogError("没有设置IUserInfo");
        }
        return info;
    }

    /// <summary>The game's manager, built on the first call; the settings must be set before.</summary>
    public static IdentifyMgr GetInstance()
    {
        State s = S;
        if (s.Instance != null)
        {
            return s.Instance;
        }
        IdentifyUserSettings settings = s.Settings
            ?? throw new InvalidOperationException("[" + TAG + "] the identification settings are not set: call IdentifyMgr.Init first");
        return s.Instance = new IdentifyMgr(settings);
    }

    public static IBadWordServices GetBadWordServices() => S.BadWords ??= new DefaultBadWordServices();

    public static ITimeServices GetTimeServices() => S.Time ??= new DefaultTimeServices();

    public static IDBServices GetDBServices() => S.Db ??= new DefaultDBServices();

    public static void Log(string text) => EngineLog.Log("[" + TAG + "]" + text);

    public static void LogError(string text) => EngineLog.Error("[" + TAG + "]" + text);

    /// <summary>
    /// Checks the name and number; a success with a birth date in the future is turned into a failure "2", any
    /// other success is kept (with an immediate write of the birth date). The completion gets the result.
    /// </summary>
    public void Verify(string name, string number, Action<IdentifyResult>? completion)
    {
        _service.Verify(name, number, result =>
        {
            if (result.Success)
            {
                int age = AgeOn(result.Birthday, GetTimeServices().GetNowTime());
                if (age < 0)
                {
                    result.Success = false;
                    result.ErrorMsg = IdentifyResult.k_badNumber;
                }
                else
                {
                    Save(result.Birthday, age, true);
                }
            }
            completion?.Invoke(result);
        });
    }

    public void Update() => _service.Update();

    /// <summary>Forgets the player here and asks the service to forget them too.</summary>
    public void Clear()
    {
        IDBServices db = GetDBServices();
        db.Remove(BIRTHDAY_KEY);
        db.PersistData();
        _verified = false;
        _age = 0;
        _birthday = "";
        _service.Clear();
    }

    public bool HasVerified() => _verified;

    public int Age() => _age;

    public string Birthday => _birthday;

    /// <summary>Whether the player is 18 or over; with <paramref name="update"/> the age is counted again for today first.</summary>
    public bool IsMajority(bool update)
    {
        if (update)
        {
            int age = AgeOn(_birthday, GetTimeServices().GetNowTime());
            if (age == int.MinValue)
            {
                LogError("the stored birth date is unreadable");
                age = 0;
            }
            _age = age;
        }
        return _age > 17;
    }

    public void Save(string birthday, int age, bool flush)
    {
        _age = age;
        _verified = true;
        _birthday = birthday;
        GetDBServices().SetString(BIRTHDAY_KEY, birthday, flush);
    }

    /// <summary>
    /// Whole years from a "year.month.day" birth date to the day of <paramref name="now"/>: the birthday itself
    /// counts, so a player is 18 on their 18th birthday. Negative for a date after today; <see cref="int.MinValue"/>
    /// for an unreadable date.
    /// </summary>
    public static int AgeOn(string birthday, DateTime now)
    {
        string[] parts = (birthday ?? "").Split('.');
        if (parts.Length != 3
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int year)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int month)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int day))
        {
            return int.MinValue;
        }
        int age = now.Year - year;
        if (now.Month < month || (now.Month == month && now.Day < day))
        {
            age--;
        }
        return age;
    }
}
