using Orrowin.creatures;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.debug;

/// <summary>
/// The testers' automatic tapper, put on a board object by the debug options: it taps the object in its first
/// frame and then once every <see cref="Auto_Tap_Interval"/> seconds, either as a double tap or as a harvest
/// (<see cref="HARVEST"/>). On a scene object without a board object it removes itself.
/// </summary>
public sealed class GM_AutoTap : Component
{
    /// <summary>The mode and interval every tapper of one game shares.</summary>
    private sealed class Settings
    {
        public bool Harvest = true;
        public float Interval = 1f;
    }

    private static Settings S => GameContext.Current.Get<Settings>();

    /// <summary>True: a tap harvests the object; false: a tap is its double-tap action.</summary>
    public static bool HARVEST { get => S.Harvest; set => S.Harvest = value; }

    /// <summary>Seconds between two taps; the options store 1 for a value of 0 or less.</summary>
    public static float Auto_Tap_Interval { get => S.Interval; set => S.Interval = value; }

    private DrawnObject? _drawnObject;

    /// <summary>Seconds to the next tap (0 at start: the first tap comes at once).</summary>
    public float timeDelta;

    /// <summary>The board object tapped.</summary>
    public DrawnObject? Target => _drawnObject;

    protected override void Awake()
    {
        _drawnObject = SceneObject.GetComponent<DrawnObject>();
        if (_drawnObject == null)
        {
            Destroy();
        }
    }

    /// <summary>Every frame: a tap when the time is up, then the frame's time off the wait.</summary>
    protected override void Update()
    {
        if (_drawnObject == null)
        {
            return;
        }
        if (timeDelta <= 0f)
        {
            Tap();
            timeDelta = Auto_Tap_Interval;
        }
        timeDelta -= Host.Time.DeltaTime;
    }

    /// <summary>One tap: the double-tap action or a harvest swooped to a free cell; an error line when neither can be.</summary>
    public void Tap()
    {
        if (_drawnObject is not { IsDestroyed: false } target)
        {
            return;
        }
        if (!target.HasTapsAvailable)
        {
            EngineLog.Error("GM:物品[" + SceneObject.Name + "]自动点击无效");
            return;
        }
        if (!HARVEST)
        {
            target.DoubleTapped();
            return;
        }
        if (!target.Harvest_IsAvailable(AutonomyLevelID.UserDirected))
        {
            EngineLog.Error("GM:物品[" + SceneObject.Name + "]收获不可用");
            return;
        }
        if (target.Harvest() is { } made)
        {
            made.SetRootPosition(target.Position2D);
            Globals.MoveDropToFreeMetaCell(made, ObjectPlacementMoveTypeID.Swoop, allowStickyCells: true, autoOrb: true);
        }
    }
}
