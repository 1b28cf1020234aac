using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.economy;
using Orrowin.objects;
using Orrowin.liveops;
using Orrowin.shell;

namespace Orrowin.levels;

/// <summary>
/// The ship that stands for the camp's loot orbs while the player hides them: made whenever the camp is
/// entered, at a fixed point, and shown exactly while orbs are hidden.
/// </summary>
public sealed class HideOrbManager
{
    public const string k_shipTemplate = "OrbIndicator_Ship";
    public static readonly Vector3 k_ZoreSpawnPoint = new(55.18f, 17.55f, 0f);

    private static HideOrbManager? s_ins;

    public static HideOrbManager Ins => s_ins ??= new HideOrbManager();

    /// <summary>The ship of the camp being shown; none outside the camp.</summary>
    public SceneObject? drawnObject { get; private set; }

    private HideOrbManager() => LootController.OnOrbToggled += OnOrbToggled;

    public static bool CanEnable() => true;

    /// <summary>
    /// The camp has loaded: a new ship (the old one went with its scene), shown while orbs hide. It is a marker
    /// drawn among the camp's objects, not one of them: it is not saved, counted or tapped.
    /// </summary>
    public void OnEnterCamp()
    {
        if (!GameHost.HasCurrent)
        {
            return;
        }
        drawnObject = new SceneObject(GameHost.Current, k_shipTemplate);
        drawnObject.Transform.Position = new Vector3(k_ZoreSpawnPoint.X, k_ZoreSpawnPoint.Y, k_ZoreSpawnPoint.Z - 0.5f);
        drawnObject.AddComponent(new SpriteRenderer
        {
            Sprite = k_shipTemplate,
            Pivot = new Vector2(0.5f, 0.2f),
            PixelsPerUnit = DrawnObject.k_artUnitsPerCellWidth / DrawnObject.CellWorldWidth,
            SortingLayer = DrawnObject.k_objectSortingLayer,
            IsoDepth = true,
        });
        OnOrbToggled(PlayerSwitches.m_hideOrbs);
    }

    public bool ShipShowing => drawnObject is { IsDestroyed: false, ActiveSelf: true };

    private void OnOrbToggled(bool hidden)
    {
        if (drawnObject is { IsDestroyed: false } ship)
        {
            ship.SetActive(hidden);
        }
    }

    public static void ResetStatics()
    {
        if (s_ins != null)
        {
            LootController.OnOrbToggled -= s_ins.OnOrbToggled;
        }
        s_ins = null;
    }
}
