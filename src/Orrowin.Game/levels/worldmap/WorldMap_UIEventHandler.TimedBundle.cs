using Orrowin.economy;

namespace Orrowin.levels.worldmap;

public sealed partial class WorldMap_UIEventHandler
{
    /// <summary>The map's dialog of a fixed offer bundle.</summary>
    public Modal_TimedBundle? ModalTimedBundle { get; private set; }

    /// <summary>The display of the world map on show; none elsewhere.</summary>
    public static WorldMap_UIEventHandler? Current => WorldMapManager.Exists ? WorldMapManager.Instance?.Hud : null;

    private void BuildTimedBundleDialog(Orrowin.Engine.GameHost host, Orrowin.Engine.SceneObject root) =>
        ModalTimedBundle = Modal_TimedBundle.Create(host, root);

    public void ShowTimedBundle(BundleData bundle) => ModalTimedBundle?.Show(bundle);
}
