using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.objects;

namespace Orrowin.Game.Tests.board;

public sealed class MergePartnerSearchTests : BoardTestBase
{
    private readonly TestDefinition m_plant = new("Plant_1");

    private List<DrawnObject>? Search(DrawnObject requester, MetaCell from)
    {
        List<DrawnObject>? partners = null;
        from.FindAvailableMatchesFor_Recursive(requester.Definition, ref partners, requester);
        return partners;
    }

    [Fact]
    public void A_drop_between_two_rows_collects_both_in_depth_first_order()
    {
        // Row y = 2: a b [drop] c d ; row y = 3 above a and d: e (above a), f (above d).
        Build(7, 5);
        DrawnObject a = Place(m_plant, 1, 2), b = Place(m_plant, 2, 2), c = Place(m_plant, 4, 2), d = Place(m_plant, 5, 2);
        DrawnObject e = Place(m_plant, 1, 3), f = Place(m_plant, 5, 3), below = Place(m_plant, 3, 1);
        DrawnObject dropped = DrawnObject.Create(m_plant);
        List<DrawnObject>? partners = Search(dropped, new MetaCell(m_board, 3, 2, 1, 1));
        // Left first (b, then through b: a, then through a: e), then right (c, d, f), then down.
        Assert.Equal([b, a, e, c, d, f, below], partners);
        Assert.All(partners!, p => Assert.Equal(MatchStateID.ReservedForMatch, p.State));
        Assert.Equal(MatchStateID.Idle, dropped.State);
    }

    [Fact]
    public void A_large_partner_touching_along_two_cells_is_listed_once()
    {
        Build(5, 5);
        DrawnObject big = Place(new TestDefinition("Statue", 2, 2) { }, 1, 1);
        var statue = (TestDefinition)big.Definition;
        DrawnObject other = Place(statue, 3, 1);
        DrawnObject dropped = DrawnObject.Create(statue);
        // The dropped 2 × 2 stands left of nothing: start from the block at (1, 3) above the first statue.
        List<DrawnObject>? partners = Search(dropped, new MetaCell(m_board, 1, 3, 2, 2));
        Assert.Equal([big, other], partners);
    }

    [Fact]
    public void Design_data_definitions_take_part_as_they_are()
    {
        Build(4, 2);
        var egg = new MatchObjectDefinition { PrefabName = "Egg_1", WidthInTiles = 1, HeightInTiles = 1 };
        DrawnObject a = Place(egg, 1, 0);
        List<DrawnObject>? partners = null;
        new MetaCell(m_board, 0, 0, 1, 1).FindAvailableMatchesFor_Recursive_NoReservation(egg, ref partners, DrawnObject.Create(egg), new HashSet<Cell>());
        Assert.Equal([a], partners);
        Assert.True(((IBoardObjectDefinition)egg).IsBaseType);
        Assert.False(((IBoardObjectDefinition)egg).Matchable);
        Assert.False(m_board.BoardTooFullFor(egg));
    }

    [Fact]
    public void A_busy_like_object_splits_the_group()
    {
        Build(5, 1);
        DrawnObject busy = Place(m_plant, 1, 0);
        Place(m_plant, 0, 0);
        DrawnObject right = Place(m_plant, 3, 0);
        busy.State = MatchStateID.Matching;
        Assert.Equal([right], Search(DrawnObject.Create(m_plant), new MetaCell(m_board, 2, 0, 1, 1)));
    }

    [Fact]
    public void The_input_category_and_second_input_rules_are_asked_of_the_requester_only()
    {
        const int fruitCategory = 26; // CategoryID.Fruit
        Build(6, 1);
        var tree = new TestDefinition("FruitTree") { MergeInputCategory = fruitCategory };
        var apple = new TestDefinition("Apple");
        apple.Categories.Add(fruitCategory);
        var seed = new TestDefinition("Seed");
        var pickyApple = new TestDefinition("PickyApple") { MergeSecondInputPrefabName = "Seed" };
        pickyApple.Categories.Add(fruitCategory);

        DrawnObject first = Place(apple, 1, 0);
        DrawnObject picky = Place(pickyApple, 2, 0);
        Place(seed, 3, 0);
        DrawnObject requester = DrawnObject.Create(tree);
        // The seed is only an input of the picky apple's recipe, not of the tree's: the walk stops there.
        Assert.Equal([first, picky], Search(requester, new MetaCell(m_board, 0, 0, 1, 1)));

        Build(3, 1);
        var bush = new TestDefinition("Bush") { MergeSecondInputPrefabName = "Seed" };
        DrawnObject s = Place(seed, 1, 0);
        Assert.Equal([s], Search(DrawnObject.Create(bush), new MetaCell(m_board, 0, 0, 1, 1)));
    }

    [Fact]
    public void A_second_search_over_a_reserved_group_finds_nothing()
    {
        Build(4, 1);
        Place(m_plant, 1, 0);
        Place(m_plant, 2, 0);
        Assert.Equal(2, Search(DrawnObject.Create(m_plant), new MetaCell(m_board, 0, 0, 1, 1))!.Count);
        Assert.Null(Search(DrawnObject.Create(m_plant), new MetaCell(m_board, 3, 0, 1, 1)));
    }

    [Fact]
    public void Two_like_objects_do_not_merge_and_the_partner_is_released()
    {
        Build(4, 1);
        DrawnObject partner = Place(m_plant, 1, 0);
        DrawnObject mover = Place(m_plant, 2, 0);
        mover.CheckForMatchPartners();
        Assert.Null(mover.m_matchPartners);
        Assert.Equal(MatchStateID.Idle, partner.State);

        DrawnObject third = Place(m_plant, 0, 0);
        mover.CheckForMatchPartners();
        Assert.Equal([partner, third], mover.m_matchPartners);
    }

    [Fact]
    public void A_partner_without_a_meta_cell_is_reported_listed_and_not_walked()
    {
        Build(4, 1);
        DrawnObject broken = Place(m_plant, 1, 0);
        Place(m_plant, 2, 0);
        broken.m_metaCell = null;
        List<DrawnObject>? partners = Search(DrawnObject.Create(m_plant), new MetaCell(m_board, 0, 0, 1, 1));
        Assert.Equal([broken], partners);
        Assert.True(Reported("ERROR: Found a match partner through a cell, but the partner's m_metaCell is null: Plant_1"));
    }

    [Fact]
    public void The_listing_walk_claims_nothing_and_comes_back_through_the_start()
    {
        Build(4, 1);
        DrawnObject requester = Place(m_plant, 1, 0);
        DrawnObject a = Place(m_plant, 2, 0);
        List<DrawnObject>? partners = null;
        requester.m_metaCell!.FindAvailableMatchesFor_Recursive_NoReservation(m_plant, ref partners, requester, new HashSet<Cell>());
        Assert.Equal([a, requester], partners);
        Assert.Equal(MatchStateID.Idle, a.State);
    }

    // Rows top first. ' ' no cell, '.' empty cell, '*' the landing rectangle (the requester is off the board),
    // '@' the requester standing on the board (the walk starts from its cell), a lowercase letter a 1 × 1 plant,
    // 'X' a 1 × 1 object of another kind, any other capital a 2 × 2 statue over its four cells.
    // Partners are written by their letters in the order found; "" is no partner at all.
    public static TheoryData<string[], string, string> PartnerBoards => new()
    {
        // Left first and through each partner completely, then right, down, up; holes and strangers stop it.
        { ["a.e..", "bc*dX", ".Xf g"], "cbadfe", "cbadfe" },
        // The listing walk marks cells, not objects: a large partner met again through another of its cells
        // is listed again, where the claim stops the reserving walk.
        { ["**...", "**...", "AABB.", "AABB.", "....."], "AB", "ABABA" },
        // The requester never claims itself, but the listing walk comes back through it.
        { ["a@b", ".c."], "abc", "a@bc" },
        { ["X* ", " X "], "", "" },
    };

    [Theory]
    [MemberData(nameof(PartnerBoards))]
    public void Both_walks_find_the_groups_they_always_found(string[] rowsTopFirst, string reserving, string listing)
    {
        string Walk(bool reserve)
        {
            Build(TestMap.FromRows(rowsTopFirst));
            var plant = new TestDefinition("Plant_1");
            var statue = new TestDefinition("Statue", 2, 2);
            var stranger = new TestDefinition("Rock_1");
            var names = new Dictionary<DrawnObject, char>();
            int h = rowsTopFirst.Length;
            int minX = int.MaxValue, minY = int.MaxValue, maxX = -1;
            DrawnObject? requester = null;
            for (int row = h - 1; row >= 0; row--)
            {
                for (int x = 0; x < rowsTopFirst[row].Length; x++)
                {
                    char c = rowsTopFirst[row][x];
                    int y = h - 1 - row;
                    Cell cell = m_board.CellAt(x, y)!;
                    if (c == '*')
                    {
                        (minX, minY, maxX) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x));
                    }
                    else if (c != '.' && c != ' ' && !cell.Occupied)
                    {
                        IBoardObjectDefinition def = c == 'X' ? stranger : char.IsUpper(c) ? statue : plant;
                        DrawnObject placed = Place(def, x, y);
                        names[placed] = c;
                        if (c == '@')
                        {
                            requester = placed;
                        }
                    }
                }
            }
            MetaCell start = requester?.m_metaCell ?? new MetaCell(m_board, minX, minY, maxX - minX + 1, maxX - minX + 1);
            requester ??= DrawnObject.Create(maxX > minX ? statue : plant);
            List<DrawnObject>? partners = null;
            if (reserve)
            {
                start.FindAvailableMatchesFor_Recursive(requester.Definition, ref partners, requester);
                Assert.All(partners ?? [], p => Assert.Equal(MatchStateID.ReservedForMatch, p.State));
            }
            else
            {
                start.FindAvailableMatchesFor_Recursive_NoReservation(requester.Definition, ref partners, requester, new HashSet<Cell>());
                Assert.All(names.Keys, o => Assert.Equal(MatchStateID.Idle, o.State));
            }
            Assert.True(partners == null || partners.Count > 0, "an empty partner list is left null");
            return new string((partners ?? []).Select(p => names[p]).ToArray());
        }

        Assert.Equal(reserving, Walk(reserve: true));
        Assert.Equal(listing, Walk(reserve: false));
    }

    [Fact]
    public void A_long_snake_of_partners_is_walked_without_deep_recursion()
    {
        // 150 × 150 cells with one serpentine line of 11 000 like objects: a recursive walk would nest that deep.
        Build(150, 150);
        for (int x = 0; x < 150; x++)
        {
            for (int y = 0; y < 150; y++)
            {
                bool wall = x % 2 == 1 && (x % 4 == 1 ? y != 149 : y != 0);
                if (!wall)
                {
                    Place(m_plant, x, y);
                }
            }
        }
        DrawnObject requester = m_board.CellAt(0, 0)!.Occupant!;
        List<DrawnObject>? partners = Search(requester, requester.m_metaCell!);
        Assert.Equal(m_board.AllCells.Count(c => c.Occupied) - 1, partners!.Count);
    }

    [Fact]
    public void Off_grid_partners_are_claimed_through_cells_whose_bucket_is_of_the_master()
    {
        Build(5, 1);
        var dragon = new TestDefinition("Dragon_1") { RequiresCellPlacement = false };
        var other = new TestDefinition("Dragon_2") { RequiresCellPlacement = false };
        DrawnObject At(IBoardObjectDefinition def, int x)
        {
            DrawnObject o = DrawnObject.Create(def);
            o.Position = new Vector3(CenterOf(x, 0), 0);
            return o;
        }
        DrawnObject master = At(dragon, 1), near = At(dragon, 0), next = At(dragon, 2);
        DrawnObject blocker = At(other, 3), hidden = At(dragon, 3), beyond = At(dragon, 4);
        m_board.UpdateOffGridMatchLocations([blocker]);
        m_board.UpdateOffGridMatchLocations([master, near, next, hidden, beyond]);
        // Cell 3 was emptied by the second pass and holds only 'hidden'; make it start with another definition.
        m_board.CellAt(3, 0)!.m_offGridMatchObjects.Insert(0, blocker);

        List<DrawnObject>? partners = null;
        m_board.CellAt(1, 0)!.FindAvailableMatchesFor_OffGrid(master, ref partners, master);
        Assert.Equal([near, next], partners);
        Assert.Equal(MatchStateID.Idle, hidden.State);
        Assert.Equal(MatchStateID.Idle, beyond.State);
    }
}
