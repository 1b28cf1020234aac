using System.Collections;
using System.Globalization;
using Orrowin.Engine;
using Orrowin.Engine.Resources;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.liveops.server;

namespace Orrowin.accounts.providers;

/// <summary>
/// A profile picture of a Facebook user ("{id}/picture", 200 × 200), downloaded in a routine on the persistent
/// scene host and made a sprite of the game. A download that fails, or gives the 8 × 8 placeholder without a
/// name that a missing picture is, ends in the failure callback; otherwise the success callback gets the texture.
/// </summary>
public sealed class GetPicture
{
    public const int PIC_SIZE = 200;

    private readonly Action<PictureTexture> _successCallback;
    private readonly Action<string> _failureCallback;

    public GetPicture(string facebookId, Action<PictureTexture> success, Action<string> failure, FacebookSdk? sdk = null)
    {
        _successCallback = success;
        _failureCallback = failure;
        FacebookSdk facebook = sdk ?? FacebookSdk.Current;
        ResourceLibrary? library = GameHost.HasCurrent ? GameHost.Current.GetModule<ResourceLibrary>() : null;
        if (SceneAttachment.AttachRoutine(Download(facebook, facebookId, library)) == null)
        {
            failure("the game is quitting");
        }
    }

    /// <summary>The address of a user's picture, below the Graph API's base.</summary>
    public static string PathOf(string facebookId) =>
        Uri.EscapeDataString(facebookId) + "/picture?width=" + PIC_SIZE.ToString(CultureInfo.InvariantCulture) + "&height=" + PIC_SIZE.ToString(CultureInfo.InvariantCulture);

    /// <summary>The picture a failed image gives: no name and 8 × 8.</summary>
    public static bool IsPlaceholder(string name, int width, int height) => name.Length == 0 && width == 8 && height == 8;

    private IEnumerator Download(FacebookSdk facebook, string facebookId, ResourceLibrary? library)
    {
        Task<(DecodedPicture?, string?)> fetch = Fetch(facebook, facebookId);
        yield return fetch;
        (DecodedPicture? picture, string? error) = fetch.IsCompletedSuccessfully ? fetch.Finished() : (null, fetch.Exception?.GetBaseException().Message ?? "cancelled");
        if (picture == null)
        {
            _failureCallback(error ?? "no picture");
            yield break;
        }
        // A download carries no name of its own: the placeholder is told by its size.
        if (IsPlaceholder("", picture.Width, picture.Height))
        {
            _failureCallback("the picture of " + facebookId + " is the placeholder");
            yield break;
        }
        _successCallback(new PictureTexture("FBPicture_" + facebookId + "_" + Guid.NewGuid().ToString("N")[..8], picture, PictureFormat.RGBA32, library));
    }

    private static async Task<(DecodedPicture?, string?)> Fetch(FacebookSdk facebook, string facebookId)
    {
        WebResult result = await facebook.GetAsync(PathOf(facebookId)).ConfigureAwait(false);
        if (!result.Success)
        {
            return (null, "the picture download failed: " + (result.StatusCode > 0 ? result.StatusCode + " " : "") + result.Error);
        }
        DecodedPicture? picture = PictureCodec.Decode(result.Bytes, PictureFormat.RGBA32, out string? why);
        return picture == null ? (null, "the picture cannot be read: " + why) : (picture, null);
    }
}

/// <summary>
/// Profile pictures with a one-hour cache: a picture downloaded less than <see cref="PICTURE_CACHE_EXPIRATION_DURATION"/>
/// seconds ago answers at once; otherwise it is downloaded again. A failed download leaves the cache as it was.
/// </summary>
public sealed class PictureImplementation
{
    public const long PICTURE_CACHE_EXPIRATION_DURATION = 3600;

    public sealed class TextureCache
    {
        public PictureTexture Texture { get; set; } = null!;

        /// <summary>Unix seconds of the download.</summary>
        public long Timestamp { get; set; }
    }

    private readonly Dictionary<string, TextureCache> _pictureCache = new(StringComparer.Ordinal);
    private readonly TimeProvider m_clock;
    private readonly FacebookSdk? m_sdk;

    /// <param name="clock">The clock of the cache's times; the system's when none.</param>
    /// <param name="sdk">The Facebook SDK; the game's when none.</param>
    public PictureImplementation(TimeProvider? clock = null, FacebookSdk? sdk = null)
    {
        m_clock = clock ?? TimeProvider.System;
        m_sdk = sdk;
    }

    private long Now => m_clock.GetUtcNow().ToUnixTimeSeconds();

    public void GetPicture(string facebookId, Action<PictureTexture> success, Action<string> failure)
    {
        if (GetCached(facebookId) is { } cached)
        {
            success(cached.Texture);
            return;
        }
        _ = new GetPicture(facebookId, texture =>
        {
            UpdateCache(facebookId, texture);
            success(texture);
        }, failure, m_sdk);
    }

    /// <summary>Downloads the pictures of the ids, in order, so that later requests find them cached.</summary>
    public void WarmupCache(string[] facebookIds)
    {
        foreach (string id in facebookIds)
        {
            GetPicture(id, static _ => { }, static _ => { });
        }
    }

    public TextureCache? GetCached(string facebookId) =>
        _pictureCache.TryGetValue(facebookId, out TextureCache? entry) && IsStillValid(entry) ? entry : null;

    public bool IsStillValid(TextureCache entry) => Now - entry.Timestamp < PICTURE_CACHE_EXPIRATION_DURATION;

    /// <summary>Adds the entry, or replaces its texture (the one before is released) and time.</summary>
    public void UpdateCache(string facebookId, PictureTexture texture)
    {
        if (_pictureCache.TryGetValue(facebookId, out TextureCache? entry))
        {
            if (!ReferenceEquals(entry.Texture, texture))
            {
                entry.Texture.Release();
            }
            entry.Texture = texture;
            entry.Timestamp = Now;
            return;
        }
        _pictureCache[facebookId] = new TextureCache { Texture = texture, Timestamp = Now };
    }
}

/// <summary>Something that holds the Facebook picture cache.</summary>
public interface IFacebookPictures
{
    PictureImplementation fbPicture { get; }
}
