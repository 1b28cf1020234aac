using System.Globalization;
using System.Text;
using Orrowin.data;
using Orrowin.economy.eggbank;
using Orrowin.economy.shops;
using Orrowin.Engine;
using Orrowin.foundation.collections;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.liveops;
using Orrowin.liveops.events;

namespace Orrowin.economy.loot;

/// <summary>What a loot information button describes.</summary>
public enum LootInfoType
{
    VICTORY_CHEST_1 = 0,
    VICTORY_CHEST_2 = 1,
    VICTORY_CHEST_3 = 2,
    GACHA_SMALL = 3,
    GACHA_MEDIUM = 4,
    GACHA_LARGE = 5,
    GACHA_EXTRA_LARGE = 6,
    ZORE_MYSTERY_ITEM = 7,
    EGG_BANK_MYSTERY_ITEM = 8,
    GENERIC = 9,
}

/// <summary>One mystery item of the egg bank as the drop rates list it: the object, its weight and how many drop.</summary>
public readonly record struct MysteryEggLoot(string prefabId, int weight, RangeI? rangeDrop);

/// <summary>
/// The small button on screens that sell or award loot boxes: tapped, a scrolling dialog names the box and lists
/// what it can give with which probability, from the data the drops use. The whole feature is switched by
/// <see cref="ReraderIppConfig.LOOT_BOX_INFO_ENABLED"/>, which this edition keeps off: every button hides itself
/// when its screen starts.
/// </summary>
public sealed class Component_WUI_LootInfoButton : Component
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public Func<IReadOnlyList<MysteryEggLoot>> MysteryEggLoots = static () =>
        QoEggBankItemDropManager.MysteryEggLoots.Select(static l => new MysteryEggLoot(l.prefabId, l.weight, l.rangeDrop)).ToList();

        public Func<bool> FeatureSwitch = static () => ReraderIppConfig.LOOT_BOX_INFO_ENABLED;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_tapCount = "Script/LootDropRates_TapCount";
    public const string k_guaranteed = "Script/LootDropRates_GuaranteedReward";
    public const string k_body1 = "Script/LootDropRates_General_Body1";
    public const string k_body2 = "Script/LootDropRates_General_Body2";
    public const string k_gachaPoints = "Script/LootDropRates_GachaEventPoints";
    public const string k_gachaItems = "Script/LootDropRates_GachaItems";
    public const string k_mysteryBody = "Script/LootDropRates_SharedMysteryItemBody";
    public const string k_zoreMysteryLabel = "Dialogs/Smart_Timed_Shop_Zore_Mystery_Item_Label";
    public const string k_eggBankMystery = "EggBankMystery";
    public const int k_gachaItemCount = 5;

    public LootInfoType Type = LootInfoType.GENERIC;
    public string _header = "";
    public string _body = "";

    /// <summary>Whether the feature is on (the fixed switch; a test may force it).</summary>
    public static Func<bool> FeatureSwitch { get => F.FeatureSwitch; set => F.FeatureSwitch = value; }

    /// <summary>The egg bank's mystery items with their weights, as its design data lists them.</summary>
    public static Func<IReadOnlyList<MysteryEggLoot>> MysteryEggLoots { get => F.MysteryEggLoots; set => F.MysteryEggLoots = value; }

    public const float k_buttonSize = 34f;

    /// <summary>The round "i" button of a type at a place of its screen; it hides itself while the feature is off.</summary>
    public static Component_WUI_LootInfoButton Create(GameHost host, SceneObject parent, LootInfoType type, float x, float y)
    {
        var node = new SceneObject(host, "LootInfoButton_" + type, parent);
        var button = node.AddComponent(new Orrowin.Engine.Ui.UiButton { Text = "i", FontSize = 22f, CornerRadius = k_buttonSize / 2f, Color = new Color(64, 116, 214) });
        button.SetRect(x, y, k_buttonSize, k_buttonSize);
        Component_WUI_LootInfoButton info = node.AddComponent(new Component_WUI_LootInfoButton { Type = type });
        button.Clicked += _ => info.ShowLootInfo();
        node.SetActive(ShouldShow(type));
        return info;
    }

    protected override void Start() => SceneObject.SetActive(ShouldShow(Type));

    /// <summary>Shown only with the switch on; a gacha size only when its draw costs something, a chest-room slot only when it holds a chest.</summary>
    public static bool ShouldShow(LootInfoType type)
    {
        if (!FeatureSwitch())
        {
            return false;
        }
        if (type is LootInfoType.VICTORY_CHEST_1 or LootInfoType.VICTORY_CHEST_2 or LootInfoType.VICTORY_CHEST_3)
        {
            int slot = (int)type;
            return slot < VictoryChestManager.chestsInventory.Length && VictoryChestManager.chestsInventory[slot].IsNotEmpty();
        }
        return GachaLevelOf(type) is not { } level || QoGachaManager.GetTier(level) is { Cost: > 0 };
    }

    private static GachaLevel? GachaLevelOf(LootInfoType type) => type switch
    {
        LootInfoType.GACHA_SMALL => GachaLevel.Small,
        LootInfoType.GACHA_MEDIUM => GachaLevel.Medium,
        LootInfoType.GACHA_LARGE => GachaLevel.Large,
        LootInfoType.GACHA_EXTRA_LARGE => GachaLevel.ExtraLarge,
        _ => null,
    };

    /// <summary>The tap: the texts are built anew from the current data and shown in the scrolling dialog.</summary>
    public void ShowLootInfo()
    {
        SetData();
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Scrollable1Button(_header, _body), PopupAdditionMode.STACK);
    }

    public void SetData()
    {
        switch (Type)
        {
            case LootInfoType.VICTORY_CHEST_1 or LootInfoType.VICTORY_CHEST_2 or LootInfoType.VICTORY_CHEST_3:
                int slot = (int)Type;
                if (slot < VictoryChestManager.chestsInventory.Length && Def(VictoryChestManager.chestsInventory[slot].m_chestPrefabName) is { } chest)
                {
                    SetObject(chest);
                }
                break;
            case LootInfoType.GACHA_SMALL or LootInfoType.GACHA_MEDIUM or LootInfoType.GACHA_LARGE or LootInfoType.GACHA_EXTRA_LARGE:
                if (QoGachaManager.GetTier(GachaLevelOf(Type)!.Value) is { } tier)
                {
                    _header = Def(tier.PrefabName)?.Name ?? "";
                    _body = GetGachaLootInfo(tier);
                }
                break;
            case LootInfoType.ZORE_MYSTERY_ITEM:
                _header = ScriptLocalization.Get(k_zoreMysteryLabel);
                _body = GetZoreMysteryItemLootInfo();
                break;
            case LootInfoType.EGG_BANK_MYSTERY_ITEM:
                _header = Def(k_eggBankMystery)?.Name ?? "";
                _body = GetEggBankMysteryItemLootInfo();
                break;
        }
    }

    public void SetObject(MatchObjectDefinition def)
    {
        _header = def.Name;
        _body = GetObjectLootInfo(def);
    }

    private static MatchObjectDefinition? Def(string? name) =>
        name != null && MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? def) ? def : null;

    private static string Term(string term, params object[] args)
    {
        string text = ScriptLocalization.Get(term);
        for (int i = 0; i < args.Length; i++)
        {
            text = text.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", Convert.ToString(args[i], CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        return text;
    }

    private static string Percent(double share) => (share * 100.0).ToString("0.0", CultureInfo.InvariantCulture) + "%";

    private static string NameAndLevel(MatchObjectDefinition? def, string fallback) =>
        def == null ? fallback : (def.Name + " " + def.GetVisibleLevelTextShortParenthetical).TrimEnd();

    /// <summary>What an object's taps give: tap count, guaranteed list, the creation and bonus tables with their shares.</summary>
    public static string GetObjectLootInfo(MatchObjectDefinition def)
    {
        if (def.TapBehavior is not { } tap)
        {
            return "";
        }
        var lines = new List<string>();
        if (def.NumTaps is { Max: > 1 } taps)
        {
            lines.Add(Term(k_tapCount, taps.ToReadableString()));
        }
        if (tap.BonusLootList is { } list)
        {
            lines.Add(ScriptLocalization.Get(k_guaranteed));
            AddLootList(list, lines);
        }
        if (tap.CreateOnTap is { } create)
        {
            lines.Add(Term(k_body1, tap.CreationCount_Range?.ToReadableString() ?? "1"));
            AddLootTable(create, lines, 1.0);
        }
        if (tap.BonusLoot is { } bonus)
        {
            lines.Add(Term(k_body1, tap.BonusLootCount_Range?.ToReadableString() ?? "1"));
            AddLootTable(bonus, lines, 1.0);
        }
        if (tap.BonusLoot_2 is { } bonus2)
        {
            lines.Add(Term(k_body2, tap.BonusLoot_2_Chance, tap.BonusLoot_2_CountRange?.ToReadableString() ?? "1"));
            AddLootTable(bonus2, lines, 1.0);
        }
        return string.Join("\n", lines);
    }

    /// <summary>
    /// A table's lines at a share: each entry gets the chance that no earlier entry dropped times its own; a
    /// sub-table passes its share on; the default takes what is left, so the lines add up to the share. A chance
    /// outside 0 to 1 is read as the roll reads it: 1 or more certain, 0 or less never.
    /// </summary>
    public static void AddLootTable(LootTable table, List<string> lines, double share, int depth = 0)
    {
        if (depth > LootTable.k_maxSubTableDepth)
        {
            return;
        }
        double q = 1.0;
        foreach (LootItemChancePair pair in table.GetAllLootPairs())
        {
            double c = Math.Clamp(pair.DropChanceModifiedByABTest, 0f, 1f);
            double p = share * q * c;
            q *= 1.0 - c;
            if (pair.m_subLootTable is { } sub)
            {
                AddLootTable(sub, lines, p, depth + 1);
            }
            else if (pair.LootItemPrefabName.Length > 0)
            {
                lines.Add(Percent(p) + " " + NameAndLevel(Def(pair.LootItemPrefabName), pair.LootItemPrefabName));
            }
        }
    }

    public static void AddLootList(LootListDefinition list, List<string> lines)
    {
        foreach (ItemAmountPair item in list.Items)
        {
            lines.Add(string.Format(CultureInfo.InvariantCulture, "{0} ({1}x)", Def(item.ItemID)?.Name ?? item.ItemID, item.Count));
        }
    }

    /// <summary>A gacha size: its points, its five items, and each entry's chance to come up at least once in the mean number of draws.</summary>
    public static string GetGachaLootInfo(LiveEventGachaTierRO tier)
    {
        var lines = new List<string>
        {
            ScriptLocalization.Get(k_guaranteed),
            Term(k_gachaPoints, tier.MinResource.ToString(CultureInfo.InvariantCulture) + "-" + tier.MaxResource.ToString(CultureInfo.InvariantCulture)),
            Term(k_gachaItems, k_gachaItemCount),
        };
        List<LiveEventGachaEntryRO> items = tier.Items ?? [];
        double total = items.Sum(e => (double)Math.Max(0, e.Weight));
        double n = (tier.MinRewards + tier.MaxRewards) / 2.0;
        foreach (LiveEventGachaEntryRO entry in items)
        {
            double p = total > 0 ? 1.0 - Math.Pow(1.0 - Math.Max(0, entry.Weight) / total, n) : 0.0;
            lines.Add(Percent(p) + " " + NameAndLevel(Def(entry.RewardId), entry.RewardId ?? ""));
        }
        return string.Join("\n", lines);
    }

    /// <summary>The timed shop's mystery slot: each candidate's share of the weights and its sale limit.</summary>
    public static string GetZoreMysteryItemLootInfo() =>
        MysteryBody(TimedShopMenu_ItemDefinition.SlotMysteryMenuItemDefinitions.Select(d =>
            (d.ObjectDef ?? Def(d.PrefabId), d.PrefabId ?? d.LootOrPrefabId, d.Weight, d.SaleLimitRange)));

    /// <summary>The egg bank's mystery items: each one's share of the weights and how many drop.</summary>
    public static string GetEggBankMysteryItemLootInfo() =>
        MysteryBody(MysteryEggLoots().Select(l => (Def(l.prefabId), l.prefabId, l.weight, l.rangeDrop)));

    private static string MysteryBody(IEnumerable<(MatchObjectDefinition? Def, string Name, int Weight, RangeI? Range)> items)
    {
        var list = items.ToList();
        var text = new StringBuilder(ScriptLocalization.Get(k_mysteryBody));
        double total = list.Sum(i => (double)Math.Max(0, i.Weight));
        foreach ((MatchObjectDefinition? def, string name, int weight, RangeI? range) in list)
        {
            double p = total > 0 ? Math.Max(0, weight) / total : 0.0;
            text.Append('\n').Append(Percent(p)).Append(' ').Append(NameAndLevel(def, name))
                .Append(" (").Append(range?.ToReadableString() ?? "1").Append("x)");
        }
        return text.ToString();
    }
}
