/*
 * Checks the reward rules as plain calls: each test builds its input by hand, and a small catalog
 * answers the questions about templates, levels and the signed-in user. The command check is
 * tested alone first and then through ReadCheckReply, which drops the records that fail it. The
 * other tests cover separate rules that share no state with these, the journal one by a round trip
 * through both saved forms.
 */
using Orrowin.liveops.server;
using Orrowin.save.records;
using static Orrowin.liveops.server.ServerRewardMgr;

namespace Orrowin.Game.Tests.liveops.server;

/// <summary>
/// The server rewards' rules without a running game: what a check reply comes to, which command data is taken,
/// the Halloween make-up's goal rule and spin items, the retry time-outs of a file-server load, and the journal's
/// saved forms.
/// </summary>
public sealed class ServerRewardRulesTests
{
    private const string k_user = "player-1";

    /// <summary>
    /// Knows two templates and two levels. Level_Home is among the known levels, so a command
    /// refused for it is not refused for an unknown level.
    /// </summary>
    private sealed class Catalog : IRewardCatalog
    {
        public bool HasTemplate(string templateName) => templateName is "Chest_Wood_2" or "Egg_Crimson";

        public bool HasLevel(string levelId) => levelId is "Level_Start_1" or "Level_Home";

        /// <summary>
        /// The LoadBinaryFromServer cases compare their userID with this: the same file name is
        /// taken for this player and refused for another.
        /// </summary>
        public string SignedInUser => k_user;
    }

    /// <summary>
    /// ToDictionary throws on a repeated key, so a reply can hold each field only once.
    /// </summary>
    private static Dictionary<string, string> Reply(params (string Key, string Value)[] fields) => fields.ToDictionary(f => f.Key, f => f.Value);

    private static ServerReward Record(string cmd, string data, string id = "r1") => new() { id = id, cmd = cmd, data = data, msg = "hi" };

    /// <summary>
    /// Each row is a command, its data and whether it is taken. The rows sit on both sides of the
    /// limits: counts 1 and 999 pass while 0 and 1000 fail, and 3 stars pass while 4 and -1 fail.
    /// PremiumLand7 is the last land taken, and a file name with a slash or made of dots is
    /// refused.
    /// </summary>
    public static TheoryData<string, string, bool> Commands => new()
    {
        { "Item", """[{"id":"Chest_Wood_2","num":1},{"id":"Egg_Crimson","num":999}]""", true },
        { "Item", """[{"id":"Chest_Wood_2","num":0}]""", false },
        { "Item", """[{"id":"Chest_Wood_2","num":1000}]""", false },
        { "Item", """[{"id":"Dragon_Unknown","num":1}]""", false },
        { "Item", "[]", false },
        { "Item", "not json", false },
        { "EventItemReward", """{"rewards":[{"id":"Egg_Crimson","num":2}],"eventId":"Frost_1","unixTime":0}""", true },
        { "EventItemReward", """{"rewards":[{"id":"Egg_Crimson","num":2}],"eventId":"../x"}""", false },
        { "SetLevelStar", """{"levelId":"Level_Start_1","stars":3}""", true },
        { "SetLevelStar", """{"levelId":"Level_Start_1","stars":4}""", false },
        { "SetLevelStar", """{"levelId":"Level_Start_1","stars":-1}""", false },
        { "SetLevelStar", """{"levelId":"Level_Nowhere","stars":1}""", false },
        { "UnlockLevel", """{"level":12,"stars":2}""", true },
        { "UnlockLevel", """{"level":12,"stars":7}""", false },
        { "UnlockLevel", """{"level":"twelve","stars":1}""", false },
        { "ResetLevel", """{"levelId":"Level_Start_1"}""", true },
        { "ResetLevel", """{"levelId":"Level_Home"}""", false },
        { "LoadBinaryFromServer", """{"userID":"player-1","fileName":"backup_1.bin"}""", true },
        { "LoadBinaryFromServer", """{"userID":"someone-else","fileName":"backup_1.bin"}""", false },
        { "LoadBinaryFromServer", """{"userID":"player-1","fileName":"../other/save"}""", false },
        { "LoadBinaryFromServer", """{"userID":"player-1","fileName":".."}""", false },
        { "LoadBinaryFromServer", """{"userID":"player-1","fileName":"a/b"}""", false },
        { "LogoutAccount", "", true },
        { "LoadDBFromSD", "", true },
        { "PremiumLand", "", true },
        { "PremiumLand7", "", true },
        { "PremiumLand8", "", false },
        { "ReloadFromLocalBinary", "", true },
        { "MonthCard", "", true },
        { "FormatDisk", "", false },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void Each_command_takes_only_sound_data(string cmd, string data, bool taken)
    {
        string? fault = ServerRewardCommands.Check(Record(cmd, data), new Catalog());
        // A null fault means the data is taken. The text shows the command, its data and the
        // fault, since the boolean alone would not tell which row failed or why.
        Assert.True(taken == (fault == null), cmd + " " + data + ": " + fault);
    }

    [Fact]
    public void A_check_reply_keeps_the_list_on_cnt_0_changes_nothing_on_a_bad_cnt_or_data_and_leaves_out_unsound_records()
    {
        var catalog = new Catalog();
        Assert.Equal(CheckOutcome.Empty, ReadCheckReply(true, Reply(("success", "1"), ("cnt", "0"), ("data", "[]")), catalog, out _, out _));
        Assert.Equal(CheckOutcome.Bad, ReadCheckReply(true, Reply(("success", "1"), ("cnt", "abc"), ("data", "[]")), catalog, out _, out _));
        Assert.Equal(CheckOutcome.Bad, ReadCheckReply(true, Reply(("success", "1"), ("cnt", "2"), ("data", "not json")), catalog, out _, out _));
        // This data is valid JSON, but an object where a list is needed, so it is refused just
        // like unreadable text.
        Assert.Equal(CheckOutcome.Bad, ReadCheckReply(true, Reply(("success", "1"), ("cnt", "2"), ("data", """{"id":"a"}""")), catalog, out _, out _));
        // A failed request is reported as Failed, and its code is handed out unchanged.
        Assert.Equal(CheckOutcome.Failed, ReadCheckReply(false, Reply(("code", "-9001")), catalog, out _, out string? code));
        Assert.Equal("-9001", code);

        // Every value a text; a server record may not pose as a device reward, nor repeat an id; the message is plain.
        string data = """
            [{"id":"a","msg":"<b>Gift</b>\u0007\u202Efor you","cmd":"Item","data":"[{\"id\":\"Egg_Crimson\",\"num\":2}]"},
             {"id":"b","msg":"","cmd":"LocalReward","data":""},
             {"id":"c","msg":"","cmd":"Item","data":"[{\"id\":\"Grass_1\",\"num\":1}]"},
             {"id":"a","msg":"","cmd":"MonthCard","data":""},
             {"id":"d","msg":"Month","cmd":"MonthCard","data":""}]
            """;
        Assert.Equal(CheckOutcome.Records, ReadCheckReply(true, Reply(("success", "1"), ("cnt", "5"), ("data", data)), catalog, out List<ServerReward> records, out _));
        // Of the five, b is a device reward, c names a template the catalog lacks, and the second
        // a repeats an id. The good records around them are still taken, in their order.
        Assert.Equal(["a", "d"], records.Select(r => r.id));
        // The JSON reader turns the two escapes into a control character and a direction mark, and
        // both are removed along with the angle brackets. The letters and the slash of the tags
        // stay, which is why the result reads bGift/bfor you.
        Assert.Equal("bGift/bfor you", records[0].msg);
        Assert.All(records, r => Assert.False(r.IsLocal));
    }

    [Theory]
    [InlineData(8, false, true, false)]
    [InlineData(9, false, true, true)]
    [InlineData(10, false, true, false)]
    [InlineData(9, true, true, false)]
    [InlineData(9, false, false, false)]
    public void The_halloween_make_up_wants_exactly_nine_goals_done_and_c4_present_but_open(int done, bool c4Done, bool c4Present, bool due)
    {
        // Builds the given number of completed goals and then, if asked, C4.0 in the given state.
        // With 9 done and C4.0 open the make-up is due; completing C4.0 as well, or leaving it
        // out, makes it not due.
        var goals = new List<SaveData_Goal>();
        for (int i = 0; i < done; i++)
        {
            goals.Add(new SaveData_Goal { m_localID = "G" + i, m_completed = true });
        }
        if (c4Present)
        {
            goals.Add(new SaveData_Goal { m_localID = "C4.0", m_completed = c4Done });
        }
        Assert.Equal(due, HalloweenGoalsQualify(new SaveData_Level { m_goals = goals }));
        // A level without a save never qualifies.
        Assert.False(HalloweenGoalsQualify(null));
    }

    [Fact]
    public void The_spin_make_up_names_each_set_flag_so_flags_0_and_2_give_two_of_the_same_dragon()
    {
        var flags = new bool[10];
        // No set flag and no flags at all both give an empty text.
        Assert.Equal("", SpinFixData(flags));
        Assert.Equal("", SpinFixData(null));
        flags[0] = flags[2] = true;
        // Flags 0 and 2 lead to the same name, and it is listed once per flag, so the player gets
        // two and not one.
        Assert.Equal("Dragon_Halloween_0,Dragon_Halloween_0", SpinFixData(flags));
        flags[9] = true;
        Assert.Equal("Dragon_Halloween_0,Dragon_Halloween_0,Dragon_Halloween_3_Root", SpinFixData(flags));
    }

    [Fact]
    public void A_file_server_load_retried_waits_30_then_10_more_each_time_and_never_over_100()
    {
        // Each answer is fed back in as the next input, as repeated retries would do. From 30,
        // seven steps of 10 reach 100, and the two further steps must stay there.
        var timeouts = new List<int> { ServerRewardCommands.k_serverLoadFirstTimeout };
        for (int i = 0; i < 9; i++)
        {
            timeouts.Add(ServerRewardCommands.NextServerLoadTimeout(timeouts[^1]));
        }
        Assert.Equal([30, 40, 50, 60, 70, 80, 90, 100, 100, 100], timeouts);
    }

    [Fact]
    public void The_journal_keeps_its_entries_in_both_saved_forms_and_drops_the_oldest_applied_beyond_its_cap()
    {
        var journal = new SaveData_ServerRewards();
        // The open entry is the oldest in the list, so a trim that went by age alone would drop it
        // first.
        journal.Entries.Add(new SaveData_ServerRewards.Entry { Id = "open", Cmd = "Item", Data = "[1]", Msg = "m", Applied = false });
        for (int i = 0; i < SaveData_ServerRewards.k_maxApplied + 3; i++)
        {
            // Three applied entries more than the cap, numbered from the oldest.
            journal.Entries.Add(new SaveData_ServerRewards.Entry { Id = "done" + i, Cmd = "MonthCard", Applied = true });
        }
        journal.Trim();
        // The cap counts applied entries only: those that fit under it stay, plus the open one.
        Assert.Equal(SaveData_ServerRewards.k_maxApplied + 1, journal.Entries.Count);
        // done0, done1 and done2 are gone, so the oldest applied ones go first and the rest keep
        // their order.
        Assert.Equal(["open", "done3"], journal.Entries.Take(2).Select(e => e.Id));

        // One copy goes through the exported JSON text and the other through the binary
        // serializer; both must give back the same journal.
        var imported = new SaveData_ServerRewards();
        imported.Import(new QoSyncObject(journal.Export().WriteToJson()));
        byte[] binary = Orrowin.save.storage.QoSaveLoad.Serialize(journal)!;
        SaveData_ServerRewards read = Orrowin.save.storage.QoSaveLoad.Deserialize<SaveData_ServerRewards>(binary)!;
        foreach (SaveData_ServerRewards copy in (SaveData_ServerRewards[])[imported, read])
        {
            // Compares every field in list order. The applied entries leave Data and Msg unset, so
            // unset values have to survive both forms as well.
            Assert.Equal(journal.Entries.Select(e => (e.Id, e.Cmd, e.Data, e.Msg, e.Applied)), copy.Entries.Select(e => (e.Id, e.Cmd, e.Data, e.Msg, e.Applied)));
        }
    }

    [Fact]
    public void A_bonus_list_must_give_known_objects_one_to_999_times()
    {
        // Takes the place of the template lookup, with Egg_Crimson as the only known object.
        static bool known(string t) => t == "Egg_Crimson";
        Assert.Empty(BonusItemsRules.Check("""{"Descript":"x","bouns":[{"id":"Egg_Crimson","num":3}]}""", known));
        Assert.NotEmpty(BonusItemsRules.Check("""{"Descript":"x","bouns":[]}""", known));
        Assert.NotEmpty(BonusItemsRules.Check("""{"bouns":[{"id":"Grass_1","num":1}]}""", known));
        Assert.NotEmpty(BonusItemsRules.Check("""{"bouns":[{"id":"Egg_Crimson","num":1000}]}""", known));
        // A bare list at the top is refused; the items have to sit in the bouns field of an
        // object.
        Assert.NotEmpty(BonusItemsRules.Check("[]", known));
    }
}
