using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.platform;

namespace Orrowin.services;

/// <summary>The platform helper reached through the native bridge.</summary>
public interface INative
{
    void Init()
    {
    }

    /// <summary>A short notice the player does not answer.</summary>
    void Toast(string text)
    {
    }

    string GetAppVersion() => Orrowin.shell.QoApp.ApplicationVersion;

    /// <summary>A two-button dialog; calls back true for the confirm button, false for the other.</summary>
    void ShowDialog(Action<bool> callback, string title, string content, string confirm, string cancel);

    /// <summary>Writes the process's memory use to the log (a developer tool).</summary>
    void PrintMemoryUsage()
    {
    }

    /// <summary>Whether this is a test-flight build; never in this edition.</summary>
    bool IsTFVersion() => false;

    /// <summary>The developer tools' forced crash.</summary>
    void NativeOSCrash()
    {
    }

    /// <summary>Switches the ad networks to their test modes.</summary>
    void EnableFBTest()
    {
    }
}

/// <summary>
/// The platform helper over the publisher's platform classes (<see cref="AndroidBridage"/>): toasts, the version,
/// the two-button dialog (true only for the answer 0), the memory print, the forced crash and the ad test modes.
/// The bridge is taken when <see cref="Init"/> runs.
/// </summary>
public sealed class NativeAndroid : INative
{
    // The bridge hook: each call reaches the bridge of the game it is made in.
    private Func<IPublisherBridge>? _bridage;

    /// <param name="bridge">The bridge; the platform bridge hook when null.</param>
    public NativeAndroid(Func<IPublisherBridge>? bridge = null) => _bridage = bridge;

    public void Init() => _bridage ??= AndroidBridage.Ins;

    private IPublisherBridge Bridge => (_bridage ??= AndroidBridage.Ins)();

    public void Toast(string text) => Bridge.toast(text);

    public string GetAppVersion() => Bridge.getAppVersion();

    public void ShowDialog(Action<bool> callback, string title, string content, string confirm, string cancel) =>
        Bridge.ShowNativeDialog(answer => callback(NativeMgr.IsConfirmed(answer)), title, content, confirm, cancel);

    public void PrintMemoryUsage() => Bridge.printMemoryUsage();

    public bool IsTFVersion() => false;

    public void NativeOSCrash() => Bridge.makeCrash();

    public void EnableFBTest()
    {
        IPublisherDebugConfig config = Bridge.getMergeConfigFromHelper(static _ => { });
        config.EnableFBTest();
        config.EnableAppLovinTest();
    }

    /// <summary>The Chinese privacy notice of the platform side (nothing calls it).</summary>
    public void ShowPrivate() => Bridge.ShowCnPrivate();
}

/// <summary>
/// The platform helper of the running platform (<see cref="NativeAndroid"/> over the platform bridge). Its
/// two-button dialog is the one native dialog of the game; on the desktop it is the game's own two-button dialog.
/// </summary>
public static class NativeMgr
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public INative? s_ins;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    /// <summary>The dialog's answers: the confirm button, the cancel button, closed without either.</summary>
    public const int k_answerConfirm = 0;
    public const int k_answerCancel = 1;
    public const int k_answerDropped = -1;

    private static INative? s_ins { get => F.s_ins; set => F.s_ins = value; }

    public static INative Ins
    {
        get
        {
            if (s_ins == null)
            {
                var native = new NativeAndroid();
                native.Init();
                s_ins = native;
            }
            return s_ins;
        }
        set => s_ins = value;
    }

    public static INative Impl => Ins;

    public static void Toast(string text) => Ins.Toast(text);

    public static string GetAppVersion() => Ins.GetAppVersion();

    /// <summary>Only the confirm answer confirms; a cancel or a dialog closed some other way does not.</summary>
    public static bool IsConfirmed(int answer) => answer == k_answerConfirm;

    /// <summary>
    /// Shows the two-button dialog; the answer comes once: 0 for confirm, 1 for cancel, -1 when the dialog
    /// went away without either (its close box, a tap outside, a scene change).
    /// </summary>
    public static void ShowTwoButtonDialog(string title, string content, string confirm, string cancel, Action<int> onResult)
    {
        bool answered = false;
        void Answer(int value)
        {
            if (!answered)
            {
                answered = true;
                onResult(value);
            }
        }
        ModalDialogDefinition? shown = null;
        // The close action also runs when another dialog covers this one (it comes back from the queue later),
        // and a cancel may come in the same frame; a frame later the dialog counts as dropped only when it is
        // neither showing nor waiting to come back.
        void Closed()
        {
            void Check()
            {
                if (shown != null && PopupManager.CurrentDefinition != shown && !PopupManager.ModalDialogs.Contains(shown))
                {
                    Answer(k_answerDropped);
                }
            }
            if (GameHost.CurrentOrNull is { } host)
            {
                host.MainThread.Post(_ => Check(), null);
            }
            else
            {
                Check();
            }
        }
        shown = ModalGeneric2ButtonDefinition.Presets.Simple2Button(title, content, confirm, cancel,
            () => Answer(k_answerConfirm), () => Answer(k_answerCancel), Closed, false, true);
        PopupManager.Show(shown, PopupAdditionMode.STACK);
    }
}
