using BenchmarkDotNet.Attributes;
using Orrowin.accounts.providers;

namespace Orrowin.Benchmarks;

/// <summary>
/// One OAuth 1.0a request signature as the Twitter sign-in makes it: the protocol parameters, the base string
/// over the access-token address and its verifier, HMAC-SHA1 and the "Authorization" header. Goal: far below a
/// frame (a sign-in signs three requests).
/// </summary>
[MemoryDiagnoser]
public class OAuth1SignatureBenchmarks
{
    private readonly OAuth1Signer m_signer = new();
    private readonly KeyValuePair<string, string>[] m_form = [new("oauth_verifier", "8351927")];

    [Benchmark]
    public string AccessTokenHeader() =>
        m_signer.AuthorizationHeader("POST", "https://api.example.com/oauth/access_token", m_form,
            "xvz1evFS4wEEPTGEFPHBog", "kAcSOqF21Fu85e7zjz7ZN2U4ZRhfV3WpwPAoE3Z7kBw", "370773112-GmHxMAgYyLbNEtIKZeRNFsMKPR9EyMZeS9weJAEb", "LswwdoUaIvS8ltyTt5jkRh4J50vUPVVHtR2YPi5kE");
}
