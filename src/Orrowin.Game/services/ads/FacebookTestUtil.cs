using Orrowin.platform;

namespace Orrowin.services.ads;

/// <summary>Switches the Facebook audience network's test mode on the Android side. Nothing calls it.</summary>
public static class FacebookTestUtil
{
    public const string k_className = "com.corvath.framework.ads.FacebookUtil";
    public const string k_methodName = "toogleTestMode";

    /// <summary>Calls the Android class's static test-mode switch through the platform bridge.</summary>
    public static void ToggleFacebookTestMode() => AndroidBridage.Ins().toogleTestMode();
}
