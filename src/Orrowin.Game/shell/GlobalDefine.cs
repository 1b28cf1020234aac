namespace Orrowin.shell;

/// <summary>The build settings: the hard version code identifies this build to the servers and local caches.</summary>
public static class GlobalDefine
{
    public const int k_defaultHardVersionCode = 1;

    public static int hardVersionCode = k_defaultHardVersionCode;

    public static void Reset() => hardVersionCode = k_defaultHardVersionCode;
}
