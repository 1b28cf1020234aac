using System.Numerics;
using Orrowin.economy.loot;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.framework;
using Orrowin.liveops;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.input;

namespace Orrowin.levels;

/// <summary>
/// The ship that stands for the camp's loot orbs while the player hides them: made whenever the camp is
/// entered, at a fixed point, and shown exactly while orbs are hidden.
/// </summary>
public sealed class HideOrbManager
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public HideOrbManager? s_ins;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_shipTemplate = "OrbIndicator_Ship";
    public static readonly Vector3 k_ZoreSpawnPoint = new(55.18f, 17.55f, 0f);

    private static HideOrbManager? s_ins { get => F.s_ins; set => F.s_ins = value; }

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
        // A tap on the ship runs its row's tap script: it offers to show the orbs again.
        drawnObject.AddComponent(new Orrowin.Engine.Physics.BoxCollider2D { Size = new Vector2(DrawnObject.CellWorldWidth * 1.2f, DrawnObject.CellWorldWidth) });
        drawnObject.AddComponent(new ShipTap());
        OnOrbToggled(PlayerSwitches.m_hideOrbs);
    }

    /// <summary>The ship's tap: the tap script its row names, run by a tap component of its own.</summary>
    private sealed class ShipTap : Component, ISceneObjectInputListener
    {
        public void On_SceneObject_Tapped()
        {
            if (Orrowin.data.MatchObjectDefinition.Definitions.TryGetValue(k_shipTemplate, out Orrowin.data.MatchObjectDefinition? def)
                && def?.TapBehavior?.Event_CustomTapFunction is { } script)
            {
                Orrowin.objects.components.Component_OnTapBehavior tap = SceneObject.GetComponent<Orrowin.objects.components.Component_OnTapBehavior>()
                    ?? SceneObject.AddComponent(new Orrowin.objects.components.Component_OnTapBehavior());
                script(tap);
            }
        }

        public void On_SceneObject_DoubleTapped() => On_SceneObject_Tapped();
        public void On_SceneObject_Held() { }
        public void On_SceneObject_Released() { }
        public void On_SceneObject_Hovered() { }
    }

    /// <summary>Taps the ship as the player would (tests and the debug tools).</summary>
    public void TapShip() => drawnObject?.GetComponent<ShipTap>()?.On_SceneObject_Tapped();

    public bool ShipShowing => drawnObject is { IsDestroyed: false, ActiveSelf: true };

    private void OnOrbToggled(bool hidden)
    {
        if (drawnObject is { IsDestroyed: false } ship)
        {
            ship.SetActive(hidden);
        }
    }
}
