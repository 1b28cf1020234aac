/*
 * Starts UserService over an in-memory preference store and checks which id comes out, what is
 * logged and what stays stored. StartService puts a fresh PersistencyService over the shared
 * m_prefs, so a second start within one test plays the next run of the game. Stored values are
 * written before the start, because Start is the step that reads, replaces or moves the id. The
 * log lines come from m_logs of the base class.
 */
using System.Text.RegularExpressions;
using Orrowin.accounts;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.foundation;
using Orrowin.save.storage;

namespace Orrowin.Game.Tests.accounts;

/// <summary>The install id: made once, kept under its key, a shared or empty id replaced, the earlier key moved over.</summary>
public sealed partial class UserServiceTests : FoundationTestBase
{
    /// <summary>
    /// The rows below expect this id to be regenerated wherever it is found, since the service
    /// counts it among its known duplicates.
    /// </summary>
    private const string k_duplicate = "521214d453fe36d20ac094dec9916bbd";
    private const string k_kept = "0f1e2d3c4b5a69788796a5b4c3d2e1f0";

    /// <summary>
    /// Exactly 32 lowercase hex digits, so an id with dashes or capitals fails.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex InstallId();

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no row sees what another one
    /// stored.
    /// </summary>
    private readonly MemoryPreferences m_prefs = new();

    private UserService StartService()
    {
        // A new persistency service per start means the id has to come back from m_prefs, not from
        // something an earlier service still holds.
        var service = new UserService(new PersistencyService(m_prefs));
        service.Start();
        return service;
    }

    private string[] InfoLines() => m_logs.Records.Where(r => r.logLevel == LogLevel.Info).Select(r => r.message).ToArray();

    /// <summary>
    /// The firstInstall column is what IsFirstInstall returns, not what the log says: the row with
    /// "" stored logs firstInstall:true but expects false.
    /// </summary>
    public static TheoryData<string?, string?, bool, string?, string> Starts => new()
    {
        // stored under the key, under the earlier key, first install, id kept (null: a new one), line logged
        { null, null, true, null, "User cannot be found in data storage (firstInstall:true). Generating userId: " },
        { k_kept, null, false, k_kept, "User found in data storage. Reading userId from database: " + k_kept },
        { k_duplicate, null, false, null, "User id is in known duplicate user id's map, so regenerating [oldUserId:" + k_duplicate + ", newUserId:" },
        { "", null, false, null, "User cannot be found in data storage (firstInstall:true). Generating userId: " },
        { null, k_kept, false, k_kept, "User found in data storage. Reading userId from database: " + k_kept },
        { null, k_duplicate, false, null, "so regenerating [oldUserId:" + k_duplicate + ", newUserId:" },
        { k_kept, "ffffffffffffffffffffffffffffffff", false, k_kept, "Reading userId from database: " + k_kept },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_start_keeps_a_sound_stored_id_and_replaces_a_missing_empty_or_shared_one(
        string? stored, string? storedEarlier, bool firstInstall, string? kept, string logged)
    {
        // Written as the builds wrote them, through the persistency service.
        var earlier = new PersistencyService(m_prefs);
        // Null leaves the key unwritten while "" writes an empty value, and the rows treat these
        // as two different cases.
        if (stored != null)
        {
            earlier.SetString(UserServiceConsts.PERSISTENCY__USER_ID_KEY, stored, true);
        }
        if (storedEarlier != null)
        {
            earlier.SetString(UserServiceConsts.LEGACY_USER_ID_KEY, storedEarlier, true);
        }

        UserService service = StartService();

        string id = service.GetUserID();
        Assert.Matches(InstallId(), id);
        Assert.Equal(firstInstall, service.IsFirstInstall());
        if (kept != null)
        {
            Assert.Equal(kept, id);
        }
        else
        {
            Assert.NotEqual(stored ?? storedEarlier, id);
            Assert.NotEqual(k_duplicate, id);
        }
        // A generated id is not known beforehand, so the row's text stops short of it and the same
        // line must also contain the id the service returned.
        Assert.Contains(InfoLines(), l => l.Contains(logged, StringComparison.Ordinal) && l.Contains(id, StringComparison.Ordinal));
        // Written through at once; the earlier key is gone once the id moved from it.
        var reread = new PersistencyService(m_prefs);
        Assert.Equal(id, reread.GetString(UserServiceConsts.PERSISTENCY__USER_ID_KEY, ""));
        // The earlier key survives only in the row that fills both keys; a shared id found under
        // it is removed as well, although a new id takes its place.
        Assert.Equal(stored != null && storedEarlier != null, m_prefs.HasKey(UserServiceConsts.LEGACY_USER_ID_KEY));
        Assert.True(m_prefs.SaveCount > 0);

        // The next start reads the same id and is no first install.
        m_logs.Clear();
        UserService next = StartService();
        Assert.Equal(id, next.GetUserID());
        Assert.False(next.IsFirstInstall());
        Assert.Equal(["User found in data storage. Reading userId from database: " + id], InfoLines());
    }

    [Fact]
    public void Two_first_installs_get_different_ids_and_the_core_context_keeps_a_user_id_already_there()
    {
        Context.GetInstance().Init();
        ContextBuilder.Create().BeginContext("ctx/coreapp");
        string first = StartService().GetUserID();
        Assert.Equal(first, Context.GetInstance().GetData("ctx/coreapp", "userid"));

        // Emptying the store makes the next start a first install, while the context singleton
        // still holds the first id.
        m_prefs.DeleteAll();
        UserService other = StartService();
        Assert.True(other.IsFirstInstall());
        Assert.NotEqual(first, other.GetUserID());
        Assert.Equal(first, Context.GetInstance().GetData("ctx/coreapp", "userid"));
    }

    [Fact]
    public void Without_a_settings_store_the_id_lasts_for_the_run_and_nothing_is_stored()
    {
        var service = new UserService();
        service.Start();
        string id = service.GetUserID();
        Assert.Matches(InstallId(), id);
        Assert.Equal(id, service.GetUserID());
        // Without a store a freshly made id does not count as a first install.
        Assert.False(service.IsFirstInstall());
        Assert.Equal(("", "device id 001"), (service.GetIDFA(), service.GetDeviceID()));
    }
}
