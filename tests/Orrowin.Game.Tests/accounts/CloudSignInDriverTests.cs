using Orrowin.Engine;
using Orrowin.Game.Tests.Driver;
using Orrowin.Game.Tests.save;
using Orrowin.platform;
using Orrowin.shell;

namespace Orrowin.Game.Tests.accounts;

/// <summary>The game's cloud sign-in across runs of one data folder (signed in, restarted with the service down, signed out) and beside another.</summary>
public sealed class CloudSignInDriverTests
{
    [Fact]
    public async Task A_restart_restores_the_user_offline_and_a_sign_out_lasts_and_no_token_reaches_a_log_or_a_plain_file()
    {
        using var others = new SaveStandInHost();
        // The service's clock is the game's device clock (the in-process stand-ins run on it), not this machine's.
        using var identity = new FakeIdentityService(new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(GameDriver.k_deviceStart)), others.Handler);
        using var game = GameDriver.Start(new GameDriverOptions { Server = SaveStandInHost.k_address, Http = identity });
        game.UntilWithThreads(() => game.State is GameStateID.WorldMap or GameStateID.InLevel, "the game", 30);

        // The driver signs in anonymously (no button does); the change is announced on the main thread.
        var onMainThread = new List<bool>();
        Task<CloudUser> signUp = game.Read(() =>
        {
            ICloudAuth auth = CloudAuth.DefaultInstance();
            MainThreadContext main = GameHost.Current.MainThread;
            auth.StateChanged += () => onMainThread.Add(main.IsMainThread);
            return auth.SignInAnonymouslyAsync();
        });
        game.UntilWithThreads(() => signUp.IsCompleted && onMainThread.Count > 0, "the sign-up");
        // Done already: the awaits below go on at once, on this driver's thread.
        string uid = (await signUp).UserId;
        Assert.Equal([true], onMainThread);
        Task<string> held = game.Read(() => CloudAuth.DefaultInstance().GetIdTokenAsync(false));
        Assert.True(held.IsCompletedSuccessfully, "the ID token of the sign-up is held in memory");
        string idToken = await held;
        string[] refreshTokens = identity.IssuedRefreshTokens();
        int SignIns() => identity.Requests.Count(r => r.Path.EndsWith("signUp", StringComparison.Ordinal) || r.Path.EndsWith("signInWithIdp", StringComparison.Ordinal));

        // A second player beside it, on a data folder of its own, is signed in to nothing.
        using (var beside = GameDriver.Start(new GameDriverOptions { Server = SaveStandInHost.k_address, Http = identity }))
        {
            Assert.Null(beside.Read(() => CloudAuth.DefaultInstance().CurrentUser));
        }
        Assert.Equal(uid, game.Read(() => CloudAuth.DefaultInstance().CurrentUser?.UserId));

        // The stand-in is down: the next start has the same user at once, signs in to nothing again (a token
        // refresh the save server's check asks for may try the service, and fails without losing the user).
        identity.Down = true;
        int signIns = SignIns();
        game.Restart();
        Assert.Equal(uid, game.Read(() => CloudAuth.DefaultInstance().CurrentUser?.UserId));
        game.UntilWithThreads(() => game.State is GameStateID.WorldMap or GameStateID.InLevel, "the game again", 30);
        Assert.Equal(signIns, SignIns());
        Assert.Equal(uid, game.Read(() => CloudAuth.DefaultInstance().CurrentUser?.UserId));

        string file = Path.Combine(game.DataFolder, CredentialStore.k_folder, CredentialStore.k_fileName);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
        // Not in the credentials file, the player's log, the preferences or the save, nor in a line of the engine log.
        string[] onDisk = Directory.EnumerateFiles(game.DataFolder, "*", SearchOption.AllDirectories)
            .Where(path => Path.GetFileName(path) != "orrowin.lock").Select(ReadShared).ToArray();
        foreach (string secret in refreshTokens.Append(idToken))
        {
            Assert.DoesNotContain(onDisk, text => text.Contains(secret, StringComparison.Ordinal));
            Assert.DoesNotContain(game.Log, l => l.Text.Contains(secret, StringComparison.Ordinal));
        }

        // Signed out while the service is down: the next start has nobody.
        game.Do(() => CloudAuth.DefaultInstance().SignOut());
        game.Restart();
        Assert.Null(game.Read(() => CloudAuth.DefaultInstance().CurrentUser));
    }

    /// <summary>
    /// A file the running game may hold open (its log, its save), as text of its bytes. A save's temporary file is
    /// locked while a worker writes it and then renamed: read once the write is done, or, gone, it is the saved file
    /// read beside it.
    /// </summary>
    private static string ReadShared(string path)
    {
        DateTime end = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            try
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                return System.Text.Encoding.Latin1.GetString(copy.ToArray());
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return "";
            }
            catch (IOException) when (DateTime.UtcNow < end)
            {
                Thread.Sleep(20);
            }
        }
    }
}
