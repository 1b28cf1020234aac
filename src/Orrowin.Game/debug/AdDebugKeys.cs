using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.foundation.logging;
using Orrowin.platform;
using Orrowin.services;
using Orrowin.services.ads;
using Orrowin.services.ads.video;

namespace Orrowin.debug;

/// <summary>
/// The testers' ad keys on the game object, in development builds in debug mode, anywhere in the game: F7 makes
/// the native-dialog test ads the main ad service, so each video's outcome is picked by hand; F8 plays the
/// publisher's own video in its overlay and toasts how it ended.
/// </summary>
public sealed class AdDebugKeys : Component
{
    public const KeyCode k_testAdsKey = KeyCode.F7;
    public const KeyCode k_customVideoKey = KeyCode.F8;
    public const string k_customVideoDone = "播放自定义视频完成";

    /// <summary>Whether this build has the keys: a development build in debug mode.</summary>
    public static bool Offered => CompanionConfig.IsDebugBuild && GameDebugHelper.isDebugMode;

    /// <summary>The test ads the last F7 installed (none before).</summary>
    public NativeDialogAds? Installed { get; private set; }

    protected override void Update()
    {
        InputModule? input = Host.GetModule<InputModule>();
        if (input == null || input.IsKeyboardCapturedByWidget || !Offered)
        {
            return;
        }
        if (input.GetKeyDown(k_testAdsKey))
        {
            UseTestAdsPlugin();
        }
        else if (input.GetKeyDown(k_customVideoKey))
        {
            PlayCustomVideo();
        }
    }

    /// <summary>"切换到测试广告模式": a new native-dialog test service in place of the main ad service.</summary>
    public void UseTestAdsPlugin()
    {
        EngineLog.Log("[debug] 切换到测试广告模式");
        var ads = new NativeDialogAds();
        Installed = ads;
        QoAds.ReplaceService(ads);
    }

    /// <summary>"播放自定义视频": the publisher's video in its overlay; its end is toasted with "True" or "False".</summary>
    public void PlayCustomVideo()
    {
        EngineLog.Log("[debug] 播放自定义视频");
        if (VideoHelper.Ins is not { } helper)
        {
            NativeMgr.Toast(k_customVideoDone + "False");
            return;
        }
        helper.PlayVideo(earned => NativeMgr.Toast(k_customVideoDone + (earned ? "True" : "False")));
    }
}
