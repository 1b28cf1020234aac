using Orrowin.objects;

namespace Orrowin.Game.Tests.board;

/// <summary>What a merge search allocates: an object alone makes nothing, not even its merge group.</summary>
public sealed class MergeSearchAllocationTests : BoardTestBase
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
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Null(alone.m_matchPartners);
        Assert.Equal(0, alone.m_extraMatchTriples);

        DrawnObject left = Place(m_plant, 0, 0), right = Place(m_plant, 2, 0);
        alone.CheckForMatchPartners();
        Assert.Equal([left, right], alone.m_matchPartners);
        Assert.True(alone.EnoughMatchPartners);
        Assert.Equal(MatchStateID.ReservedForMatch, right.State);
    }
}
