using Orrowin.creatures;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.liveops.dragonbook;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.ui.widgets;
using Record = Orrowin.liveops.DragonBook;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The dragon book as the player meets it in the camp: its button from a dragon power of 5 with the badge, the
/// tabs and cards, a merge from the book, the shop cards, and what it remembers across a restart.
/// </summary>
public sealed class DragonBookDriverTests
{
    private const string k_azure = "Chain/Dragon_Azure";
    private const string k_gilded = "Chain/Dragon_Gilded";

    private static InLevel_UIEventHandler Hud => InLevel_UIEventHandler.Current!;

    private static DragonBookView Book(GameDriver game) => game.Read(() => game.Host.FindFirst<DragonBookView>()!);

    private static void OpenBook(GameDriver game)
    {
        game.Click("HUD_DragonBookButton");
        game.Seconds(0.5);
        Assert.Equal(DragonBookView.k_prefabName, PopupManager.ModalDialogs.First!.Value.PrefabName);
    }

    private static void CloseBook(GameDriver game)
    {
        game.Click(DragonBookView.k_closeButtonName);
        game.Seconds(0.5);
        Assert.Empty(PopupManager.ModalDialogs);
    }

    private static void TapTab(GameDriver game, string breedId)
    {
        DragonBookTabView tab = Book(game).GetTab(breedId)!;
        game.Tap(tab.SceneObject.GetComponent<UiButton>()!.ScreenRect.Center);
        game.Frames(2);
    }

    private static void TapButtonOf(GameDriver game, DragonBookItemView card) =>
        game.Tap(card.mergeButton!.ScreenRect.Center);

    [Fact]
    public void The_button_waits_for_power_five_its_badge_counts_and_what_the_book_saw_survives_a_restart()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        string first = Monster.Monsters[0].MatchDefinition!.m_locKey_Chain;

        // Two hatchlings make a power of 4: still no button (any home area once a kind was found used to show it).
        CampPlacement.Dragons(game, 2);
        Hud.RefreshDragonBookButton();
        Assert.Equal(4, DrawnObject.TotalDragonPower);
        Assert.False(Hud.Obj_DragonBookButton!.SceneObject.ActiveSelf);
        // The third brings it at once, with one kind the book could merge.
        CampPlacement.Dragons(game, 3);
        game.Frames(2);
        Assert.True(Hud.Obj_DragonBookButton.SceneObject.ActiveSelf);
        Assert.Equal(("1", true), (Hud.Label_DragonBook_PipCount!.Text, Hud.DragonBook_Pip!.ActiveSelf));

        OpenBook(game);
        DragonBookView book = Book(game);
        DragonBookTabView open = book.GetActiveTab()!;
        Assert.Equal((first, DragonBookTabView.State.Focused), (open.id, open.state));
        Assert.True(open.mergeIndicator!.ActiveSelf);
        Assert.Equal("DragonBookTabBronze", open.border!.Sprite);
        // A card per owned egg or dragon of the breed; the three hatchlings offer their merge.
        Assert.Equal("x" + book.GetItems().Length, open.itemCount!.Text);
        Assert.Equal(3, book.GetItems().Count(c => c.mergeButton!.SceneObject.ActiveSelf));
        // An undiscovered breed shows no icon and refuses the tap.
        DragonBookTabView azure = book.GetTab(k_azure)!;
        Assert.Equal((DragonBookTabView.State.Undiscovered, false), (azure.state, azure.icon!.SceneObject.ActiveSelf));
        TapTab(game, k_azure);
        Assert.Same(open, book.GetActiveTab());
        Assert.Equal("DragonBookTabSilver", azure.border!.Sprite);
        // A card's information stacks over the book: the dragon's level, power and camp actions; Escape closes it, then the book.
        DragonBookItemView dragonCard = book.GetItems().First(c => c.levelContainer!.ActiveSelf);
        game.Tap(dragonCard.infoButton!.ScreenRect.Center);
        game.Seconds(0.5);
        Assert.StartsWith(Orrowin.data.PrefabDB.kPrefabName_Modal_1Button, PopupManager.ModalDialogs.First!.Value.PrefabName, StringComparison.Ordinal);
        Assert.Contains(Orrowin.data.ScriptLocalization.Get("Script/CampActionsLabel"), ((ModalGeneric1ButtonDefinition)PopupManager.ModalDialogs.First.Value).BodyText, StringComparison.Ordinal);
        game.Key(Orrowin.Engine.Input.KeyCode.Escape);
        game.Seconds(0.5);
        Assert.Equal(DragonBookView.k_prefabName, PopupManager.ModalDialogs.First!.Value.PrefabName);
        CloseBook(game);
        Assert.Contains(first, Record.Seen);

        // An egg of a breed not yet known to the player, found while the book is closed: discovered and saved at once.
        Assert.DoesNotContain(k_gilded, Record.Seen);
        CampPlacement.Place(game, "Egg_Gilded");
        game.Frames(2);
        Assert.Contains(k_gilded, Record.Discovered);
        game.ToWorldMap();
        game.Restart();
        CampPlacement.InCamp(game);

        Assert.Contains(k_gilded, Record.Discovered);
        Assert.DoesNotContain(k_gilded, Record.Seen);
        OpenBook(game);
        DragonBookTabView gilded = Book(game).GetTab(k_gilded)!;
        Assert.Equal((true, false), (gilded.newBadge!.ActiveSelf, gilded.eventBadge!.ActiveSelf));
        TapTab(game, k_gilded);
        Assert.Equal((DragonBookTabView.State.Focused, false), (gilded.state, gilded.newBadge.ActiveSelf));
        Assert.Contains(k_gilded, Record.Seen);
        // Escape closes the book too.
        game.Key(Orrowin.Engine.Input.KeyCode.Escape);
        game.Seconds(0.5);
        Assert.Empty(PopupManager.ModalDialogs);
        game.Restart();
        CampPlacement.InCamp(game);
        Assert.Contains(k_gilded, Record.Seen);
    }

    [Fact]
    public void Opened_again_the_page_keeps_its_cards_filled_for_now_and_a_new_dragon_gets_a_card()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        CampPlacement.Dragons(game, 3);
        game.Frames(2);
        OpenBook(game);
        DragonBookItemView[] first = Book(game).GetItems();
        CloseBook(game);

        // Nothing changed: the same cards come back, each still showing its dragon and offering the merge.
        OpenBook(game);
        DragonBookView book = Book(game);
        Assert.Equal(first, book.GetItems());
        Assert.Subset(book.GetItems().Select(c => c.id).ToHashSet(), Monster.Monsters.Select(m => m.GUID).ToHashSet());
        Assert.Equal(3, book.GetItems().Count(c => c.mergeButton!.SceneObject.ActiveInHierarchy));
        CloseBook(game);

        // A fourth dragon of the breed: the page holds a card for each, and the tab counts them.
        CampPlacement.Dragons(game, 4);
        game.Frames(2);
        OpenBook(game);
        DragonBookItemView[] cards = book.GetItems();
        Assert.Equal(first.Length + 1, cards.Length);
        Assert.Subset(cards.Select(c => c.id).ToHashSet(), Monster.Monsters.Select(m => m.GUID).ToHashSet());
        Assert.Equal(cards.Length, cards.Select(c => c.id).Distinct().Count());
        Assert.All(cards, c => Assert.True(c.SceneObject.ActiveInHierarchy));
        Assert.Equal("x" + cards.Length, book.GetActiveTab()!.itemCount!.Text);
        CloseBook(game);
    }

    private static Orrowin.ui.dialogs.Modal_SetDragonName? OpenNaming(GameDriver game) =>
        game.Read(() => game.Host.FindAll<Orrowin.ui.dialogs.Modal_SetDragonName>().FirstOrDefault(d => d.SceneObject.ActiveInHierarchy && d.CurrentDragon != null));

    private static void TypeName(GameDriver game, Orrowin.ui.dialogs.Modal_SetDragonName naming, string text)
    {
        game.Click(Orrowin.ui.dialogs.Modal_SetDragonName.k_inputName);
        while (naming.Input!.Text.Length > 0)
        {
            game.Key(Orrowin.Engine.Input.KeyCode.Backspace);
        }
        game.Do(() => game.Input.Type(text));
        game.Frames(2);
        game.Click(Orrowin.ui.dialogs.Modal_SetDragonName.k_okButtonName);
        game.Frames(20);
    }

    [Fact]
    public void A_card_names_its_dragon_a_bad_word_refused_and_the_name_floats_over_the_dragon_after_a_restart()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        CampPlacement.Dragons(game, 3);
        game.Frames(2);
        OpenBook(game);
        // A newcomer's dragons have no names yet: the card asks for one.
        string ask = Orrowin.data.ScriptLocalization.Get("Script/TapToSetName");
        DragonBookItemView card = Book(game).GetItems().First(c => c.nameButton!.SceneObject.ActiveInHierarchy && c.nameLabel!.Text == ask);
        ulong guid = card.id;
        game.Tap(card.nameButton!.ScreenRect.Center);
        game.Until(() => OpenNaming(game) != null, "the naming dialog", 120);
        game.Frames(30);
        Orrowin.ui.dialogs.Modal_SetDragonName naming = OpenNaming(game)!;
        Assert.Equal(guid, naming.CurrentDragon!.Guid);

        // A bad word: the message, and the dragon keeps its name.
        TypeName(game, naming, "Fuck");
        Assert.Contains(game.Read(() => game.Host.FindAll<Orrowin.ui.Component_WUI_ModalDialog1ButtonPlain>()),
            d => d.SceneObject.ActiveInHierarchy && d.m_headerLabel?.Text == Orrowin.data.ScriptLocalization.Get("Script/Dialog_ProfaneName_Header"));
        Monster dragon = Assert.IsType<Monster>(game.Read(() => DrawnObject.TryGetFromGuidMap(guid)));
        Assert.Equal("", dragon.FirstName);
        game.Click("BlueButton");
        game.Until(() => OpenNaming(game) != null, "the naming dialog back", 120);
        game.Frames(30);

        // A good name: in quotes on the card and over the dragon; the book stays open under it.
        TypeName(game, OpenNaming(game)!, "Ember");
        game.Until(() => OpenNaming(game) == null, "the naming dialog gone", 60);
        Assert.Equal("\"Ember\"", dragon.FirstName);
        Assert.Equal("\"Ember\"", dragon.LabelText);
        Assert.Equal("\"Ember\"", Book(game).GetItem(guid)!.nameLabel!.Text);
        CloseBook(game);

        game.Restart();
        CampPlacement.InCamp(game);
        game.Frames(60);
        Monster again = Assert.IsType<Monster>(game.Read(() => DrawnObject.TryGetFromGuidMap(guid)));
        Assert.Equal(("\"Ember\"", "\"Ember\""), (again.FirstName, again.LabelText));
    }

    [Fact]
    public void The_breed_index_marks_what_the_book_can_merge_and_a_found_breeds_head_opens_its_tab()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        string first = Monster.Monsters[0].MatchDefinition!.m_locKey_Chain;
        CampPlacement.Dragons(game, 3);
        CampPlacement.Place(game, "Egg_Gilded");
        game.Frames(2);
        OpenBook(game);
        Assert.Equal(first, Book(game).GetActiveTab()!.id);

        game.Click(DragonBookView.k_headIndexButtonName);
        game.Seconds(0.5);
        Assert.Equal(DragonBookView.k_headChooserName, PopupManager.ModalDialogs.First!.Value.PrefabName);
        Orrowin.ui.dialogs.HeadIconChange index = game.Read(() => game.Host.FindAll<Orrowin.ui.dialogs.Component_DragonBookHeadIndex>().Single(d => d.SceneObject.ActiveInHierarchy).Picker!);
        // The hatchlings' breed is marked as mergeable; a breed not found is locked and opens nothing.
        Assert.True(index._items[first].Indicate!.ActiveSelf);
        Assert.False(index._items[k_azure].unlocked);
        Assert.True(index._items[k_gilded].unlocked);

        game.Click(Orrowin.ui.dialogs.Component_HeadPanel.k_itemPrefix + k_gilded);
        game.Seconds(1);
        Assert.Equal(DragonBookView.k_prefabName, PopupManager.ModalDialogs.First!.Value.PrefabName);
        Assert.Equal((k_gilded, DragonBookTabView.State.Focused), (Book(game).GetActiveTab()!.id, Book(game).GetActiveTab()!.state));
        CloseBook(game);
    }

    [Fact]
    public void A_merge_of_three_from_the_book_brings_a_sleeper_out_of_its_home_and_lands_in_the_middle_of_the_view()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        Monster.Cheat_AllAutonomyOn = false;
        try
        {
            MergeFromTheBook(game);
        }
        finally
        {
            Monster.Cheat_AllAutonomyOn = true;
        }
    }

    private static void MergeFromTheBook(GameDriver game)
    {
        List<Monster> dragons = CampPlacement.Dragons(game, 3);
        Component_MonsterHome home = Component_MonsterHome.GetAllMonsterHomes()!.OrderBy(h => h.HomeGuid).First();
        ulong sleeper = dragons[2].GUID;
        dragons[2].m_workCapacityLeft = 0;
        Assert.True(dragons[2].SendIntoHome(home, HomeEnterReasonID.Sleep));
        game.Frames(2);
        Assert.True(Monster.InActiveMonsters.ContainsKey(sleeper));
        Hud.RefreshDragonBookButton();
        // Two on the board and one asleep make one kind to merge.
        Assert.Equal("1", Hud.Label_DragonBook_PipCount!.Text);
        string kind = dragons[0].PrefabName;
        string next = dragons[0].MatchDefinition!.MatchRecipe!.m_defaultOutput.m_outputPrefabName;
        int onBoard = Monster.Monsters.Count(m => m.PrefabName == kind);
        int held = Monster.InActiveMonsters.Values.Count(i => i.Definition?.PrefabName == kind);
        int n = onBoard + held >= 5 ? 5 : 3;
        Assert.Equal(2, onBoard);

        // The player looks somewhere else than where the dragons stand.
        System.Numerics.Vector2 view = dragons[0].Position2D + new System.Numerics.Vector2(3f, 2f);
        game.Do(() => Orrowin.shell.camera.CameraManager.Instance!.CenterAt(view.X, view.Y));
        game.Frames(5);
        System.Numerics.Vector3 camera = game.Read(() => Orrowin.shell.camera.CameraManager.Instance!.Position);
        view = new System.Numerics.Vector2(camera.X, camera.Y);

        OpenBook(game);
        DragonBookItemView card = Book(game).GetItems().First(c => c.mergeButton!.SceneObject.ActiveSelf);
        Assert.Equal("Merge " + n, card.mergeButton!.Text);
        TapButtonOf(game, card);
        game.Seconds(0.5);
        game.Click("BlueButton");
        // The book closes; the board's two and the rest from the homes make the group.
        Assert.DoesNotContain(PopupManager.ModalDialogs, d => d.PrefabName == DragonBookView.k_prefabName);
        game.Until(() => Monster.Monsters.Any(m => m.PrefabName == next), "the merged dragon", 600);
        Assert.Equal(held - (n - onBoard), Monster.InActiveMonsters.Values.Count(i => i.Definition?.PrefabName == kind));
        // The merged dragon glides to the middle of the view, within a unit either way.
        Monster merged = Monster.Monsters.First(m => m.PrefabName == next);
        game.Seconds(3);
        Assert.InRange(merged.Position2D.X, view.X - 1.05f, view.X + 1.05f);
        Assert.InRange(merged.Position2D.Y, view.Y - 1.05f, view.Y + 1.05f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_gold_breeds_cards_wear_the_gold_frame_whose_shine_follows_a_gyroscope_only_where_there_is_one(bool gyroscope)
    {
        using GameDriver game = GameDriver.Start();
        var device = new FakeGyroscope();
        if (gyroscope)
        {
            game.Do(() => game.Host.AddModule(new GyroscopeModule { Device = device }));
        }
        CampPlacement.InCamp(game);
        CampPlacement.Dragons(game, 3);
        CampPlacement.Place(game, "Egg_Gilded");
        game.Frames(2);
        Hud.RefreshDragonBookButton();
        OpenBook(game);
        DragonBookView book = Book(game);
        (bool Gold, bool Silver)[] Frames() => game.Read(() => book.GetItems().Select(c => (c.frameGold!.ActiveSelf, c.frameSilver!.ActiveSelf)).ToArray());

        // The hatchlings' common breed: plain cards, and nothing for the reflection.
        Assert.NotEmpty(Frames());
        Assert.All(Frames(), f => Assert.Equal((false, false), f));
        Assert.Null(game.Read(() => DragonBookView.GetRarityFrameObject(book.GetItems()[0])));

        // The gilded breed: every card in gold.
        TapTab(game, k_gilded);
        Assert.All(Frames(), f => Assert.Equal((true, false), f));
        DragonBookItemView first = game.Read(() => book.GetItems()[0]);
        Assert.Same(first.frameGold, game.Read(() => DragonBookView.GetRarityFrameObject(first)));

        GyroReflectionOffsetController reflection = game.Read(() => book.GyroReflection!);
        if (!gyroscope)
        {
            // The desktop has none: the reflection is neither set up nor running.
            Assert.Null(game.Read(() => reflection.gyroTextures));
            Assert.False(game.Read(() => reflection.Enabled));
            CloseBook(game);
            return;
        }
        // The gold frame's shine is the reflection's one texture, sliding against the device's pitch.
        Assert.Equal(first.frameGold!.Children.Count, game.Read(() => reflection.gyroTextures!.Length));
        Assert.True(device.Enabled);
        device.Rate = new System.Numerics.Vector3(1f, 0f, 0f);
        game.Frames(10);
        Assert.True(game.Read(() => reflection.gyroTextures![0].Y) < 0f);
        CloseBook(game);
        Assert.False(device.Enabled, "the closed book switches the gyroscope off");
    }

    [Fact]
    public void A_coin_card_buys_at_once_and_a_gem_card_after_its_confirmation()
    {
        // The coins just short of the card and just over it, set with the tester's console.
        using GameDriver game = GameDriver.StartDebug();
        CampPlacement.InCamp(game);
        CampPlacement.Dragons(game, 3);
        CampPlacement.Place(game, "Egg_Gilded");
        game.Frames(2);
        Hud.RefreshDragonBookButton();
        OpenBook(game);
        TapTab(game, k_gilded);
        game.Frames(2);
        DragonBookView book = Book(game);
        Assert.Equal("DragonBookTabGold", book.GetTab(k_gilded)!.border!.Sprite);
        DragonBookItemView gems = book.ShopItemList[0];
        DragonBookItemView coins = book.ShopItemList[1];
        Assert.Equal((CurrencyID.Premium, CurrencyID.Emblems), (gems.m_itemDefinition!.CurrencyType, coins.m_itemDefinition!.CurrencyType));

        // Without the coins nothing changes; with them the egg is bought at once.
        game.SetCurrencyWithDebugConsole(CurrencyID.Emblems, coins.CurrentCost - 1);
        int eggs = DrawnObject.CategoryObjects[Orrowin.data.CategoryID.Eggs].Count;
        TapButtonOf(game, coins);
        game.Frames(2);
        Assert.Equal((coins.CurrentCost - 1, eggs), (Currencies.Emblems, DrawnObject.CategoryObjects[Orrowin.data.CategoryID.Eggs].Count));
        game.SetCurrencyWithDebugConsole(CurrencyID.Emblems, coins.CurrentCost + 5);
        TapButtonOf(game, coins);
        game.Frames(2);
        Assert.Equal((5, eggs + 1), (Currencies.Emblems, DrawnObject.CategoryObjects[Orrowin.data.CategoryID.Eggs].Count));

        // The gem card asks first; confirmed, paid from a new player's gems, the dragon drops and the player is told.
        int held = Currencies.Premium;
        Assert.True(held >= gems.CurrentCost, "a new player's gems buy the gem card");
        TapButtonOf(game, gems);
        game.Seconds(0.5);
        Assert.Equal(held, Currencies.Premium);
        game.Click("ConfirmButton");
        game.Seconds(0.5);
        Assert.Equal(held - gems.CurrentCost, Currencies.Premium);
        Assert.Contains(Monster.Monsters, m => m.PrefabName == "Dragon_Gilded_1_Root");
        Assert.Contains(game.Host.FindAll<UiLabel>(), l => l.Text.Contains(Orrowin.data.ScriptLocalization.Get("Script/PurchaseSuccessful"), StringComparison.Ordinal));
    }
}
