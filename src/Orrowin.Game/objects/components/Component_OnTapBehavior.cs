using System.Numerics;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.Engine;
using Orrowin.Engine.Audio;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.shell.particles;

namespace Orrowin.objects.components;

/// <summary>
/// The tap component of a board object, added on its first tap. It carries out the taps its definition's tap
/// behaviour describes (loot, sound, particles, the tap script, the game action, the end of the taps) and
/// gives taps back over time when the behaviour recharges them; it keeps counting while the object itself
/// sleeps. Tap scripts named in the object sheet ("On Tap: Custom Script") are its public parameterless methods.
/// </summary>
public sealed partial class Component_OnTapBehavior : Component
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public readonly HashSet<string> s_reportedEmptyTables = new(StringComparer.Ordinal);
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    /// <summary>Only this object runs its always-script inside a score-puzzle event area.</summary>
    public const string k_scorePuzzleGenerator = "ScorePuzzle_Generator";

    /// <summary>How long tap particles live before they clean themselves up, in seconds.</summary>
    public const float k_tapParticlesLifetime = 2f;

    public DrawnObject? m_drawnObject;

    /// <summary>A sound of this one object that replaces its definition's tap sound.</summary>
    public AudioClip? m_tapSoundOverride;

    /// <summary>How many items one loot orb takes, picked anew for each orb.</summary>
    public RangeI m_lootOrbCapacity = new(1, 5);

    /// <summary>Items (rolls) still to drop in the current tap.</summary>
    public int m_lootLeftToDrop;

    /// <summary>True once a tap has dropped everything; false while a tap waits for room.</summary>
    public bool m_tapBehaviorSuccess = true;

    public OnTapBehaviorDefinition? Behavior => m_drawnObject?.MatchDefinition?.TapBehavior;

    /// <summary>A tap is being given back.</summary>
    public bool IsRecharging => m_drawnObject is { } obj && obj.InRecharging;

    /// <summary>Seconds counted toward the next tap given back.</summary>
    public float RechargeSeconds => m_drawnObject?.m_tapRechargeTimer is { } t ? t.Elapsed : 0f;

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

    /// <summary>
    /// One tap: its loot (a stopped tap goes on with its rest, a finished one rolls a new count), sound,
    /// particles and script; a tap that dropped everything counts as the game action "Activate"; then the end
    /// of the taps.
    /// </summary>
    public void Tap()
    {
        DrawnObject? obj = m_drawnObject;
        OnTapBehaviorDefinition? behavior = Behavior;
        if (obj == null || behavior == null)
        {
            return;
        }
        if (ObjectPlay.IsScorePuzzleEventLevel() && obj.PrefabName != k_scorePuzzleGenerator)
        {
            return;
        }
        services.analytics.QoAnalyticsHelper.SendUseEvent(shell.Game.Instance?.CurrentLevel?.ID ?? "", obj.MatchDefinition, (long)obj.m_guid,
            shell.Game.InAHomeArea);
        // A duplicate case holds its copy as loot: only the case's own steps release it.
        if (behavior.CreateOnTap != null || obj.HasCustomLoot && !economy.offers.QoProgressionDupeController.IsCase(obj) && !ScriptOpensOwnBundle(behavior))
        {
            if (m_tapBehaviorSuccess)
            {
                m_lootLeftToDrop = behavior.CreationCount_Range?.Random ?? 1;
            }
            m_tapBehaviorSuccess = true;
            if (behavior.UseLootOrb == true)
            {
                DropLoot_UseLootOrbs();
            }
            else
            {
                DropLoot_NotInOrbs();
            }
        }
        else
        {
            m_tapBehaviorSuccess = true;
        }
        PlayTapSound(obj, behavior);
        CreateTapParticles(obj, behavior);
        if (behavior.Event_CustomTapFunction is { } script)
        {
            RunScript(script);
        }
        if (m_tapBehaviorSuccess)
        {
            GameActionHandler.RegisterAction(GameActionTypeID.Activate, obj, 1);
            if (obj.m_tapsLeft > 0)
            {
                ObjectAnim.PlayTapBehaviorJitter(obj);
            }
        }
        CheckForDoneWithAllTaps();
    }

    private static bool ScriptOpensOwnBundle(OnTapBehaviorDefinition behavior) =>
        behavior.Event_CustomTapFunction?.Method.IsDefined(typeof(OpensOwnBundleAttribute), false) ?? false;

    /// <summary>Starts giving taps back when the behaviour recharges and the object is below its recharge limit.</summary>
    public void TryStartRecharge() => m_drawnObject?.TryRechargeTap();

    /// <summary>The most taps a recharge gives back to: the row's recharge maximum, else the object's starting taps.</summary>
    public int RechargeLimit => m_drawnObject?.TapRechargeMax ?? 0;

    protected override void Update()
    {
        DrawnObject? obj = m_drawnObject;
        if (obj == null || obj.IsDestroyed || ObjectPlay.IsPaused() || obj.State is MatchStateID.Dying or MatchStateID.Death)
        {
            return;
        }
        obj.UpdateTapRecharge(Host.Time.DeltaTime);
    }

    // ---- Tap scripts of the starter data ----

    /// <summary>A life plant shows that it has essence to give again.</summary>
    public void RechargeSparkle() => PlayFeedback();

    /// <summary>A chest pops its lid.</summary>
    public void OpenChestLid() => PlayFeedback();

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

    /// <summary>The tap stopped for lack of room: the rest waits for the next tap (also across a save).</summary>
    public void SetLootLeftCount(int count)
    {
        m_tapBehaviorSuccess = false;
        m_lootLeftToDrop = Math.Max(0, count);
    }

    /// <summary>When the object's own bundle holds loot, the drop count is what it holds.</summary>
    public void SetDropCountToItemsLeftInCustomLootBundleIfAvailable()
    {
        if (m_drawnObject is { HasCustomLoot: true } obj)
        {
            m_lootLeftToDrop = obj.CustomLootBundle.Count;
        }
    }

    /// <summary>The owner, its behaviour and the effective loot table, with the drop count set from the owner's bundle when it holds loot.</summary>
    private bool TryBeginDrop(out DrawnObject obj, out OnTapBehaviorDefinition behavior, out LootTable? table)
    {
        obj = m_drawnObject!;
        behavior = Behavior!;
        table = null;
        if (m_drawnObject == null || Behavior == null)
        {
            return false;
        }
        table = behavior.CreateOnTap;
        SetDropCountToItemsLeftInCustomLootBundleIfAvailable();
        return true;
    }

    /// <summary>
    /// The drops packed into loot orbs, each orb a fresh pick of the orb capacity; the object's own bundle goes
    /// whole into one orb. The bonus loot joins the last orb of the call. Orbs never stop for lack of room.
    /// </summary>
    public void DropLoot_UseLootOrbs()
    {
        if (!TryBeginDrop(out DrawnObject obj, out OnTapBehaviorDefinition behavior, out LootTable? table))
        {
            return;
        }
        DrawnObject? lastOrb = null;
        while (m_lootLeftToDrop >= 1)
        {
            int n = Math.Min(m_lootLeftToDrop, m_lootOrbCapacity.Random);
            if (obj.HasCustomLoot)
            {
                lastOrb = DrawnObject.CreateLootOrbAt(null, 0, obj.CustomLootBundle, obj.Position, CreateReason.Default);
                m_lootLeftToDrop = 0;
            }
            else if (table != null)
            {
                lastOrb = DrawnObject.CreateLootOrbAt(table, n, null, obj.Position, CreateReason.TapItemDropUseOrb);
                m_lootLeftToDrop -= n;
            }
            else
            {
                break;
            }
        }
        m_lootLeftToDrop = Math.Max(0, m_lootLeftToDrop);
        if (lastOrb != null)
        {
            AddBonusToOrb(lastOrb, behavior);
        }
        Flasher.FlashWhite(obj.SceneObject);
    }

    private static void AddBonusToOrb(DrawnObject orb, OnTapBehaviorDefinition behavior)
    {
        LootBundle bundle = orb.CustomLootBundle;
        if (!bundle.HasLoot)
        {
            GuiManager.ErrorMessage("Expected loot orb to have custom loot bundle, but it didn't.");
            return;
        }
        if (behavior.BonusLoot is { } bonus)
        {
            bundle.AddLoot(bonus, behavior.BonusLootCount_Range?.Random ?? 1);
        }
        if (behavior.BonusLoot_2 is { } bonus2 && Globals.Chance(behavior.BonusLoot_2_Chance))
        {
            bundle.AddLoot(bonus2, behavior.BonusLoot_2_CountRange?.Random ?? 1);
        }
        if (behavior.BonusLootList is { } list)
        {
            bundle.AddLoot(list);
        }
        LootOrb.RefreshDynamicSellValue(orb);
    }

    /// <summary>
    /// The drops as objects, one roll per count: an item the board has no room for stops the tap, gives the
    /// tap back and keeps the rest for the next tap; a roll that gives nothing (bad data) ends the tap and is
    /// reported once. A finished tap adds its bonus loot.
    /// </summary>
    public void DropLoot_NotInOrbs()
    {
        if (!TryBeginDrop(out DrawnObject obj, out OnTapBehaviorDefinition behavior, out LootTable? table))
        {
            return;
        }
        var dropped = new List<string>();
        while (m_lootLeftToDrop > 0)
        {
            DropOutcome outcome = DropOne(obj, table, dropped);
            if (outcome == DropOutcome.NoRoom)
            {
                if (obj.HasCustomLoot)
                {
                    obj.CustomLootBundle.TriggerChanged();
                }
                m_tapBehaviorSuccess = false;
                obj.Deselect();
                RefundATap();
                break;
            }
            m_lootLeftToDrop--;
            if (outcome == DropOutcome.Nothing)
            {
                m_lootLeftToDrop = 0;
                break;
            }
        }
        if (m_tapBehaviorSuccess)
        {
            DropBonusLoose(obj, behavior, dropped);
        }
        if (obj.HasCustomLoot && obj.CustomLootBundle.IsLevelReward && dropped.Count > 0)
        {
            ObjectPlay.SendRewardClaimEvent(string.Join(",", dropped), "claimed");
        }
    }

    private enum DropOutcome
    {
        Dropped,
        NoRoom,
        Nothing,
    }

    private DropOutcome DropOne(DrawnObject obj, LootTable? table, List<string> dropped)
    {
        if (obj.HasCustomLoot)
        {
            LootBundle bundle = obj.CustomLootBundle;
            DrawnObject? item = bundle.TryDrop_CheckFreeCells();
            if (item == null)
            {
                // An unknown item is skipped (and reported) by the bundle; anything else that stays is waiting for room.
                return bundle.GetAllItems().Any(n => MatchObjectDefinition.Definitions.ContainsKey(n)) ? DropOutcome.NoRoom : DropOutcome.Nothing;
            }
            DropDrawnObject(item);
            dropped.Add(item.PrefabName);
            return DropOutcome.Dropped;
        }
        if (table == null)
        {
            return DropOutcome.Nothing;
        }
        board.Board? b = board.Board.Exists ? board.Board.Instance : null;
        if (table.IsNewLoot)
        {
            List<string> roll = table.GetAllLoots();
            if (roll.Count == 0)
            {
                ReportNothingToDrop(table);
                return DropOutcome.Nothing;
            }
            foreach (string name in roll)
            {
                try
                {
                    DrawnObject? made = DrawnObject.Create(name, CreateReason.TapItemDropMultiple);
                    if (made == null)
                    {
                        continue;
                    }
                    if (b != null && b.BoardTooFullFor(made.Definition))
                    {
                        made.SetRootPosition(obj.DrawnX, obj.DrawnY, obj.Z);
                        Globals.SwoopDropToFreeMetaCell_OrShoveIntoOrb(made, true);
                    }
                    else
                    {
                        DropDrawnObject(made);
                    }
                    dropped.Add(name);
                }
                catch (Exception e)
                {
                    GuiManager.ErrorMessage(e, "生成掉落物品错误:" + name);
                }
            }
            return DropOutcome.Dropped;
        }
        string? rolled = table.DropPrefab();
        if (string.IsNullOrEmpty(rolled) || !MatchObjectDefinition.Definitions.ContainsKey(rolled))
        {
            ReportNothingToDrop(table);
            return DropOutcome.Nothing;
        }
        if (b != null && b.BoardTooFullFor(rolled))
        {
            return DropOutcome.NoRoom;
        }
        DrawnObject? one = DrawnObject.Create(rolled, CreateReason.TapItemDrop);
        if (one == null)
        {
            ReportNothingToDrop(table);
            return DropOutcome.Nothing;
        }
        DropDrawnObject(one);
        dropped.Add(rolled);
        return DropOutcome.Dropped;
    }

    private static HashSet<string> s_reportedEmptyTables => F.s_reportedEmptyTables;

    /// <summary>A table whose roll gives no object is bad data, told once per table; the tap ends without a refund.</summary>
    private static void ReportNothingToDrop(LootTable table)
    {
        if (s_reportedEmptyTables.Add(table.Name))
        {
            GuiManager.ErrorMessage("Loot table [" + table.Name + "] rolled no object to drop on a tap; the tap ends there.");
        }
    }

    /// <summary>The bonus loot of a finished tap: the first table, the second by its chance, then the fixed list, each gliding to a free cell.</summary>
    private void DropBonusLoose(DrawnObject obj, OnTapBehaviorDefinition behavior, List<string> dropped)
    {
        if (behavior.BonusLoot is { } bonus)
        {
            int n = behavior.BonusLootCount_Range?.Random ?? 1;
            for (int i = 0; i < n; i++)
            {
                DropBonusItem(obj, bonus.DropPrefab(), CreateReason.TapBonusLoot, dropped);
            }
        }
        if (behavior.BonusLoot_2 is { } bonus2 && Globals.Chance(behavior.BonusLoot_2_Chance))
        {
            int n = behavior.BonusLoot_2_CountRange?.Random ?? 1;
            for (int i = 0; i < n; i++)
            {
                DropBonusItem(obj, bonus2.DropPrefab(), CreateReason.Default, dropped);
            }
        }
        if (behavior.BonusLootList is { } list)
        {
            foreach ((string item, int amount) in list.Items)
            {
                for (int i = 0; i < Math.Max(1, amount); i++)
                {
                    DropBonusItem(obj, item, CreateReason.Default, dropped);
                }
            }
        }
    }

    private void DropBonusItem(DrawnObject obj, string? name, CreateReason reason, List<string> dropped)
    {
        if (string.IsNullOrEmpty(name))
        {
            return;
        }
        DrawnObject? made = DrawnObject.CreateAtPointAndSwoopToFreeCell(name, obj.Position2D, reason);
        if (made != null)
        {
            dropped.Add(name);
            TryAttachDropParticlesTo(made);
        }
    }

    /// <summary>One dropped object: its particles, the owner's white flash, and the glide to a free block beside the owner.</summary>
    public void DropDrawnObject(DrawnObject dropped)
    {
        TryAttachDropParticlesTo(dropped);
        if (m_drawnObject != null)
        {
            Flasher.FlashWhite(m_drawnObject.SceneObject);
        }
        PositionTapSpawn(dropped, false);
    }

    public void PositionTapSpawn(DrawnObject dropped, bool lootOrbFallback)
    {
        DrawnObject? obj = m_drawnObject;
        if (obj == null)
        {
            return;
        }
        if (dropped.MatchDefinition?.SpawnAtSpawnersRoot == true)
        {
            dropped.SetRootPosition(obj.X, obj.Y, obj.Z);
        }
        else
        {
            dropped.SetRootPosition(obj.DrawnX, obj.DrawnY, obj.Z);
        }
        dropped.MainInitialization();
        ObjectAnim.PlayNewObjectAppear(dropped);
        if (board.Board.Exists)
        {
            Globals.MoveDropToFreeMetaCell(dropped, ObjectPlacementMoveTypeID.Swoop, true, lootOrbFallback);
        }
    }

    /// <summary>Eggs, nests and dragons out of a chest or an orb get the shop-buy sparkle.</summary>
    public void TryAttachDropParticlesTo(DrawnObject dropped)
    {
        MatchObjectDefinition? owner = m_drawnObject?.MatchDefinition;
        MatchObjectDefinition? def = dropped.MatchDefinition;
        if (owner == null || def == null)
        {
            return;
        }
        if ((owner.HasCategory(CategoryID.TreasureChests) || owner.HasCategory(CategoryID.LootOrbs))
            && (def.HasCategory(CategoryID.Eggs) || def.HasCategory(CategoryID.Nests) || def.HasCategory(CategoryID.Dragons)))
        {
            SceneObject particles = ParticleManager.CreateFromPrefab(k_dropParticles);
            particles.Transform.Position = new Vector3(dropped.DrawnPosition2D, dropped.Z - 1.5f);
            particles.AddComponent(new Component_ParticleAutoKill { m_useTimeout = true, m_timeToLive = k_tapParticlesLifetime });
        }
    }

    public const string k_dropParticles = "ParticleRoot_ShopBuyImpact";

    /// <summary>No room for the drop: the player is told, and the used tap comes back. Endless taps stop silently.</summary>
    public void RefundATap()
    {
        DrawnObject? obj = m_drawnObject;
        if (obj == null || obj.MatchDefinition is { InfiniteTaps: true })
        {
            return;
        }
        FloatingText.CreateInfoText(ScriptLocalization.Script.Info_NotEnoughSpace, InfoTextColorID.Red, obj);
        ObjectPlay.ShowGameTip(k_landFullTip);
        obj.m_tapsLeft++;
        obj.RefreshShrinkScaleFromTapOrHarvest();
    }

    public const string k_landFullTip = "Tip_LandFull";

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
        ParticleManager.SpawnBurst(behavior._onTapParticlesRef.Name, new Vector3(obj.DrawnPosition2D, obj.Z - 0.5f), k_tapParticlesLifetime);
    }

    /// <summary>
    /// With no tap left (and taps not endless): death when the row says so. The component stays on the object
    /// with a finished tap (it also carries the recharge), which is the state a fresh one would start in.
    /// </summary>
    public void CheckForDoneWithAllTaps()
    {
        DrawnObject? obj = m_drawnObject;
        MatchObjectDefinition? def = obj?.MatchDefinition;
        if (obj == null || def == null || def.InfiniteTaps || obj.m_tapsLeft >= 1)
        {
            return;
        }
        if (Behavior?.DieOnTap == true)
        {
            obj.m_tapRechargeTimer = null;
            obj.TrySetToSetToDying(DeathReasonID.Tapped);
        }
    }
}
