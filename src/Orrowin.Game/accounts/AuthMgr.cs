namespace Orrowin.accounts;

/// <summary>
/// The sign-in facade. Only the user id is here; accounts bring the providers and the login flow later.
/// </summary>
public sealed class AuthMgr
{
    /// <summary>The id before sign-in is this followed by the device id.</summary>
    public const string k_defaultUserId = "default";

    private static AuthMgr? s_instance;

    public static AuthMgr Instance => s_instance ??= new AuthMgr();

    /// <summary>The signed-in backend's user id, or null without a sign-in backend.</summary>
    public Func<string?>? SignedInUserId { get; set; }

    /// <summary>The device's unique identifier (the machine's, unless set).</summary>
    public string DeviceUniqueIdentifier { get; set; } = DefaultDeviceId();

    /// <summary>The signed-in id; without one (or with the default id) the default id followed by the device id. Never empty.</summary>
    public string GetUserId()
    {
        string? id = null;
        try
        {
            id = SignedInUserId?.Invoke();
        }
        catch (Exception)
        {
            id = null;
        }
        if (string.IsNullOrEmpty(id) || id == k_defaultUserId)
        {
            return k_defaultUserId + DeviceUniqueIdentifier;
        }
        return id;
    }

    /// <summary>Whether a player is signed in (the save store then writes the "_userID" row with every save).</summary>
    public bool IsLogin
    {
        get
        {
            try
            {
                string? id = SignedInUserId?.Invoke();
                return !string.IsNullOrEmpty(id) && id != k_defaultUserId;
            }
            catch (Exception)
            {
                return false;
            }
        }
    }

    public static void Reset() => s_instance = null;

    private static string DefaultDeviceId()
    {
        // A stable id for this machine and user, without reading anything private.
        string seed = Environment.MachineName + "/" + Environment.UserName;
        byte[] hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(seed));
        return Convert.ToHexString(hash, 0, 16).ToLowerInvariant();
    }
}
