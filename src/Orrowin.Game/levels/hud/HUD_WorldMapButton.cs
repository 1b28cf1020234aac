using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.shell.input;
using Orrowin.ui;
using static Orrowin.levels.hud.HudWidgets;

namespace Orrowin.levels.hud;

/// <summary>The world-map button at the top left: back to the world map, after a confirmation when the player asked for one.</summary>
public sealed class HUD_WorldMapButton
{
    private readonly InLevel_UIEventHandler m_hud;

    public HUD_WorldMapButton(InLevel_UIEventHandler hud) => m_hud = hud;

    public const string k_worldMapConfirmKey = "WORLD_MAP_CONFIRM";

    public UiButton? Obj_NormalLevel_ExitButton { get; private set; }

    internal void Build(GameHost host, SceneObject root)
    {
        Obj_NormalLevel_ExitButton = CornerButton(host, root, "HUD_WorldMapButton", ScriptLocalization.Get("Script/HUD_WorldMap"), new Vector2(0f, 1f), new Vector2(18f, -18f), DialogTemplates.k_blueButtonColor);
        Obj_NormalLevel_ExitButton.Clicked += _ => m_hud.Event_WorldMapButtonClicked();
    }

    /// <summary>The world-map button: back to the world map, after a confirmation when the player asked for one.</summary>
    public void Event_WorldMapButtonClicked()
    {
        void Return()
        {
            if (Game.Instance is { } game)
            {
                AndroidBackPathItem.AddLevel(game.CurrentLevel?.ID ?? "");
                m_hud.ShowLoadTransition(ScriptLocalization.Get("Script/Loading_WorldMap"));
                Game.worldMapName = Game.k_legacyWorldMapName;
                game.Request_LoadWorldMap(true);
            }
        }
        if (!QoServices.GetDB().GetBool(k_worldMapConfirmKey, false))
        {
            Return();
            return;
        }
        var dialog = new ModalGeneric2ButtonDefinition(PrefabDB.kPrefabName_Modal_2ButtonMute);
        dialog.SetTexts(ScriptLocalization.Get("Script/WorldMapConfirmLabel_Head"), ScriptLocalization.Get("Script/WorldMapConfirm"));
        // The green (confirm) button stays in the level; the red one leaves.
        dialog.SetConfirmLabel(ScriptLocalization.Get("Script/Button_Cancel"));
        dialog.SetDeclineLabel(ScriptLocalization.Get("Script/Button_Okay"));
        dialog.SetDeclineCallback(Return);
        dialog.SetExternalTapClose(true);
        dialog.SetObscureScreen(false);
        PopupManager.Show(dialog);
    }
}
