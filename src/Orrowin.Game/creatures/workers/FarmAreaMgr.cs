using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.shell.particles;

namespace Orrowin.creatures.workers;

/// <summary>
/// The running elf work of each fog area (one elf per area), and the hand-in of an order's items: the
/// living objects asked for fly into the work object, and once every entry's full count has arrived the work
/// is finished at once.
/// </summary>
public sealed class FarmAreaMgr
{
    public const float k_collectDelaySeconds = 0.1f;
    public const float k_flySeconds = 1f;

    /// <summary>The farm areas of one game and who listens to its hand-ins.</summary>
    private sealed class State
    {
        public FarmAreaMgr? Instance;
        public Action<DrawnObject, int>? OnOrderDelivered;
        // The sounds keep the clips of this game's sound bank once found.
        public readonly AudioClipBundleRef ItemHits = new("SFX_Zore_ItemHitsShip");
        public readonly AudioClipBundleRef QuestComplete = new("SFX_Zore_QuestConditionComplete");
    }

    private static State S => GameContext.Current.Get<State>();

    public static FarmAreaMgr Instance
    {
        get
        {
            State s = S;
            return s.Instance ??= new FarmAreaMgr();
        }
    }

    public readonly Dictionary<FogGroupID, int> FarmingArea = new();

    /// <summary>A hand-in was completed (work object, seconds taken off).</summary>
    public static event Action<DrawnObject, int>? OnOrderDelivered
    {
        add => S.OnOrderDelivered += value;
        remove => S.OnOrderDelivered -= value;
    }

    /// <summary>How long until the collected objects have flown in; tests step it themselves.</summary>
    public static Action<float, Action> Delay { get => s_delayHook.Value; set => s_delayHook.Value = value; }
    private static readonly Hook<Action<float, Action>> s_delayHook = new("FarmAreaMgr.Delay");

    internal static void DefaultDelay(float seconds, Action action)
    {
        if (Orrowin.Engine.GameHost.HasCurrent)
        {
            Orrowin.Engine.GameHost.Current.Routines.Start(After(seconds, action));
        }
        else
        {
            action();
        }
    }

    private static System.Collections.IEnumerator After(float seconds, Action action)
    {
        yield return Orrowin.Engine.Routines.Wait.Seconds(seconds);
        action();
    }

    public bool CanFarm(FogGroupID area) => !FarmingArea.TryGetValue(area, out int n) || n <= 0;

    public void StartFarm(FogGroupID area) => FarmingArea[area] = (FarmingArea.TryGetValue(area, out int n) ? n : 0) + 1;

    public void StopFarm(FogGroupID area)
    {
        if (FarmingArea.TryGetValue(area, out int n))
        {
            FarmingArea[area] = n - 1;
        }
    }

    public static void Clear() => S.Instance?.FarmingArea.Clear();

    public static MatchObjectDefinition? GetItemDefinition(string prefabName) =>
        MatchObjectDefinition.Definitions.TryGetValue(prefabName, out MatchObjectDefinition? d) ? d : null;

    /// <summary>The board objects of the definition that are alive and active, in registry order; none without any.</summary>
    public static List<DrawnObject>? GetCountOfRequestedItemAvailableInLevel(MatchObjectDefinition? definition)
    {
        if (definition == null || !DrawnObject.DrawnObjectLists.TryGetValue(definition, out DrawnObjectList? all))
        {
            return null;
        }
        var found = new List<DrawnObject>();
        foreach (DrawnObject o in all)
        {
            if (!o.IsDestroyed && !o.Dead && !o.IsInactivation && o.MatchState is not (MatchStateID.Dying or MatchStateID.Death))
            {
                found.Add(o);
            }
        }
        return found;
    }

    /// <summary>Whether every entry of the order has its full count of living, active objects on the board.</summary>
    public static bool OrderComplete(IReadOnlyDictionary<string, int> goods)
    {
        if (goods.Count == 0)
        {
            return false;
        }
        foreach ((string prefab, int count) in goods)
        {
            if ((GetCountOfRequestedItemAvailableInLevel(GetItemDefinition(prefab))?.Count ?? 0) < count)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Hands the order's items in to the work object. Nothing is taken unless every entry can be met in full; then
    /// the first objects of each entry fly in, and when all have arrived the work is finished. Answers whether the
    /// hand-in started.
    /// </summary>
    public bool SubmitOrder(DrawnObject target, IReadOnlyDictionary<string, int> goods, OrderDefinition? order = null, bool watchedVideo = false)
    {
        if (!OrderComplete(goods))
        {
            return false;
        }
        int total = goods.Count;
        int delivered = 0;
        foreach ((string prefab, int count) in goods)
        {
            List<DrawnObject> available = GetCountOfRequestedItemAvailableInLevel(GetItemDefinition(prefab))!;
            List<DrawnObject> taken = available.GetRange(0, count);
            foreach (DrawnObject o in taken)
            {
                o.unSelectable = true;
            }
            Delay(k_collectDelaySeconds, () => Collect(target, taken, () =>
            {
                delivered++;
                if (delivered == total)
                {
                    Delivered(target);
                }
            }));
        }
        return true;
    }

    private static void Collect(DrawnObject target, List<DrawnObject> items, Action allArrived)
    {
        int left = items.Count;
        Vector2 centre = target.DrawnObjectPosition2D;
        foreach (DrawnObject o in items)
        {
            if (o.IsDestroyed || o.Root == null)
            {
                if (--left == 0)
                {
                    allArrived();
                }
                continue;
            }
            o.VacateMetaCell();
            ParticleManager.CreateFromPrefab("ItemTrailFX").SetParent(o.Root, false);
            Tween.MoveTo(o.Root, "OrderFly", false, k_flySeconds, centre.X, centre.Y).SetEase(Orrowin.Engine.Tweens.Ease.InOutCubic).OnComplete(() =>
            {
                if (!o.IsDestroyed)
                {
                    o.DestroyDrawnObject(DeathReasonID.PurposeFulfilled);
                }
                SceneObjectAt("ItemHitFX", centre);
                combat.CreatureSounds.PlayAt(S.ItemHits, new Vector3(centre, 0f));
                if (--left == 0)
                {
                    allArrived();
                }
            });
        }
    }

    private static void SceneObjectAt(string effect, Vector2 at) =>
        ParticleManager.CreateFromPrefab(effect).Transform.Position = new Vector3(at, -1f);

    private static void Delivered(DrawnObject target)
    {
        combat.CreatureSounds.PlayAt(S.QuestComplete, target.Position);
        int taken = 0;
        if (!target.IsDestroyed && target.SceneObject.GetComponent<Component_ElfWorkerBar>() is { } bar)
        {
            taken = bar.Event_SpeedUpWork(2, 1f, false);
        }
        FloatingText.CreateInfoText("- " + taken + "s", InfoTextColorID.Green, target, TextAppearLocationID.Right);
        S.OnOrderDelivered?.Invoke(target, taken);
    }
}
