/*
 * Plays merge chains against the static ChainMatchInfo by calling its steps by hand, with no real
 * merges on a board. Merge makes one link: it reports the match, creates the output under the
 * chain's key, registers it and retires the leader. Feeding each output back in as the next leader
 * lengthens the chain, and ObjectFailedToChain or PingFromNonMatchableMatchOutput closes it. The
 * tests then look in ChainMatchInfos for open chains and in m_texts for the combo texts requested.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.objects;

namespace Orrowin.Game.Tests.board;

public sealed class ChainMatchInfoTests : BoardTestBase
{
    private readonly List<(string Key, int Count, Vector3 At)> m_texts = new();
    private readonly TestDefinition m_plant = new("Plant_1");
    private readonly TestDefinition m_bigPlant = new("Plant_2");

    /// <summary>
    /// xUnit makes a new instance for each test case, so m_texts starts empty every time.
    /// </summary>
    public ChainMatchInfoTests() => ChainMatchInfo.ChainTextRequested += (k, c, p) => m_texts.Add((k, c, p));

    /// <summary>One merge by the leader; its one output joins the chain. Returns the output.</summary>
    private static DrawnObject Merge(DrawnObject leader, IBoardObjectDefinition outputDef, DrawnObject? consumedChainInput = null)
    {
        ChainMatchInfo.MasterCreatedAMatch(leader, leader.PrefabName);
        // A leader without a chain starts one under its own guid; a leader that is itself an
        // output passes on the key it was given. If the first leader has guid 7, the outputs of
        // the whole chain carry 7.
        ulong key = leader.MatchChainOriginatorGuid != 0 ? leader.MatchChainOriginatorGuid : leader.m_guid;
        DrawnObject output = DrawnObject.Create(outputDef);
        // Must be set before MatchOutputCreated, which receives only the output and finds the
        // chain through this guid.
        output.MatchChainOriginatorGuid = key;
        output.Position = leader.Position + new Vector3(1, 0, 0);
        ChainMatchInfo.InitWonder(key);
        ChainMatchInfo.MatchOutputCreated(output);
        ChainMatchInfo.HasWonderObject(key);
        ChainMatchInfo.MatchLeaderRetired(leader);
        if (consumedChainInput != null)
        {
            ChainMatchInfo.PingFromDyingMatchSlaveInput(consumedChainInput);
        }
        return output;
    }

    [Fact]
    public void A_single_merge_whose_output_settles_ends_without_a_text()
    {
        DrawnObject output = Merge(DrawnObject.Create(m_plant), m_bigPlant);
        Assert.Single(ChainMatchInfo.ChainMatchInfos);
        // One match is too short for a text. Closing the chain also sets the output's guid back to
        // 0, so it can start a chain of its own later.
        ChainMatchInfo.ObjectFailedToChain(output);
        Assert.Empty(ChainMatchInfo.ChainMatchInfos);
        Assert.Empty(m_texts);
        Assert.Equal(0UL, output.MatchChainOriginatorGuid);
    }

    /// <summary>
    /// The second number is the row of the text, which stops at 8 while the reported count keeps
    /// the true length: 12 merges use row 8 and report 12.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(8, 8)]
    [InlineData(12, 8)]
    public void A_chain_ends_with_the_combo_text_of_its_length_at_the_last_merge(int merges, int row)
    {
        DrawnObject leader = DrawnObject.Create(m_plant);
        leader.Position = new Vector3(5, 6, 1);
        Vector3 lastLeaderAt = default;
        for (int i = 0; i < merges; i++)
        {
            lastLeaderAt = leader.Position;
            leader = Merge(leader, m_plant);
        }
        ChainMatchInfo.ObjectFailedToChain(leader);
        (string key, int count, Vector3 at) = Assert.Single(m_texts);
        Assert.Matches("^Misc/Combo_" + row + "[ABC]$", key);
        Assert.Equal(merges, count);
        // The text belongs where the last leader stood, not where the output is. With two merges
        // the leaders stand at (5, 6) and (6, 6), the last output at (7, 6), and the text appears
        // at (6, 6, -2).
        Assert.Equal(new Vector3(lastLeaderAt.X, lastLeaderAt.Y, -2f), at);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_non_mergeable_output_ends_the_chain_once_nothing_else_may_merge()
    {
        var end = new TestDefinition("Plant_End") { Matchable = false };
        DrawnObject output = Merge(DrawnObject.Create(m_plant), m_plant);
        DrawnObject last = Merge(output, end);
        Assert.Single(ChainMatchInfo.ChainMatchInfos);
        ChainMatchInfo.PingFromNonMatchableMatchOutput(last);
        Assert.Empty(ChainMatchInfo.ChainMatchInfos);
        Assert.Equal(2, Assert.Single(m_texts).Count);
    }

    [Fact]
    public void A_chain_output_consumed_as_a_plain_input_leaves_the_list_at_its_destruction()
    {
        DrawnObject starter = DrawnObject.Create(m_plant);
        DrawnObject a = Merge(starter, m_plant);
        // The starter leads a second match. Its own guid is still the chain's key, so b joins the
        // chain that already holds a.
        ChainMatchInfo.MasterCreatedAMatch(starter, starter.PrefabName);
        ulong key = starter.m_guid;
        DrawnObject b = DrawnObject.Create(m_plant);
        b.MatchChainOriginatorGuid = key;
        ChainMatchInfo.MatchOutputCreated(b);
        // b leads the next merge and consumes a.
        DrawnObject c = Merge(b, m_bigPlant, consumedChainInput: a);
        Assert.Equal([c], ChainMatchInfo.ChainMatchInfos[key].m_activePotentialMatchers);
        ChainMatchInfo.ObjectFailedToChain(c);
        // Three matches count: two led by the starter and one by b.
        Assert.Equal(3, Assert.Single(m_texts).Count);
    }

    [Fact]
    public void Inconsistencies_are_reported_and_change_nothing()
    {
        DrawnObject stray = DrawnObject.Create(m_plant);
        ChainMatchInfo.ObjectFailedToChain(stray);
        Assert.True(Reported("Got an object in ChainMatchInfo that has an invalid match originator guid."));
        // A guid of 0 is reported as invalid; 99 passes that check but belongs to no open chain,
        // so the later checks report it.
        stray.MatchChainOriginatorGuid = 99;
        ChainMatchInfo.ObjectFailedToChain(stray);
        Assert.True(Reported("In ChainMatchInfo::ObjectFailedToChain(), the drawnObject doesn't have an originator guid"));
        ChainMatchInfo.MatchLeaderRetired(stray);
        Assert.True(Reported("In ChainMatchInfo::MatchLeaderRetired(), the match leader to retire doesn't have an originator guid"));

        DrawnObject output = Merge(DrawnObject.Create(m_plant), m_plant);
        // Merge has already registered this output, which makes this call the duplicate.
        ChainMatchInfo.MatchOutputCreated(output);
        Assert.True(Reported("In ChainMatchInfo::MatchOutputCreated(), trying to add the same drawnObjectOutput a 2nd time"));
    }

    [Fact]
    public void A_wonder_output_marks_its_chain()
    {
        var wonder = new TestDefinition("Wonder_1");
        wonder.Categories.Add(74); // CategoryID.Wonders
        DrawnObject leader = DrawnObject.Create(m_plant);
        ChainMatchInfo.MasterCreatedAMatch(leader, leader.PrefabName);
        DrawnObject output = DrawnObject.Create(wonder);
        output.MatchChainOriginatorGuid = leader.m_guid;
        ChainMatchInfo.InitWonder(leader.m_guid);
        ChainMatchInfo.MatchOutputCreated(output);
        Assert.True(ChainMatchInfo.HasWonderObject(leader.m_guid));
    }
}
