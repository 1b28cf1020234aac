using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels.worldmap;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.levels;

/// <summary>One entry of the bring-home menu: a generated reward or an object standing on the board.</summary>
public sealed class Component_WUI_BringHomeMenuItem
{
    public DrawnObject? m_drawnObjectInstance;
    public required MatchObjectDefinition m_drawnObjectDef;
    public int m_count = 1;
    public bool m_free;
    public CurrencyID m_currencyType = CurrencyID.Premium;
    public bool m_selected;
    public UiButton? Button;

    /// <summary>The row's tick, name and count (and a chest's state), at its left.</summary>
    public UiLabel? NameLabel;

    /// <summary>The row's price, after its currency's picture, at its right.</summary>
    public UiLabel? CostLabel;

    public UiImage? CostIcon;

    /// <summary>What the row says, its price last.</summary>
    public string RowText => (NameLabel?.Text ?? "") + " " + (CostLabel?.Text ?? "");

    /// <summary>The entry is a timed victory chest.</summary>
    public bool m_isVictoryChest;

    /// <summary>The chest went straight into the chest room (a slot was free): nothing to tick.</summary>
    public bool m_victoryChestCollected;

    /// <summary>A victory chest that finds the chest room full costs its gem price instead of the take-home cost.</summary>
    public int? m_costOverride;

    /// <summary>The chest's flight to the chest room's button has landed.</summary>
    public bool m_victoryChestLanded;

    public int Cost => m_free || m_victoryChestCollected ? 0 : Math.Max(0, m_costOverride ?? m_drawnObjectDef.TakeHomeCost);

    public override string ToString() => m_drawnObjectDef.PrefabName + (m_count > 1 ? " x" + m_count.ToString(CultureInfo.InvariantCulture) : "") + (m_free ? " free" : "");
}

/// <summary>
/// The bring-home menu after a won level, once level rewards are unlocked: a limited mix of generated rewards
/// and of objects standing on the board; the player ticks entries (free ones at no cost, the others for gems)
/// and on done the ticked entries go into the "_BringHome" record for the camp. Ticking only reserves an
/// entry's cost: the ticked costs are charged together with the saved record, so leaving the menu any other
/// way costs nothing.
/// </summary>
public sealed class Component_WUI_BringHomeMenu : Component
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public int CurrentLevelRewardCount = -1;
        public int s_numSelected;
        public readonly List<Component_WUI_BringHomeMenuItem> WUI_MenuItems = new();
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const int k_canvasSortOrder = 40;

    public static List<Component_WUI_BringHomeMenuItem> WUI_MenuItems => F.WUI_MenuItems;
    public static int s_numSelected { get => F.s_numSelected; set => F.s_numSelected = value; }

    /// <summary>Rewards the last won level saved for the camp; −1 when none were saved (the map's level-loot button).</summary>
    public static int CurrentLevelRewardCount { get => F.CurrentLevelRewardCount; set => F.CurrentLevelRewardCount = value; }

    public Action? Done;
    public UiLabel? SelectedCountLabel { get; private set; }
    public UiButton? DoneButton { get; private set; }
    private SceneObject? m_grid;

    // ---- what a win offers ----------------------------------------------------------------------

    /// <summary>Counted entries allowed by the stars earned: 2 below 1 star, up to 10 from 300 stars.</summary>
    public static int GetNumPickAndChooseRewardsAllowed(int totalStars) => totalStars switch
    {
        < 1 => 2,
        < 25 => 3,
        < 50 => 4,
        < 75 => 5,
        < 100 => 6,
        < 150 => 7,
        < 200 => 8,
        < 300 => 9,
        _ => 10,
    };

    /// <summary>Creatures first, then by creation score, highest first.</summary>
    public static int Comparer_SortForTakeHomeFromLevel(DrawnObject a, DrawnObject b)
    {
        bool ca = a is creatures.Monster, cb = b is creatures.Monster;
        if (ca != cb)
        {
            return ca ? -1 : 1;
        }
        return (b.MatchDefinition?.CreationScore ?? 0).CompareTo(a.MatchDefinition?.CreationScore ?? 0);
    }

    private static MatchObjectDefinition? Def(string name)
    {
        if (name.Length == 0)
        {
            return null;
        }
        if (MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? d))
        {
            return d;
        }
        GuiManager.ErrorMessage("The bring-home menu skips a reward without a definition: " + name);
        return null;
    }

    private static void Add(List<Component_WUI_BringHomeMenuItem> items, MatchObjectDefinition? def, bool free, int count = 1, DrawnObject? instance = null)
    {
        if (def != null)
        {
            items.Add(new Component_WUI_BringHomeMenuItem { m_drawnObjectDef = def, m_free = free, m_count = Math.Max(1, count), m_drawnObjectInstance = instance });
        }
    }

    /// <summary>
    /// The entries of a won level: an egg, a premium reward, a free egg chest, the forced board objects, coins,
    /// nests and free rewards within the counted limit L (by stars) and the free limit (the row's
    /// <c>MaxFreeLoot</c>, negative for none), then board objects trimmed at random to the room left (a creature
    /// taken out comes back as one more entry). A missing definition skips its entry with a report.
    /// </summary>
    public static List<Component_WUI_BringHomeMenuItem> AddAllMenuItems(LevelData row, IReadOnlyList<DrawnObject> boardObjects, int totalStars)
    {
        var items = new List<Component_WUI_BringHomeMenuItem>();
        int L = GetNumPickAndChooseRewardsAllowed(totalStars);
        int F = row.MaxFreeLoot;
        bool FreeLeft(int given) => F < 0 || given < F;
        int n = 0, f = 0;
        if (L < 1)
        {
            GuiManager.ErrorMessage("尝试向带回家菜单添加奖励, 但是关卡表示最大能带回的数量为: " + L + ".没办法获得奖励.");
            return items;
        }
        // Victory chest (not counted): the tier's chest, the big one on a rare-egg roll.
        if (ReraderIppConfig_RetentionChests && row.HasTimedChests)
        {
            bool big = Globals.Chance(Globals.k_rareEggChance);
            if (Orrowin.liveops.VictoryChestManager.ChestForLevel(row, Orrowin.liveops.VictoryChestManager.GetCurrentTierIndex(), big) is { } chestName && Def(chestName) is { } chest)
            {
                items.Add(new Component_WUI_BringHomeMenuItem { m_drawnObjectDef = chest, m_isVictoryChest = true });
            }
        }
        // Egg (counted).
        bool eggFree = Globals.Chance(ReraderIppConfig_RetentionChests ? Globals.k_pickAndChoose_BasicEggIsFreeChance_VictoryChest : Globals.k_pickAndChoose_BasicEggIsFreeChance) && F != 0;
        if (eggFree || Globals.Chance(Globals.k_pickAndChoose_ChanceOfBasicEggIfNotFree))
        {
            string egg = Globals.Chance(Globals.k_rareEggChance) && row.RareRewardEgg.Length > 0 ? row.RareRewardEgg : row.FreeRewardEgg;
            if (Def(egg) is { } d)
            {
                Add(items, d, eggFree);
                n = 1;
                f = eggFree ? 1 : 0;
            }
        }
        // Premium reward (not counted).
        if (row.PremiumReward.Length > 0 && Globals.Chance(row.PremiumRewardChance))
        {
            Add(items, Def(row.PremiumReward), false);
        }
        // Free egg chest (not counted).
        if (Globals.Chance(GlobalTuning.LevelData.k_chanceOfFreeEggChest))
        {
            string egg = Globals.Chance(Globals.k_rareEggChance) && row.RareRewardEgg.Length > 0 ? row.RareRewardEgg : row.FreeRewardEgg;
            if (egg.Length > 0)
            {
                MatchObjectDefinition? chest = Globals.Chance(GlobalTuning.LevelData.k_chanceOfFreeEggVaultInsteadOfChest)
                    ? EggNestChestMap.TryGetVaultDefinition(egg) : EggNestChestMap.TryGetChestDefinition(egg);
                Add(items, chest, true);
            }
        }
        // Board objects: the forced ones first (walked from the end), the rest wait for the room left.
        var candidates = boardObjects.Where(o => !o.IsDestroyed && o.MatchDefinition is { CanTakeHome: true }).ToList();
        candidates.Sort(Comparer_SortForTakeHomeFromLevel);
        for (int i = candidates.Count - 1; i >= 0; i--)
        {
            if (candidates[i].MatchDefinition!.ForceIntoTakeHomeList)
            {
                DrawnObject forced = candidates[i];
                candidates.RemoveAt(i);
                Add(items, forced.MatchDefinition, forced.MatchDefinition!.TakeHomeCost == 0, 1, forced);
            }
        }
        // Coins (counted).
        if (FreeLeft(f) && n < L && Def(row.FreeCoin1) is { } coin)
        {
            Add(items, coin, true, row.FreeCoin_CountRange.Random);
            n++;
            f++;
        }
        // Nests (counted, added after the free rewards).
        MatchObjectDefinition? exalted = null, elite = null;
        if (n < L && row.ExaltedReward_Nest.Length > 0 && Globals.Chance(Globals.k_pickAndChoose_ExaltedNestChance) && Def(row.ExaltedReward_Nest) is { } ex)
        {
            exalted = ex;
            n++;
        }
        if (n < L && row.EliteReward_Nest.Length > 0 && Globals.Chance(Globals.k_pickAndChoose_EliteNestChance) && Def(row.EliteReward_Nest) is { } el)
        {
            elite = el;
            n++;
        }
        // Free rewards (counted).
        int h = Globals.RandomInt(1, 2);
        if (FreeLeft(f) && h >= 1 && n < L - 1 && Def(row.FreeReward_Chance1) is { } free1)
        {
            Add(items, free1, true, FreeCount());
            f++;
            n++;
        }
        if (FreeLeft(f) && h >= 2 && n < L - 1 && Def(row.FreeReward_Chance2) is { } free2)
        {
            Add(items, free2, true, FreeCount());
            n++;
        }
        Add(items, exalted, false);
        Add(items, elite, false);
        if (n >= L || row.CreationLootDisabled)
        {
            return items;
        }
        // The room left for board objects: creatures trimmed away come back as one of them.
        var setAside = new List<DrawnObject>();
        int surplus = candidates.Count - Math.Max(0, L - n);
        if (surplus > 0)
        {
            // The objects taken out are drawn at random, one pass: the first `surplus` places of a partly
            // shuffled index list; the rest keep their order.
            int[] order = Enumerable.Range(0, candidates.Count).ToArray();
            bool[] removed = new bool[candidates.Count];
            for (int i = 0; i < surplus; i++)
            {
                int pick = Globals.RandomInt(i, order.Length - 1);
                (order[i], order[pick]) = (order[pick], order[i]);
                removed[order[i]] = true;
                if (candidates[order[i]] is creatures.Monster)
                {
                    setAside.Add(candidates[order[i]]);
                }
            }
            var kept = new List<DrawnObject>(candidates.Count - surplus);
            for (int i = 0; i < candidates.Count; i++)
            {
                if (!removed[i])
                {
                    kept.Add(candidates[i]);
                }
            }
            candidates = kept;
        }
        if (setAside.Count > 0)
        {
            DrawnObject back = setAside[Globals.RandomInt(0, setAside.Count - 1)];
            Add(items, back.MatchDefinition, false, 1, back);
        }
        foreach (DrawnObject left in candidates)
        {
            Add(items, left.MatchDefinition, false, 1, left);
        }
        return items;
    }

    private static bool ReraderIppConfig_RetentionChests => Orrowin.foundation.config.ReraderIppConfig.RETENTION_CHESTS_ENABLED;

    /// <summary>A free reward's count from the tuning range; 3 or more becomes 2 on a coin flip.</summary>
    private static int FreeCount()
    {
        RangeI range = GlobalTuning.LevelData.k_countRangePerNormalFreeItem;
        int count = Math.Max(1, range.Random);
        return count >= 3 && Globals.Chance(0.5f) ? 2 : count;
    }

    // ---- ticking --------------------------------------------------------------------------------

    /// <summary>The cost of every ticked entry, held back until the record is saved.</summary>
    public static long ReservedCost(CurrencyID currency) =>
        WUI_MenuItems.Where(i => i.m_selected && i.m_currencyType == currency).Sum(i => (long)i.Cost);

    public static bool CanTick(Component_WUI_BringHomeMenuItem item) =>
        !item.m_victoryChestCollected && (item.m_free || Currencies.CanAfford(item.m_currencyType, ReservedCost(item.m_currencyType) + item.Cost));

    /// <summary>
    /// A victory chest entry: with a free slot in the chest room the chest goes there at once (and the player
    /// record is saved), leaving nothing to tick; with the room full it costs the chest's gem price.
    /// </summary>
    public static void SetVictoryChestInfo(Component_WUI_BringHomeMenuItem item)
    {
        if (!item.m_isVictoryChest || item.m_victoryChestCollected)
        {
            return;
        }
        if (Orrowin.liveops.VictoryChestManager.IsThereFreeSpace())
        {
            Orrowin.liveops.VictoryChestManager.AddNewChestToInventory(item.m_drawnObjectDef.PrefabName);
            item.m_victoryChestCollected = true;
            ShopSaveManager.SavePlayerData();
            return;
        }
        if (item.m_drawnObjectDef.OnTapGemCost != 0)
        {
            item.m_costOverride = item.m_drawnObjectDef.OnTapGemCost;
        }
    }

    /// <summary>The unlock time of a chest entry ("{0}h"), with the lucky marker from 12 hours.</summary>
    public static string VictoryChestTimeText(MatchObjectDefinition chest)
    {
        string hours = Orrowin.liveops.VictoryChestManager.FormatHours(TimeSpan.FromSeconds(Math.Max(0f, chest.TimedUnlockSeconds)));
        return chest.TimedUnlockSeconds >= 43200f ? hours + " " + ScriptLocalization.Get("Script/VictoryChest_Lucky") : hours;
    }

    /// <summary>
    /// Ticks or unticks an entry. A cost is only reserved here; a gem entry beyond the gems held shows the
    /// not-enough-gems offer instead.
    /// </summary>
    public static void Press(Component_WUI_BringHomeMenuItem item)
    {
        if (item.m_selected)
        {
            item.m_selected = false;
            s_numSelected--;
            return;
        }
        if (!CanTick(item))
        {
            if (item.m_currencyType == CurrencyID.Premium)
            {
                Currencies.ShowNotEnoughPremiumCurrency(false, false);
            }
            else
            {
                GuiManager.ErrorMessage("For some reason, this non-premium object was enabled in the Bring Home list when it was not affordable: " + item.m_drawnObjectDef.PrefabName);
            }
            return;
        }
        item.m_selected = true;
        s_numSelected++;
    }

    public static List<Component_WUI_BringHomeMenuItem> GetSelectedItems() => WUI_MenuItems.Where(i => i.m_selected).ToList();

    /// <summary>The bring-home record with the ticked entries added; none when nothing is ticked.</summary>
    public static SaveData_BringHome? GetSaveDataObject()
    {
        List<Component_WUI_BringHomeMenuItem> ticked = GetSelectedItems();
        if (ticked.Count == 0)
        {
            return null;
        }
        SaveData_BringHome record = QoSaveLoad.LoadBringHomeRecord() ?? new SaveData_BringHome();
        record.m_drawnObjectsData ??= new List<SaveData_DrawnObject>();
        foreach (Component_WUI_BringHomeMenuItem item in ticked)
        {
            if (item.m_drawnObjectInstance is { IsDestroyed: false } obj)
            {
                record.m_drawnObjectsData.Add(obj.GetSaveDataObject().SetPrevention(true));
                continue;
            }
            for (int i = 0; i < item.m_count; i++)
            {
                // A generated reward was paid for here: its tap price is paid too (a bought victory chest opens free).
                record.m_drawnObjectsData.Add(new SaveData_DrawnObject
                {
                    m_prefabName = item.m_drawnObjectDef.PrefabName,
                    m_guid = DrawnObject.s_guidCounter++,
                    m_onTapCostPaid = true,
                    m_bringHomeType = SaveLoad.BringHomeType.Level,
                }.SetPrevention(true));
            }
        }
        return record;
    }

    /// <summary>
    /// The done button: the ticked costs are charged and the record saved in one step, or, when the gems no
    /// longer cover them, nothing is charged or saved and the menu stays. True when the menu may close.
    /// </summary>
    public static bool SaveSelection(Level level)
    {
        long gems = ReservedCost(CurrencyID.Premium);
        SaveData_BringHome? record = GetSaveDataObject();
        if (record == null)
        {
            CurrentLevelRewardCount = -1;
            return true;
        }
        if (gems > 0 && !Currencies.Charge(CurrencyID.Premium, gems, EnumEconSpendType.BUY_ITEM))
        {
            Currencies.ShowNotEnoughPremiumCurrency(false, false);
            return false;
        }
        foreach (Component_WUI_BringHomeMenuItem item in GetSelectedItems())
        {
            Orrowin.services.analytics.QoAnalyticsHelper.SendLevelRewardEvent(level.ID, item.m_drawnObjectDef, -1, true,
                CurrencyID.Premium, item.Cost);
            if (item.m_isVictoryChest && item.Cost > 0)
            {
                Orrowin.services.analytics.QoAnalyticsHelper.SendRewardChestEvent(Orrowin.liveops.VictoryChestManager.k_chestType, "purchased",
                    item.m_drawnObjectDef.PrefabName, Orrowin.liveops.VictoryChestManager.NumberOfOccupiedSlots(), -1);
            }
        }
        CurrentLevelRewardCount = record.m_drawnObjectsData?.Count ?? 0;
        level.RewardsSavedToFile = true;
        QoSaveLoad.SaveBringHomeData(record);
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "[Save] bring home: {0} object(s) from {1}, {2} gem(s)", record.m_drawnObjectsData?.Count ?? 0, level.ID, gems));
        return true;
    }

    /// <summary>Whether a won level opens the menu: it offers generated rewards and level rewards are unlocked.</summary>
    public static bool ShouldShowFor(Level level) => level.Data.HasPickAndChooseRewards && WorldMapManager.UnlockedRewardsYet;

    // ---- the widget -----------------------------------------------------------------------------

    /// <summary>Builds the entries and shows them; with no entry nothing shows and the callback runs at once.</summary>
    public static Component_WUI_BringHomeMenu? TriggerBringHomeMenu(GameHost host, Level level, Action done)
    {
        SceneChangeCleanup();
        WUI_MenuItems.AddRange(AddAllMenuItems(level.Data, DrawnObject.GetCanBringHomeList(), LevelDataManager.TotalStarsEarned));
        if (WUI_MenuItems.Count == 0)
        {
            done();
            return null;
        }
        var root = new SceneObject(host, "BringHomeMenu");
        root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        Component_WUI_BringHomeMenu menu = root.AddComponent(new Component_WUI_BringHomeMenu { Done = done });
        menu.Build(host, root, level);
        return menu;
    }

    /// <summary>A text of an entry's row, from its left edge, as high as the row.</summary>
    private static UiLabel RowLabel(GameHost host, SceneObject row, string name, float x, float width)
    {
        UiLabel label = new SceneObject(host, name, row).AddComponent(new UiLabel
        {
            FontSize = 20f,
            Color = Color.White,
            HorizontalAlign = UiTextAlign.Start,
            RaycastTarget = false,
        });
        label.SetRect(x, 0f, width, 48f);
        return label;
    }

    private void Build(GameHost host, SceneObject root, Level level)
    {
        var box = new SceneObject(host, "WUI_BringHomeMenu", root);
        box.AddComponent(new Component_WUI_IsModal());
        float height = 150f + WUI_MenuItems.Count * 54f;
        box.AddComponent(new UiPanel { Color = new Color(30, 36, 58, 240), CornerRadius = 16f, RaycastTarget = true }).SetCentered(520f, height);
        new SceneObject(host, "Title", box).AddComponent(new UiLabel { Text = ScriptLocalization.Get("Script/BringHome_Title"), FontSize = 28f, Color = new Color(255, 230, 150) }).SetRect(20f, 14f, 480f, 40f);
        m_grid = new SceneObject(host, "Grid", box);
        m_grid.AddComponent<UiRect>().SetRect(20f, 60f, 480f, WUI_MenuItems.Count * 54f);
        for (int i = 0; i < WUI_MenuItems.Count; i++)
        {
            Component_WUI_BringHomeMenuItem item = WUI_MenuItems[i];
            item.Button = new SceneObject(host, "WUI_BringHomeMenu_Scroll_Item", m_grid).AddComponent(new UiButton { FontSize = 20f, CornerRadius = 8f });
            item.Button.SetRect(0f, i * 54f, 480f, 48f);
            item.NameLabel = RowLabel(host, item.Button.SceneObject, "Name", 12f, 360f);
            item.CostIcon = new SceneObject(host, "CostIcon", item.Button.SceneObject).AddComponent(new UiImage { RaycastTarget = false });
            item.CostIcon.SetRect(380f, 12f, 24f, 24f);
            item.CostLabel = RowLabel(host, item.Button.SceneObject, "Cost", 408f, 64f);
            SetVictoryChestInfo(item);
            if (item.m_victoryChestCollected)
            {
                // No press: the chest is already the player's; its picture flies to the chest room's button.
                item.Button.Interactable = false;
                StartRoutine(FlyChestToEntryButton(host, root, item));
                continue;
            }
            item.Button.Clicked += _ =>
            {
                Press(item);
                Refresh();
            };
        }
        SelectedCountLabel = new SceneObject(host, "SelectedCount", box).AddComponent(new UiLabel { FontSize = 20f, Color = Color.White });
        SelectedCountLabel.SetRect(20f, height - 78f, 200f, 60f);
        DoneButton = new SceneObject(host, "DoneWithBringHomeMenu", box).AddComponent(new UiButton { Text = ScriptLocalization.Get("Script/Button_Okay"), FontSize = 24f, Color = new Color(70, 170, 90), CornerRadius = 10f });
        DoneButton.SetRect(300f, height - 78f, 200f, 56f);
        DoneButton.Clicked += _ =>
        {
            if (SaveSelection(level))
            {
                root.SetActive(false);
                Done?.Invoke();
            }
        };
        // The menu has one way on: the back key takes it as the done button does.
        box.AddComponent(new ui.Component_WUI_CloseOnBackKey { OnBack = () => DoneButton.Click() });
        Refresh();
    }

    public const float k_chestFlightDelaySeconds = 1f;
    public const float k_chestFlightSeconds = 0.5f;
    public const float k_chestShrinkSeconds = 0.3f;
    public const float k_chestIconSize = 44f;

    /// <summary>
    /// After a second the entry's chest picture moves (0.5 s, ease in-out) to the chest room's button while it
    /// shrinks to a fifth (0.3 s); when it lands the picture goes, the button punches, the entry reads
    /// "collected" and the hit sound plays. Nothing happens in a step whose picture is already gone.
    /// </summary>
    private System.Collections.IEnumerator FlyChestToEntryButton(GameHost host, SceneObject root, Component_WUI_BringHomeMenuItem item)
    {
        if (item.Button is not { } button)
        {
            yield break;
        }
        UiImage icon = new SceneObject(host, "VictoryChestFlight", root).AddComponent(new UiImage { Sprite = item.m_drawnObjectDef.PrefabName, RaycastTarget = false });
        icon.SetRect(0f, 0f, k_chestIconSize, k_chestIconSize);
        icon.Alpha = 0f;
        yield return null;
        // Screen pixels to canvas units: the canvas is placed at its origin with the widgets' scale.
        float scale = Math.Max(0.0001f, icon.Scale);
        Vector2 origin = new(icon.ScreenRect.X, icon.ScreenRect.Y);
        Vector2 ToCanvas(Vector2 screen) => (screen - origin) / scale - new Vector2(k_chestIconSize / 2f);
        icon.Position = ToCanvas(new Vector2(button.ScreenRect.X + 30f * scale, button.ScreenRect.Y + button.ScreenRect.Height / 2f));
        icon.Alpha = 1f;
        yield return Orrowin.Engine.Routines.Wait.Seconds(k_chestFlightDelaySeconds);
        if (icon.IsDestroyed || Orrowin.economy.loot.Component_WUI_VictoryChestsEntryButton.GetChestTransform() is not { IsDestroyed: false } target)
        {
            Landed(item, icon);
            yield break;
        }
        Vector2 from = icon.Position;
        Vector2 to = ToCanvas(target.ScreenRect.Center);
        float t = 0f;
        while (t < k_chestFlightSeconds)
        {
            if (icon.IsDestroyed)
            {
                yield break;
            }
            t += Host.Time.DeltaTime;
            float k = Math.Clamp(t / k_chestFlightSeconds, 0f, 1f);
            float eased = k < 0.5f ? 2f * k * k : 1f - MathF.Pow(-2f * k + 2f, 2f) / 2f;
            icon.Position = Vector2.Lerp(from, to, eased);
            float shrink = Math.Clamp(t / k_chestShrinkSeconds, 0f, 1f);
            icon.Size = new Vector2(k_chestIconSize * (1f - 0.8f * shrink));
            yield return null;
        }
        Landed(item, icon);
        Orrowin.economy.loot.VictoryChestScreens.Punch(target);
    }

    private void Landed(Component_WUI_BringHomeMenuItem item, UiImage icon)
    {
        if (!icon.IsDestroyed)
        {
            icon.SceneObject.SetActive(false);
        }
        item.m_victoryChestLanded = true;
        hud.HudSound.Play("SFX_VictoryChestHitsHUD");
        Refresh();
    }

    /// <summary>Every entry's tick, cost and affordability, and the selected count.</summary>
    public void Refresh()
    {
        foreach (Component_WUI_BringHomeMenuItem item in WUI_MenuItems)
        {
            if (item.Button == null)
            {
                continue;
            }
            string name = ScriptLocalization.Get(item.m_drawnObjectDef.m_locKey_Name);
            // A price shows after its currency's picture; "Free!" and a chest's state stand in its place.
            bool priced = !item.m_free && !item.m_victoryChestCollected;
            string cost = item.m_free ? ScriptLocalization.Get("Script/FreeExclamation") : item.Cost.ToString("n0", CultureInfo.InvariantCulture);
            if (item.m_isVictoryChest)
            {
                name += "  " + VictoryChestTimeText(item.m_drawnObjectDef);
                if (item.m_victoryChestCollected)
                {
                    name += "  " + (item.m_victoryChestLanded ? ScriptLocalization.Get("Script/VictoryChest_Collected") : "");
                    cost = "";
                }
            }
            item.Button.Text = "";
            if (item.NameLabel != null && item.CostLabel != null && item.CostIcon != null)
            {
                item.NameLabel.Text = (item.m_selected ? "\u2714 " : "   ") + name + (item.m_count > 1 ? "  x " + item.m_count.ToString(CultureInfo.InvariantCulture) : "");
                item.CostLabel.Text = cost;
                item.CostIcon.Sprite = Currencies.PriceIconSprite(item.m_currencyType);
                item.CostIcon.SceneObject.SetActive(priced);
            }
            item.Button.Color = item.m_selected ? new Color(70, 150, 90) : new Color(60, 70, 100);
            item.Button.Interactable = !item.m_victoryChestCollected && (item.m_selected || CanTick(item));
        }
        if (SelectedCountLabel != null)
        {
            SelectedCountLabel.Text = s_numSelected.ToString(CultureInfo.InvariantCulture) + "/" + WUI_MenuItems.Count.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>At every scene change: nothing ticked, no entries.</summary>
    public static void SceneChangeCleanup()
    {
        s_numSelected = 0;
        WUI_MenuItems.Clear();
    }
}
