/*
 * Pairs each builder in PlayerRecordValues with a stored fixture by name and hands both to
 * CheckFixture. A builder and its fixture have to change together, since the comparison covers the
 * exact contents. The second test pins the size and the keys of a daily quest record that holds no
 * quest.
 */
using Orrowin.Game.Tests.foundation;
using Orrowin.save.records;
using static Orrowin.Game.Tests.save.records.GoldenRecordTests;

namespace Orrowin.Game.Tests.save.records;

/// <summary>
/// The player-side records against their hand-written fixtures: the values write the bytes and the JSON
/// text, and each form reads back to a record that writes both again.
/// </summary>
public sealed class PlayerRecordTests : FoundationTestBase
{
    public static TheoryData<string, Kind> PlayerFixtures() => new()
    {
        { "p_victorychest", K(PlayerRecordValues.VictoryChest) },
        { "p_costincs", K(PlayerRecordValues.CostIncs) },
        { "p_dailyquest_active", K(PlayerRecordValues.QuestActive) },
        { "p_dailyquest_none", K(PlayerRecordValues.QuestNone) },
        { "p_dailypass", K(PlayerRecordValues.Pass) },
        { "p_timedshop", K(PlayerRecordValues.TimedShop) },
        { "p_limited", K(PlayerRecordValues.Limited) },
        { "p_giftmeta", K(PlayerRecordValues.GiftMeta) },
        { "p_giftpack", K(PlayerRecordValues.GiftPack) },
        { "p_shop", K(PlayerRecordValues.Shop) },
        { "p_event", K(PlayerRecordValues.Event) },
        { "p_challenge", K(PlayerRecordValues.Challenge) },
        { "p_player", K(PlayerRecordValues.Player) },
        { "p_settings", K(PlayerRecordValues.Settings) },
    };

    [Theory]
    [MemberData(nameof(PlayerFixtures))]
    public void The_values_write_the_fixture_in_both_forms_and_each_form_reads_back(string fixture, Kind kind) => CheckFixture(fixture, kind);

    [Fact]
    public void The_daily_quest_without_a_quest_is_23_bytes_then_the_previous_id_and_a_false()
    {
        // The previous id Q_7 takes 4 bytes, one more than its three characters, and the closing
        // false takes 1, so the file is 23 + 4 + 1 = 28 bytes long.
        byte[] bytes = RecordFixture.Bytes("p_dailyquest_none");
        Assert.Equal(23 + 4 + 1, bytes.Length);
        // The comparison is ordered: key -1 has to come first, and a key after 7 would mean that
        // details of a quest were exported although there is none.
        Assert.Equal(["-1", "0", "1", "2", "3", "4", "5", "6", "7"], PlayerRecordValues.QuestNone().Export().GetKeys());
    }
}
