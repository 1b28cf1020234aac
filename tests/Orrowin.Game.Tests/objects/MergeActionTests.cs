/*
 * Merges groups of 3 to 10 like objects on an 8 by 8 board and compares the merge actions recorded
 * in m_actions, each with its count, against one expected string, so order matters too.
 */
using Orrowin.data;
using Orrowin.levels;
using Orrowin.objects;

namespace Orrowin.Game.Tests.objects;

/// <summary>What a merge of each size reports to the game-action hub, with its counts, in order.</summary>
public sealed class MergeActionTests : ObjectTestBase
{
    [Theory]
    [InlineData(3, "Match 1")]
    [InlineData(4, "Match 1")]
    [InlineData(5, "Match5Groups 1, Match5Plus 1, Match 1")]
    [InlineData(7, "Match5Groups 1, Match5Plus 1, Match 1")]
    [InlineData(10, "Match5Groups 2, Match5Plus 2, Match 1")]
    public void A_merge_reports_its_groups_of_five_at_its_start_and_its_match_at_its_end(int inputs, string actions)
    {
        MatchObjectDefinition flower = Def("Flower_1", "Flower_2");
        Def("Flower_2");
        Build(8, 8);
        var group = new List<DrawnObject>();
        for (int i = 0; i < inputs; i++)
        {
            // Fills rows of eight from the bottom index up: input 8 goes to x 0, y 1, which still
            // touches the group.
            group.Add(Put(flower, i % 8, i / 8));
        }
        // Drops what the setup recorded, so the string holds only what is reported from here on.
        m_actions.Clear();
        DrawnObject master = group[0];
        master.CheckForMatchPartners();
        Assert.True(master.TryActivateMatch());
        FramesUntil(() => master.IsDestroyed);
        string merges = string.Join(", ", m_actions.Where(a => a.Type is GameActionTypeID.Match or GameActionTypeID.Match5Groups or GameActionTypeID.Match5Plus or GameActionTypeID.MatchCombo)
            .Select(a => a.Type + " " + a.Count));
        Assert.Equal(actions, merges);
    }
}
