using System.Text;
using System.Text.Json;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.platform;

/// <summary>A refusal of the identity service, with its error code ("INVALID_IDP_RESPONSE", "TOKEN_REVOKED", "INVALID_ID_TOKEN", …).</summary>
public sealed class CloudAuthException(string code, string message) : Exception(message)
{
    public string Code { get; } = code;
}

/// <summary>
/// The cloud sign-in service over the identity service (ORROWIN_IDENTITY_SERVER): anonymous sign-up, sign-in with a
/// provider's credential, ID tokens refreshed with rotating refresh tokens, and sign-out, which revokes the refresh
/// token at the service when it can and forgets it here always.
///
/// <para>The user (id, display name, providers) and the refresh token live only in the secret store, under
/// <see cref="k_secretName"/>; the user is restored from there when the service is made, without the network, so a
/// player stays signed in with the service down. ID tokens stay in memory, and none is taken before its signature
/// (the service's keys), issuer, audience and expiry check out. The newest refresh token replaces the stored one as
/// soon as it arrives: a refresh token is spent by its use, and a spent one revokes the whole sign-in.</para>
///
/// <para>Without an address every sign-in fails at once and nothing leaves the machine; a peer outside this machine
/// must be https. <see cref="StateChanged"/> runs on the main thread, after sign-in, sign-out, a restore and a sign-in
/// the service revoked. Tokens never reach a log line.</para>
/// </summary>
public sealed class IdentityCloudAuth : ICloudAuth, IDisposable
{
    public const string k_secretName = "identity";
    public const string k_issuer = "orrowin-identity";
    public const string k_audience = "orrowin";

    /// <summary>The longest answer of the service read (sessions and keys are a few KiB).</summary>
    public const long k_maxReplyBytes = 64 * 1024;

    /// <summary>An ID token this close to its expiry is refreshed before it is handed out.</summary>
    public static readonly TimeSpan k_refreshMargin = TimeSpan.FromMinutes(5);

    /// <summary>How far the service's clock may be ahead of this machine's.</summary>
    private static readonly TimeSpan k_clockSkew = TimeSpan.FromMinutes(1);

    private const string k_signUp = "v1/signUp";
    private const string k_signInWithIdp = "v1/signInWithIdp";
    private const string k_token = "v1/token";
    private const string k_revoke = "v1/revoke";
    private const string k_keys = "v1/keys";

    /// <summary>The refusals of a refresh that end the sign-in; any other failure leaves the user signed in.</summary>
    private static readonly System.Collections.Frozen.FrozenSet<string> s_tokenRefusals = System.Collections.Frozen.FrozenSet.ToFrozenSet(
        ["TOKEN_REVOKED", "TOKEN_EXPIRED", "INVALID_REFRESH_TOKEN", "USER_DISABLED", "USER_NOT_FOUND"], StringComparer.Ordinal);

    private static readonly WebRequestOptions s_options = new(MaxReplyBytes: k_maxReplyBytes);

    private readonly WebRequests m_client;
    private readonly WebRequests? m_web;
    private readonly string? m_offReason;
    private readonly ISecretStore m_secrets;
    private readonly TimeProvider m_time;
    private readonly Action<Action> m_toMainThread;
    // Made at the first ID token checked: the token library's set-up is no part of a start that signs nobody in.
    private JsonWebTokenHandler? m_tokens;
    private readonly object m_gate = new();

    private CloudUser? m_user;
    private string? m_refreshToken;
    private string? m_idToken;
    private DateTimeOffset m_idTokenExpires;
    /// <summary>Goes up with every change of user: an answer of an earlier sign-in or refresh is dropped.</summary>
    private int m_generation;
    private Task<string>? m_refreshing;
    private IList<SecurityKey>? m_keys;

    /// <param name="web">The identity service's client (off: no address; every call fails at once).</param>
    /// <param name="toMainThread">Runs an action on the game's main thread (the state-changed event).</param>
    public IdentityCloudAuth(WebRequests web, ISecretStore secrets, Action<Action> toMainThread, TimeProvider? time = null)
    {
        m_secrets = secrets;
        m_time = time ?? TimeProvider.System;
        m_toMainThread = toMainThread;
        m_client = web;
        m_offReason = OffReason(web.Endpoint.BaseAddress);
        m_web = m_offReason == null ? web : null;
        Restore();
    }

    private JsonWebTokenHandler Tokens => LazyInitializer.EnsureInitialized(ref m_tokens, static () => new JsonWebTokenHandler { MapInboundClaims = false });

    /// <summary>The service of the current game, made on first use over the boot's address and transport.</summary>
    public static ICloudAuth OfGame()
    {
        GameContext game = GameContext.Current;
        Holder holder = game.Get<Holder>();
        lock (holder)
        {
            if (holder.Auth == null)
            {
                // Also from a worker of the game (a sign-in's continuation): the game's own host.
                Orrowin.Engine.GameHost host = game.Host ?? Orrowin.Engine.GameHost.Current;
                string address = Orrowin.shell.GameBoot.Options.AddressOf(EditionSettings.IdentityServer);
                WebEndpoint endpoint;
                try
                {
                    endpoint = WebEndpoint.FromSetting(address);
                }
                catch (ArgumentException)
                {
                    EngineLog.Warning("The identity service's address (" + EditionSettings.IdentityServer + ") is not an http(s) address; cloud sign-in is off.");
                    endpoint = WebEndpoint.Off;
                }
                var web = new WebRequests(endpoint, host.MainThread, Orrowin.shell.GameBoot.Options.HttpHandler);
                holder.Auth = new IdentityCloudAuth(web, SecretStore.Current(), host.MainThread.Enqueue, DeviceClock.Instance);
            }
            return holder.Auth;
        }
    }

    private sealed class Holder
    {
        public IdentityCloudAuth? Auth;
    }

    /// <summary>
    /// The device's clock: the ID tokens' expiry is read as the game reads every date. The services a token is shown
    /// to check it on their own clocks; here it only decides when to refresh and refuses what is plainly stale.
    /// </summary>
    private sealed class DeviceClock : TimeProvider
    {
        public static readonly DeviceClock Instance = new();

        public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Orrowin.foundation.time.QoDate.UtcNow, DateTimeKind.Utc));
    }

    public CloudUser? CurrentUser
    {
        get
        {
            lock (m_gate)
            {
                return m_user;
            }
        }
    }

    public event Action? StateChanged;

    /// <summary>Whether the service can be reached at all (an address is set, and it is allowed).</summary>
    public bool IsEnabled => m_web != null;

    public Task<CloudUser> SignInAnonymouslyAsync() => SignInAsync(k_signUp, "{}");

    public Task<CloudUser> SignInWithCredentialAsync(CloudCredential credential)
    {
        ArgumentNullException.ThrowIfNull(credential);
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("providerId", credential.ProviderId);
            writer.WriteString("idToken", credential.IdToken);
            writer.WriteString("accessToken", credential.AccessToken);
            writer.WriteString("secret", credential.Secret);
            writer.WriteString("rawNonce", credential.RawNonce);
            writer.WriteEndObject();
        }
        return SignInAsync(k_signInWithIdp, Encoding.UTF8.GetString(buffer.WrittenSpan));
    }

    public void SignOut()
    {
        string? refresh;
        bool changed;
        lock (m_gate)
        {
            refresh = m_refreshToken;
            changed = m_user != null;
            ForgetLocked();
            // Under the lock: an answer arriving meanwhile cannot store its user after this.
            m_secrets.Write(k_secretName, null);
        }
        if (refresh != null)
        {
            Revoke(refresh);
        }
        if (changed)
        {
            RaiseStateChanged();
        }
    }

    public Task<string> GetIdTokenAsync(bool forceRefresh)
    {
        lock (m_gate)
        {
            if (m_user == null)
            {
                return Task.FromException<string>(new InvalidOperationException("Nobody is signed in to the cloud sign-in service."));
            }
            if (!forceRefresh && m_idToken != null && m_time.GetUtcNow() < m_idTokenExpires - k_refreshMargin)
            {
                return Task.FromResult(m_idToken);
            }
            if (m_web == null)
            {
                return Task.FromException<string>(new InvalidOperationException(m_offReason));
            }
            // One refresh at a time: two would spend the same refresh token, and the second would revoke the sign-in.
            if (m_refreshing == null)
            {
                int generation = m_generation;
                string refresh = m_refreshToken!;
                m_refreshing = Task.Run(() => RefreshAsync(generation, refresh));
            }
            return m_refreshing;
        }
    }

    private async Task<string> RefreshAsync(int generation, string refreshToken)
    {
        try
        {
            WebResult result = await m_web!.PostFormAsync(k_token,
                [new("grant_type", "refresh_token"), new("refresh_token", refreshToken)], s_options).ConfigureAwait(false);
            if (!result.Success)
            {
                string code = ErrorCode(result);
                bool changed, signedOut = false;
                lock (m_gate)
                {
                    changed = m_generation != generation;
                    if (!changed && result.StatusCode == 400 && s_tokenRefusals.Contains(code))
                    {
                        ForgetLocked();
                        m_secrets.Write(k_secretName, null);
                        signedOut = true;
                    }
                }
                if (changed)
                {
                    // Signed out or in again meanwhile: whatever the service said of the old token (the sign-out's
                    // revoke may have reached it first), the caller's refresh ended because of that change.
                    throw UserChangedDuringRefresh();
                }
                if (signedOut)
                {
                    EngineLog.Warning("The identity service refused the stored sign-in (" + code + "); signed out.");
                    RaiseStateChanged();
                    throw new CloudAuthException(code, "The sign-in was revoked by the identity service; sign in again.");
                }
                // Any other failure (no answer, a failing service) keeps the user: the next call tries again.
                throw new CloudAuthException(code.Length > 0 ? code : "NETWORK", "The identity service could not refresh the sign-in: " + result.Error);
            }
            Session session = ParseSession(result.Text);
            // The old refresh token is spent: the new one replaces it at once, before anything else can fail.
            bool current;
            lock (m_gate)
            {
                current = m_generation == generation;
                if (current)
                {
                    m_refreshToken = session.RefreshToken;
                    Store(m_user!, session.RefreshToken);
                }
            }
            if (!current)
            {
                // Signed out or in again meanwhile: the new token's sign-in ends at the service too.
                Revoke(session.RefreshToken);
                throw UserChangedDuringRefresh();
            }
            (string uid, DateTimeOffset expires) = await ValidateAsync(session.IdToken).ConfigureAwait(false);
            lock (m_gate)
            {
                if (m_generation != generation)
                {
                    throw UserChangedDuringRefresh();
                }
                if (m_user == null || uid != m_user.UserId)
                {
                    throw new CloudAuthException("INVALID_ID_TOKEN", "The refreshed ID token is not the signed-in user's.");
                }
                m_idToken = session.IdToken;
                m_idTokenExpires = expires;
            }
            return session.IdToken;
        }
        finally
        {
            lock (m_gate)
            {
                m_refreshing = null;
            }
        }
    }

    private static CloudAuthException UserChangedDuringRefresh() =>
        new("SIGNED_OUT", "The user changed while the sign-in was refreshed.");

    private async Task<CloudUser> SignInAsync(string path, string body)
    {
        if (m_web == null)
        {
            throw new InvalidOperationException(m_offReason);
        }
        int generation;
        lock (m_gate)
        {
            generation = m_generation;
        }
        WebResult result = await m_web.PostJsonAsync(path, body, s_options).ConfigureAwait(false);
        if (!result.Success)
        {
            string code = ErrorCode(result);
            throw new CloudAuthException(code.Length > 0 ? code : "NETWORK", "The identity service refused the sign-in: " + (code.Length > 0 ? code : result.Error));
        }
        Session session = ParseSession(result.Text);
        (string uid, DateTimeOffset expires) = await ValidateAsync(session.IdToken).ConfigureAwait(false);
        if (uid != session.Uid)
        {
            throw new CloudAuthException("INVALID_ID_TOKEN", "The ID token is not of the user the identity service named.");
        }
        var user = new CloudUser(session.Uid, session.DisplayName, session.Providers);
        string? replaced;
        lock (m_gate)
        {
            if (m_generation != generation)
            {
                // Signed out (or in again) meanwhile: this answer is dropped, and its sign-in ended at the service.
                replaced = session.RefreshToken;
                user = null;
            }
            else
            {
                replaced = m_refreshToken;
                m_generation++;
                m_user = user;
                m_refreshToken = session.RefreshToken;
                m_idToken = session.IdToken;
                m_idTokenExpires = expires;
                Store(user, session.RefreshToken);
            }
        }
        if (user == null)
        {
            Revoke(replaced!);
            throw new CloudAuthException("SIGNED_OUT", "The user changed while signing in.");
        }
        if (replaced != null)
        {
            Revoke(replaced);
        }
        RaiseStateChanged();
        return user;
    }

    /// <summary>The ID token's user and expiry, once its signature, issuer, audience and expiry hold; throws otherwise.</summary>
    private async Task<(string Uid, DateTimeOffset Expires)> ValidateAsync(string idToken)
    {
        IList<SecurityKey>? keys;
        lock (m_gate)
        {
            keys = m_keys;
        }
        bool fetched = false;
        while (true)
        {
            if (keys == null)
            {
                keys = await FetchKeysAsync().ConfigureAwait(false);
                fetched = true;
            }
            TokenValidationResult checkedToken = await Tokens.ValidateTokenAsync(idToken, new TokenValidationParameters
            {
                ValidIssuer = k_issuer,
                ValidAudience = k_audience,
                IssuerSigningKeys = keys,
                ValidAlgorithms = [SecurityAlgorithms.RsaSha256],
                RequireSignedTokens = true,
                RequireExpirationTime = true,
                ValidateIssuerSigningKey = true,
                TryAllIssuerSigningKeys = false,
                // The expiry is checked below against the service's own clock, which tests step.
                ValidateLifetime = false,
            }).ConfigureAwait(false);
            if (checkedToken.IsValid && checkedToken.SecurityToken is JsonWebToken jwt && jwt.Subject is { Length: > 0 } sub)
            {
                var expires = new DateTimeOffset(DateTime.SpecifyKind(jwt.ValidTo, DateTimeKind.Utc));
                if (jwt.ValidTo == DateTime.MinValue || m_time.GetUtcNow() >= expires + k_clockSkew)
                {
                    throw new CloudAuthException("INVALID_ID_TOKEN", "The identity service's ID token has expired.");
                }
                return (sub, expires);
            }
            // Keys read earlier may be old ones (the service took up a new key since): read them once more.
            if (!fetched && checkedToken.Exception is SecurityTokenSignatureKeyNotFoundException or SecurityTokenInvalidSignatureException)
            {
                keys = null;
                continue;
            }
            throw new CloudAuthException("INVALID_ID_TOKEN", "The identity service's ID token does not validate (" + (checkedToken.Exception?.GetType().Name ?? "no user") + ").");
        }
    }

    private async Task<IList<SecurityKey>> FetchKeysAsync()
    {
        WebResult result = await m_web!.GetAsync(k_keys, s_options).ConfigureAwait(false);
        if (!result.Success)
        {
            throw new CloudAuthException("NETWORK", "The identity service's keys could not be read: " + result.Error);
        }
        IList<SecurityKey> keys;
        try
        {
            keys = new JsonWebKeySet(result.Text).GetSigningKeys();
        }
        catch (Exception ex) when (ex is ArgumentException or JsonException or InvalidOperationException)
        {
            throw new CloudAuthException("INVALID_KEYS", "The identity service's keys are not a key set.");
        }
        lock (m_gate)
        {
            m_keys = keys;
        }
        return keys;
    }

    /// <summary>Ends a refresh token's sign-in at the service, when it can be reached; nothing waits for it.</summary>
    private void Revoke(string refreshToken)
    {
        if (m_web == null)
        {
            return;
        }
        _ = m_web.PostFormAsync(k_revoke, [new("refresh_token", refreshToken)], s_options).ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully || !t.Finished().Success)
            {
                EngineLog.Log("The identity service did not take the sign-out (" + (t.IsCompletedSuccessfully ? t.Finished().Error : "cancelled") + "); it is forgotten here.");
            }
        }, TaskScheduler.Default);
    }

    private void Restore()
    {
        string? record = m_secrets.Read(k_secretName);
        if (record == null)
        {
            return;
        }
        try
        {
            using JsonDocument doc = OutsideJson.Parse(record);
            JsonElement root = doc.RootElement;
            string uid = root.GetProperty("uid").GetString() ?? "";
            string refresh = root.GetProperty("refreshToken").GetString() ?? "";
            if (uid.Length == 0 || refresh.Length == 0)
            {
                throw new JsonException("no user");
            }
            var user = new CloudUser(uid, root.TryGetProperty("displayName", out JsonElement name) ? name.GetString() ?? "" : "", Providers(root));
            lock (m_gate)
            {
                m_user = user;
                m_refreshToken = refresh;
                m_generation++;
            }
            RaiseStateChanged();
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            EngineLog.Warning("The stored sign-in is damaged (" + ex.GetType().Name + "); nobody is signed in.");
        }
    }

    /// <summary>Writes the user's record (under <see cref="m_gate"/>, so that record and memory change together).</summary>
    private void Store(CloudUser user, string refreshToken)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("uid", user.UserId);
            writer.WriteString("displayName", user.DisplayName);
            writer.WriteStartArray("providers");
            foreach (string provider in user.ProviderIds)
            {
                writer.WriteStringValue(provider);
            }
            writer.WriteEndArray();
            writer.WriteString("refreshToken", refreshToken);
            writer.WriteEndObject();
        }
        m_secrets.Write(k_secretName, Encoding.UTF8.GetString(buffer.WrittenSpan));
    }

    private void ForgetLocked()
    {
        m_generation++;
        m_user = null;
        m_refreshToken = null;
        m_idToken = null;
        m_idTokenExpires = default;
    }

    private void RaiseStateChanged() => m_toMainThread(() => StateChanged?.Invoke());

    private readonly record struct Session(string Uid, string DisplayName, IReadOnlyList<string> Providers, string IdToken, string RefreshToken);

    private static Session ParseSession(string text)
    {
        try
        {
            using JsonDocument doc = OutsideJson.Parse(text);
            JsonElement root = doc.RootElement;
            string uid = root.GetProperty("uid").GetString() ?? "";
            string idToken = root.GetProperty("idToken").GetString() ?? "";
            string refresh = root.GetProperty("refreshToken").GetString() ?? "";
            if (uid.Length == 0 || idToken.Length == 0 || refresh.Length == 0)
            {
                throw new JsonException("a session without its user or tokens");
            }
            string name = root.TryGetProperty("displayName", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
            return new Session(uid, name, Providers(root), idToken, refresh);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new CloudAuthException("BAD_SESSION", "The identity service's answer is not a session.");
        }
    }

    private static string[] Providers(JsonElement root) =>
        root.TryGetProperty("providers", out JsonElement list) && list.ValueKind == JsonValueKind.Array
            ? list.EnumerateArray().Where(p => p.ValueKind == JsonValueKind.String).Select(p => p.GetString()!).ToArray()
            : [];

    /// <summary>The service's error code of a refusal ({"error":"…"}), or empty.</summary>
    private static string ErrorCode(WebResult result)
    {
        if (result.StatusCode < 400 || result.Text.Length == 0)
        {
            return "";
        }
        try
        {
            using JsonDocument doc = OutsideJson.Parse(result.Text);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("error", out JsonElement e) && e.ValueKind == JsonValueKind.String
                ? new string(e.GetString()!.Where(c => char.IsAsciiLetterOrDigit(c) || c == '_').Take(64).ToArray())
                : "";
        }
        catch (JsonException)
        {
            return "";
        }
    }

    /// <summary>Why the service is off for this address, or null: none set, or plain http to another machine.</summary>
    public static string? OffReason(Uri? address)
    {
        if (address == null)
        {
            return "Cloud sign-in is off: no identity service address is set (" + EditionSettings.IdentityServer + ").";
        }
        bool loopbackLiteral = address.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6 && address.IsLoopback;
        if (address.Scheme != Uri.UriSchemeHttps && !loopbackLiteral)
        {
            return "Cloud sign-in is off: the identity service " + address.GetLeftPart(UriPartial.Authority) + " is not https.";
        }
        return null;
    }

    public void Dispose() => m_client.Dispose();
}
