using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.audio;

namespace Orrowin.economy.loot;

/// <summary>
/// The bubble on the board that carries loot: a board object of "Loot_Orb_1_Root" whose custom loot bundle
/// holds the items. Before its first frame an empty orb fills itself from its own tap table; afterwards it
/// refreshes its look (rarest item, rarity colour, count) and sell value once a frame whenever its contents
/// changed, whoever changed them.
/// </summary>
public sealed class LootOrb : Component
{
    public const string k_orbTemplate = "Loot_Orb_1_Root";
    public const float k_lootCycleScalePunch = 0.1f;

    /// <summary>The highest item-level sum each orb look stands for (sums above 20 take the last).</summary>
    public static readonly int[] k_itemLevelMaxesForLootOrbSprites = { 2, 4, 7, 12, 16, 20 };

    public DrawnObject? m_drawnObject;
    public RarityID Rarity;
    public int m_lootSpriteIndex;

    private bool m_started;
    private int m_shownVersion = -1;
    private bool m_shownColor;
    private bool m_shownNumber;

    /// <summary>How many times the look was worked out (the display's own checks).</summary>
    public int LookRefreshes { get; private set; }

    /// <summary>Adds the component to an orb object once.</summary>
    public static LootOrb? Attach(DrawnObject orb)
    {
        if (orb.IsDestroyed)
        {
            return null;
        }
        LootOrb? existing = orb.SceneObject.GetComponent<LootOrb>();
        if (existing != null)
        {
            return existing;
        }
        orb.MakeImmuneToDeathOnCreation = true;
        LootOrb added = orb.SceneObject.AddComponent(new LootOrb { m_drawnObject = orb });
        LootController.Attach(orb);
        return added;
    }

    /// <summary>The orb look of a rarity: Common to Mythical give looks 1 to 6, Premium and Event the sixth; colours off give the first.</summary>
    public static string OrbLookFor(RarityID rarity, bool colours)
    {
        string[] looks = PrefabDB.kPrefabNames_LootOrbs;
        return colours ? looks[Math.Clamp((int)rarity, 1, looks.Length) - 1] : looks[0];
    }

    /// <summary>The orb template for an item-level sum; true in <paramref name="highLevelSound"/> from the third look on (sums above 4).</summary>
    public static string GetDesiredOrbSpritePrefabName(int levelSum, out bool highLevelSound)
    {
        int i = Array.FindIndex(k_itemLevelMaxesForLootOrbSprites, max => max >= levelSum);
        if (i < 0)
        {
            i = k_itemLevelMaxesForLootOrbSprites.Length - 1;
        }
        highLevelSound = i >= 2;
        return PrefabDB.kPrefabNames_LootOrbs[i];
    }

    private static DrawnObject? NewOrb(CreateReason reason)
    {
        DrawnObject? orb = DrawnObject.Create(k_orbTemplate, reason);
        if (orb != null)
        {
            Attach(orb);
        }
        return orb;
    }

    public static DrawnObject? Create(LootTable table, int numberOfItems)
    {
        DrawnObject? orb = NewOrb(CreateReason.TapItemDropUseOrb);
        orb?.CustomLootBundle.AddLoot(table, numberOfItems);
        return orb;
    }

    public static DrawnObject? Create(LootBundle bundle, CreateReason reason)
    {
        DrawnObject? orb = NewOrb(reason);
        if (orb != null && bundle.HasLoot)
        {
            orb.CustomLootBundle.AddLoot(bundle);
            bundle.Clear();
        }
        return orb;
    }

    public static DrawnObject? Create(IReadOnlyList<SaveData_DrawnObjectSeam> instances, CreateReason reason)
    {
        DrawnObject? orb = NewOrb(reason);
        orb?.CustomLootBundle.AddLoot(instances);
        return orb;
    }

    public static DrawnObject? Create(string prefabName, CreateReason reason)
    {
        DrawnObject? orb = NewOrb(reason);
        orb?.CustomLootBundle.AddLoot(prefabName);
        return orb;
    }

    /// <summary>
    /// An orb holding an existing object's record, standing where the object stands, with the open-chest effect
    /// and the orb sound there; the caller destroys the object.
    /// </summary>
    public static DrawnObject CreateFromInstance(DrawnObject existing)
    {
        DrawnObject orb = DrawnObject.CreateLootOrbFromInstance(existing);
        Vector3 at = new(existing.Position2D, existing.Z);
        Globals.CreateFromPrefabAt(PrefabDB.kPrefabName_Particles_OpenChest1, at);
        if (AudioManager.Instance is { } audio)
        {
            audio.PlayAt(audio.SFX_OpenLootOrb, at, 1f);
        }
        return orb;
    }

    public static void AddTreasure(DrawnObject orb, string prefabName)
    {
        orb.CustomLootBundle.AddLoot(prefabName);
        RefreshDynamicSellValue(orb);
    }

    public static void AddTreasures(DrawnObject orb, IReadOnlyList<SaveData_DrawnObjectSeam> instances)
    {
        orb.CustomLootBundle.AddLoot(instances);
        RefreshDynamicSellValue(orb);
    }

    public static void AddAllTreasures(DrawnObject orb, LootBundle bundle)
    {
        orb.CustomLootBundle.AddLoot(bundle);
        RefreshDynamicSellValue(orb);
    }

    /// <summary>Selling the orb pays for its contents.</summary>
    public static void RefreshDynamicSellValue(DrawnObject orb)
    {
        if (!orb.IsDestroyed && orb.HasCustomLoot)
        {
            orb.DynamicSellValue = orb.CustomLootBundle.GetSellValueOfLoot();
        }
    }

    protected override void Update()
    {
        DrawnObject? orb = m_drawnObject;
        if (orb == null || orb.IsDestroyed)
        {
            return;
        }
        if (!m_started)
        {
            m_started = true;
            if (!orb.CustomLootBundle.HasLoot && orb.MatchDefinition?.TapBehavior is { CreateOnTap: { } table } tap)
            {
                int n = tap.CreationCount_Range?.Random ?? 1;
                orb.CustomLootBundle.AddLoot(table, n);
            }
        }
        LootBundle bundle = orb.CustomLootBundle;
        // The display settings reach the orbs through their controllers; the contents are watched here.
        if (bundle.Version != m_shownVersion)
        {
            ResetTreasureSprite();
        }
    }

    /// <summary>Works out the whole look again: rarest item inside, rarity colour, count, sell value.</summary>
    public void ResetTreasureSprite()
    {
        DrawnObject? orb = m_drawnObject;
        if (orb == null || orb.IsDestroyed)
        {
            return;
        }
        LootBundle bundle = orb.CustomLootBundle;
        m_shownVersion = bundle.Version;
        m_shownColor = Game.ShowOrbColor;
        m_shownNumber = Game.ShowOrbNumber;
        (Rarity, m_lootSpriteIndex) = bundle.QueryHighestLvPrefabIndex();
        RefreshDynamicSellValue(orb);
        orb.RefreshLootOrbLook();
        GetDesiredOrbSpritePrefabName(bundle.GetItemLevelSumOfLoot(), out bool highLevel);
        if (highLevel && AudioManager.Instance?.GetClipByVariableName("SFX_PopHighLevelLootOrb") is { } clip)
        {
            orb.OnTapAudioOverride = clip;
        }
        LookRefreshes++;
    }
}
