/*
 * Links a book of owned dragons and eggs with the view that shows it, and keeps both in step with
 * the board through static events. The constructor loads or creates the record, builds the book,
 * fills the tabs and subscribes; Destroy must be called to undo those subscriptions. Show and
 * OnSwitchTab fill the open page, and the cards call back into OnInfo, OnRename, OnMerge and
 * BuyShopItem. A merge runs from OnMerge through a confirmation to MergeConfirmed, which remembers
 * the leader's GUID in mergedGuid; GameActionHandlerOnOnAction then waits for that leader's Match
 * action and shows the book again.
 */
using System.Globalization;
using System.Text;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.save.records;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.liveops.dragonbook;

/// <summary>
/// The logic behind the dragon book dialog: builds the book, fills the tabs and the open breed's page, answers
/// the cards (information, renaming, merging three or five straight from the book, buying the breed's shop
/// items), follows the board's objects, saves the seen and discovered breeds and reopens the book after a
/// merge from it when the player asks for that.
/// </summary>
public sealed class DragonBookController
{
    /// <summary>
    /// Start of the merge error text; MergeConfirmed appends the size it found and the size it
    /// needed, as in "4 of expected 5".
    /// </summary>
    public const string k_wrongGroupSize = "List of dragons to match is not the right size: ";

    /// <summary>
    /// Event breeds share the gold tab with premium ones. A rarity without an entry gives a null
    /// sprite name through GetBorderSpriteName, so a new rarity needs an entry here and in the two
    /// maps below.
    /// </summary>
    public static readonly IReadOnlyDictionary<RarityID, string> tabSpriteRarity = new Dictionary<RarityID, string>
    {
        [RarityID.Common] = "DragonBookTabBronze",
        [RarityID.Premium] = "DragonBookTabGold",
        [RarityID.Event] = "DragonBookTabGold",
        [RarityID.Rare] = "DragonBookTabSilver",
    };

    public static readonly IReadOnlyDictionary<RarityID, string> stripSpriteRarity = new Dictionary<RarityID, string>
    {
        [RarityID.Common] = "DragonBookTabBronzeEdge",
        [RarityID.Premium] = "DragonBookTabGoldEdge",
        [RarityID.Event] = "DragonBookTabGoldEdge",
        [RarityID.Rare] = "DragonBookTabSilverEdge",
    };

    /// <summary>
    /// White text for the bronze tab, dark grey for silver and gold. UpdateTabViews falls back to
    /// white for a rarity that has no entry.
    /// </summary>
    public static readonly IReadOnlyDictionary<RarityID, Color> breedNameColorRarity = new Dictionary<RarityID, Color>
    {
        [RarityID.Common] = ColorOf(1f, 1f, 1f),
        [RarityID.Premium] = ColorOf(0.2f, 0.2f, 0.2f),
        [RarityID.Event] = ColorOf(0.2f, 0.2f, 0.2f),
        [RarityID.Rare] = ColorOf(0.2f, 0.2f, 0.2f),
    };

    public readonly DragonBook book;
    public readonly DragonBookView view;
    /// <summary>
    /// GUIDs of the leaders of merges begun from the book whose Match action has not been handled
    /// yet.
    /// </summary>
    public readonly List<ulong> mergedGuid = new();
    /// <summary>
    /// True while the Match handler is attached to GameActionHandler.OnAction; it prevents a second
    /// subscription, which would run the handler twice per action.
    /// </summary>
    private bool m_listening;

    public DragonBookController(DragonBookView view)
    {
        this.view = view;
        SaveData_DragonBook record = DragonBook_Record();
        book = DragonBookBuilder.BuildBook(record);
        // The view is asked for one tab per breed, since UpdateTabViews pairs tabs and breeds by
        // index.
        UpdateTabViews(view.InstantiateTabs(book.breedCount), book.GetBreeds());
        // These events are static and hold a reference to this controller, so it stays reachable
        // until Destroy. They are attached after the book is built because the handlers use it at
        // once.
        DrawnObject.OnBecomeAlive += OnObjBecomeAlive;
        DrawnObject.OnObjectDestroy += OnObjDestroy;
        DrawnObject.OnObjectSpawn += OnObjSpawn;
        DrawnObject.OnMergeStart += OnMergeStart;
        // Dragons announce themselves when they hatch rather than as spawned objects.
        Monster.OnBorn += OnDragonBorn;
    }

    /// <summary>
    /// A named method rather than a lambda, so that Destroy can detach the same handler.
    /// </summary>
    private void OnDragonBorn(Monster dragon) => OnObjSpawn(dragon);

    /// <summary>The stored record; the first one (made and saved now) when none is stored.</summary>
    private static SaveData_DragonBook DragonBook_Record() =>
        Orrowin.liveops.DragonBook.HasStoredRecord ? Orrowin.liveops.DragonBook.Record : PersistDragonBookFirstTime();

    /// <summary>
    /// Stores the first record before returning it, so the book built by the constructor starts
    /// from what was saved.
    /// </summary>
    public static SaveData_DragonBook PersistDragonBookFirstTime()
    {
        SaveData_DragonBook record = DragonBookBuilder.FirstRecord();
        Orrowin.liveops.DragonBook.Store(record);
        return record;
    }

    /// <summary>
    /// Writes a save object taken from the book as it is now. Within this class it runs when a
    /// breed is first opened and when one is first discovered, not after merges or renames.
    /// </summary>
    public void PersistDragonBook() => Orrowin.liveops.DragonBook.Store(book.GetSaveObj());

    /// <summary>
    /// Mirrors the constructor's subscriptions; add a matching line here for each new one there.
    /// The Match handler is detached too, so a merge still pending no longer reopens the book.
    /// </summary>
    public void Destroy()
    {
        DrawnObject.OnBecomeAlive -= OnObjBecomeAlive;
        DrawnObject.OnObjectDestroy -= OnObjDestroy;
        DrawnObject.OnObjectSpawn -= OnObjSpawn;
        DrawnObject.OnMergeStart -= OnMergeStart;
        Monster.OnBorn -= OnDragonBorn;
        if (m_listening)
        {
            GameActionHandler.OnAction -= GameActionHandlerOnOnAction;
            m_listening = false;
        }
    }

    // ---- the dialog ----

    /// <summary>Refreshes the whole dialog (each time it is shown, and when the merge-three switch turns).</summary>
    public void Show()
    {
        // The power shown is the total kept by DrawnObject, not a sum over the tabs; the second
        // number counts discovered breeds.
        view.SetStats(DrawnObject.TotalDragonPower, book.discoveredBreeds.Count);
        if (view.GetActiveTab() == null)
        {
            // With no page open yet, the first discovered tab is opened. If no breed is
            // discovered, the loop ends without a match and no page is opened.
            foreach (DragonBookTabView tab in view.GetTabs())
            {
                if (tab.state == DragonBookTabView.State.Unfocused)
                {
                    OnSwitchTab(tab);
                    break;
                }
            }
        }
        else
        {
            // The open tab is refilled directly, because OnSwitchTab returns early for the tab
            // that is already active.
            RefreshPage();
        }
        // Runs after the page is chosen, so the tabs pick up the new focus and the seen mark that
        // OnSwitchTab may just have set.
        UpdateTabViews(view.GetTabs(), book.GetBreeds());
        SendAnalytics();
    }

    private void RefreshPage()
    {
        // Does nothing unless a tab is open and its id still names a breed in the book.
        if (view.GetActiveTab() is not { } active || book.GetBreed(active.id) is not { } tab)
        {
            return;
        }
        RefreshShop(tab);
        List<DragonBookItem> list = book.GetItems(tab.breedId);
        UpdateItemViews(list, view.RefreshItems(list.Count), tab.rarity);
    }

    private void RefreshShop(DragonBookTab tab)
    {
        // Cleared before the tag check, so a breed without shop items does not keep the offers of
        // the breed shown before.
        view.ClearShopItems();
        // Shop items are tied to a breed by the tag "book_" plus the breed id. The tag may exist
        // while each of its items is hidden from the shop, in which case zero cards are requested.
        if (ShopMenu_ItemDefinition.MenuItemDefinitionsPerTag.ContainsKey("book_" + tab.breedId))
        {
            List<ShopMenu_ItemDefinition> defs = QueryItemDefinitions(tab.breedId);
            UpdateShopViews(tab.rarity, defs, view.InstantiateShopItems(defs.Count));
        }
    }

    public void OnSwitchTab(DragonBookTabView tabView)
    {
        // Ends early on a tap on the open tab, and also when the view does not hand back the
        // requested tab, which is taken as a refused switch.
        if (ReferenceEquals(view.GetActiveTab(), tabView) || !ReferenceEquals(view.SwitchTab(tabView), tabView))
        {
            return;
        }
        if (book.GetBreed(tabView.id) is not { } tab)
        {
            return;
        }
        RefreshShop(tab);
        List<DragonBookItem> list = book.GetItems(tab.breedId);
        DragonBookItemView[] cards = view.RefreshItems(list.Count);
        view.SetStrip(GetStripSpriteName(tab.rarity));
        // The first opening of a breed clears its badge and is saved at once. The badge is set
        // directly because the tabs are not refreshed on this path.
        if (!tab.isSeen)
        {
            book.SetSeen(tab.breedId);
            tabView.SetNewBadge(false);
            PersistDragonBook();
        }
        UpdateItemViews(list, cards, tab.rarity);
    }

    /// <summary>
    /// Pairs views and breeds by index; surplus entries on either side are left untouched. Besides
    /// drawing, it moves the view's active tab to wherever the open breed now sits.
    /// </summary>
    public void UpdateTabViews(DragonBookTabView[] tabViews, DragonBookTab[] tabs)
    {
        // CanMerge below relies on merge information that is cached; clearing it first makes this
        // pass work from the current objects.
        DragonBook.ClearMergeInfoCache();
        DragonBookTabView? active = view.GetActiveTab();
        // Read before the loop, because Init assigns breed ids to the views and the open view may
        // receive another breed.
        string? activeId = active?.id;
        for (int i = 0; i < tabViews.Length && i < tabs.Length; i++)
        {
            DragonBookTabView tv = tabViews[i];
            DragonBookTab tab = tabs[i];
            tv.Init(tab.breedId, OnSwitchTab);
            tv.SetIcon(tab.prefab ?? "");
            tv.SetBorder(GetBorderSpriteName(tab.rarity));
            tv.SetEventBadge(tab.rarity == RarityID.Event);
            // The badge marks a breed that is discovered but whose page has not been opened;
            // OnSwitchTab sets isSeen.
            tv.SetNewBadge(tab.isDiscovered && !tab.isSeen);
            tv.SetBreed(tab.breedName, breedNameColorRarity.TryGetValue(tab.rarity, out Color c) ? c : Color.White);
            List<DragonBookItem> list = book.GetItems(tab.breedId);
            tv.SetItemCount(list.Count);
            int power = 0;
            bool mergeable = false;
            foreach (DragonBookItem item in list)
            {
                power += item.dragonPower;
                // Once one item can merge, the short circuit skips CanMerge for the rest, while
                // the loop goes on to finish the power sum.
                mergeable = mergeable || CanMerge(item);
            }
            tv.SetDragonPower(power);
            tv.SetIsMergeable(mergeable);
            // Focus is decided by breed id and takes precedence over GetTabState, which knows
            // nothing of the open page.
            DragonBookTabView.State state = tab.breedId == activeId ? DragonBookTabView.State.Focused : GetTabState(tab);
            tv.SetState(state);
            if (state == DragonBookTabView.State.Focused)
            {
                view.SetActiveTab(tv);
            }
            else if (ReferenceEquals(tv, active))
            {
                // The tabs follow the book's order: the open breed may sit on another tab now.
                view.SetActiveTab(null);
            }
        }
    }

    /// <summary>
    /// Fills cards by index up to the shorter of the two lists, and stores fresh merge information
    /// in each item on the way.
    /// </summary>
    public void UpdateItemViews(List<DragonBookItem> list, DragonBookItemView[] cards, RarityID rarity)
    {
        DragonBook.ClearMergeInfoCache();
        for (int i = 0; i < list.Count && i < cards.Length; i++)
        {
            DragonBookItem item = list[i];
            DragonBookItemView card = cards[i];
            // Stored in the item, not just shown: OnMerge and MergeConfirmed later read it to
            // decide between a group of three and one of five. It is set before CanMerge is asked
            // below.
            item.merge = book.GetMergeInfo(item.prefab);
            card.breedRarity = rarity;
            card.SetRarityFrame(rarity);
            card.Init(item.guid, OnInfo, OnMerge, OnRename);
            card.SetIcon(item.prefab, item.type, item.level);
            // The last argument is the group size: 3 for Merge3, and 5 for every other value, None
            // included.
            card.SetTexts(item.name, item.level, item.dragonPower, item.merge == DragonBookItem.MergeInfo.Merge3 ? 3 : 5);
            bool dragon = item.type == DragonBookItem.Type.Dragon;
            bool canMerge = item.CanMerge();
            card.SetLevelVisibility(dragon);
            card.SetMergeButtonVisibility(canMerge);
            card.SetFarmingButtonVisibility(item.IsFarming());
            card.SetRenameVisibility(dragon);
            // A dragon's power gives way to the merge button, so the two are not shown together;
            // items of other types show no power at all.
            card.SetDragonPowerVisibility(dragon && !canMerge);
        }
        // The frames shine with the device's motion only where there is a gyroscope to move them.
        if (list.Count > 0 && cards.Length > 0 && GyroscopeModule.Of(cards[0].Host).Supported)
        {
            view.UpdateGyroTextures(cards[0]);
        }
    }

    /// <summary>
    /// Reuses the dragon cards as shop cards, so the parts that belong to an owned dragon are
    /// switched off one by one.
    /// </summary>
    public void UpdateShopViews(RarityID rarityID, List<ShopMenu_ItemDefinition> defs, DragonBookItemView[] cards)
    {
        for (int i = 0; i < defs.Count && i < cards.Length; i++)
        {
            ShopMenu_ItemDefinition def = defs[i];
            DragonBookItemView card = cards[i];
            card.SetRarityFrame(rarityID);
            // A shop card stands for no object, hence id 0. Both the info and the merge callback
            // buy the item, and there is no rename callback.
            card.Init(0, BuyShopItem, BuyShopItem, null);
            card.SetIcon(def.PrefabName ?? "", DragonBookItem.Type.Dragon, def.ObjectDef?.VisibleLevel ?? 1);
            card.SetTexts(def.ObjectDef?.Name ?? def.PrefabName ?? "", 1, 1, 0);
            card.SetShopDefinition(def);
            card.SetLevelVisibility(false);
            // The merge button is the buy button here, so it stays visible although nothing is
            // merged.
            card.SetMergeButtonVisibility(true);
            card.SetRenameVisibility(false);
            card.SetFarmingButtonVisibility(false);
        }
    }

    /// <summary>
    /// Builds a new list in the order of the tag's definitions, leaving out those that may not be
    /// shown now. An unknown tag gives an empty list, not null.
    /// </summary>
    public static List<ShopMenu_ItemDefinition> QueryItemDefinitions(string tabId)
    {
        var list = new List<ShopMenu_ItemDefinition>();
        if (ShopMenu_ItemDefinition.MenuItemDefinitionsPerTag.TryGetValue("book_" + tabId, out List<ShopMenu_ItemDefinition>? defs))
        {
            foreach (ShopMenu_ItemDefinition def in defs)
            {
                if (def.CanShowInShop)
                {
                    list.Add(def);
                }
            }
        }
        return list;
    }

    /// <summary>
    /// With the merge-five preference on, Merge3 does not count; with it off, either size does. An
    /// item whose information is Merge3 thus gives false in the first case and true in the second.
    /// </summary>
    public bool CanMerge(DragonBookItem item)
    {
        DragonBookItem.MergeInfo info = book.GetMergeInfo(item.prefab);
        return Game.PreferDragonMerge5 ? info == DragonBookItem.MergeInfo.Merge5 : info != DragonBookItem.MergeInfo.None;
    }

    /// <summary>
    /// True at the first item that can merge, under the same preference as CanMerge; a breed
    /// without items gives false.
    /// </summary>
    public bool CanMergeBread(string breadId)
    {
        foreach (DragonBookItem item in book.GetItems(breadId))
        {
            if (CanMerge(item))
            {
                return true;
            }
        }
        return false;
    }

    public static string? GetBorderSpriteName(RarityID rarity) => tabSpriteRarity.TryGetValue(rarity, out string? s) ? s : null;

    public static string? GetStripSpriteName(RarityID rarity) => stripSpriteRarity.TryGetValue(rarity, out string? s) ? s : null;

    /// <summary>
    /// Gives the state a tab has when it is not open; UpdateTabViews puts Focused on top of it.
    /// </summary>
    public static DragonBookTabView.State GetTabState(DragonBookTab tab) =>
        tab.isDiscovered ? DragonBookTabView.State.Unfocused : DragonBookTabView.State.Undiscovered;

    private void SendAnalytics()
    {
        // Checked first so that the counts per breed are not gathered when no event would be
        // taken.
        if (!Orrowin.services.analytics.QoAnalyticsHelper.TakesEvents)
        {
            return;
        }
        var entries = new List<KeyValuePair<string, IReadOnlyList<int>>>();
        foreach (DragonBookTab tab in book.GetBreeds())
        {
            // Reports the last part of the breed id: "a/b/c" becomes "c". Without a slash
            // LastIndexOf gives -1 and the whole id is used.
            int slash = tab.breedId.LastIndexOf('/');
            entries.Add(new(slash >= 0 ? tab.breedId[(slash + 1)..] : tab.breedId, book.GetCountPerLevel(tab.breedId)));
        }
        Orrowin.services.analytics.QoAnalyticsHelper.SendDragonBookEvent(entries);
    }

    // ---- the cards ----

    public void OnInfo(DragonBookItemView card)
    {
        MatchObjectDefinition? def;
        string header;
        // Dragons held in a home are looked up first, then the board. An id found in neither, or a
        // board object that fails Verify, opens no dialog.
        if (Monster.InActiveMonsters.TryGetValue(card.id, out MonsterInfo? held))
        {
            def = held.Definition;
            header = held.Name;
        }
        else if (DrawnObject.GuidMap.TryGetValue(card.id, out DrawnObject? live) && live != null && live.Verify())
        {
            def = live.MatchDefinition;
            // Dragons have a name of their own; other objects show their definition's name. An
            // empty dragon name is replaced by the definition's name further down.
            header = live is Monster m ? m.FirstName : def?.Name ?? "";
        }
        else
        {
            return;
        }
        if (def == null)
        {
            return;
        }
        if (header.Length == 0)
        {
            header = def.Name;
        }
        // Dragons get level, chain, power and camp actions, each value wrapped in a colour code
        // that "[-]" closes; keep those pairs together. Other objects show their short
        // description.
        string body = def is MonsterDefinition dragon
            ? "[5959b5]" + ScriptLocalization.Get("Script/ObjectLevelLabel_WithNumber").Replace("{0}", dragon.VisibleLevel.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                + "[-] (" + dragon.ChainName + ")\n" + ScriptLocalization.Get("Script/DragonPower") + ": [008040]" + dragon.DragonPower.ToString(CultureInfo.InvariantCulture)
                + "[-]\n" + ScriptLocalization.Get("Script/CampActionsLabel") + ": [b02e36]" + dragon.WorkCapacity.ToString(CultureInfo.InvariantCulture) + "[-]"
            : def.DescriptionShort_Base;
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(header, body, ScriptLocalization.Get("Script/Button_Okay"), true, def, false, null), PopupAdditionMode.STACK);
    }

    public void OnRename(DragonBookItemView card)
    {
        MonsterInfo info;
        // The board is searched before the homes. A board object that is not a dragon or fails
        // Verify ends the call without a look at the held ones.
        if (DrawnObject.GuidMap.TryGetValue(card.id, out DrawnObject? live) && live != null)
        {
            if (live is not Monster m || !live.Verify())
            {
                return;
            }
            // The dialog takes a MonsterInfo, which a dragon on the board does not have in
            // InActiveMonsters, so one is made from its current values.
            info = new MonsterInfo { Guid = m.GUID, Definition = m.MonsterDef, Name = m.FirstName, State = m.MonsterState };
        }
        else if (Monster.InActiveMonsters.TryGetValue(card.id, out MonsterInfo? held))
        {
            info = held;
        }
        else
        {
            return;
        }
        // Copied because the callback runs later, when the card may already stand for another
        // item.
        ulong guid = card.id;
        if (!PrefabDB.PrefabExists(SetDragonNamePopupDefinition.k_templateName))
        {
            GuiManager.ErrorMessage("The naming dialog " + SetDragonNamePopupDefinition.k_templateName + " is not available; the dragon keeps its name.");
            return;
        }
        PopupManager.Show(new SetDragonNamePopupDefinition(false, info, name =>
        {
            // The callback brings the book's item and its card in line with the new name. An empty
            // name is ignored, as is a dragon that has left the book while the dialog was open.
            if (string.IsNullOrEmpty(name) || book.GetItem(guid) is not { } item)
            {
                return;
            }
            item.name = name;
            // The card is looked up again by GUID, since the page may have been refilled or
            // switched meanwhile; without a card, the item alone is updated.
            if (view.GetItem(guid) is { } shown)
            {
                shown.SetName(name);
            }
        }), PopupAdditionMode.STACK);
    }

    /// <summary>
    /// Asks for confirmation and moves nothing itself; cancelling has no callback. An item no
    /// longer in the book ends the call silently.
    /// </summary>
    public void OnMerge(DragonBookItemView card)
    {
        if (book.GetItem(card.id) is not { } item)
        {
            return;
        }
        Orrowin.services.analytics.QoAnalyticsHelper.SendUIEvent("InGame", "Merge");
        int n = item.merge == DragonBookItem.MergeInfo.Merge5 ? 5 : 3;
        MatchObjectDefinition.Definitions.TryGetValue(item.prefab, out MatchObjectDefinition? def);
        string count = n.ToString(CultureInfo.InvariantCulture);
        string header = ScriptLocalization.Get("Script/MergeN").Replace("{N}", count, StringComparison.Ordinal);
        // Without a definition the prefab name stands in for the plural in the text;
        // MergeConfirmed would then stop without merging.
        string body = ScriptLocalization.Get("Script/Dialog_ConfirmMerge_Body").Replace("{N}", count, StringComparison.Ordinal)
            .Replace("{PLURAL}", def?.NamePlural ?? item.prefab, StringComparison.Ordinal);
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Simple2Button(header, body, ScriptLocalization.Get("Script/Button_Merge"),
            ScriptLocalization.Get("Script/Button_Cancel"), () => MergeConfirmed(item), null, null, true, true, def, false), PopupAdditionMode.STACK);
    }

    public void BuyShopItem(DragonBookItemView card) => card.BuyItem();

    /// <summary>
    /// A merge from the book, the item leading: the book closes, the leader (taken out of its home when held
    /// there) gathers partners on the board, then from the homes, and the merge starts. A group that would be
    /// short is found before anything moves: nothing leaves its home and the leader keeps no partners.
    /// </summary>
    public void MergeConfirmed(DragonBookItem item)
    {
        // Closed for good: hidden behind the confirmation it must not come back when that closes.
        PopupManager.RemoveFromQueue(DragonBookView.k_prefabName);
        if (view.SceneObject.ActiveSelf)
        {
            view.Hide();
        }
        // Read again rather than passed on from OnMerge, so it follows a refresh of item.merge
        // made while the confirmation was open.
        int n = item.merge == DragonBookItem.MergeInfo.Merge5 ? 5 : 3;
        if (!MatchObjectDefinition.Definitions.TryGetValue(item.prefab, out MatchObjectDefinition? def) || def == null)
        {
            return;
        }
        bool leaderHeld = Monster.InActiveMonsters.TryGetValue(item.guid, out MonsterInfo? heldLeader);
        // A held dragon that is farming or waiting to farm is not pulled out to lead; the call
        // ends without a message, with the book already closed.
        if (leaderHeld && heldLeader!.State is MonsterStateID.Farming or MonsterStateID.WaitFarming)
        {
            return;
        }
        DrawnObject? boardLeader = leaderHeld ? null : DrawnObject.TryGetFromGuidMap(item.guid);
        // A held leader needs a standing home and any other leader must be on the board. This
        // check is what permits the null-forgiving use of HomeOf further down.
        if (leaderHeld ? HomeOf(heldLeader!) == null : boardLeader == null)
        {
            GuiManager.ErrorMessage(k_wrongGroupSize + "0 of expected " + n.ToString(CultureInfo.InvariantCulture));
            return;
        }

        // Count first: the board's free objects, then the held dragons whose home still stands.
        var boardPartners = new List<DrawnObject>(n);
        if (DrawnObject.DrawnObjectLists.TryGetValue(def, out DrawnObjectList? list) && list != null)
        {
            foreach (DrawnObject o in list)
            {
                // The 1 is the leader. For a merge of three, the search stops after two partners,
                // so the group cannot grow beyond n.
                if (1 + boardPartners.Count >= n)
                {
                    break;
                }
                if (o.GUID != item.guid && o.IsMergeableFromDragonBookUI())
                {
                    boardPartners.Add(o);
                }
            }
        }
        // Kept with their homes and collected before any of them leaves, so that InActiveMonsters
        // is not changed while it is being enumerated.
        var heldPartners = new List<(MonsterInfo info, Component_MonsterHome home)>();
        foreach (MonsterInfo info in Monster.InActiveMonsters.Values)
        {
            if (1 + boardPartners.Count + heldPartners.Count >= n)
            {
                break;
            }
            // The definition is compared by reference, so a partner must share the leader's very
            // definition object; the leader itself and farming dragons are passed over.
            if (info.Guid != item.guid && ReferenceEquals(info.Definition, def) && info.State is not (MonsterStateID.Farming or MonsterStateID.WaitFarming)
                && HomeOf(info) is { } home)
            {
                heldPartners.Add((info, home));
            }
        }
        // For example, a merge of five with two partners on the board and one in a home gives 1 +
        // 2 + 1 = 4 and is refused.
        int size = 1 + boardPartners.Count + heldPartners.Count;
        if (size != n)
        {
            if (boardLeader != null)
            {
                boardLeader.m_matchPartners?.Clear();
            }
            GuiManager.ErrorMessage(k_wrongGroupSize + size.ToString(CultureInfo.InvariantCulture) + " of expected " + n.ToString(CultureInfo.InvariantCulture));
            return;
        }

        // The first step that moves anything: a held leader leaves its home and becomes a board
        // object here, after the count has succeeded.
        DrawnObject? leader = boardLeader ?? HomeOf(heldLeader!)!.ExitHomeForce(item.guid);
        if (leader == null)
        {
            GuiManager.ErrorMessage(k_wrongGroupSize + "0 of expected " + n.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var group = new List<DrawnObject>(n) { leader };
        leader.m_matchPartners ??= new List<DrawnObject>();
        // Partners left from an earlier match would otherwise join this one.
        leader.m_matchPartners.Clear();
        foreach (DrawnObject o in boardPartners)
        {
            group.Add(o);
            leader.m_matchPartners.Add(o);
        }
        foreach ((MonsterInfo info, Component_MonsterHome home) in heldPartners)
        {
            // Leaving a home can yield no object, and such a dragon is skipped; the group is
            // therefore counted a second time below.
            if (home.ExitHomeForce(info.Guid) is { } sleeper)
            {
                group.Add(sleeper);
                leader.m_matchPartners.Add(sleeper);
            }
        }
        if (group.Count != n)
        {
            leader.m_matchPartners.Clear();
            GuiManager.ErrorMessage(k_wrongGroupSize + group.Count.ToString(CultureInfo.InvariantCulture) + " of expected " + n.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // Taken out of the book before the match begins, so a page refreshed now no longer offers
        // these objects.
        foreach (DrawnObject o in group)
        {
            book.RemoveObj(o);
        }
        if (view.SceneObject.ActiveInHierarchy)
        {
            RefreshPage();
        }
        // The merge happens in the middle of the view: the dragon's result lands there (an egg's stays where it merges).
        if (leader is Monster dragonLeader && Orrowin.shell.camera.CameraManager.Instance is { } camera)
        {
            dragonLeader.SetOverrideMatchingPosition(camera.Position);
        }
        // Starts the match from m_matchPartners, so the partner list and the landing position have
        // to be set before this call.
        leader.TryActivateMatch();
        // IsMatchLeader tells whether the match took hold.
        if (leader is Monster notMerging && !leader.IsMatchLeader)
        {
            // The merge did not start: a later merge of this dragon lands where it happens.
            notMerging.ClearOverrideMatchingPosition();
        }
        // One subscription serves all pending merges, so it is attached just for the first, and
        // only when the player wants the book to reopen.
        if (Game.DragonBookAutoOpen && mergedGuid.Count == 0 && !m_listening)
        {
            GameActionHandler.OnAction += GameActionHandlerOnOnAction;
            m_listening = true;
        }
        // The handler compares this GUID with the target of the Match action, so the leader's must
        // be stored, not a partner's.
        mergedGuid.Add(leader.GUID);
    }

    /// <summary>
    /// Null when the home's GUID is not on the board or the object there has no home component;
    /// callers treat both as a dragon that cannot be fetched.
    /// </summary>
    private static Component_MonsterHome? HomeOf(MonsterInfo info) =>
        DrawnObject.TryGetFromGuidMap(info.HomeGuid)?.SceneObject.GetComponent<Component_MonsterHome>();

    public void GameActionHandlerOnOnAction(GameActionTypeID type, DrawnObject? target, int count)
    {
        // Remove is both the test and the bookkeeping: it gives false for matches not begun from
        // the book, and drops the GUID so that each entry reopens the book once.
        if (type != GameActionTypeID.Match || target == null || !mergedGuid.Remove(target.GUID))
        {
            return;
        }
        // With two merges pending, the first match reopens the book and keeps the listener; the
        // second empties the list and detaches it.
        if (mergedGuid.Count == 0 && m_listening)
        {
            GameActionHandler.OnAction -= GameActionHandlerOnOnAction;
            m_listening = false;
        }
        DragonBookView.Show();
    }

    // ---- the board ----

    public void OnObjSpawn(DrawnObject obj)
    {
        // Icons are drawn copies rather than owned objects, and objects outside the known breeds
        // have no tab.
        if (obj.IsIcon || !GameData.IsBreed(DragonBook.GetBreedId(obj)))
        {
            return;
        }
        // Must be read before AddObj, which may mark the breed as discovered. A breed missing from
        // the book counts as discovered, so it triggers no tab update or save.
        bool wasDiscovered = book.GetBreed(DragonBook.GetBreedId(obj))?.isDiscovered ?? true;
        // AddObj runs in either case; the rest is for the first object of a breed, which is also
        // when the book is saved.
        if (book.AddObj(obj, true) == null || wasDiscovered)
        {
            return;
        }
        if (view.GetTab(DragonBook.GetBreedId(obj)) is { } tab)
        {
            tab.SetNewBadge(true);
            tab.SetState(DragonBookTabView.State.Unfocused);
        }
        UpdateTabViews(view.GetTabs(), book.GetBreeds());
        PersistDragonBook();
    }

    /// <summary>
    /// Takes the same path as a spawn, so an object that raises both events reaches AddObj twice.
    /// </summary>
    public void OnObjBecomeAlive(DrawnObject obj) => OnObjSpawn(obj);

    /// <summary>
    /// Covers merges started on the board as well as those from the book, whose objects
    /// MergeConfirmed has already removed.
    /// </summary>
    public void OnMergeStart(DrawnObject obj)
    {
        if (book.IsValidObj(obj))
        {
            book.RemoveObj(obj);
        }
    }

    public void OnObjDestroy(DrawnObject obj)
    {
        // OnObjSpawn does not add icons, so their destruction must not touch the book.
        if (!obj.IsIcon)
        {
            book.RemoveObj(obj);
        }
    }

    /// <summary>
    /// Turns parts from 0 to 1 into bytes with full opacity: 0.2 gives 51 and 1 gives 255. Parts
    /// outside that range would not fit the byte.
    /// </summary>
    private static Color ColorOf(float r, float g, float b) => new((byte)MathF.Round(r * 255f), (byte)MathF.Round(g * 255f), (byte)MathF.Round(b * 255f), 255);
}
