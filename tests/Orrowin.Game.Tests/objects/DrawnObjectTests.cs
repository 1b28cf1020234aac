/*
 * Follows drawn objects from creation to death and checks the id map, the id order, the category
 * and type lists, the match states and the movement that go with it. Create only makes an object;
 * MainInitialization, AddToGuidMap or a direct change of GuidMap then enters it where the test
 * needs it, and destruction or SceneChangeCleanup takes it out again. These registries are reached
 * through static members but belong to the game that is current, so which host is current decides
 * what a test sees.
 */
using System.Collections;
using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.objects;

namespace Orrowin.Game.Tests.objects;

public sealed class DrawnObjectTests : ObjectTestBase
{
    private readonly MatchObjectDefinition m_rock;

    public DrawnObjectTests()
    {
        // In the constructor, not as field initializers: those run before the base class makes the test's game.
        m_rock = Def("Rock");
    }

    /// <summary>Sets category values on a definition (the category enumeration is shared by name with the content tool).</summary>
    private static void SetCategories(MatchObjectDefinition def, params int[] values)
    {
        // The list type and its enum are read from the field itself, so the numbers can be turned
        // into categories without naming the enum here. Enum.ToObject does not check that a value
        // is defined.
        Type listType = typeof(MatchObjectDefinition).GetField(nameof(MatchObjectDefinition.Categories))!.FieldType;
        var list = (IList)Activator.CreateInstance(listType)!;
        Type enumType = listType.GetGenericArguments()[0];
        foreach (int v in values)
        {
            list.Add(Enum.ToObject(enumType, v));
        }
        // The new list replaces the old one, so categories set earlier are gone.
        typeof(MatchObjectDefinition).GetField(nameof(MatchObjectDefinition.Categories))!.SetValue(def, list);
    }

    [Fact]
    public void Ids_count_from_one_and_a_loaded_id_raises_the_counter()
    {
        Build(3, 1);
        Assert.Equal(1ul, Put(m_rock, 0, 0).m_guid);
        Assert.Equal(2ul, Put(m_rock, 1, 0).m_guid);

        DrawnObject loaded = DrawnObject.Create(m_rock);
        loaded.LoadedFromSave = true;
        loaded.SetSavedGuid(500);
        // The object is entered under its saved id by hand before it is initialised;
        // initialisation then moves the counter past that id, from 3 to 501.
        DrawnObject.GuidMap.Add(500, loaded);
        loaded.MainInitialization();
        Assert.Equal(501ul, DrawnObject.s_guidCounter);

        DrawnObject older = DrawnObject.Create(m_rock);
        ulong counter = DrawnObject.s_guidCounter;
        older.LoadedFromSave = true;
        older.SetSavedGuid(10);
        older.MainInitialization();
        // Id 10 lies below the counter, which must not move back, or ids already handed out would
        // be given again.
        Assert.Equal(counter, DrawnObject.s_guidCounter);
        Assert.Same(loaded, DrawnObject.TryGetFromGuidMap(500));
        // Id 0 belongs to no object: the lookup returns null and reports it instead of throwing.
        Assert.Null(DrawnObject.TryGetFromGuidMap(0));
        Assert.True(Reported("Trying to look up object based on GUID: 0 in GuidMap, but it's not there."));
    }

    [Fact]
    public void The_objects_come_in_id_order_whatever_order_the_map_holds_them_in_and_as_it_shrinks_and_grows()
    {
        Build(4, 1);
        // These get ids 1, 2 and 3.
        DrawnObject a = Put(m_rock, 0, 0), b = Put(m_rock, 1, 0), c = Put(m_rock, 2, 0);
        DrawnObject loaded = DrawnObject.Create(m_rock);
        loaded.LoadedFromSave = true;
        loaded.SetSavedGuid(2);
        // Frees id 2 so that another object can take it later in the map's own order.
        DrawnObject.GuidMap.Remove(b.m_guid);
        // The map now holds a, c, then the object with b's old id: out of order.
        DrawnObject.GuidMap.Add(2, loaded);
        ulong[] Ids() => DrawnObject.InGuidOrder().Select(o => o.m_guid).ToArray();

        Assert.Equal([a.m_guid, 2ul, c.m_guid], Ids());
        DrawnObject.GuidMap.Remove(c.m_guid);
        Assert.Equal([a.m_guid, 2ul], Ids());
        DrawnObject d = Put(m_rock, 3, 0);
        // c returns with id 3 after d was given 4, so the order has to take an insertion in the
        // middle and not just at the end.
        DrawnObject.GuidMap.Add(c.m_guid, c);
        Assert.Equal([a.m_guid, 2ul, c.m_guid, d.m_guid], Ids());
        // An id too large to be sorted with its place packed beside it, in a slot the map reuses.
        DrawnObject.GuidMap.Remove(2);
        DrawnObject huge = DrawnObject.Create(m_rock);
        huge.LoadedFromSave = true;
        huge.SetSavedGuid(1ul << 50);
        DrawnObject.GuidMap.Add(1ul << 50, huge);
        DrawnObject.GuidMap.Add(2, loaded);
        Assert.Equal([a.m_guid, 2ul, c.m_guid, d.m_guid, 1ul << 50], Ids());
        DrawnObject.GuidMap.Clear();
        Assert.Empty(Ids());
    }

    [Fact]
    public void The_id_order_kept_through_adds_removes_and_loads_is_the_sorted_map()
    {
        Build(12, 12);
        // The fixed seed makes a failing step come up again on the next run.
        var random = new Random(7);
        var live = new List<DrawnObject>();
        // The first placed object also gets id 1, so the first loaded one can meet an id already
        // in use.
        ulong loadedId = 1;
        void Check(string step)
        {
            List<DrawnObject> order = DrawnObject.InGuidOrder();
            // The expected order is sorted afresh from the map's keys at each step, independently
            // of the order the registry keeps.
            Assert.Equal(DrawnObject.GuidMap.Keys.Order().ToArray(), order.Select(o => o.m_guid).ToArray());
            Assert.All(order, o => Assert.Same(DrawnObject.GuidMap[o.m_guid], o));
            // Kept as the map changed, not worked out again from the map.
            Assert.True(DrawnObject.Registry.ByGuidAtChange == DrawnObject.GuidMap.Changes, step);
        }
        for (int round = 0; round < 3; round++)
        {
            for (int step = 0; step < 60; step++)
            {
                int pick = random.Next(10);
                if (pick < 5 || live.Count == 0)
                {
                    // After a removal this count can point at a cell still in use. That does no
                    // harm here, since the checks look at ids and not at places.
                    int cell = live.Count;
                    live.Add(Put(m_rock, cell % 12, cell / 12 % 12));
                }
                else if (pick < 8)
                {
                    DrawnObject gone = live[random.Next(live.Count)];
                    live.Remove(gone);
                    gone.DestroyDrawnObject(DeathReasonID.Debug);
                }
                else
                {
                    // A loaded object keeps its saved id, lower than the ones handed out since.
                    DrawnObject loaded = DrawnObject.Create(m_rock);
                    loaded.LoadedFromSave = true;
                    loaded.SetSavedGuid(loadedId);
                    // AddToGuidMap goes through the registry, unlike GuidMap.Add, so the kept
                    // order has to follow this change.
                    loaded.AddToGuidMap();
                    live.Add(loaded);
                    // The next loaded id is set well ahead of the counter. With the counter at 6
                    // in round 0, step 4, it is 6 + 1000 + 4 = 1010.
                    loadedId = DrawnObject.s_guidCounter + 1000UL * (ulong)(round + 1) + (ulong)step;
                }
                Check("round " + round + ", step " + step);
            }
            DrawnObject.SceneChangeCleanup();
            Assert.Empty(DrawnObject.InGuidOrder());
            // The test's own list must be emptied along with the registries, or the next round
            // would destroy objects of the scene that has gone.
            live.Clear();
            Check("after the scene change");
        }

        // A change made to the map around the registry leaves the kept order stale: it is worked out again, then kept.
        DrawnObject a = Put(m_rock, 0, 0), b = Put(m_rock, 1, 0);
        DrawnObject.GuidMap.Remove(b.m_guid);
        DrawnObject.GuidMap.Remove(a.m_guid);
        DrawnObject.GuidMap.Add(b.m_guid, b);
        // Of the two objects removed directly, b alone was put back, so the stale order would
        // still have held a.
        Assert.Equal([b], DrawnObject.InGuidOrder());
        Check("worked out again");
        DrawnObject c = Put(m_rock, 2, 0);
        Assert.Equal([b, c], DrawnObject.InGuidOrder());
        Check("kept again");
    }

    [Fact]
    public void An_inactive_object_stays_ageless_through_a_save_and_a_reload()
    {
        Build(4, 1);
        MatchObjectDefinition aging = Def("Mushroom");
        aging.Saves = true;
        aging.LifetimeRange = new Orrowin.foundation.collections.RangeF(1f, 2f);
        // The active object is the control: its death shows that enough time passed for the
        // inactive one to have died too.
        DrawnObject active = Put(aging, 0, 0), inactive = Put(aging, 1, 0);
        inactive.SetInactivation();
        // The save draws a lifetime for the record (the record of an object of an aging kind always has one) ...
        Orrowin.save.records.SaveData_DrawnObject record = inactive.GetSaveDataObject().SetPrevention(true);
        Assert.True(record.m_exists_deathTimer && record.Inactivation);
        // The first object goes before its record is loaded, so the two never stand in the cell
        // together.
        inactive.DestroyDrawnObject_Immediate(DeathReasonID.Debug);

        // ... which the reload of an inactive object leaves aside: it does not age.
        DrawnObject back = DrawnObject.LoadFromSave_Entity(record)!;
        // Has to outlast the longest lifetime in the range, which is 2.
        Frames(240);
        Assert.True(active.IsDestroyed || active.MatchState is MatchStateID.Dying or MatchStateID.Death);
        Assert.False(back.IsDestroyed);
        // The timer is null although the record carried one.
        Assert.Equal((true, MatchStateID.Idle, null), (back.IsInactivation, back.MatchState, back.GetDeathTimer()));
    }

    [Fact]
    public void A_duplicate_id_is_renumbered_and_the_registries_follow_life_and_scene_changes()
    {
        Build(3, 1);
        // Three categories, so one object should show up in three category lists.
        SetCategories(m_rock, 4, 5, 6);
        DrawnObject first = Put(m_rock, 0, 0);
        DrawnObject clash = DrawnObject.Create(m_rock);
        clash.SetSavedGuid(first.m_guid);
        clash.AddToGuidMap();
        Assert.True(Reported("Trying to add dupe GUID to GUID map: "));
        // The newcomer gives way and gets a new id; the object already in the map keeps its own.
        Assert.NotEqual(first.m_guid, clash.m_guid);
        // The clash object was never initialised and is in the id map alone, so this takes it out
        // and leaves just the first object to be counted below.
        DrawnObject.GuidMap.Remove(clash.m_guid);

        Assert.Equal(3, DrawnObject.CategoryObjects.Count);
        Assert.All(DrawnObject.CategoryObjects.Values, list => Assert.Contains(first, list));
        Assert.Equal(1, DrawnObject.GetObjectCountOfType(m_rock));
        Assert.Equal(0, DrawnObject.GetObjectCountOfType(Def("Never")));

        first.DestroyDrawnObject(DeathReasonID.Debug);
        // This also holds if the emptied lists are dropped from the map altogether.
        Assert.All(DrawnObject.CategoryObjects.Values, list => Assert.Empty(list));
        Assert.Equal(0, DrawnObject.GetObjectCountOfType(m_rock));
        Assert.False(DrawnObject.GuidMap.ContainsKey(first.m_guid));
        Assert.Equal(MatchStateID.Death, first.State);
        Assert.False(first.Root!.ActiveSelf);
        Assert.Null(m_board.CellAt(0, 0)!.Occupant);

        // Destroyed before its first frame: never initialised, so nothing is reported missing.
        DrawnObject.Create(m_rock).DestroyDrawnObject(DeathReasonID.Error);
        Assert.False(Reported("Object wasn't found"));

        Put(m_rock, 1, 0);
        ulong counterBefore = DrawnObject.s_guidCounter;
        DrawnObject.SceneChangeCleanup();
        Assert.Empty(DrawnObject.GuidMap);
        Assert.Empty(DrawnObject.DrawnObjectLists);
        // The counter runs on through a scene change although the maps are emptied, so the new
        // scene does not reuse the old one's ids.
        Assert.Equal(counterBefore, DrawnObject.s_guidCounter);
    }

    [Fact]
    public void Each_state_refuses_what_it_must()
    {
        Build(3, 1);
        DrawnObject obj = Put(m_rock, 0, 0), other = Put(m_rock, 1, 0);
        // In each of these states an object is taken up by something else and must refuse to die,
        // be claimed, glide or fly off.
        foreach (MatchStateID busy in new[] { MatchStateID.BeingCarried, MatchStateID.ReservedForMatch, MatchStateID.Matching, MatchStateID.Dying, MatchStateID.Icon })
        {
            obj.State = busy;
            Assert.False(obj.TrySetToSetToDying(DeathReasonID.Debug));
            Assert.False(obj.TryClaimForMatch(other));
            Assert.False(obj.TrySwitchToSwooping());
            // The result is not looked at here; the unchanged state below shows that the call was
            // refused.
            obj.TryFlyToUIAtScreenLocation(() => Vector3.Zero, null);
            Assert.Equal(busy, obj.State);
            Assert.False(obj.IsInASelectableState);
        }
        // Flying to the interface is the busy state that still lets an object die.
        obj.State = MatchStateID.FlyingToUI;
        Assert.True(obj.TrySetToSetToDying(DeathReasonID.Debug));
        Assert.Equal(MatchStateID.Dying, obj.State);
        // An object cannot be its own match partner. The next claim succeeds although obj is dying
        // by now, so it is the claimed object's state that counts, not the partner's.
        Assert.False(other.TryClaimForMatch(other));
        Assert.True(other.TryClaimForMatch(obj));
    }

    [Fact]
    public void Invalid_numbers_never_reach_the_scene()
    {
        Build(2, 1);
        DrawnObject obj = Put(m_rock, 0, 0);
        obj.SetRootPosition(float.NaN, 3f);
        // The bad coordinate alone becomes 0 and the good one is kept.
        Assert.Equal(new Vector2(0f, 3f), obj.Position2D);
        obj.SetRootPosition(1f, float.PositiveInfinity, 2f);
        Assert.Equal(new Vector3(1f, 0f, 2f), obj.Position);
        // One report for each of the two calls.
        Assert.Equal(2, ReportCount("Found vector with NaN or Infinity:"));
    }

    /// <summary>
    /// An eighth of 10 is 1.25. A frame twice as long covers exactly twice that, 2.5, and not the
    /// 2.34 that two steps of an eighth would add up to.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1.25f)]
    [InlineData(1f / 30f, 2.5f)]
    public void A_glide_covers_an_eighth_of_the_remaining_distance_per_sixtieth_of_a_second(float frame, float firstStep)
    {
        Build(12, 1);
        DrawnObject obj = Put(m_rock, 11, 0);
        Vector2 target = obj.m_metaCell!.Center;
        // Moves the object without changing its cell, so the glide starts exactly 10 from its
        // target.
        obj.SetRootPosition(target - new Vector2(10f, 0f));
        Assert.True(obj.TrySwitchToSwooping());
        Frames(1, frame);
        Assert.Equal(10f - firstStep, Vector2.Distance(obj.Position2D, target), 3);
        FramesUntil(() => obj.State == MatchStateID.Idle);
        // An exact comparison: the glide must end on the cell's centre and not merely close to it.
        Assert.Equal(target, obj.Position2D);
    }

    [Fact]
    public void An_arrival_in_the_interface_is_credited_once_even_when_the_callback_keeps_the_object()
    {
        Build(2, 1);
        DrawnObject coin = Put(m_rock, 0, 0);
        int credited = 0;
        // The target is asked for anew and stays 0.01 from wherever the coin is, so the coin
        // counts as arrived from the start. The callback leaves the coin alive, which would credit
        // it again on later frames if it stayed in the flying state.
        coin.TryFlyToUIAtScreenLocation(() => new Vector3(coin.Position2D + new Vector2(0.01f, 0f), 0f), () => credited++);
        Frames(10);
        Assert.Equal(1, credited);
        Assert.NotEqual(MatchStateID.FlyingToUI, coin.State);
    }

    [Fact]
    public void A_lifetime_runs_out_into_dying_then_death_and_an_idle_object_sleeps()
    {
        Build(3, 1);
        var blossom = Def("Blossom");
        blossom.LifetimeRange = new Orrowin.foundation.collections.RangeF(0.1f, 0.1f);
        DrawnObject b = Put(blossom, 0, 0);
        DrawnObject r = Put(m_rock, 1, 0);
        Frames(3);
        // With nothing left to do the rock has gone to sleep, while the blossom must stay awake
        // for its lifetime to run down.
        Assert.False(r.IsAwake);
        Assert.True(b.IsAwake);
        FramesUntil(() => b.IsDestroyed);
        Assert.Equal(DeathReasonID.LifeTimedOut, b.DeathReason);
        Assert.Equal(1, ActionCount(Orrowin.levels.GameActionTypeID.DieFromTimeout));
        // Freezing has to wake the sleeping rock, or its two frames would not be counted down.
        r.Freeze(2);
        Assert.True(r.IsAwake);
        Frames(1);
        Assert.Equal(MatchStateID.Frozen, r.State);
        Frames(1);
        Assert.Equal(MatchStateID.Idle, r.State);
    }

    [Fact]
    public void Two_games_keep_their_own_registries_ids_power_chains_and_listeners()
    {
        Build(3, 1);
        MatchObjectDefinition gem = Def("Gem");
        // Without a cell the gem goes into the off-grid list, which gives the two games one more
        // registry to keep apart.
        gem.RequiresCellPlacement = false;
        gem.DragonPower = 5;
        var spawnedHere = new List<DrawnObject>();
        DrawnObject.OnObjectSpawn += spawnedHere.Add;
        DrawnObject here = Put(m_rock, 0, 0);
        DrawnObject hereGem = DrawnObject.Create(gem);
        hereGem.MainInitialization();
        ChainMatchInfo.MasterCreatedAMatch(here, "Rock");
        Assert.Equal(5, DrawnObject.TotalDragonPower);

        // Making a second host also makes it the current one, so the static members below now show
        // its empty registries.
        using var other = new GameHost(new ManualClock());
        Orrowin.shell.GameRoot.InstallHooks();
        Assert.Empty(DrawnObject.GuidMap);
        Assert.Empty(DrawnObject.OffGridObjects);
        Assert.Empty(ChainMatchInfo.ChainMatchInfos);
        Assert.Equal(0, DrawnObject.GetObjectCountOfType(m_rock));
        Assert.Equal(0, DrawnObject.TotalDragonPower);
        var spawnedThere = new List<DrawnObject>();
        DrawnObject.OnObjectSpawn += spawnedThere.Add;
        DrawnObject there = DrawnObject.Create(gem);
        there.MainInitialization();
        // The new game counts from 1 again, so id 1 now stands for a different object in each game
        // and a mixed-up lookup would show.
        Assert.Equal(1ul, there.m_guid);
        Assert.Same(there, DrawnObject.TryGetFromGuidMap(1));
        Assert.Equal([there], DrawnObject.GetObjectsOfType(gem));
        Assert.Equal(5, DrawnObject.TotalDragonPower);

        // An object leaves its own game's registries, whichever game is current.
        m_host.MakeCurrent();
        there.DestroyDrawnObject(DeathReasonID.Debug);
        Assert.Equal([here, hereGem], spawnedHere);
        // Destroying the other game's object 1 must not take out this game's object with the same
        // id.
        Assert.Same(here, DrawnObject.TryGetFromGuidMap(1));
        Assert.Equal([hereGem], DrawnObject.OffGridObjects);
        Assert.Equal(5, DrawnObject.TotalDragonPower);
        Assert.Single(ChainMatchInfo.ChainMatchInfos);

        other.MakeCurrent();
        Assert.Equal([there], spawnedThere);
        Assert.Empty(DrawnObject.GuidMap);
        Assert.Empty(DrawnObject.GetObjectsOfType(gem));
        Assert.Equal(0, DrawnObject.TotalDragonPower);
        // The test's own game is made current again before the second host is disposed at the end
        // of the method.
        m_host.MakeCurrent();
    }
}
