using System.Collections.Frozen;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.save.storage;

namespace Orrowin.accounts;

public static class UserServiceConsts
{
    public const string SDK_VERSION = "2.2.2";

    public const string PERSISTENCY__USER_ID_KEY = "userService_UserId";

    public const string PERSISTENCY__DEVICE_ID_KEY = "userService_DeviceId";

    /// <summary>The key under which earlier builds of this edition kept the install id; it is moved over once.</summary>
    public const string LEGACY_USER_ID_KEY = "qo_userid";

    /// <summary>Device ids never used as the seed of an install id.</summary>
    public static readonly FrozenSet<string> BLACKLISTED_DEVICE_ID_MAP = FrozenSet.ToFrozenSet(["cd9e459ea708a948d5c2f5a6ca8838cf"], StringComparer.Ordinal);

    /// <summary>Stored install ids that several installations share: they are replaced at start.</summary>
    public static readonly FrozenSet<string> KNOWN_DUPLICATE_USER_ID_MAP = FrozenSet.ToFrozenSet(["521214d453fe36d20ac094dec9916bbd"], StringComparer.Ordinal);
}

/// <summary>
/// Gives every installation a stable random id (32 lower-case hex digits) kept in the settings store under
/// "userService_UserId". It is not the sign-in id: that one is <see cref="AuthMgr.GetUserId"/>.
/// </summary>
public sealed class UserService : AbstractService, IUserService
{
    private const string k_coreContext = "ctx/coreapp";
    private const string k_contextUserIdKey = "userid";

    [ServiceDependency(typeof(IPersistencyService))]
    private IPersistencyService? dataStoreProvider;

    private string? userID;
    private bool firstInstallFlag;

    /// <summary>A service over <paramref name="store"/>; booted by the locator, the registered persistency service fills it.</summary>
    public UserService(IPersistencyService? store = null) => dataStoreProvider = store;

    public void Awake() { }

    public void Start()
    {
        LoadOrCreateUserId();
        Context.GetInstance().PutData(k_coreContext, k_contextUserIdKey, GetUserID(), false);
    }

    public void Destroy() { }

    /// <summary>The install id; without a settings store a new one that lasts for this run only.</summary>
    public string GetUserID() => userID ??= GenerateUserId();

    public string GetIDFA() => "";

    public bool IsFirstInstall() => firstInstallFlag;

    public string GetDeviceID() => "device id 001";

    private void LoadOrCreateUserId()
    {
        IPersistencyService? store = dataStoreProvider;
        if (store == null)
        {
            return;
        }
        // An id kept by an earlier build under its own key is this installation's id: it moves to the key of
        // the service, so neither a new id nor a first install comes of the change of key.
        bool found = store.HasKey(UserServiceConsts.PERSISTENCY__USER_ID_KEY);
        bool legacy = !found && store.HasKey(UserServiceConsts.LEGACY_USER_ID_KEY);
        string id = "";
        if (found || legacy)
        {
            id = store.GetString(found ? UserServiceConsts.PERSISTENCY__USER_ID_KEY : UserServiceConsts.LEGACY_USER_ID_KEY, "");
            Info("User found in data storage. Reading userId from database: " + id);
            firstInstallFlag = false;
        }
        else
        {
            firstInstallFlag = true;
        }
        if (id.Length == 0 || UserServiceConsts.KNOWN_DUPLICATE_USER_ID_MAP.Contains(id))
        {
            // An id handed out before the start (no store was known then) stays the id of this run.
            string newId = id.Length == 0 && userID != null ? userID : GenerateUserId();
            Info(id.Length == 0
                ? "User cannot be found in data storage (firstInstall:true). Generating userId: " + newId
                : "User id is in known duplicate user id's map, so regenerating [oldUserId:" + id + ", newUserId:" + newId + "]");
            id = newId;
        }
        userID = id;
        store.SetString(UserServiceConsts.PERSISTENCY__USER_ID_KEY, id, false);
        if (legacy)
        {
            store.Remove(UserServiceConsts.LEGACY_USER_ID_KEY);
        }
        store.PersistData();
    }

    private string GenerateUserId()
    {
        // No device id reaches this service on the desktop, so a random GUID is always the seed.
        const string deviceId = "";
        if (deviceId.Length == 0 || UserServiceConsts.BLACKLISTED_DEVICE_ID_MAP.Contains(deviceId))
        {
            Info("Device id is blacklisted not using for user id generation [deviceID:" + deviceId + "]");
        }
        string id = MD5Tool.CalculateMD5Hash(Guid.NewGuid().ToString("D")).PadLeft(32, '0');
        Info("Generated Id for user: " + id + "[skipDeviceID:" + bool.TrueString + "]");
        return id;
    }

    private void Info(string message) => (logger ?? QoLogger.GetLogWriter(typeof(UserService))).Info(message);
}

/// <summary>A request to the parent company's user-id service; this edition neither builds nor sends one.</summary>
public sealed class NIDRequestData
{
    public int FromNetwork { get; set; }

    public List<string> UserIds { get; set; } = new();
}
