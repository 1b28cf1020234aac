/*
 * Builds a modal confirmation box in code and reports the player's choice through two callbacks.
 * Create makes a root with a large dark shade, a centred box on it, and a title, summary text and
 * two buttons inside the box. The panel keeps no upload state and does not hide itself, so the
 * confirm and close callbacks decide what happens next.
 */
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.shell;

/// <summary>
/// The login screen's confirmation panel of the cloud upload: what the stored save holds, the upload button
/// (which asks once more) and a close button. It covers the login screen while it shows.
/// </summary>
public sealed class UploadPanel : Component
{
    public const float k_width = 480f;
    public const float k_height = 260f;

    /// <summary>
    /// This and the two buttons are null until Create assigns them, so a panel added as a bare
    /// component has none.
    /// </summary>
    public UiLabel? Body { get; private set; }
    public UiButton? ConfirmButton { get; private set; }
    public UiButton? CloseButton { get; private set; }

    public static UploadPanel Create(GameHost host, SceneObject parent, string summary, Action confirm, Action close)
    {
        var root = new SceneObject(host, "UploadPanel", parent);
        // The shade takes the taps meant for the login screen beneath.
        root.AddComponent(new UiPanel { Color = new Color(0, 0, 0, 150) }).SetCentered(4000f, 4000f);
        UploadPanel panel = root.AddComponent<UploadPanel>();
        var box = new SceneObject(host, "UploadBox", root);
        box.AddComponent(new UiPanel { Color = new Color(20, 26, 42, 250), CornerRadius = 16f }).SetCentered(k_width, k_height);
        const float pad = 24f;
        var title = new SceneObject(host, "UploadTitle", box).AddComponent(new UiLabel
        {
            Text = ScriptLocalization.Get(LoginPanel.k_uploadPanelTerm),
            FontSize = 22f,
            Color = LoginPanel.k_titleColor,
            HorizontalAlign = UiTextAlign.Start,
        });
        // The padding is taken off both sides: 480 - 2 * 24 leaves 432 for the text.
        title.SetRect(pad, 18f, k_width - 2 * pad, 30f);
        panel.Body = new SceneObject(host, "UploadBody", box).AddComponent(new UiLabel
        {
            Text = summary,
            FontSize = 18f,
            Color = LoginPanel.k_textColor,
            HorizontalAlign = UiTextAlign.Start,
            Wrap = true,
        });
        // Spans 58 to 168, which leaves 24 above the buttons at 192; longer text wraps within this
        // height.
        panel.Body.SetRect(pad, 58f, k_width - 2 * pad, 110f);
        panel.ConfirmButton = new SceneObject(host, "UploadConfirm", box).AddComponent(new UiButton
        {
            Text = ScriptLocalization.Get(LoginPanel.k_uploadButtonTerm),
            FontSize = 18f,
            Color = LoginPanel.k_playColor,
            CornerRadius = 10f,
        });
        // Top is 260 - 68 = 192 and bottom 236, so 24 remains below, equal to the side padding.
        panel.ConfirmButton.SetRect(pad, k_height - 68f, 200f, 44f);
        panel.ConfirmButton.Clicked += _ => confirm();
        panel.CloseButton = new SceneObject(host, "UploadClose", box).AddComponent(new UiButton
        {
            Text = ScriptLocalization.Get("Script/Button_Cancel"),
            FontSize = 18f,
            Color = LoginPanel.k_copyColor,
            CornerRadius = 10f,
        });
        // Right-aligned: x is 480 - 24 - 160 = 296, which leaves 72 after the confirm button's end
        // at 224.
        panel.CloseButton.SetRect(k_width - pad - 160f, k_height - 68f, 160f, 44f);
        panel.CloseButton.Clicked += _ => close();
        return panel;
    }
}
