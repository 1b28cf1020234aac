using Orrowin.data;
using Orrowin.foundation.presentation;
using Orrowin.liveops;
using Orrowin.shell;
using Orrowin.shell.input;

namespace Orrowin.levels.hud;

/// <summary>
/// The Christmas map's way in from the camp: its entrance object while the map's window is open, and the
/// entrance's button that leaves for the Christmas map.
/// </summary>
public sealed class HUD_XMasEntrance
{
    private readonly InLevel_UIEventHandler m_hud;

    public HUD_XMasEntrance(InLevel_UIEventHandler hud) => m_hud = hud;

    public const string k_xmasClosedTerm = "Script/XMasMap_Closed";

    /// <summary>
    /// Leaves for the Christmas map: the level goes on the back path and the Christmas map loads. A window that
    /// closed meanwhile keeps the player here and says so.
    /// </summary>
    public void Event_XMAS_WorldMapButtonClicked()
    {
        if (Game.Instance is not { } game)
        {
            return;
        }
        if (!EventWorldMapMgr.MapEnabled(EventWorldMapMgr.EVENT_XMAS))
        {
            Orrowin.foundation.logging.EngineLog.Warning("[XMas] the Christmas map's window is closed; the player stays");
            PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Object/XMasEntrance_1"),
                ScriptLocalization.Get(k_xmasClosedTerm)), PopupAdditionMode.STACK);
            return;
        }
        Orrowin.foundation.logging.EngineLog.Log("[XMas] to the Christmas map");
        AndroidBackPathItem.AddLevel(game.CurrentLevel?.ID ?? "");
        m_hud.ShowLoadTransition(ScriptLocalization.Get("Script/Loading_WorldMap"));
        Game.worldMapName = EventWorldMapMgr.EVENT_XMAS;
        game.Request_LoadWorldMap(true);
    }

    /// <summary>The camp's Christmas entrance follows the Christmas map's time left (put up while it is open).</summary>
    internal static void KeepXMasEntrance(TimeSpan left) => liveops.events.Component_XMasEntrance.EnsureInCamp(left);
}
