using Orrowin.foundation.framework;

namespace Orrowin.platform;

/// <summary>The answer of a Google sign-in on the platform side (it may come on any thread).</summary>
public interface IGoogleSignCallback
{
    void onSuccess(string id, string token, int status);

    void onFailed(string msg, int status);
}

/// <summary>The companion configuration's object: its debug switches and the ad networks' test modes.</summary>
public interface IPublisherDebugConfig
{
    bool GetConfigField(string key);

    void SetConfigField(string key, bool value);

    void EnableFBTest();

    void EnableAppLovinTest();
}

/// <summary>
/// The publisher's platform classes, every call the game makes on them: device ids, the companion
/// configuration, toasts and the two-button dialog, the version, the save database on external storage and
/// the Google sign-in. Answers may come on any thread; callers move them to the main thread.
/// </summary>
public interface IPublisherBridge
{
    // The main activity.
    void toast(string text);

    string getAppVersion();

    /// <summary>The two-button dialog: 0 confirm, 1 cancel, -1 closed without either.</summary>
    void ShowNativeDialog(Action<int> result, string title, string content, string confirm, string cancel);

    void printMemoryUsage();

    void ShowCnPrivate();

    void firebaseInitComplete();

    void initUmeng(string channelVersion);

    /// <summary>The external-storage folder.</summary>
    string getSDPath();

    void PureGoogleLogin(IGoogleSignCallback callback);

    string getUserId();

    bool isAlreadySignIn();

    void LoginWithGoogle(IGoogleSignCallback callback, bool silent);

    void logoutGoogle();

    void BackupDatabase(string dbFile, string userId);

    void RestoreDatabase(string userId, string dbFile, Action<int> result);

    void DeleteDatabase(string userId, Action<int> result, string title, string content, string ok, string cancel);

    void getFirebaseToken(Action<string> token);

    // The companion configuration.
    void FixForBlueStacks();

    /// <summary>The configuration object; <paramref name="loaded"/> runs once the configuration is read (true when it was).</summary>
    IPublisherDebugConfig getMergeConfigFromHelper(Action<bool> loaded);

    void makeCrash();

    // Device ids.
    string getDeviceId();

    string getLocaleIdentifier();

    string getDeviceIdOld();

    // The ad networks' test switch.
    void toogleTestMode();

    // The share sheet and the in-app review.

    /// <summary>Offers the text to the platform's share sheet; false where the platform has none.</summary>
    bool shareText(string text) => false;

    /// <summary>Whether the platform has an in-app review.</summary>
    bool supportsInAppReview() => false;

    /// <summary>Asks the platform for its in-app review; false where it has none.</summary>
    bool requestReview() => false;
}

/// <summary>The platform bridge: the publisher's classes of the running platform.</summary>
public static class AndroidBridage
{
    public static Func<IPublisherBridge> Ins { get => s_insHook.Value; set => s_insHook.Value = value; }
    private static readonly Hook<Func<IPublisherBridge>> s_insHook = new("AndroidBridage.Ins");
}
