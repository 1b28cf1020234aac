/*
 * Builds the cloud-save dialogs in code and gives their builders to PrefabDB under the template
 * names their views use. A builder makes the panel, adds the view component, binds the buttons to
 * the view's methods, and stores in the view's fields the labels and containers that change later.
 * Alternative states are laid over each other and mostly left switched on, so the view has to pick
 * the one that shows. Texts are looked up while building, so a built dialog keeps the wording of
 * that moment. AttachMarks instead adds marks to an existing button, and CloudSyncSpinner animates
 * the dots used in both places.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.ui;

namespace Orrowin.save.storage.cloud;

/// <summary>The cloud-save dialogs as built-in templates, and the marks of the map's cloud button.</summary>
public static class CloudSaveDialogTemplates
{
    /// <summary>
    /// Only part of the layout follows this size. The rows down to the gem card end at a fixed y of
    /// 350, while the Okay button starts at height - 78 (382 here), so a height below 428 makes the
    /// two overlap.
    /// </summary>
    public static readonly Vector2 k_settingsSize = new(600f, 460f);
    /// <summary>
    /// Shared by both comparison dialogs and by Columns. The save-found rows are at fixed heights
    /// and end at 420, so a smaller height soon cuts into the note.
    /// </summary>
    public static readonly Vector2 k_compareSize = new(640f, 450f);
    public static readonly Vector2 k_choiceSize = new(560f, 340f);
    public static readonly Color k_cardColor = new(46, 54, 78);
    public static readonly Color k_failColor = new(214, 70, 60);

    /// <summary>
    /// Passes the builders as delegates, keyed by the same constants the builders give to their
    /// root panels; a key and its builder must stay paired, since the builder decides which view
    /// component the dialog gets.
    /// </summary>
    public static void Register()
    {
        PrefabDB.RegisterResource(Modal_CloudSaveSettings.k_templateName, BuildSettings);
        PrefabDB.RegisterResource(CloudSaveMismatchPopupDefinition.k_saveFoundTemplate, BuildSaveFound);
        PrefabDB.RegisterResource(CloudSaveMismatchPopupDefinition.k_incompatibleTemplate, BuildIncompatible);
        PrefabDB.RegisterResource(CloudSaveMismatchPopupDefinition.k_localChoiceTemplate, BuildUploadChoice);
    }

    /// <summary>
    /// The connected and not-connected containers both start at y 78 and neither is switched off
    /// here; the view gets both references to choose between them.
    /// </summary>
    private static SceneObject BuildSettings(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_settingsSize;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, Modal_CloudSaveSettings.k_templateName, size);
        // Added before any button, because the click handlers below are bound to this instance.
        var view = dialog.AddComponent<Modal_CloudSaveSettings>();
        DialogTemplates.Header(host, dialog, 28f, size.X).Text = ScriptLocalization.Get("Script/CloudSave_Settings_Header");
        DialogTemplates.CloseBox(host, dialog, size.X).Clicked += _ => view.Event_ButtonPress_CloseX();
        // Content width with a margin of 28 on both sides: 600 - 56 = 544.
        float w = size.X - 56f;

        SceneObject notConnected = Group(host, dialog, "Container_NotConnected");
        Label(host, notConnected, "NotConnectedBody", "Script/CloudSave_Settings_NotConnected_Body", 28f, 78f, w, 80f, 20f, wrap: true);
        Button(host, notConnected, "ConnectButton", "Script/CloudSave_Button_Connect", DialogTemplates.k_greenButtonColor, (size.X - 240f) / 2f, 170f, 240f, 52f, view.Event_ButtonPress_ConnectFacebook);
        view.Container_NotConnected = notConnected;

        SceneObject connected = Group(host, dialog, "Container_Connected_Facebook");
        Label(host, connected, "ConnectedBody", "Script/CloudSave_Settings_Connected_Body", 28f, 78f, w, 56f, 20f, wrap: true);
        // Leaves room on the right for the spinner: the label runs from 66 to 482 (544 - 38 - 90 =
        // 416 wide), the spinner from 502 to 562.
        view.Label_LastSave = Label(host, connected, "Label_LastSave", null, 66f, 138f, w - 38f - 90f, 30f, 20f);
        view.Sync_Spinner = Spinner(host, connected, "Sync_Spinner", size.X - 28f - 70f, 138f, 60f, 30f);
        view.Container_SyncFailed_Icon = FailMark(host, connected, "Container_SyncFailed_Icon", 28f, 176f, 30f);
        // Icon and text are separate objects, so they must be shown and hidden together. The 38 is
        // the icon's 30 plus a gap of 8, which puts the text at 66.
        view.Container_SyncFailed_Label = Label(host, connected, "Container_SyncFailed_Label", "Script/CloudSave_SyncFailed", 66f, 176f, w - 38f, 30f, 18f).SceneObject;
        view.Container_SyncFailed_Label.GetComponent<UiLabel>()!.Color = k_failColor;
        view.Container_SyncFailed_Label.GetComponent<UiLabel>()!.HorizontalAlign = UiTextAlign.Start;
        view.Label_LastSave.HorizontalAlign = UiTextAlign.Start;
        // Starts without a failure showing; FailMark and Label return active objects, whereas
        // Spinner has already switched its own off.
        view.Container_SyncFailed_Icon.SetActive(false);
        view.Container_SyncFailed_Label.SetActive(false);
        // The two buttons sit 12 to either side of the centre line: 68 to 288 and 312 to 532.
        Button(host, connected, "SyncNowButton", "Script/CloudSave_Button_SyncNow", DialogTemplates.k_greenButtonColor, size.X / 2f - 12f - 220f, 216f, 220f, 48f, view.Event_ButtonPress_SyncNow);
        Button(host, connected, "DisconnectButton", "Script/CloudSave_Button_Disconnect", DialogTemplates.k_redButtonColor, size.X / 2f + 12f, 216f, 220f, 48f, view.Event_ButtonPress_DisconnectFacebook);
        view.Container_Connected_Facebook = connected;

        // The one-time gems for connecting: shown until collected, claimable once cloud save is on.
        var bonus = new SceneObject(host, "Container_FirstTimeGemBonus", dialog);
        // The card hangs on the dialog itself, not on a state container, so switching between
        // connected and not connected leaves it alone. Positions of its children count from the
        // card's corner.
        bonus.AddComponent(new UiPanel { Color = k_cardColor, CornerRadius = 10f }).SetRect(28f, 280f, w, 70f);
        view.Label_FirstTimeGemBounsAmount = Label(host, bonus, "Label_FirstTimeGemBounsAmount", null, 14f, 10f, 90f, 50f, 30f);
        view.Label_FirstTimeGemBounsAmount.Color = new Color(120, 220, 255);
        Label(host, bonus, "BonusText", "Script/CloudSave_FirstTimeGems_Offer", 110f, 10f, w - 110f - 170f, 50f, 18f, wrap: true);
        view.Button_ClaimGems = Button(host, bonus, "ClaimGemsButton", "Script/CloudSave_Button_Claim", DialogTemplates.k_greenButtonColor, w - 160f, 10f, 150f, 50f, view.Event_TryGiveFirstTimeGems);
        view.Container_FirstTimeGemBonus = bonus;

        // No term is passed because the caption comes from a ready property, set on the returned
        // button.
        Button(host, dialog, "CloudSettingsOkay", null, DialogTemplates.k_blueButtonColor, (size.X - 180f) / 2f, size.Y - 78f, 180f, 52f, view.Event_ButtonPress_Okay).Text = ScriptLocalization.Script.Button_Okay;
        return dialog;
    }

    /// <summary>The two columns of a comparison: the local game left, the cloud game right.</summary>
    private static void Columns(GameHost host, SceneObject dialog, CloudSaveCompareView view, float top, float height)
    {
        // Takes the shared size instead of a parameter, so a caller's dialog must be built with
        // k_compareSize too. Each column is (640 - 56 - 20) / 2 = 282 wide: 28 to 310 and 330 to
        // 612.
        Vector2 size = k_compareSize;
        float colW = (size.X - 56f - 20f) / 2f;
        var local = new SceneObject(host, "LocalSave", dialog);
        local.AddComponent(new UiPanel { Color = k_cardColor, CornerRadius = 10f }).SetRect(28f, top, colW, height);
        view.m_label_save_localHeader = Label(host, local, "LocalHeader", null, 10f, 8f, colW - 20f, 30f, 20f);
        view.m_label_save_localHeader.Color = DialogTemplates.k_headerColor;
        view.m_label_starProgress_local = Label(host, local, "LocalStars", null, 10f, 78f, colW - 20f, 28f, 18f);
        view.m_label_dragonPowerProgress_local = Label(host, local, "LocalDragonPower", null, 10f, 108f, colW - 20f, 28f, 18f);

        var cloud = new SceneObject(host, "CloudSave", dialog);
        cloud.AddComponent(new UiPanel { Color = k_cardColor, CornerRadius = 10f }).SetRect(28f + colW + 20f, top, colW, height);
        view.m_label_save_cloudHeader = Label(host, cloud, "CloudHeader", null, 10f, 8f, colW - 20f, 30f, 20f);
        view.m_label_save_cloudHeader.Color = DialogTemplates.k_headerColor;
        // Only the cloud side has a date. The local column leaves this strip empty so that the
        // star and dragon power rows line up across both.
        view.m_label_dateTime = Label(host, cloud, "CloudDateTime", null, 10f, 44f, colW - 20f, 28f, 16f);
        view.m_label_starProgress_cloud = Label(host, cloud, "CloudStars", null, 10f, 78f, colW - 20f, 28f, 18f);
        view.m_label_dragonPowerProgress_cloud = Label(host, cloud, "CloudDragonPower", null, 10f, 108f, colW - 20f, 28f, 18f);
    }

    /// <summary>
    /// Serves two cases with one template: a cloud save that can be loaded, and one that is
    /// incompatible. Keeping the local save is offered in both.
    /// </summary>
    private static SceneObject BuildSaveFound(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_compareSize;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, CloudSaveMismatchPopupDefinition.k_saveFoundTemplate, size);
        var view = dialog.AddComponent<Modal_CloudSaveFound>();
        DialogTemplates.Header(host, dialog, 28f, size.X).Text = ScriptLocalization.Get("Script/CloudSave_SaveFound_Header");
        DialogTemplates.CloseBox(host, dialog, size.X).Clicked += _ => view.Event_ButtonPress_CloseX();
        float w = size.X - 56f;
        // Both subheaders fill the same rectangle and are left on, so the view must hide one or
        // the texts overprint.
        view.m_subheader_normal = Label(host, dialog, "Subheader_Normal", "Script/CloudSave_SaveFound_Subheader", 28f, 74f, w, 56f, 19f, wrap: true).SceneObject;
        view.m_subheader_incompatible = Label(host, dialog, "Subheader_Incompatible", Modal_CloudSaveFound.k_incompatibleTerm, 28f, 74f, w, 56f, 19f, wrap: true).SceneObject;
        Columns(host, dialog, view, 140f, 150f);
        // Equals the column width in Columns, so each button stands under the save it keeps or
        // loads; y 310 is 20 below the cards' end at 290.
        float colW = (w - 20f) / 2f;
        float y = 310f;
        Button(host, dialog, "KeepLocalButton", "Script/CloudSave_Button_KeepLocal", DialogTemplates.k_blueButtonColor, 28f, y, colW, 56f, view.Event_ButtonPress_KeepLocalSave);
        // This group and the incompatible one hold a button in the same place; the view switches
        // the whole group, not the button.
        var normal = Group(host, dialog, "CloudSaveArea_Normal");
        Button(host, normal, "LoadCloudButton", "Script/CloudSave_Button_LoadCloud", DialogTemplates.k_orangeButtonColor, 28f + colW + 20f, y, colW, 56f, view.Event_ButtonPress_RetrieveCloudSave);
        view.m_cloudSaveArea_normal = normal;
        var incompatible = Group(host, dialog, "CloudSaveArea_Incompatible");
        Button(host, incompatible, "CheckForUpdatesButton", "Script/CloudSave_Button_CheckForUpdates", DialogTemplates.k_greenButtonColor, 28f + colW + 20f, y, colW, 56f, view.Event_ButtonPress_CheckForUpdates);
        view.m_cloudSaveArea_incompatible = incompatible;
        Label(host, dialog, "SaveFoundNote", "Script/CloudSave_SaveFound_Note", 28f, y + 70f, w, 40f, 16f, wrap: true);
        return dialog;
    }

    /// <summary>
    /// Compares the saves as the save-found dialog does but adds both app versions, and has no
    /// button to load the cloud save.
    /// </summary>
    private static SceneObject BuildIncompatible(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_compareSize;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, CloudSaveMismatchPopupDefinition.k_incompatibleTemplate, size);
        var view = dialog.AddComponent<Modal_CloudSaveVersionIncompatible>();
        DialogTemplates.Header(host, dialog, 28f, size.X).Text = ScriptLocalization.Get("Script/CloudSave_Incompatible_Header");
        DialogTemplates.CloseBox(host, dialog, size.X).Clicked += _ => view.Event_ButtonPress_CloseX();
        float w = size.X - 56f;
        Label(host, dialog, "IncompatibleBody", "Script/CloudSave_Incompatible_Body", 28f, 74f, w, 56f, 19f, wrap: true);
        Columns(host, dialog, view, 140f, 150f);
        float colW = (w - 20f) / 2f;
        // Caption and version share one column: the caption takes 282 - 90 = 192, from 28 to 220,
        // and the version the last 90, up to 310.
        Label(host, dialog, "LocalVersionCaption", "Script/CloudSave_Version_Local", 28f, 300f, colW - 90f, 28f, 16f);
        view.m_label_localAppVersion = Label(host, dialog, "LocalAppVersion", null, 28f + colW - 90f, 300f, 90f, 28f, 16f);
        Label(host, dialog, "CloudVersionCaption", "Script/CloudSave_Version_Cloud", 28f + colW + 20f, 300f, colW - 90f, 28f, 16f);
        view.m_label_remoteAppVersion = Label(host, dialog, "RemoteAppVersion", null, 28f + 2f * colW + 20f - 90f, 300f, 90f, 28f, 16f);
        Button(host, dialog, "KeepLocalButton", "Script/CloudSave_Button_KeepLocal", DialogTemplates.k_blueButtonColor, (size.X - 260f) / 2f, size.Y - 90f, 260f, 56f, view.Event_ButtonPress_KeepLocalSave);
        return dialog;
    }

    private static SceneObject BuildUploadChoice(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_choiceSize;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, CloudSaveMismatchPopupDefinition.k_localChoiceTemplate, size);
        var view = dialog.AddComponent<Modal_CloudSaveUploadChoice>();
        DialogTemplates.Header(host, dialog, 28f, size.X).Text = ScriptLocalization.Get("Script/CloudSave_UploadChoice_Header");
        DialogTemplates.CloseBox(host, dialog, size.X).Clicked += _ => view.Event_ButtonPress_CloseX();
        // The body takes what the header and buttons leave: 340 - 78 - 100 = 162 high, ending at
        // 240, with the buttons starting at 262.
        Label(host, dialog, "UploadChoiceBody", "Script/CloudSave_UploadChoice_Body", 28f, 78f, size.X - 56f, size.Y - 78f - 100f, 20f, wrap: true);
        const float bw = 200f, bh = 52f;
        float y = size.Y - bh - 26f;
        Button(host, dialog, "NotNowButton", "Script/CloudSave_Button_NotNow", DialogTemplates.k_neutralButtonColor, size.X / 2f - 12f - bw, y, bw, bh, view.Event_ButtonPress_KeepLocal);
        Button(host, dialog, "UploadButton", Modal_CloudSaveUploadChoice.k_uploadHeaderTerm, DialogTemplates.k_greenButtonColor, size.X / 2f + 12f, y, bw, bh, view.Event_ButtonPress_Upload);
        return dialog;
    }

    /// <summary>Puts the spinner and the failure mark on the map's cloud button.</summary>
    public static HUD_Button_CloudSettings AttachMarks(GameHost host, UiButton button)
    {
        // Call once per button: each call adds another component and another pair of marks.
        SceneObject root = button.SceneObject;
        var hud = root.AddComponent<HUD_Button_CloudSettings>();
        // The negative y lets the mark stick out 10 beyond the button's edge. Spinner returns it
        // switched off, while the failure mark has to be switched off below.
        hud.Container_Spinner = Spinner(host, root, "Container_Spinner", 6f, -10f, 48f, 22f);
        hud.Container_Spinner.GetComponent<UiPanel>()!.Color = new Color(30, 36, 58, 230);
        hud.Container_SyncFailed = FailMark(host, root, "Container_SyncFailed", button.Size.X - 20f, -10f, 26f);
        hud.Container_SyncFailed.SetActive(false);
        return hud;
    }

    /// <summary>
    /// Stretched over the dialog, so children keep using dialog coordinates while one SetActive on
    /// the group shows or hides them all.
    /// </summary>
    private static SceneObject Group(GameHost host, SceneObject dialog, string name)
    {
        var group = new SceneObject(host, name, dialog);
        group.AddComponent<UiRect>().SetStretch();
        return group;
    }

    /// <summary>A small pill whose dots run while it shows.</summary>
    private static SceneObject Spinner(GameHost host, SceneObject parent, string name, float x, float y, float w, float h)
    {
        var spinner = new SceneObject(host, name, parent);
        // A radius of half the height rounds the ends fully; with RaycastTarget off, the pill does
        // not take clicks meant for the button beneath it.
        spinner.AddComponent(new UiPanel { Color = new Color(64, 116, 214, 220), CornerRadius = h / 2f, RaycastTarget = false }).SetRect(x, y, w, h);
        var dots = new SceneObject(host, "Dots", spinner).AddComponent(new UiLabel { FontSize = h * 0.8f, Color = Color.White, RaycastTarget = false });
        dots.SetStretch();
        spinner.AddComponent<CloudSyncSpinner>().m_label = dots;
        // Hidden until the owner activates it.
        spinner.SetActive(false);
        return spinner;
    }

    /// <summary>A red round mark with an exclamation mark.</summary>
    private static SceneObject FailMark(GameHost host, SceneObject parent, string name, float x, float y, float size)
    {
        var mark = new SceneObject(host, name, parent);
        // Half the size as radius turns the square into a circle. The mark is returned active, so
        // callers hide it themselves.
        mark.AddComponent(new UiPanel { Color = k_failColor, CornerRadius = size / 2f, RaycastTarget = false }).SetRect(x, y, size, size);
        new SceneObject(host, "Bang", mark).AddComponent(new UiLabel { Text = "!", FontSize = size * 0.75f, Color = Color.White, RaycastTarget = false }).SetStretch();
        return mark;
    }

    /// <summary>
    /// With a null term the caption is left for the caller to set. The click argument is dropped,
    /// so view methods without parameters can be bound directly.
    /// </summary>
    private static UiButton Button(GameHost host, SceneObject parent, string name, string? term, Color color, float x, float y, float w, float h, Action click)
    {
        UiButton button = DialogTemplates.Button(host, parent, name, color, x, y, w, h);
        if (term != null)
        {
            button.Text = ScriptLocalization.Get(term);
        }
        button.FontSize = 20f;
        button.Clicked += _ => click();
        return button;
    }

    /// <summary>
    /// A null term gives an empty label, for values the view fills in later.
    /// </summary>
    private static UiLabel Label(GameHost host, SceneObject parent, string name, string? term, float x, float y, float w, float h, float fontSize, bool wrap = false)
    {
        UiLabel label = new SceneObject(host, name, parent).AddComponent(new UiLabel
        {
            FontSize = fontSize,
            Color = DialogTemplates.k_bodyColor,
            Wrap = wrap,
            Text = term != null ? ScriptLocalization.Get(term) : "",
        });
        label.SetRect(x, y, w, h);
        return label;
    }
}

/// <summary>The running dots of a sync spinner: one more dot every quarter second, text set only when it changes.</summary>
public sealed class CloudSyncSpinner : Component
{
    /// <summary>
    /// With four frames, one full run of the dots takes a second.
    /// </summary>
    public const float k_stepSeconds = 0.25f;
    public const int k_frames = 4;

    public UiLabel? m_label;
    /// <summary>
    /// No computed frame equals -1, so the first update with a label writes the text.
    /// </summary>
    private int m_frame = -1;

    protected override void Update()
    {
        // Unscaled time keeps the dots running when game time is slowed or paused. At 1.6 s: 1.6 /
        // 0.25 = 6.4, cut to 6, and 6 % 4 = 2, which shows three dots.
        int frame = (int)(Host.Time.UnscaledTime / k_stepSeconds) % k_frames;
        // While the label is null the frame is not stored, so a label assigned later gets its text
        // at the next update.
        if (frame != m_frame && m_label != null)
        {
            m_frame = frame;
            m_label.Text = new string('.', frame + 1);
        }
    }
}
