using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.objects;
using Orrowin.objects.components;

namespace Orrowin.Game.Tests.board;

/// <summary>
/// What the frames after an object or effect is made allocate: a merge search of an object alone and the merge try
/// after its glide make nothing, not even its merge group, and a flash only in the frame it starts; an object
/// leaving the board makes nothing in leaving its lists.
/// </summary>
public sealed class FollowUpAllocationTests : BoardTestBase
{
    private readonly TestDefinition m_plant = new("Plant_1");

    [Fact]
    public void A_search_that_finds_nobody_allocates_nothing_and_the_first_partners_still_merge()
    {
        Build(6, 1);
        // One lone object searched first, so the search's own first run is not counted.
        Place(m_plant, 5, 0).CheckForMatchPartners();
        DrawnObject alone = Place(m_plant, 1, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        alone.CheckForMatchPartners();
        alone.CheckForMatchPartners_OffGridSubroutine();
        // A glide's end tries the merge of what the search found: nothing.
        Assert.False(alone.TryActivateMatch());
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Null(alone.m_matchPartners);
        Assert.Equal(0, alone.m_extraMatchTriples);

        DrawnObject left = Place(m_plant, 0, 0), right = Place(m_plant, 2, 0);
        alone.CheckForMatchPartners();
        Assert.Equal([left, right], alone.m_matchPartners);
        Assert.True(alone.EnoughMatchPartners);
        Assert.Equal(MatchStateID.ReservedForMatch, right.State);
    }

    [Fact]
    public void A_flash_allocates_only_as_it_starts_and_still_fades_to_the_own_tint()
    {
        var obj = new SceneObject(m_host, "Gem");
        SpriteRenderer sprite = obj.AddComponent<SpriteRenderer>();
        var own = new HsvMaterial(90f, 1f, 1f);
        sprite.Material = own;
        // Two flashes run to their ends first, so the one counted is no first run (the host's two lists of
        // components to destroy take turns, and each grows once).
        for (int i = 0; i < 2; i++)
        {
            Flasher.FlashWhite(obj);
            Assert.True(FramesUntil(() => !Flasher.IsFlashing(obj)));
            Frames(3);
        }

        Flasher.FlashWhite(obj);
        Flasher flash = obj.GetComponent<Flasher>()!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame();
        float midway = flash.Current.V;
        int frames = 1;
        while (Flasher.IsFlashing(obj) && frames < 60)
        {
            Frame();
            frames++;
        }
        Frames(3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(midway, 1f + 1e-3f, HSV.V_WHITE - 1e-3f);
        Assert.InRange(frames, 9, 12);
        Assert.Equal(1f, flash.Current.V);
        Assert.Same(own, sprite.Material);
    }

    [Fact]
    public void Leaving_the_lists_allocates_nothing_and_a_missing_entry_still_names_the_object()
    {
        Build(3, 1);
        DrawnObject first = Place(m_plant, 0, 0), second = Place(m_plant, 1, 0);
        first.MainInitialization();
        second.MainInitialization();
        // The first one's removal runs the removal's code once, so the count is of the second's alone.
        first.RemoveFromCategoryLists();
        Assert.Contains(second, DrawnObject.GetObjectsOfType(m_plant));
        long before = GC.GetAllocatedBytesForCurrentThread();
        second.RemoveFromCategoryLists();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.DoesNotContain(second, DrawnObject.GetObjectsOfType(m_plant));
        Assert.False(DrawnObject.GuidMap.ContainsKey(second.m_guid));

        // Gone from the lists already, it is reported, with its name.
        second.RemoveFromCategoryLists();
        Assert.True(Reported("Object wasn't found in the GUID Map in RemoveFromCategoryLists().\nThis is okay for objects with m_destroyedImmediately set, but it wasn't set for this object: " + second.NodeName));
    }
}
