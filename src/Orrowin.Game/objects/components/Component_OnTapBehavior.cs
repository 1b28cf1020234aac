using System.Numerics;
using Orrowin.data;
using Orrowin.economy;
using Orrowin.Engine;
using Orrowin.Engine.Audio;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.shell;

namespace Orrowin.objects.components;

/// <summary>
/// The tap component of a board object, added on its first tap. It carries out the taps its definition's tap
/// behaviour describes (loot, sound, particles, the tap script, the game action, the end of the taps) and
/// gives taps back over time when the behaviour recharges them; it keeps counting while the object itself
/// sleeps. Tap scripts named in the object sheet ("On Tap: Custom Script") are its public parameterless methods.
/// </summary>
public class Component_OnTapBehavior : Component
{
    /// <summary>Only this object runs its always-script inside a score-puzzle event area.</summary>
    public const string k_scorePuzzleGenerator = "ScorePuzzle_Generator";

    /// <summary>How long tap particles live before they clean themselves up, in seconds.</summary>
    public const float k_tapParticlesLifetime = 2f;

    public DrawnObject? m_drawnObject;

    /// <summary>A sound of this one object that replaces its definition's tap sound.</summary>
    public AudioClip? m_tapSoundOverride;

    private float m_rechargeSeconds;
    private bool m_recharging;

    public OnTapBehaviorDefinition? Behavior => m_drawnObject?.MatchDefinition?.TapBehavior;

    /// <summary>A tap is being given back.</summary>
    public bool IsRecharging => m_recharging;

    /// <summary>Seconds counted toward the next tap given back.</summary>
    public float RechargeSeconds => m_rechargeSeconds;

    /// <summary>The object's tap component, added when it has none; none when the object has no node any more.</summary>
    public static Component_OnTapBehavior? GetOrAdd(DrawnObject obj)
    {
        if (obj.IsDestroyed)
        {
            return null;
        }
        Component_OnTapBehavior? tap = obj.SceneObject.GetComponent<Component_OnTapBehavior>();
        if (tap == null)
        {
            tap = obj.SceneObject.AddComponent(new Component_OnTapBehavior());
            tap.m_drawnObject = obj;
        }
        return tap;
    }

    /// <summary>The always-script of the behaviour, run on every tap, also when no tap is left.</summary>
    public void TapAlways()
    {
        if (m_drawnObject == null || Behavior?.Event_CustomTapFunctionAlways is not { } always)
        {
            return;
        }
        if (ObjectPlay.IsScorePuzzleEventLevel() && m_drawnObject.PrefabName != k_scorePuzzleGenerator)
        {
            return;
        }
        RunScript(always);
    }

    /// <summary>One tap: its loot, sound, particles and script, the game action "Activate", then the end of the taps.</summary>
    public void Tap()
    {
        DrawnObject? obj = m_drawnObject;
        OnTapBehaviorDefinition? behavior = Behavior;
        if (obj == null || behavior == null)
        {
            return;
        }
        DropCreateOnTapLoot(obj, behavior);
        PlayTapSound(obj, behavior);
        CreateTapParticles(obj, behavior);
        if (behavior.Event_CustomTapFunction is { } script)
        {
            RunScript(script);
        }
        GameActionHandler.RegisterAction(GameActionTypeID.Activate, obj, 1);
        CheckForTapsUsedUp(obj, behavior);
    }

    /// <summary>Starts giving taps back when the behaviour recharges and the object is below its recharge limit.</summary>
    public void TryStartRecharge()
    {
        if (m_drawnObject == null || Behavior is not { RechargesTaps: > 0 } || m_recharging)
        {
            return;
        }
        if (m_drawnObject.m_tapsLeft < RechargeLimit)
        {
            m_recharging = true;
            m_rechargeSeconds = 0f;
        }
    }

    /// <summary>The most taps a recharge gives back to: the row's recharge maximum, else the object's starting taps.</summary>
    public int RechargeLimit
    {
        get
        {
            int max = m_drawnObject?.MatchDefinition?.TapRechargeMax ?? 0;
            return max > 0 ? max : m_drawnObject?.m_startingTaps ?? 0;
        }
    }

    protected override void Update()
    {
        DrawnObject? obj = m_drawnObject;
        OnTapBehaviorDefinition? behavior = Behavior;
        if (!m_recharging || obj == null || behavior == null || obj.IsDestroyed || ObjectPlay.IsPaused())
        {
            return;
        }
        if (obj.State is MatchStateID.Dying or MatchStateID.Death || behavior.RechargeTapEveryNSeconds <= 0f)
        {
            m_recharging = false;
            return;
        }
        m_rechargeSeconds += behavior.UseRealTime ? Host.Time.UnscaledDeltaTime : Host.Time.DeltaTime;
        while (m_recharging && m_rechargeSeconds >= behavior.RechargeTapEveryNSeconds)
        {
            m_rechargeSeconds -= behavior.RechargeTapEveryNSeconds;
            obj.m_tapsLeft++;
            obj.RefreshShrinkScaleFromTapOrHarvest();
            if (obj.m_tapsLeft >= RechargeLimit)
            {
                m_recharging = false;
                m_rechargeSeconds = 0f;
            }
        }
    }

    // ---- Tap scripts of the starter data ----

    /// <summary>A life plant shows that it has essence to give again.</summary>
    public void RechargeSparkle() => PlayFeedback();

    /// <summary>A chest pops its lid.</summary>
    public void OpenChestLid() => PlayFeedback();

    /// <summary>A nest stirs as it lays.</summary>
    public void WakeNest() => PlayFeedback();

    private void PlayFeedback()
    {
        if (m_drawnObject != null)
        {
            ObjectAnim.PlaySpawnedSomething(m_drawnObject);
        }
    }

    // ---- One tap ----

    private void RunScript(Action<Component_OnTapBehavior> script)
    {
        try
        {
            script(this);
        }
        catch (Exception e)
        {
            GuiManager.ErrorMessage(e, "Tap script " + script.Method.Name + " failed on " + m_drawnObject);
        }
    }

    /// <summary>
    /// The create-on-tap loot, as many draws as the creation count gives (one without a count): in one loot orb
    /// when the row asks for an orb, else each item loose, gliding to a free cell (a full board gathers the
    /// overflow in one orb). A loot orb that holds names gives those instead of its own loot.
    /// </summary>
    private static void DropCreateOnTapLoot(DrawnObject obj, OnTapBehaviorDefinition behavior)
    {
        if (obj.HasCustomLoot)
        {
            DropBundle(obj);
            return;
        }
        List<string> names = Draw(behavior.CreateOnTap, behavior.CreationCount_Range);
        bool intoOrb = behavior.UseLootOrb == true;
        if (names.Count == 0)
        {
            return;
        }
        if (intoOrb)
        {
            DrawnObject.CreateLootOrbHoldingAt(names, obj.Position2D, CreateReason.TapItemDropUseOrb);
            return;
        }
        DropLoose(obj, names, names.Count > 1 ? CreateReason.TapItemDropMultiple : CreateReason.TapItemDrop);
    }

    /// <summary>The bonus loot of a finished object: the fixed bonus list, the bonus table, and the second bonus table by its chance.</summary>
    private static void DropBonusLoot(DrawnObject obj, OnTapBehaviorDefinition behavior)
    {
        var names = new List<string>();
        if (behavior.BonusLootList != null)
        {
            foreach ((string item, int amount) in behavior.BonusLootList.Items)
            {
                for (int i = 0; i < Math.Max(1, amount); i++)
                {
                    names.Add(item);
                }
            }
        }
        names.AddRange(Draw(behavior.BonusLoot, behavior.BonusLootCount_Range));
        if (behavior.BonusLoot_2 != null && Globals.Chance(behavior.BonusLoot_2_Chance))
        {
            names.AddRange(Draw(behavior.BonusLoot_2, behavior.BonusLoot_2_CountRange));
        }
        DropLoose(obj, names, CreateReason.TapBonusLoot);
    }

    private static List<string> Draw(LootTable? table, Orrowin.foundation.collections.RangeI? count)
    {
        var names = new List<string>();
        if (table == null)
        {
            return names;
        }
        int n = count?.Random ?? 1;
        for (int i = 0; i < n; i++)
        {
            if (table.DropPrefab() is { Length: > 0 } name)
            {
                names.Add(name);
            }
        }
        return names;
    }

    private static void DropLoose(DrawnObject obj, List<string> names, CreateReason reason)
    {
        Vector2 at = obj.Position2D;
        DrawnObject? overflow = null;
        foreach (string name in names)
        {
            DrawnObject? made = DrawnObject.CreateAtPointAndSwoopToFreeCell(name, at, overflow, reason);
            if (made != null && made.IsLootOrb && made.CustomLootBundle.PrefabLoot.Contains(name))
            {
                overflow = made;
            }
        }
    }

    /// <summary>
    /// Lets out what the object's bundle holds, item by item, each gliding from the object to a free block; an
    /// item the board has no room for stays in the bundle. A loot orb that is emptied goes.
    /// </summary>
    public static void DropBundle(DrawnObject obj)
    {
        LootBundle bundle = obj.CustomLootBundle;
        Vector2 at = obj.Position2D;
        while (bundle.TryDrop_CheckFreeCells() is { } dropped)
        {
            dropped.SetRootPosition(at);
            dropped.MainInitialization();
            ObjectAnim.PlayNewObjectAppear(dropped);
            if (board.Board.Exists)
            {
                Globals.SwoopDropToFreeMetaCell(dropped);
            }
        }
        if (bundle.HasLoot)
        {
            bundle.TriggerChanged();
        }
        else if (obj.IsLootOrb)
        {
            obj.TrySetToSetToDying(DeathReasonID.Tapped, true);
        }
    }

    private void PlayTapSound(DrawnObject obj, OnTapBehaviorDefinition behavior)
    {
        AudioClip? clip = m_tapSoundOverride ?? obj.OnTapAudioOverride ?? behavior._audioClipRef?.AudioClip;
        if (clip != null && AudioManager.Exists)
        {
            AudioManager.Instance!.PlayAt(clip, new Vector3(obj.DrawnPosition2D, 0f), 1f);
        }
    }

    private static void CreateTapParticles(DrawnObject obj, OnTapBehaviorDefinition behavior)
    {
        if (behavior._onTapParticlesRef == null || obj.Root == null || behavior.OnTapParticles == null)
        {
            return;
        }
        SceneObject particles = ParticleManager.CreateFromPrefab(behavior._onTapParticlesRef.Name);
        particles.Transform.Position = new Vector3(obj.DrawnPosition2D, obj.Z - 0.5f);
        if (particles.GetComponent<Component_ParticleAutoKill>() == null)
        {
            particles.AddComponent(new Component_ParticleAutoKill { m_useTimeout = true, m_timeToLive = k_tapParticlesLifetime });
        }
    }

    /// <summary>With the last tap used: the bonus loot, then death when the row says so; without death, recharging gives taps back.</summary>
    private void CheckForTapsUsedUp(DrawnObject obj, OnTapBehaviorDefinition behavior)
    {
        MatchObjectDefinition? def = obj.MatchDefinition;
        if (def == null || def.InfiniteTaps || obj.m_tapsLeft > 0)
        {
            return;
        }
        DropBonusLoot(obj, behavior);
        if (behavior.DieOnTap)
        {
            m_recharging = false;
            obj.TrySetToSetToDying(DeathReasonID.Tapped);
        }
    }
}
