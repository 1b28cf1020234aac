using System.Globalization;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.liveops.dragonbook;

/// <summary>
/// The camp's dragon book button and its badge: the button belongs on the display in the home camp from a total
/// dragon power of 5; the badge counts the kinds the book could merge now and hides at 0. Objects made on the
/// board recount at once when their kind matters to the book; destructions ask for one recount at the end of
/// the frame, so that a merge of many inputs costs one.
/// </summary>
public sealed class DragonBookPip : Component
{
    public const int k_minDragonPower = 5;

    private sealed class State
    {
        public bool IsDirty;
        public int Recounts;
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>A recount is due at the end of this frame.</summary>
    public static bool IsDirty => S.IsDirty;

    /// <summary>Recounts made in this game (tests).</summary>
    public static int Recounts => S.Recounts;

    public static bool ShouldDragonBookButtonBeVisible => Game.InHomeCampArea && DrawnObject.TotalDragonPower >= k_minDragonPower;

    /// <summary>A new object of a kind the book can merge: the button shows once it should, and the badge recounts.</summary>
    public static void TryUpdateDragonBookPIP(DrawnObject thingCreatedOrDestroyed)
    {
        if (thingCreatedOrDestroyed.MatchDefinition is not { } def || !DrawnObject.IsTypeMergeableFromDragonBook(def)
            || InLevel_UIEventHandler.Current is not { Obj_DragonBookButton: { } button })
        {
            return;
        }
        if (!button.SceneObject.ActiveSelf)
        {
            if (!ShouldDragonBookButtonBeVisible)
            {
                return;
            }
            button.SceneObject.SetActive(true);
        }
        ForceUpdatePIPCount();
    }

    public static void ForceUpdatePIPCount()
    {
        S.Recounts++;
        if (InLevel_UIEventHandler.Current is not { } hud)
        {
            return;
        }
        int count = DrawnObject.CountMergesForDragonBookPIP();
        if (hud.Label_DragonBook_PipCount != null)
        {
            hud.Label_DragonBook_PipCount.Text = count.ToString(CultureInfo.InvariantCulture);
        }
        hud.DragonBook_Pip?.SetActive(count > 0);
    }

    public static void SetDirty() => S.IsDirty = true;

    protected override void OnEnable()
    {
        DrawnObject.OnObjectSpawn -= OnSpawn;
        DrawnObject.OnObjectSpawn += OnSpawn;
        DrawnObject.OnObjectDestroy -= OnDestroyed;
        DrawnObject.OnObjectDestroy += OnDestroyed;
        Monster.OnBorn -= OnSpawn;
        Monster.OnBorn += OnSpawn;
    }

    protected override void OnDisable()
    {
        DrawnObject.OnObjectSpawn -= OnSpawn;
        DrawnObject.OnObjectDestroy -= OnDestroyed;
        Monster.OnBorn -= OnSpawn;
    }

    protected override void LateUpdate()
    {
        State s = S;
        if (s.IsDirty)
        {
            s.IsDirty = false;
            ForceUpdatePIPCount();
        }
    }

    private static void OnSpawn(DrawnObject obj)
    {
        // Objects loaded with the board are counted by the level-ready step.
        if (!obj.IsIcon && obj.CreatedWith is not (CreateReason.FromSave or CreateReason.InMetaCell or CreateReason.ForWUI or CreateReason.IconForWorld or CreateReason.OrbIcon or CreateReason.DupeIcon or CreateReason.Silhoutte))
        {
            TryUpdateDragonBookPIP(obj);
        }
    }

    private static void OnDestroyed(DrawnObject obj)
    {
        if (!obj.IsIcon && Game.InAHomeArea && obj.MatchDefinition is { } def && (def.DragonPower > 0 || DrawnObject.IsTypeMergeableFromDragonBook(def)))
        {
            SetDirty();
        }
    }
}
