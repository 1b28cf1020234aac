/*
 * Builds a two-popup option dialog around one stored flag and runs the confirm-and-quit flow that
 * changes it. Register ties both template names to their builders, and Build adds the component
 * and wires the toggle and buttons to its methods. The toggle is only a view of the flag in the
 * database: a flip writes nothing, but opens a tip whose confirm callback does the writing.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;

namespace Orrowin.ui.dialogs;

/// <summary>
/// The login screen's memory option: on small devices the engine's own ads in place of the ad mediation. The
/// choice is stored at once and the game quits; the next start registers the ad service it asks for.
/// </summary>
public sealed class Component_RamOptimization : Component, IModalDialog
{
    public const string k_template = "ModalDialogRamOptimization";
    public const string k_infoTemplate = "ModalDialogRamOptimizationInfo";
    public const string k_toggleName = "RamOptimizationToggle";
    public const string k_infoName = "RamOptimizationInfoButton";
    public const string k_closeName = "RamOptimizationCloseBox";
    public const string k_infoCloseName = "RamOptimizationInfoOkay";
    public const string k_tipHeaderTerm = "Dialogs/Settings_OpenTipsButton";
    public const string k_tipBodyTerm = "Script/Label_FirebaseLogoinTips";
    /// <summary>
    /// Shared by both dialogs. Build places its rows at fixed heights, so a change of Y here moves
    /// only the info dialog's text end and button.
    /// </summary>
    public static readonly Vector2 k_size = new(560f, 340f);

    /// <summary>
    /// Null until Build assigns it, which happens after the component is added; ShowStoredChoice
    /// does nothing before then.
    /// </summary>
    public ToggleButton? RamToggle;

    /// <summary>The stored choice (false when none is stored).</summary>
    public static bool StoredChoice() => QoServices.GetDB().GetBool(QoServices.LowMemoryUseEngine, false);

    public void InitFromDefinition(ModalDialogDefinition definition) => ShowStoredChoice();

    protected override void Start() => ShowStoredChoice();

    private void ShowStoredChoice() => RamToggle?.Turn(StoredChoice());

    public void OnClickInfo() => PopupManager.Show(k_infoTemplate, PopupAdditionMode.STACK);

    /// <summary>
    /// The toggle has flipped: the tip says the game restarts; its confirm stores the inverse and quits. Closed any
    /// other way the toggle shows the stored choice again.
    /// </summary>
    public void OnToggle()
    {
        // Taken before the popup opens, so the confirm callback can quit without going back to
        // this component, which may be gone by then.
        GameHost host = Host;
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get(k_tipHeaderTerm), ScriptLocalization.Get(k_tipBodyTerm),
            ScriptLocalization.Script.Button_Okay, obscureScreen: true,
            modalClosedCallback: () =>
            {
                // The tip can outlive this dialog, and a destroyed dialog has no toggle to set
                // back.
                if (!IsDestroyed)
                {
                    ShowStoredChoice();
                }
            },
            confirmCallback: () =>
            {
                // The new value comes from the database, not from the toggle's look: stored false
                // gives true, whatever the toggle shows. It is written before Quit, since the next
                // start reads it.
                bool useEngine = !StoredChoice();
                QoServices.GetDB().SetBool(QoServices.LowMemoryUseEngine, useEngine, true);
                EngineLog.Log("[Login] low-memory choice " + useEngine + " stored; the game quits to apply it");
                host.Quit();
            }), PopupAdditionMode.STACK);
    }

    public void ClosePressed() => Component_WUI_UITransition.HideOrDeactivate(SceneObject);

    public static void Register()
    {
        PrefabDB.RegisterResource(k_template, Build);
        PrefabDB.RegisterResource(k_infoTemplate, BuildInfo);
    }

    private static SceneObject Build(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_size;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, k_template, size);
        var controller = dialog.AddComponent<Component_RamOptimization>();
        // The inset grows by the close box's size to keep the title clear of it; the info dialog
        // has no close box and passes 28 alone.
        DialogTemplates.Header(host, dialog, 28f + DialogTemplates.k_closeBoxSize, size.X).Text = ScriptLocalization.Get("Script/RamOptimization_Title");
        SettingsSubDialogs.Label(host, dialog, "Body", 28f, 76f, size.X - 56f, 120f, 20f, wrap: true).Text = ScriptLocalization.Get("Script/RamOptimization_Body");
        controller.RamToggle = SettingsSubDialogs.Toggle(host, dialog, k_toggleName, "Script/On", "Script/Off", (size.X - 200f) / 2f, 214f, 200f, 52f, controller.OnToggle);
        // Starts 16 to the right of the toggle: with a width of 560 the toggle spans 180 to 380,
        // so this button begins at 396, on the same row.
        UiButton info = DialogTemplates.Button(host, dialog, k_infoName, DialogTemplates.k_blueButtonColor, (size.X + 200f) / 2f + 16f, 214f, 52f, 52f);
        info.Text = "?";
        info.Clicked += _ => controller.OnClickInfo();
        UiButton close = DialogTemplates.CloseBox(host, dialog, size.X);
        close.SceneObject.Name = k_closeName;
        close.Clicked += _ => controller.ClosePressed();
        return dialog;
    }

    private static SceneObject BuildInfo(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_size;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, k_infoTemplate, size);
        DialogTemplates.Header(host, dialog, 28f, size.X).Text = ScriptLocalization.Get("Script/RamOptimization_Title");
        // The height is what remains above the button: 340 - 76 - 96 = 168, so the text ends at
        // 244 and the button starts at 262.
        SettingsSubDialogs.Label(host, dialog, "Body", 28f, 76f, size.X - 56f, size.Y - 76f - 96f, 20f, wrap: true).Text = ScriptLocalization.Get("Script/RamOptimization_Info");
        UiButton okay = DialogTemplates.Button(host, dialog, k_infoCloseName, DialogTemplates.k_blueButtonColor, (size.X - 180f) / 2f, size.Y - 78f, 180f, 52f);
        okay.Text = ScriptLocalization.Script.Button_Okay;
        okay.Clicked += _ => Component_WUI_UITransition.HideOrDeactivate(dialog);
        return dialog;
    }
}
