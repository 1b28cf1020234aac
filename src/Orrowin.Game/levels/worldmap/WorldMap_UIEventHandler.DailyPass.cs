using System.Numerics;
using Orrowin.data;
using Orrowin.economy.offers;
using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.levels.worldmap;

// The world map's daily gems button, above the event button in the bottom-right column.
public sealed partial class WorldMap_UIEventHandler
{
    /// <summary>The world map's daily gems button, shown while the daily pass has gems to collect today.</summary>
    public UiButton? DailyPassHudButton { get; private set; }

    private void BuildDailyPassButton(GameHost host, SceneObject root)
    {
        DailyPassHudButton = new SceneObject(host, levels.hud.InLevel_UIEventHandler.k_dailyPassButtonName, root).AddComponent(new UiButton
        {
            Color = new Color(70, 130, 200),
            CornerRadius = 12f,
            FontSize = 20f,
            Text = ScriptLocalization.Get("Script/HUD_DailyPass"),
        });
        DailyPassHudButton.AnchorMin = DailyPassHudButton.AnchorMax = DailyPassHudButton.Pivot = new Vector2(1f, 1f);
        DailyPassHudButton.Position = new Vector2(-18f, -154f);
        DailyPassHudButton.Size = new Vector2(120f, 56f);
        DailyPassHudButton.Clicked += _ =>
        {
            DailyPass.ShowDailyGemsCollectedDialogAndTryGiveGems();
            UpdateDailyPassButton();
        };
        root.AddComponent(new levels.hud.DailyPassButtonWatch { Button = () => DailyPassHudButton });
        UpdateDailyPassButton();
    }

    /// <summary>The map's spot holds only the daily gems button; the spot settles it, also before the map knows its display.</summary>
    public void UpdateDailyPassButton()
    {
        Orrowin.ui.hud.HUDButtonSpotManager.UpdateButtonVisibility();
        if (DailyPassHudButton is { } button && !ReferenceEquals(Component_WUI_DailyPassHudButton.DailyPassButtonObj, button.SceneObject))
        {
            button.SceneObject.SetActive(Orrowin.ui.hud.HUDButtonSpotManager.ShouldShow(Orrowin.ui.hud.HUDButtonSharedSpotIDs.DailyGems));
        }
    }
}
