using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.ui;

namespace Orrowin.save.storage.cloud;

/// <summary>The settings dialog, the cloud-mode dialog and the board's settings button, as built-in templates.</summary>
public static class SaveDialogTemplates
{
    public static readonly Vector2 k_settingsSize = new(600f, 530f);
    public static readonly Vector2 k_cloudModeSize = new(560f, 420f);

    public static void Register()
    {
        PrefabDB.RegisterResource(Modal_Settings.k_templateName, BuildSettings);
        PrefabDB.RegisterResource(Component_WUI_ModalCloudMode.k_templateName, BuildCloudMode);
    }

    private static SceneObject BuildSettings(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_settingsSize;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, Modal_Settings.k_templateName, size);
        var view = dialog.AddComponent<Component_WUI_ModalSettings>();
        DialogTemplates.Header(host, dialog, 28f, size.X).Text = ScriptLocalization.Get("Settings/Header");
        view.m_IDlable = Label(host, dialog, "UserId", 28f, 72f, size.X - 56f, 26f, 18f);
        const float w = 260f, h = 50f, gap = 14f;
        float left = 28f, right = size.X - 28f - w;
        (string Name, string Term, float X, float Y, Action Click)[] buttons =
        [
            ("CloudSave", "Settings/CloudSave", left, 116f, Modal_Settings.SaveAllFileWithDialogue),
            ("CloudLoad", "Settings/CloudLoad", right, 116f, Modal_Settings.LoadCloudDBWithDialogue),
            ("CloudMode", "Settings/CloudMode", left, 116f + h + gap, Component_WUI_ModalCloudMode.Show),
            ("ServerLoad", "Settings/ServerLoad", right, 116f + h + gap, Modal_Settings.LoadServerCopyWithDialogue),
            ("LocalBackup", "Settings/LocalBackup", left, 116f + 2 * (h + gap), Modal_Settings.LoadLocalBackup),
            ("Login", "Settings/Login", right, 116f + 2 * (h + gap), view.Login),
            ("CopyId", "Settings/CopyId", left, 116f + 3 * (h + gap), Modal_Settings.CopyUserID),
            ("DeleteSaves", "Settings/DeleteSaves", right, 116f + 3 * (h + gap), SaveLoad.DELETE_ALL_SAVES),
            ("CheckSaves", "Settings/CheckSaves", left, 116f + 4 * (h + gap), CheckDatabase.VerifyDatabase),
        ];
        foreach ((string name, string term, float x, float y, Action click) in buttons)
        {
            // Deleting every save is the one destructive choice here: it wears the warning colour.
            UiButton button = DialogTemplates.Button(host, dialog, name, name == "DeleteSaves" ? DialogTemplates.k_redButtonColor : DialogTemplates.k_blueButtonColor, x, y, w, h);
            button.Text = ScriptLocalization.Get(term);
            button.Clicked += _ => click();
            view.m_buttons[name] = button;
        }
        view.m_loginButton = view.m_buttons["Login"];
        // The object effects switch: the glints, sparkles, smoke and sleep bubbles of board objects.
        UiButton effects = DialogTemplates.Button(host, dialog, Component_WUI_ModalSettings.k_effectToggleName, DialogTemplates.k_blueButtonColor, right, 116f + 4 * (h + gap), w, h);
        effects.Clicked += _ => view.Event_ObjectEffectToggled();
        view.m_tapEffectToggle = effects;
        view.m_buttons[Component_WUI_ModalSettings.k_effectToggleName] = effects;
        UiButton close = DialogTemplates.Button(host, dialog, "Close", DialogTemplates.k_neutralButtonColor, (size.X - 180f) / 2f, size.Y - 76f, 180f, h);
        close.Text = ScriptLocalization.Get("Settings/Close");
        close.Clicked += _ => view.Close();
        view.m_buttons["Close"] = close;
        return dialog;
    }

    private static SceneObject BuildCloudMode(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_cloudModeSize;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, Component_WUI_ModalCloudMode.k_templateName, size);
        var view = dialog.AddComponent<Component_WUI_ModalCloudMode>();
        DialogTemplates.Header(host, dialog, 28f, size.X).Text = ScriptLocalization.Get("Settings/CloudMode");
        view.m_StatusLabel = Label(host, dialog, "Status", 28f, 70f, size.X - 56f, 24f, 18f);
        view.m_UidLabel = Label(host, dialog, "Uid", 28f, 96f, size.X - 56f, 24f, 18f);
        view.m_Tip_WhenLogin = Label(host, dialog, "TipLogin", 28f, 126f, size.X - 56f, 24f, 16f).SceneObject;
        ((UiLabel)view.m_Tip_WhenLogin.GetComponent<UiLabel>()!).Text = ScriptLocalization.Get("Settings/CloudTipSignedIn");
        view.m_Tip_WhenNotLogin = Label(host, dialog, "TipNotLogin", 28f, 126f, size.X - 56f, 24f, 16f).SceneObject;
        ((UiLabel)view.m_Tip_WhenNotLogin.GetComponent<UiLabel>()!).Text = ScriptLocalization.Get("Settings/CloudTipSignIn");
        view.m_SaveCDLabel = Label(host, dialog, "SaveCooldown", 28f, 160f, size.X - 56f, 24f, 18f);
        view.m_LoadCDLabel = Label(host, dialog, "LoadCooldown", 28f, 188f, size.X - 56f, 24f, 18f);
        const float w = 160f, h = 48f;
        float y = 232f;
        view.m_SaveBtn = Button(host, dialog, "Save", "Settings/CloudSave", 28f, y, w, h, Modal_Settings.SaveAllFileWithDialogue);
        view.m_LoadBtn = Button(host, dialog, "Load", "Settings/CloudLoad", (size.X - w) / 2f, y, w, h, Modal_Settings.LoadCloudDBWithDialogue);
        view.m_LoginBtn = Button(host, dialog, "Login", "Settings/Login", size.X - 28f - w, y, w, h, view.OpenLoginDialog);
        Button(host, dialog, "CopyId", "Settings/CopyId", 28f, size.Y - 74f, w, h, view.CopyUserId);
        UiButton close = Button(host, dialog, "Close", "Settings/Close", size.X - 28f - w, size.Y - 74f, w, h, view.Close);
        close.Color = DialogTemplates.k_neutralButtonColor;
        return dialog;
    }

    private static UiButton Button(GameHost host, SceneObject dialog, string name, string term, float x, float y, float w, float h, Action click)
    {
        UiButton button = DialogTemplates.Button(host, dialog, name, DialogTemplates.k_blueButtonColor, x, y, w, h);
        button.Text = ScriptLocalization.Get(term);
        button.Clicked += _ => click();
        return button;
    }

    private static UiLabel Label(GameHost host, SceneObject dialog, string name, float x, float y, float w, float h, float fontSize)
    {
        UiLabel label = new SceneObject(host, name, dialog).AddComponent(new UiLabel { FontSize = fontSize, Color = DialogTemplates.k_bodyColor });
        label.SetRect(x, y, w, h);
        return label;
    }
}

/// <summary>The board's settings button, bottom left above the world-map button: opens the settings dialog.</summary>
public sealed class HUD_SettingsButton : Component
{
    public const int k_canvasSortOrder = 40;
    public const float k_margin = 18f;
    /// <summary>Clear of the heads-up display's corner button below it.</summary>
    public const float k_aboveCornerButton = 18f + 52f + 14f;
    public static readonly Vector2 k_size = new(140f, 48f);

    public UiButton? Button { get; private set; }

    public static HUD_SettingsButton Create(GameHost host)
    {
        var root = new SceneObject(host, "HUD_SettingsButton");
        root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        HUD_SettingsButton hud = root.AddComponent<HUD_SettingsButton>();
        var button = new SceneObject(host, "SettingsButton", root).AddComponent(new UiButton
        {
            Color = DialogTemplates.k_neutralButtonColor,
            FontSize = 20f,
            CornerRadius = 10f,
            Text = ScriptLocalization.Get("Settings/Button"),
        });
        button.AnchorMin = button.AnchorMax = new Vector2(0f, 1f);
        button.Pivot = new Vector2(0f, 1f);
        button.Position = new Vector2(k_margin, -k_aboveCornerButton);
        button.Size = k_size;
        button.Clicked += _ => Modal_Settings.Show();
        hud.Button = button;
        return hud;
    }
}
