/*
 * Runs PersistencyService on an in-memory preference store and checks both what its getters return
 * and what lands in the store. xUnit builds the class anew for each test, so m_prefs starts fresh,
 * while services built within one test share it; a second service on the same store plays the part
 * of a restart. Stored key lists, joined by "||", tell a new service which keys to load and with
 * which type.
 */
using Orrowin.Game.Tests.foundation;
using Orrowin.save.storage;

namespace Orrowin.Game.Tests.save;

public sealed class PersistencyServiceTests : FoundationTestBase
{
    private readonly MemoryPreferences m_prefs = new();

    [Fact]
    public void Each_type_has_its_own_map_and_its_stored_form()
    {
        var db = new PersistencyService(m_prefs);
        db.SetInt("i", 7);
        db.SetBool("b", true);
        db.SetFloat("f", 2.5f);
        db.SetLong("l", 1L << 40, flush: true);
        db.SetString("s", "text", true);

        Assert.Equal(7, db.GetInt("i", 0));
        // An int key is not found by the string getter, which returns its default.
        Assert.Equal("dflt", db.GetString("i", "dflt"));
        Assert.Equal(1, m_prefs.GetInt("b"));
        Assert.Equal(2.5f, m_prefs.GetFloat("f"));
        // A long is stored as tagged text, here "1099511627776#T#System.Int64#T#" and more, so its
        // key sits in the string key list and no long list is written.
        Assert.StartsWith((1L << 40) + "#T#System.Int64#T#", m_prefs.GetString("l"), StringComparison.Ordinal);
        Assert.Equal("l||s", m_prefs.GetString(PlayerPrefsAdapter.k_stringKeys));
        Assert.False(m_prefs.HasKey(PlayerPrefsAdapter.k_longKeys));
        // Keys come grouped by type, not in the order they were set (i, b, f, l, s).
        Assert.Equal(new[] { "i", "l", "f", "s", "b" }, db.GetKeys());

        db.Remove("i");
        Assert.False(db.HasKey("i"));
        Assert.Equal(-1, db.GetInt("i", -1));
    }

    [Fact]
    public void Values_survive_a_restart_and_a_bool_reads_true_only_from_1()
    {
        var first = new PersistencyService(m_prefs);
        first.SetInt("count", 3);
        first.SetBool("flag", true);
        first.SetLong("big", long.MaxValue);
        first.SetFloat("ratio", 0.25f);
        first.Destroy();
        m_prefs.SetInt("flag2", 2);
        // Written after Destroy and before the next service, so that it loads flag2 as a bool
        // although no service set it.
        m_prefs.SetString(PlayerPrefsAdapter.k_boolKeys, "flag||flag2");

        var second = new PersistencyService(m_prefs);
        Assert.Equal(3, second.GetInt("count", 0));
        Assert.True(second.GetBool("flag", false));
        // The default is true, so false can only come from the stored 2.
        Assert.False(second.GetBool("flag2", true));
        Assert.Equal(long.MaxValue, second.GetLong("big", 0));
        Assert.Equal(0.25f, second.GetFloat("ratio", 0));
    }

    [Fact]
    public void Waking_on_an_int_key_list_fills_the_int_map()
    {
        m_prefs.SetString(PlayerPrefsAdapter.k_intKeys, "a||b");
        m_prefs.SetInt("a", 1);
        m_prefs.SetInt("b", 2);
        var db = new PersistencyService(m_prefs);
        Assert.Equal((1, 2), (db.GetInt("a", 0), db.GetInt("b", 0)));
        Assert.Equal("x", db.GetString("a", "x"));
    }

    [Fact]
    public void Delete_all_leaves_empty_maps_and_an_empty_store()
    {
        var db = new PersistencyService(m_prefs);
        db.SetInt("a", 1);
        // Put in behind the service's back: DeleteAll must clear the whole store, not just the
        // keys it knows.
        m_prefs.SetString("foreign", "x");
        db.DeleteAll();
        Assert.Empty(db.GetKeys());
        Assert.False(m_prefs.HasKey("a"));
        Assert.False(m_prefs.HasKey("foreign"));
    }

    [Fact]
    public void What_the_earlier_service_wrote_is_moved_over_once()
    {
        // The earlier form: one newline-separated key list and every value a string. The typed
        // getter decides what each becomes, so "1" read by GetBool ends up as the int 1.
        m_prefs.SetString(PersistencyService.k_legacyKeyListKey, "lang\nautoSaveInterval\nflag");
        m_prefs.SetString("lang", "de");
        m_prefs.SetString("autoSaveInterval", "45");
        m_prefs.SetString("flag", "1");

        var db = new PersistencyService(m_prefs);
        Assert.False(m_prefs.HasKey(PersistencyService.k_legacyKeyListKey));
        Assert.Equal("de", db.GetString("lang", ""));
        Assert.True(db.GetBool("flag", false));
        Assert.Equal(1, m_prefs.GetInt("flag"));
        db.Destroy();

        // The int is read for the first time in a later run: still moved over, then kept as an int.
        var later = new PersistencyService(m_prefs);
        // The default 60 differs from the stored 45, so a lost value would show.
        Assert.Equal(45, later.GetInt("autoSaveInterval", 60));
        later.Destroy();
        Assert.Equal(45, new PersistencyService(m_prefs).GetInt("autoSaveInterval", 60));
        Assert.Equal(45, m_prefs.GetInt("autoSaveInterval"));
    }

    /// <summary>
    /// The first row has a readable number under a type that is not long, the second names Int64
    /// but holds no number. Both must give the caller's default and a log line.
    /// </summary>
    [Theory]
    [InlineData("5#T#System.IO.FileInfo#T#System.Private.CoreLib")]
    [InlineData("x#T#System.Int64#T#System.Private.CoreLib")]
    public void A_tagged_value_of_any_other_type_is_refused(string stored)
    {
        var crash = new RecordingCrashLog();
        // The log is static and must be in place before the service reads the value, as the last
        // assertion looks there.
        Orrowin.services.FirebaseWrapper.Ins.impl = crash;
        Orrowin.foundation.presentation.GuiManager.DevelopmentBuild = false;
        m_prefs.SetString(PlayerPrefsAdapter.k_stringKeys, "odd");
        m_prefs.SetString("odd", stored);
        var db = new PersistencyService(m_prefs);
        Assert.Equal(-1, db.GetLong("odd", -1));
        Assert.Contains(crash.Lines, l => l.StartsWith("[PlayerPrefsDB] Something went wrong rebuilding our object!", StringComparison.Ordinal));
    }

    [Fact]
    public void Listeners_hear_every_set_of_their_key()
    {
        var db = new PersistencyService(m_prefs);
        var heard = new List<object?>();
        // Listeners go by key, not type: the int and the string set are both heard, "other" is
        // not.
        db.AddKeyListener("k", (_, v) => heard.Add(v));
        db.SetInt("k", 1);
        db.SetString("k", "two", false);
        db.SetInt("other", 3);
        Assert.Equal(new object?[] { 1, "two" }, heard);
        // Setting the string took "k" out of the int map, so the earlier 1 is gone and the default
        // returns.
        Assert.Equal(-1, db.GetInt("k", -1));
    }
}
