/*
 * Tests the dragon book from its data up to its effect on the board. The first tests feed breed
 * rows to DragonBreedLoader and altered shipped sheets to SheetCompiler. The rest start a game
 * through GameDriver, go to the camp, put dragons there with Place, and then read a built
 * DragonBook, confirm merges through DragonBookController or read the badge's count. Much of what
 * they touch is static (the head list, the merge cache, the shell's switches, the recount
 * counter), so the order of steps matters and several checks compare with a value taken earlier in
 * the same test.
 */
extern alias content;

using content::Orrowin.Content;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.Driver;
using Orrowin.levels.hud;
using Orrowin.liveops.dragonbook;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;
using Record = Orrowin.liveops.DragonBook;

namespace Orrowin.Game.Tests.liveops.dragonbook;

/// <summary>The breed sheet and its heads, the book's model and merges from it, and the camp button's badge.</summary>
public sealed class DragonBookTests
{
    private const string k_azure = "Dragon_Azure_1_Root";
    private static readonly string[] s_headers = ["Breed Chain ID", "Type", "Rarity", "Sort Order", "Short Name Key", "Hidden", "Sort", "Image"];

    private readonly OwnGame m_game = new();

    /// <summary>
    /// Cells are matched to s_headers by position, so they must come in that order, and a ninth
    /// cell would index past the headers. All eight headers are mapped even when fewer cells are
    /// given.
    /// </summary>
    private static ExcelRow Row(params string[] cells)
    {
        var headers = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < s_headers.Length; i++)
        {
            headers[s_headers[i]] = i;
        }
        return new ExcelRow(cells.Select((c, i) => new ExcelCell(c, s_headers[i])).ToArray(), headers, "test breeds");
    }

    /// <summary>
    /// Each row stands for one rule. Chain/g has the highest sort, 9, but the open head's image, so
    /// it leads and is the only one seen. Chain/c follows with sort 1, and Chain/a and Chain/b tie
    /// on 2, so the id decides. The empty sort and the -1 give no head, which leaves four heads
    /// from six breeds.
    /// </summary>
    [Fact]
    public void Heads_sort_open_first_then_by_sort_then_by_ordinal_id_and_only_rows_with_a_sort_give_one()
    {
        DragonBreed[] breeds = DragonBreedLoader.Load([
            Row("Chain/b", "Builder", "Common", "1", "k", "0", "2", "Zed"),
            Row("Chain/a", "Builder", "Rare", "2", "k", "", "2", "Wis"),
            Row("Chain/none", "Builder", "Common", "3", "k", "0", "", ""),
            Row("Chain/neg", "Builder", "Common", "4", "k", "0", "-1", "Neg"),
            Row("Chain/c", "Harvester", "Premium", "5", "k", "1", "1", "Vee"),
            Row("Chain/g", "Defender", "Event", "6", "k", "0", "9", "Grass"),
        ]);
        Assert.Equal(6, breeds.Length);
        // HeadList is static and filled by the Load above; the lookups by image and by chain
        // further down depend on that same call.
        Assert.Equal(["Chain/g", "Chain/c", "Chain/a", "Chain/b"], DragonBreedLoader.HeadList.Select(h => h.id));
        Assert.Equal([1, -1, -1, -1], DragonBreedLoader.HeadList.Select(h => h.isSeen));
        Assert.True(DragonBreedLoader.HeadList[1].isHidden);
        Assert.Equal("Chain/c", DragonBreedLoader.GetChainIDByImg("Vee"));
        // An unknown image falls back to the breed of the open head.
        Assert.Equal("Chain/g", DragonBreedLoader.GetChainIDByImg("Nothing"));
        Assert.Equal("Wis", DragonBreedLoader.GetImgByChainId("Chain/a"));
    }

    [Theory]
    [InlineData("Flyer", "Common", "1", "X", "is not a dragon type")]
    [InlineData("Builder", "Shiny", "1", "X", "is not a rarity")]
    [InlineData("Builder", "3", "1", "X", "is not a rarity")]
    [InlineData("Builder", "Common", "1", "", "has a head sort but no head image")]
    public void A_row_the_book_cannot_take_fails_the_read(string type, string rarity, string sort, string image, string message)
    {
        // Only the four varied cells can be at fault, since the other cells are the same in each
        // case. A rarity written as the number "3" is refused just like an unknown word.
        BreedSheetException e = Assert.Throws<BreedSheetException>(() => DragonBreedLoader.Load([Row("Chain/x", type, rarity, "1", "k", "0", sort, image)]));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Shared by the cases of the theory below, which replace text in a copy and leave the
    /// dictionary as it is.
    /// </summary>
    private static readonly Lazy<Dictionary<string, string>> s_shipped = Orrowin.Game.Tests.data.ShippedSheets.Texts;

    [Theory]
    [InlineData("Chain/Dragon_Verdant,", "Chain/Dragon_Nowhere,", "breed \"Chain/Dragon_Nowhere\" names no chain")]
    [InlineData(",Rare,3,", ",Epic,3,", "the dragon book draws only Common, Rare, Premium and Event")]
    [InlineData(",0,3,Azure", ",0,3,", "has a head \"Sort\" but no \"Image\"")]
    [InlineData(",0,3,Azure", ",0,3,Grass", "exactly one head with the image \"Grass\" (the open head); it has 2")]
    [InlineData(",0,2,Grass", ",0,2,Moss", "exactly one head with the image \"Grass\" (the open head); it has 0")]
    public void The_content_tool_refuses_a_breeds_sheet_the_book_cannot_show(string from, string to, string message)
    {
        // The sheets are compiled together, with only Breeds.csv altered. The last two cases show
        // the open head's rule from both sides: turning the Azure image into "Grass" makes two
        // such heads, and turning the Grass image into "Moss" leaves none.
        var compiler = new SheetCompiler();
        foreach ((string name, string text) in s_shipped.Value)
        {
            compiler.AddSource(name, name == "Breeds.csv" ? ReplaceFirst(text, from, to) : text);
        }
        Assert.False(compiler.Compile());
        Assert.Contains(compiler.Errors, e => e.Message.Contains(message, StringComparison.Ordinal));
    }

    private static string ReplaceFirst(string text, string from, string to)
    {
        int at = text.IndexOf(from, StringComparison.Ordinal);
        // A shipped sheet that no longer holds the searched text fails here with that text as the
        // message; otherwise the sheet would compile unaltered and the case would fail for a
        // misleading reason.
        Assert.True(at >= 0, from);
        return text[..at] + to + text[(at + from.Length)..];
    }

    // ---- the model ----

    /// <summary>New objects of the template: dragons beside the camp's first dragon, others on free cells.</summary>
    private static List<DrawnObject> Place(GameDriver game, string prefab, int n)
    {
        // The list keeps the order of creation, which callers rely on when they pick a dragon by
        // index. The dragon branch needs at least one monster in play, because it measures from
        // Monsters[0].
        var made = new List<DrawnObject>();
        MatchObjectDefinition def = MatchObjectDefinition.Definitions[prefab];
        for (int i = 0; i < n; i++)
        {
            if (def is MonsterDefinition)
            {
                DrawnObject dragon = DrawnObject.Create(def, CreateReason.Default);
                // The offset grows with i so that the dragons of one call do not share a point: i
                // = 0 gives (0.1, 0) and i = 2 gives (0.3, 0.1).
                dragon.SetRootPosition(Monster.Monsters[0].Position2D + new System.Numerics.Vector2(0.1f * (i + 1), 0.05f * i));
                dragon.MainInitialization();
                game.Frame();
                made.Add(dragon);
            }
            else
            {
                made.Add(CampPlacement.Place(game, prefab));
            }
        }
        game.Frames(2);
        return made;
    }

    /// <summary>
    /// Sorting by guid makes repeated calls choose the same home while the set of homes is
    /// unchanged. The sleeper test needs this: it sends a dragon in through Sleep and later asks
    /// FirstHome() to let that same dragon out.
    /// </summary>
    private static Component_MonsterHome FirstHome() => Component_MonsterHome.GetAllMonsterHomes()!.OrderBy(h => h.HomeGuid).First();

    private static void Sleep(GameDriver game, Monster dragon)
    {
        // The dragon's work capacity is used up before it is sent in to sleep. The assertion stops
        // the test at once if the home refuses it, so later checks never run on a dragon that is
        // still awake.
        dragon.m_workCapacityLeft = 0;
        Assert.True(dragon.SendIntoHome(FirstHome(), HomeEnterReasonID.Sleep));
        game.Frames(2);
    }

    [Fact]
    public void The_book_keeps_a_sleepers_guid_adds_no_second_item_when_it_comes_out_and_counts_merges_by_kind()
    {
        using GameDriver game = GameDriver.Start();
        // The camp must be entered first, since its dragons create the stored record that the next
        // lines check.
        CampPlacement.InCamp(game);
        // The first record: the breeds known from the discovery list are seen, the owned ones discovered. The camp's
        // dragons coming into play made it already, as the book would have made it.
        Assert.True(Record.HasStoredRecord);
        Assert.Equal(DragonBookBuilder.FirstRecord().seenBreeds, Record.Seen);
        var first = DragonBookController.PersistDragonBookFirstTime();
        Assert.DoesNotContain("Chain/Dragon_Gilded", first.seenBreeds);
        Assert.Contains("Chain/Dragon_Azure", first.seenBreeds);
        // Intersect keeps the record's order and drops breeds with no dragon in play. The line
        // therefore demands that each breed in play is discovered, in the order of
        // Monster.Monsters, and lets the record hold others as well.
        Assert.Equal(Monster.Monsters.Select(m => m.MatchDefinition!.m_locKey_Chain).Distinct(), first.discoveredBreeds.Intersect(Monster.Monsters.Select(m => m.MatchDefinition!.m_locKey_Chain)));
        Assert.True(Record.HasStoredRecord);

        // The book is built after the four are placed. Finding exactly four items shows that the
        // camp brought none of this chain itself, and four is enough for a merge of three but not
        // of five.
        List<Monster> azure = Place(game, k_azure, 4).Cast<Monster>().ToList();
        DragonBook book = DragonBookBuilder.BuildBook(first);
        List<DragonBookItem> items = book.GetItems("Chain/Dragon_Azure");
        Assert.Equal(4, items.Count);
        Assert.Equal(DragonBookItem.MergeInfo.Merge3, book.GetMergeInfo(k_azure));

        // Asleep in a home it stays under its guid (and still counts); out again it is not added twice.
        Sleep(game, azure[3]);
        // False means that nothing was removed: going into a home takes the dragon off the board
        // but not out of the book.
        Assert.False(book.RemoveObj(azure[3]));
        Assert.NotNull(book.GetItem(azure[3].GUID));
        Monster back = FirstHome().ExitHomeForce(azure[3].GUID)!;
        Assert.True(back.FromHouse);
        // Null says that no new item was made, because the sleeper's item is still there under the
        // same guid.
        Assert.Null(book.AddObj(back, true));
        Assert.Equal(4, book.GetItems("Chain/Dragon_Azure").Count);

        // 5 gives Merge5; a farming sleeper does not count; a dragon waiting to farm offers no button.
        azure.AddRange(Place(game, k_azure, 1).Cast<Monster>());
        // The merge cache is shared between books. The answer worked out for four dragons through
        // the first book also comes out of this new one, although five dragons now exist, until
        // the cache is cleared.
        DragonBook five = DragonBookBuilder.BuildBook(first);
        // Each kind is counted once per refresh: the cache empties first.
        Assert.Equal(DragonBookItem.MergeInfo.Merge3, five.GetMergeInfo(k_azure));
        DragonBook.ClearMergeInfoCache();
        Assert.Equal(DragonBookItem.MergeInfo.Merge5, five.GetMergeInfo(k_azure));
        Sleep(game, azure[0]);
        // Sleep alone would leave five countable dragons. The Farming state takes this one out of
        // the count, so four remain and the answer drops to Merge3 once the cache is cleared.
        Monster.InActiveMonsters[azure[0].GUID].State = MonsterStateID.Farming;
        DragonBook.ClearMergeInfoCache();
        Assert.Equal(DragonBookItem.MergeInfo.Merge3, five.GetMergeInfo(k_azure));
        DragonBookItem farming = five.GetItem(azure[0].GUID)!;
        // The merge is set by hand, so the refusal below can come only from the dragon's state and
        // not from an item without a merge.
        farming.merge = DragonBookItem.MergeInfo.Merge3;
        Assert.Equal((false, true), (farming.CanMerge(), farming.IsFarming()));
        DragonBookItem waiting = five.GetItem(azure[1].GUID)!;
        waiting.merge = DragonBookItem.MergeInfo.Merge3;
        Assert.True(waiting.CanMerge());
        azure[1].MonsterState = MonsterStateID.WaitFarming;
        Assert.False(waiting.CanMerge());
        // Back to Idle, or the dragon's state would hide what the two switches do in the next
        // checks.
        azure[1].MonsterState = MonsterStateID.Idle;

        // Preferring five: a merge of three is offered only with the book's merge-three switch on.
        Orrowin.shell.Game.PreferDragonMerge5 = true;
        Assert.False(waiting.CanMerge());
        DragonBookView.ShowMerge3Btn = true;
        Assert.True(waiting.CanMerge());
        // Both switches are static and keep their value until set again, so they are turned off
        // before the test goes on.
        DragonBookView.ShowMerge3Btn = false;
        Orrowin.shell.Game.PreferDragonMerge5 = false;

        // Counts per level: dragons at their level, eggs one below.
        Place(game, "Egg_Azure", 1);
        int[] counts = DragonBookBuilder.BuildBook(first).GetCountPerLevel("Chain/Dragon_Azure");
        Assert.Equal(DragonBook.k_levelSlots, counts.Length);
        // Slot 0 holds the egg and slot 1 the five dragons. The farming sleeper is included here,
        // although it does not count towards a merge.
        Assert.Equal((1, 5), (counts[0], counts[1]));
        // A chain with no objects gives a full-length array of zeros, so callers can index it
        // without a null check.
        Assert.Equal(new int[DragonBook.k_levelSlots], DragonBookBuilder.BuildBook(first).GetCountPerLevel("Chain/Dragon_Gilded"));
    }

    /// <summary>
    /// Opens the book through the level's own handler, so a level must be running. The half second
    /// lets the view appear before it is looked up, and the controller returned is the one that
    /// view uses.
    /// </summary>
    private static DragonBookController OpenController(GameDriver game)
    {
        InLevel_UIEventHandler.Current!.ShowDragonBook();
        game.Seconds(0.5);
        return game.Host.FindFirst<DragonBookView>()!.Controller!;
    }

    [Fact]
    public void A_merge_of_seven_takes_the_leader_and_the_first_four_others_in_board_order()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        // Seven is two more than a merge of five uses, and the leader is taken from the middle, so
        // the test shows both who is left out and that the leader is not its own partner.
        List<DrawnObject> azure = Place(game, k_azure, 7);
        DragonBookController controller = OpenController(game);
        DragonBookItem item = controller.book.GetItem(azure[2].GUID)!;
        item.merge = controller.book.GetMergeInfo(k_azure);
        Assert.Equal(DragonBookItem.MergeInfo.Merge5, item.merge);
        // The expected partners are read before the merge is confirmed, while the board list still
        // has the order the controller will see.
        List<DrawnObject> order = DrawnObject.DrawnObjectLists[MatchObjectDefinition.Definitions[k_azure]].Where(o => o != azure[2]).Take(4).ToList();
        controller.MergeConfirmed(item);
        Assert.Equal(order, azure[2].m_matchPartners);
        Assert.DoesNotContain(global::Orrowin.foundation.presentation.PopupManager.ModalDialogs, d => d.PrefabName == DragonBookView.k_prefabName);
    }

    [Fact]
    public void A_group_found_short_moves_no_sleeper_and_leaves_the_leader_without_partners()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        List<Monster> azure = Place(game, k_azure, 3).Cast<Monster>().ToList();
        Sleep(game, azure[2]);
        DragonBookController controller = OpenController(game);
        DragonBookItem item = controller.book.GetItem(azure[0].GUID)!;
        // The cards were filled for five; one of the kind went elsewhere since.
        item.merge = DragonBookItem.MergeInfo.Merge5;
        controller.MergeConfirmed(item);
        // The three found include the sleeper, so the group is short by two. The shortage must be
        // noticed before anything changes: the sleeper stays inactive in its home, and the leader
        // stays idle with no partners.
        Assert.Contains(game.Log, l => l.Text.Contains(DragonBookController.k_wrongGroupSize + "3 of expected 5", StringComparison.Ordinal));
        Assert.True(Monster.InActiveMonsters.ContainsKey(azure[2].GUID));
        Assert.True(azure[0].m_matchPartners is null or { Count: 0 });
        Assert.Equal(MatchStateID.Idle, azure[0].MatchState);
    }

    [Fact]
    public void Two_merges_from_the_book_reopen_it_after_each_and_the_listener_goes_with_the_last()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        Orrowin.shell.Game.DragonBookAutoOpen = true;
        List<DrawnObject> azure = Place(game, k_azure, 3);
        List<DrawnObject> gilded = Place(game, "Dragon_Gilded_1_Root", 3);
        DragonBookController controller = OpenController(game);
        foreach (DrawnObject leader in new[] { azure[0], gilded[0] })
        {
            DragonBookItem item = controller.book.GetItem(leader.GUID)!;
            item.merge = DragonBookItem.MergeInfo.Merge3;
            controller.MergeConfirmed(item);
        }
        // Both merges are confirmed with no frame between them, so both guids are still waiting,
        // in the order of confirmation.
        Assert.Equal([azure[0].GUID, gilded[0].GUID], controller.mergedGuid);
        // The list empties only when both merges are through; the two frames after that give the
        // book time to open again.
        game.Until(() => controller.mergedGuid.Count == 0, "both merges", 1200);
        game.Frames(2);
        Assert.Contains(global::Orrowin.foundation.presentation.PopupManager.ModalDialogs, d => d.PrefabName == DragonBookView.k_prefabName);
    }

    // ---- the badge ----

    public static TheoryData<int, int, bool, int> BadgeCases => new()
    {
        { 3, 0, false, 1 },
        { 3, 0, true, 0 },
        { 2, 1, false, 1 },
        { 0, 3, false, 1 },
        { 5, 0, true, 1 },
    };

    /// <summary>
    /// The number added is of kinds, not of dragons or groups, so five dragons still add 1. Two on
    /// the board and one asleep make a group together, and three add nothing when merges of five
    /// are preferred.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadgeCases))]
    public void The_badge_counts_kinds_ready_to_merge_on_the_board_and_in_homes(int onBoard, int asleep, bool mergeFive, int added)
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        Orrowin.shell.Game.PreferDragonMerge5 = mergeFive;
        // Taken after the preference is set and before the dragons are placed, so that merges the
        // camp already offers cancel out and both counts follow the same rule.
        int before = DrawnObject.CountMergesForDragonBookPIP();
        List<Monster> azure = Place(game, k_azure, onBoard + asleep).Cast<Monster>().ToList();
        foreach (Monster m in azure.Take(asleep))
        {
            Sleep(game, m);
        }
        Assert.Equal(before + added, DrawnObject.CountMergesForDragonBookPIP());
    }

    [Fact]
    public void A_coin_does_not_recount_an_egg_does_and_a_frame_of_destructions_recounts_once()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        CampPlacement.Dragons(game, 3);
        game.Frames(2);
        // Recounts only ever grows during the test, so each check compares with this starting
        // value.
        int recounts = DragonBookPip.Recounts;
        Place(game, "Magic_Coin_1_Root", 1);
        Assert.Equal(recounts, DragonBookPip.Recounts);
        DrawnObject egg = DrawnObject.CreateInFreeCell("Egg_Azure", Monster.Monsters[0].Position2D, false, CreateReason.Merge)!;
        game.Frames(1);
        Assert.Equal(recounts + 1, DragonBookPip.Recounts);
        for (int i = 0; i < 15; i++)
        {
            // SetDirty only marks the badge. Fifteen calls before the next frame lead to one
            // recount, and the second frame adds none, so the total is two above the start.
            DragonBookPip.SetDirty();
        }
        game.Frames(2);
        Assert.Equal(recounts + 2, DragonBookPip.Recounts);
        Assert.NotNull(egg);
    }
}
