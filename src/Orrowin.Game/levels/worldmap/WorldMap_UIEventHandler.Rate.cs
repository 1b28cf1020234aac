using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.shell;
using Orrowin.ui.dialogs;

namespace Orrowin.levels.worldmap;

// The world map's rating dialog, asked for when the novice event's end-of-event offer is settled.
public sealed partial class WorldMap_UIEventHandler
{
    private sealed class RateState
    {
        public bool NeedShowRate;
    }

    /// <summary>Whether the world map should offer the rating dialog (the novice event ended); the next interface update clears it.</summary>
    public static bool needShowRate
    {
        get => GameContext.Current.Get<RateState>().NeedShowRate;
        set => GameContext.Current.Get<RateState>().NeedShowRate = value;
    }

    // Over every button of the map (the settings button included), under the dialogs it stacks.
    public const int k_rateSortOrder = Orrowin.ui.UIPanelManager.k_modalCanvasSortOrder - 20;

    /// <summary>The map's rating dialog.</summary>
    public Component_WUI_ModalRateApp? Modal_RateApp { get; private set; }

    /// <summary>The map's rate button; this edition's map has none, so hiding it changes nothing.</summary>
    public SceneObject? RateButton { get; set; }

    private void BuildRateDialog(GameHost host, SceneObject root)
    {
        var canvas = new SceneObject(host, "RateAppCanvas", root);
        canvas.AddComponent(new UiCanvas { SortOrder = k_rateSortOrder });
        Modal_RateApp = Component_WUI_ModalRateApp.Create(host, canvas);
    }

    /// <summary>A pending request is taken once: the dialog shows only when no other map dialog is up, and is not offered again either way.</summary>
    public void UpdateRateButtonState()
    {
        if (!needShowRate)
        {
            return;
        }
        needShowRate = false;
        ShowRateAppModal();
    }

    public void ShowRateAppModal()
    {
        if (Game.NumModalsShowingOnWorldMap < 1)
        {
            Modal_RateApp?.Show();
        }
        else
        {
            Orrowin.foundation.logging.EngineLog.Log("[rate] another dialog is up on the world map; the rating dialog is not shown");
        }
    }

    public void HideRateButton() => RateButton?.SetActive(false);
}
