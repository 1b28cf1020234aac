/*
 * Runs the real start-up through GameDriver and checks two ids tied to the player's folder: the
 * user service's install id in the preferences and AuthMgr's device id in a file. Between a Quit
 * and the next Restart a test rewrites the folder as an earlier build would have left it, then
 * reads through game.Read what the start made of it.
 */
using Orrowin.accounts;
using Orrowin.Engine.Prefs;
using Orrowin.foundation.framework;
using Orrowin.save.storage;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The install id through the real start-up: kept across restarts, moved over from an earlier build's key, new on a new folder.</summary>
public sealed class InstallIdDriverTests
{
    /// <summary>
    /// One Read takes all three values at the same moment. The context hands out an untyped object,
    /// hence the object? casts in the expected tuples.
    /// </summary>
    private static (string Id, bool FirstInstall, object? InContext) InstallId(GameDriver game) => game.Read(static () =>
    {
        IUserService users = QoServices.GetUserService();
        return (users.GetUserID(), users.IsFirstInstall(), Context.GetInstance().GetData("ctx/coreapp", "userid"));
    });

    /// <summary>
    /// Opens a separate service on the game's folder; a message from the store fails the test. Both
    /// uses follow game.Quit(), so no running game shares the preferences.
    /// </summary>
    private static PersistencyService PrefsOnDisk(GameDriver game) =>
        new(new EnginePreferences(PreferencesStore.InFolder(game.DataFolder, message => Assert.Fail(message))));

    [Fact]
    public void The_install_id_survives_restarts_and_a_move_from_the_earlier_key_and_a_new_folder_gets_another()
    {
        string id;
        using (GameDriver game = GameDriver.Start())
        {
            game.UntilWorldMap();
            (id, bool first, object? inContext) = InstallId(game);
            Assert.Matches("^[0-9a-f]{32}$", id);
            Assert.True(first);
            Assert.Equal(id, inContext);

            game.Restart();
            game.UntilWorldMap();
            Assert.Equal((id, false, (object?)id), InstallId(game));

            // An earlier build kept the id under its own key: the next start moves it over unchanged.
            game.Quit();
            PersistencyService earlier = PrefsOnDisk(game);
            earlier.Remove(UserServiceConsts.PERSISTENCY__USER_ID_KEY);
            earlier.SetString(UserServiceConsts.LEGACY_USER_ID_KEY, id, true);
            game.Restart();
            game.UntilWorldMap();
            // The current key was missing at this start, yet the first-install flag must stay
            // false: an id under the earlier key counts as an existing install.
            Assert.Equal((id, false, (object?)id), InstallId(game));
            game.Quit();
            PersistencyService moved = PrefsOnDisk(game);
            Assert.Equal(id, moved.GetString(UserServiceConsts.PERSISTENCY__USER_ID_KEY, ""));
            Assert.False(moved.HasKey(UserServiceConsts.LEGACY_USER_ID_KEY));
        }

        using GameDriver fresh = GameDriver.Start();
        fresh.UntilWorldMap();
        (string otherId, bool otherFirst, _) = InstallId(fresh);
        Assert.True(otherFirst);
        Assert.Matches("^[0-9a-f]{32}$", otherId);
        Assert.NotEqual(id, otherId);
    }

    [Fact]
    public void The_device_id_is_the_folders_own_and_an_install_from_before_its_file_keeps_the_machines_id()
    {
        using GameDriver game = GameDriver.Start();
        game.UntilWorldMap();
        string device = game.Read(static () => AuthMgr.Instance.DeviceUniqueIdentifier);
        string file = Path.Combine(game.DataFolder, Orrowin.Engine.Platform.DeviceInfo.k_deviceIdFileName);
        Assert.Equal(device, File.ReadAllText(file));
        Assert.Equal(AuthMgr.k_defaultUserId + device, game.Read(static () => AuthMgr.Instance.GetUserId()));
        game.Restart();
        game.UntilWorldMap();
        Assert.Equal(device, game.Read(static () => AuthMgr.Instance.DeviceUniqueIdentifier));

        // A folder an earlier build played in has saves but no id file: it keeps the id that build gave it.
        game.Quit();
        // Only the id file goes; the saves stay, and they tell this folder from a new one.
        File.Delete(file);
        game.Restart();
        game.UntilWorldMap();
        // The expected id is the first 16 of the hash's 32 bytes in lowercase hex: machine "pc"
        // and user "ann" hash "pc/ann" and give 32 characters.
        byte[] hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(Environment.MachineName + "/" + Environment.UserName));
        Assert.Equal(Convert.ToHexString(hash, 0, 16).ToLowerInvariant(), game.Read(static () => AuthMgr.Instance.DeviceUniqueIdentifier));
    }
}
