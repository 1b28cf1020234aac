using Orrowin.foundation.presentation;

namespace Orrowin.services;

/// <summary>The platform helper reached through the native bridge.</summary>
public interface INative
{
    /// <summary>A two-button dialog; calls back true for the confirm button, false for the other.</summary>
    void ShowDialog(Action<bool> callback, string title, string content, string confirm, string cancel);
}

/// <summary>The platform helper of the running platform; on the desktop its dialogs go through the dialog queue.</summary>
public static class NativeMgr
{
    private static INative? s_ins;

    public static INative Ins
    {
        get => s_ins ??= new DesktopNative();
        set => s_ins = value;
    }

    public static void Reset() => s_ins = null;

    private sealed class DesktopNative : INative
    {
        public void ShowDialog(Action<bool> callback, string title, string content, string confirm, string cancel)
        {
            bool answered = false;
            void Answer(bool value)
            {
                if (!answered)
                {
                    answered = true;
                    callback(value);
                }
            }
            PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Simple2Button(title, content, confirm, cancel,
                () => Answer(true), () => Answer(false), () => Answer(false), false, true), PopupAdditionMode.STACK);
        }
    }
}
