/*
 * Drives the per-user backup of LocalBinaryDBMgr through real files in the test's folder and
 * checks which pack and meta end up on disk. Time comes from a replaced QoDate.Clock that adds
 * m_seconds to a fixed start, so a test moves the clock by setting that field before its next
 * call. Most tests go through Offer, which asks CanSave first and writes only on a yes, so a
 * refusal leaves the earlier pair in place. NextRun enters a new game context over the same
 * folder, which makes the manager work from the files alone. The last test goes through QoSaveLoad
 * instead, where a flushed save starts the backup on a worker.
 */
using System.Text;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;
using Orrowin.save.storage.sqlite;
using Meta = Orrowin.save.storage.cloud.LocalBinaryDBMgr.MetaInfoSaveData;

namespace Orrowin.Game.Tests.save;

/// <summary>The per-user binary backup: cool-down, no-regression rule, users and folders, the kill-safe pair, and the save front's flush callback.</summary>
public sealed class BinaryBackupTests : SaveTestBase
{
    private static readonly DateTime s_start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    private double m_seconds;
    /// <summary>
    /// A field initializer runs before the constructor bodies, the base class's included, so this
    /// holds the clock as it was before the test replaced it.
    /// </summary>
    private readonly Func<DateTime> m_oldClock = QoDate.Clock;

    /// <summary>
    /// The lambda reads m_seconds at each call, so a later assignment moves the time without
    /// installing the clock again.
    /// </summary>
    public BinaryBackupTests() => QoDate.Clock = () => s_start.AddSeconds(m_seconds);

    public override void Dispose()
    {
        // Put back before the base cleans up; otherwise the clock would go on reading this
        // finished test's m_seconds.
        QoDate.Clock = m_oldClock;
        base.Dispose();
    }

    /// <summary>
    /// Leaves UnixDate and engineID at their defaults, so metas made here differ only in the three
    /// progress values.
    /// </summary>
    private static Meta M(int power, int stars, int tiled) => new() { DragonPower = power, Stars = stars, Tiled = tiled };

    /// <summary>
    /// Arbitrary bytes, not packs built by SaveBinaryPack.Make; they differ in length and content,
    /// so a read shows which write came last.
    /// </summary>
    private static readonly byte[] s_packA = [1, 2, 3];
    private static readonly byte[] s_packB = [4, 5, 6, 7];

    /// <summary>The next start: a new game over the same folder, nothing of this run held in memory.</summary>
    private GameContext.Scope NextRun()
    {
        // The data folder is set after Enter so that it applies to the new game. The caller owns
        // the scope and must dispose it to return to the test's own context.
        GameContext.Scope next = new GameContext().Enter();
        SqliteUtilities.DataFolder = m_folder;
        return next;
    }

    private string Folder(string user) => Path.Combine(m_folder, "BinarySaveData", LocalBinaryDBMgr.FolderNameOf(user));

    /// <summary>
    /// Returns false without touching the files when CanSave refuses. An exception from the write
    /// is passed on, which the failed-write test relies on.
    /// </summary>
    private static bool Offer(string user, Meta meta, byte[] pack)
    {
        LocalBinaryDBMgr backup = LocalBinaryDBMgr.GetInstance();
        if (!backup.CanSave(user, meta))
        {
            return false;
        }
        backup.WriteSaveData(user, meta, pack);
        return true;
    }

    /// <summary>
    /// The first backup is made at second 0, so 599 is the last refused second and 600 the first
    /// allowed one. After that a copy is refused when at least one value is lower and none is
    /// higher: 10/10/9 against 10/10/10 fails, while 0/11/0 passes on its stars alone, and so does
    /// an equal copy.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 10, 599, false)] // within the cool-down, even when higher
    [InlineData(20, 20, 20, 599, false)]
    [InlineData(9, 9, 9, 600, false)] // lower in all three: never
    [InlineData(9, 9, 10, 600, false)] // lower in two, equal in one: still lower
    [InlineData(10, 10, 9, 600, false)] // equal stars and power, less land
    [InlineData(0, 11, 0, 600, true)] // higher in one
    [InlineData(10, 10, 10, 600, true)]
    public void A_second_backup_waits_for_the_cool_down_and_never_loses_progress(int power, int stars, int tiled, double after, bool accepted)
    {
        Assert.True(Offer("alice", M(10, 10, 10), s_packA));
        m_seconds = after;
        Assert.Equal(accepted, Offer("alice", M(power, stars, tiled), s_packB));
        Assert.Equal(accepted ? s_packB : s_packA, LocalBinaryDBMgr.GetInstance().ReadDataFromBin("alice"));
    }

    /// <summary>
    /// At 700 alice's own last backup is 700 seconds old, but bob's from 601 is only 99, so the
    /// shared cool-down refuses her. At 1300 bob's is 699 seconds old, so the refusal can only come
    /// from her stored 50/50/50 against 2/2/2.
    /// </summary>
    [Fact]
    public void Each_user_has_its_own_folder_and_meta_but_the_cool_down_is_shared()
    {
        Assert.True(Offer("alice", M(50, 50, 50), s_packA));
        m_seconds = 601;
        Assert.True(Offer("bob", M(1, 1, 1), s_packB)); // bob's own (missing) meta is compared, not alice's
        m_seconds = 700;
        Assert.False(Offer("alice", M(60, 60, 60), s_packB)); // bob's backup started the cool-down
        m_seconds = 1300;
        Assert.False(Offer("alice", M(2, 2, 2), s_packB)); // alice's meta is read again on the switch
        Assert.Equal(s_packA, File.ReadAllBytes(Path.Combine(Folder("alice"), "saveData.bin")));
        Assert.Equal(s_packB, File.ReadAllBytes(Path.Combine(Folder("bob"), "saveData.bin")));
    }

    /// <summary>
    /// Ids with separators or a colon, the empty id and Windows device names in either case cannot
    /// serve as folder names, so a hash of fixed length and plain characters takes their place. A
    /// plain id keeps its own name, but 65 letters are too long and are hashed too.
    /// </summary>
    [Theory]
    [InlineData("../../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData("x:y")]
    [InlineData("con")]
    [InlineData("Com1")]
    public void A_user_id_that_is_no_plain_name_gets_a_hashed_folder_under_the_backup_root(string user)
    {
        string name = LocalBinaryDBMgr.FolderNameOf(user);
        Assert.Matches("^u_[0-9a-f]{32}$", name);
        Assert.True(Offer(user, M(1, 1, 1), s_packA));
        Assert.Equal(s_packA, File.ReadAllBytes(Path.Combine(m_folder, "BinarySaveData", name, "saveData.bin")));
        Assert.Equal(["BinarySaveData"], Directory.GetDirectories(m_folder).Select(Path.GetFileName));
        Assert.Equal("Player_1-a", LocalBinaryDBMgr.FolderNameOf("Player_1-a"));
        Assert.Matches("^u_", LocalBinaryDBMgr.FolderNameOf(new string('a', 65)));
    }

    [Fact]
    public void A_backup_folder_once_named_by_a_reserved_user_id_takes_its_hashed_name_with_what_it_holds()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // there no such folder could ever have been made
        }
        string plain = Path.Combine(m_folder, "BinarySaveData", "con");
        Directory.CreateDirectory(plain);
        File.WriteAllBytes(Path.Combine(plain, "saveData.bin"), s_packA);

        // The read itself moves the folder to its hashed name before it looks for the pack; no
        // meta is needed for that.
        Assert.Equal(s_packA, LocalBinaryDBMgr.GetInstance().ReadDataFromBin("con"));
        Assert.False(Directory.Exists(plain));
        Assert.Matches("^u_[0-9a-f]{32}$", Path.GetFileName(Folder("con")));
        Assert.True(File.Exists(Path.Combine(Folder("con"), "saveData.bin")));
    }

    [Fact]
    public void Reading_the_backup_makes_its_meta_current_so_a_lower_copy_cannot_overwrite_it()
    {
        Assert.True(Offer("alice", M(30, 30, 30), s_packA));
        using (NextRun())
        {
            // The new game has not seen alice's meta yet; reading the pack also loads 30/30/30
            // from disk, which the next line's 1/1/1 is then compared with.
            Assert.Equal(s_packA, LocalBinaryDBMgr.GetInstance().ReadDataFromBin("alice"));
            Assert.False(LocalBinaryDBMgr.GetInstance().CanSave("alice", M(1, 1, 1)));
        }
    }

    [Fact]
    public void The_meta_file_is_one_compact_object_in_key_order_and_any_valid_object_reads()
    {
        // Set before the backup, because the write puts the current device id into the meta's
        // engineID.
        AuthMgr_DeviceId("dev-1");
        m_seconds = 5;
        Assert.True(Offer("alice", M(7, 8, 9), s_packA));
        // The date is 0 although the clock stands at second 5: the write stores the UnixDate it
        // was given and does not stamp its own.
        Assert.Equal("{\"UnixDate\":0,\"DragonPower\":7,\"Stars\":8,\"Tiled\":9,\"engineID\":\"dev-1\"}",
            File.ReadAllText(Path.Combine(Folder("alice"), "meta.json")));
        Assert.Equal(File.ReadAllText(Path.Combine(Folder("alice"), "meta.json")), LocalBinaryDBMgr.GetInstance().CurrentJsonMeta);

        // Written by hand: other spacing and order, no device id.
        Directory.CreateDirectory(Folder("bob"));
        File.WriteAllText(Path.Combine(Folder("bob"), "meta.json"), "{ \"Tiled\": 3, \"Stars\": 2,\n \"DragonPower\": 1, \"UnixDate\": 1700000000 }");
        Meta read = Meta.FromJson(File.ReadAllText(Path.Combine(Folder("bob"), "meta.json")));
        // A missing engineID reads as an empty string, not null, whereas a missing number is an
        // error.
        Assert.Equal((1700000000L, 1, 2, 3, ""), (read.UnixDate, read.DragonPower, read.Stars, read.Tiled, read.engineID));
        // Past the cool-down that began at second 5, so progress alone decides. Against bob's
        // 1/2/3, the copy 0/1/3 is lower in two and higher in none; 0/1/4 has more land and
        // passes.
        m_seconds = 1000;
        Assert.False(LocalBinaryDBMgr.GetInstance().CanSave("bob", M(0, 1, 3)));
        Assert.True(LocalBinaryDBMgr.GetInstance().CanSave("bob", M(0, 1, 4)));
    }

    /// <summary>
    /// Covers one above the int range, a fraction, a number beyond long, a lone surrogate in a
    /// value and in a key, a repeated key, a missing number, a non-object and cut-off text. Each
    /// must surface as InvalidDataException with a message that tells the cause.
    /// </summary>
    [Theory]
    [InlineData("{\"UnixDate\":1,\"DragonPower\":2147483648,\"Stars\":0,\"Tiled\":0}", "\"DragonPower\" is no whole number")]
    [InlineData("{\"UnixDate\":1,\"DragonPower\":1,\"Stars\":1.5,\"Tiled\":0}", "\"Stars\" is no whole number")]
    [InlineData("{\"UnixDate\":1e30,\"DragonPower\":1,\"Stars\":1,\"Tiled\":0}", "\"UnixDate\" is no whole number")]
    [InlineData("{\"UnixDate\":1,\"DragonPower\":1,\"Stars\":1,\"Tiled\":0,\"engineID\":\"\\ud800\"}", "$.engineID holds a broken character")]
    [InlineData("{\"UnixDate\":1,\"DragonPower\":1,\"S\\ud800tars\":1,\"Tiled\":0}", "UTF-16")]
    [InlineData("{\"UnixDate\":1,\"DragonPower\":1,\"Stars\":1,\"Stars\":2,\"Tiled\":0}", "no JSON text")]
    [InlineData("{\"UnixDate\":1,\"DragonPower\":1,\"Stars\":1}", "no number \"Tiled\"")]
    [InlineData("[1]", "no JSON object")]
    [InlineData("{\"UnixDate\":", "no JSON text")]
    public void A_meta_that_does_not_fit_its_fields_is_refused_with_its_own_error(string json, string why)
    {
        var error = Assert.Throws<InvalidDataException>(() => Meta.FromJson(json));
        Assert.Contains(why, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Without a usable meta the progress is worked out from the pack: power 40, land 12, and stars
    /// 2 + 3 = 5 from the home and level stats. So 40/5/11 is refused for its land and 40/5/12,
    /// equal in each value, is accepted. The three offers share second 0, which also shows that a
    /// refusal starts no cool-down.
    /// </summary>
    [Theory]
    [InlineData("{\"UnixDate\":1,\"DragonPower\":1,\"Stars\":1.5,\"Tiled\":0}")]
    [InlineData(null)] // no meta at all
    public void A_pack_without_a_readable_meta_still_refuses_a_copy_with_less_progress(string? meta)
    {
        var files = new[]
        {
            new KeyValuePair<string, QoSyncObject>(QoSaveLoad.k_homeStats, new SaveData_HomeStats { m_dragonPower = 40, m_healedLand = 12, m_starsEarned = 2 }.Export()),
            new KeyValuePair<string, QoSyncObject>("Level_3_stats", new SaveData_LevelStats { m_maxStarsAchieved = 3, m_timesWon = 1 }.Export()),
        };
        Directory.CreateDirectory(Folder("alice"));
        File.WriteAllBytes(Path.Combine(Folder("alice"), "saveData.bin"), SaveBinaryPack.Make(files)!);
        if (meta != null)
        {
            File.WriteAllText(Path.Combine(Folder("alice"), "meta.json"), meta);
        }

        Assert.False(Offer("alice", M(0, 0, 0), s_packA)); // a new player
        Assert.False(Offer("alice", M(40, 5, 11), s_packA));
        Assert.True(Offer("alice", M(40, 5, 12), s_packA));
        Assert.Equal(s_packA, LocalBinaryDBMgr.GetInstance().ReadDataFromBin("alice"));
    }

    private static void AuthMgr_DeviceId(string id) => Orrowin.accounts.AuthMgr.Instance.DeviceUniqueIdentifier = id;

    /// <summary>
    /// The replace writes tmp.bin, then meta.tmp, then renames the pack and last the meta. A
    /// remaining tmp.bin therefore means the old pair is still whole, and the temporaries are
    /// dropped. A meta.tmp alone means the new pack is already in place, so its meta must follow.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)] // killed before the renames: both temporaries go, the old pair stays
    [InlineData(true, false, false)] // killed while writing the meta's temporary
    [InlineData(false, true, true)] // killed between the two renames: the new meta rolls forward
    public void An_interrupted_replace_is_finished_or_undone_at_the_next_read(bool tmpPackLeft, bool tmpMetaLeft, bool newPair)
    {
        Assert.True(Offer("alice", M(1, 1, 1), s_packA));
        string folder = Folder("alice");
        string newMeta = M(5, 5, 5).ToJson();
        if (tmpPackLeft)
        {
            File.WriteAllBytes(Path.Combine(folder, "tmp.bin"), s_packB);
        }
        else
        {
            // Stands for the finished first rename: the new pack under its final name while
            // meta.json still describes the old one.
            File.WriteAllBytes(Path.Combine(folder, "saveData.bin"), s_packB);
        }
        if (tmpMetaLeft)
        {
            File.WriteAllText(Path.Combine(folder, "meta.tmp"), newMeta);
        }

        using GameContext.Scope next = NextRun();
        byte[]? pack = LocalBinaryDBMgr.GetInstance().ReadDataFromBin("alice");

        Assert.Equal(newPair ? s_packB : s_packA, pack);
        Assert.Equal(newPair ? 5 : 1, Meta.FromJson(File.ReadAllText(Path.Combine(folder, "meta.json"))).DragonPower);
        // Sorted because the directory listing has no guaranteed order; no temporary may remain in
        // any of the three cases.
        Assert.Equal(["meta.json", "saveData.bin"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_failed_write_reaches_the_caller_and_leaves_the_old_pair_and_the_cool_down()
    {
        Assert.True(Offer("alice", M(1, 1, 1), s_packA));
        // Past the cool-down, so CanSave agrees and the write is really attempted.
        m_seconds = 700;
        // A directory under the temporary's name makes creating that file fail.
        Directory.CreateDirectory(Path.Combine(Folder("alice"), "tmp.bin")); // the temporary cannot be written

        Assert.ThrowsAny<Exception>(() => Offer("alice", M(5, 5, 5), s_packB));

        Assert.Equal(s_packA, LocalBinaryDBMgr.GetInstance().ReadDataFromBin("alice"));
        Assert.Equal(1, Meta.FromJson(File.ReadAllText(Path.Combine(Folder("alice"), "meta.json"))).DragonPower);
        Directory.Delete(Path.Combine(Folder("alice"), "tmp.bin"));
        // The clock still stands at 700, so this would be refused had the failed attempt started a
        // new cool-down.
        Assert.True(Offer("alice", M(5, 5, 5), s_packB)); // the cool-down did not move
    }

    [Fact]
    public void A_successful_save_flush_packs_the_game_state_into_the_backup_and_a_failed_one_writes_nothing()
    {
        StartStore();
        QoSaveLoad.CurrentUserId = () => "alice";
        var stats = new SaveData_HomeStats { m_dragonPower = 12, m_healedLand = 34 };
        QoSaveLoad.SetNeedLogSaveResult();
        // A failed flush neither creates the user's folder nor clears the request to log the
        // result.
        QoSaveLoad.OnSaveFlushed(false);
        Assert.False(Directory.Exists(Folder("alice")));
        Assert.True(QoSaveLoad.NeedLogSaveResult); // waits for a flush that worked

        QoSaveLoad.Save(QoSaveLoad.k_homeStats, stats);
        // Checked before waiting for the worker: the flag is cleared within Save, not when the
        // backup is finished.
        Assert.False(QoSaveLoad.NeedLogSaveResult);
        // The pair is written on a worker, its meta taken on the main thread's next frame.
        LocalBinaryDBMgr.WaitForBackup();
        // Without this frame the manager would not yet have taken over the worker's meta.
        m_host.Step();

        string folder = Folder("alice");
        Meta meta = Meta.FromJson(File.ReadAllText(Path.Combine(folder, "meta.json")));
        // Dragon power and healed land of the home stats become the meta's DragonPower and Tiled.
        Assert.Equal((12, 34), (meta.DragonPower, meta.Tiled));
        var files = SaveBinaryPack.Decode(File.ReadAllBytes(Path.Combine(folder, "saveData.bin")));
        Assert.Equal(stats.Export().WriteToJson(), files[QoSaveLoad.k_homeStats].WriteToJson());

        // A file that the pack cannot carry holds the backup back rather than leaving it out.
        m_seconds = 601;
        // Raw text saved under this key has no binary form, and that one entry stops the whole
        // backup. The clock is at 601 so that the cool-down is not what holds it back.
        QoSaveLoad.Save("_untyped", "{\"a\":1}");
        Assert.Contains(m_engineLog, l => l.Text.Contains("no binary form for _untyped", StringComparison.Ordinal));
        Assert.Equal(meta.UnixDate, Meta.FromJson(File.ReadAllText(Path.Combine(folder, "meta.json"))).UnixDate);
    }
}
