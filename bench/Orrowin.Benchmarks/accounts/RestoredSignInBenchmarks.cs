using BenchmarkDotNet.Attributes;
using Orrowin.Engine.Web;
using Orrowin.foundation.logging;
using Orrowin.platform;

namespace Orrowin.Benchmarks.accounts;

/// <summary>
/// A start's way to a settled cloud user, offline: the credential store of the data folder opened, the sign-in
/// record read from it, and the cloud sign-in made over it with no identity service address, up to its current
/// user's id. Two stores: the OS key store as the game opens it (with its persistence check; where this machine has
/// none the case is the game's way to the fall-back: the failed check, then the file), and the owner-only file
/// itself. The key-store entry is the benchmark's own, never the player's sign-in.
/// </summary>
[MemoryDiagnoser]
public class RestoredSignInBenchmarks
{
    private const string k_entryPrefix = "bench-";

    private string m_folder = "";

    [Params("KeyStore", "FallbackFile")]
    public string Store { get; set; } = "";

    private ICredentialStore OpenStore() =>
        Store == "KeyStore" ? CredentialStore.OpenKeyStoreOrFile(m_folder, k_entryPrefix) : new CredentialStore.FileCredentialStore(m_folder);

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToConsole = false;
        m_folder = Directory.CreateTempSubdirectory("orrowin-bench-signin-").FullName;
        ICredentialStore store = OpenStore();
        Console.WriteLine("// " + Store + " keeps the record in " + store.Where);
        new CredentialSecretStore(store).Write(IdentityCloudAuth.k_secretName,
            "{\"uid\":\"bench-uid-1\",\"displayName\":\"Test user 1\",\"providers\":[\"google.com\"],\"refreshToken\":\"" + new string('r', 64) + "\"}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        OpenStore().Write(null);
        Directory.Delete(m_folder, recursive: true);
    }

    [Benchmark]
    public string StartToRestoredUser()
    {
        using var auth = new IdentityCloudAuth(new WebRequests(WebEndpoint.Off), new CredentialSecretStore(OpenStore()), static _ => { });
        return auth.CurrentUser?.UserId ?? throw new InvalidOperationException("the stored user was not restored");
    }
}
