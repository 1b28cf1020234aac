using System.Numerics;
using Orrowin.economy.offers;

namespace Orrowin.levels.worldmap;

public sealed partial class WorldMap_UIEventHandler
{
    /// <summary>The map's dialog of a fixed offer bundle.</summary>
    public Modal_TimedBundle? ModalTimedBundle { get; private set; }

    /// <summary>The hand-started offer's panel with its countdown, in the bottom row left of the cloud button (clear of the level panel).</summary>
    public Component_WUI_ManualTimedOffer? ManualTimedOffer { get; private set; }

    /// <summary>The display of the world map on show; none elsewhere.</summary>
    public static WorldMap_UIEventHandler? Current => WorldMapManager.Exists ? WorldMapManager.Instance?.Hud : null;

    /// <summary>The hand-started offer's panel, and the dialog it opens; its checks start with the display (<see cref="StartManualTimedOffer"/>).</summary>
    private void BuildTimedBundleDialog(Orrowin.Engine.GameHost host, Orrowin.Engine.SceneObject root)
    {
        ManualTimedOffer = Component_WUI_ManualTimedOffer.Create(host, root, new Vector2(-218f, -16f), null);
        // Over the level panel, which may be open beside it when the offer opens its dialog.
        var canvas = new Orrowin.Engine.SceneObject(host, "TimedBundleCanvas", root);
        canvas.AddComponent(new Orrowin.Engine.Ui.UiCanvas { SortOrder = k_timedBundleSortOrder });
        ModalTimedBundle = Modal_TimedBundle.Create(host, canvas);
    }

    public const int k_timedBundleSortOrder = Component_WUI_LevelInfoPanel.k_canvasSortOrder + 5;

    /// <summary>Once the map shows its display (so the offer finds this display's dialog), the offer checks every second.</summary>
    private void StartManualTimedOffer() => ManualTimedOffer?.Init(this);

    public void ShowTimedBundle(BundleData bundle) => ModalTimedBundle?.Show(bundle);
}
