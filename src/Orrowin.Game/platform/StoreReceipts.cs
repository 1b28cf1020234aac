using System.Text.Json;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Orrowin.platform;

/// <summary>
/// The check of a store receipt before anything is delivered for it. A receipt is a token the store signed (RS256)
/// with a key whose public half the store publishes as a key set: from the store's issuer, its subject the
/// transaction reported with it and its "productId" the product reported. A receipt made up, altered, signed with
/// another key, or taken from another purchase (an old receipt under a new transaction id) is refused.
/// </summary>
public sealed class StoreReceipts
{
    public const string k_issuer = "orrowin-store";
    public const string k_audience = "orrowin";
    public const string k_productClaim = "productId";

    /// <summary>No receipt is longer than this; a longer one is refused unread.</summary>
    public const int k_maxReceiptChars = 16 * 1024;

    private readonly IList<SecurityKey> m_keys;
    private readonly JsonWebTokenHandler m_tokens = new();

    private StoreReceipts(IList<SecurityKey> keys) => m_keys = keys;

    /// <summary>The store's public keys from its key set text; none when the text is no key set with a signing key.</summary>
    public static StoreReceipts? FromKeySet(string text)
    {
        try
        {
            IList<SecurityKey> keys = new JsonWebKeySet(text).GetSigningKeys();
            return keys.Count == 0 ? null : new StoreReceipts(keys);
        }
        catch (Exception ex) when (ex is ArgumentException or JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Why the purchase's receipt is refused, or none when it is the store's receipt of exactly this purchase.</summary>
    public string? Refusal(StorePurchase purchase)
    {
        string receipt = purchase.Receipt ?? "";
        if (receipt.Length == 0)
        {
            return "no receipt";
        }
        if (receipt.Length > k_maxReceiptChars || !m_tokens.CanReadToken(receipt))
        {
            return "the receipt is no signed token";
        }
        TokenValidationResult result = m_tokens.ValidateTokenAsync(receipt, new TokenValidationParameters
        {
            ValidIssuer = k_issuer,
            ValidAudience = k_audience,
            IssuerSigningKeys = m_keys,
            ValidAlgorithms = [SecurityAlgorithms.RsaSha256],
            RequireSignedTokens = true,
            ValidateIssuerSigningKey = true,
            TryAllIssuerSigningKeys = false,
            // A receipt stays good: a purchase may be reported again long after it was made.
            ValidateLifetime = false,
            RequireExpirationTime = false,
        }).GetAwaiter().GetResult();
        if (!result.IsValid || result.SecurityToken is not JsonWebToken token)
        {
            return "the signature does not hold (" + (result.Exception?.GetType().Name ?? "no token") + ")";
        }
        if (!string.Equals(token.Subject, purchase.TransactionId, StringComparison.Ordinal))
        {
            return "the receipt is of another transaction";
        }
        string product = token.TryGetPayloadValue(k_productClaim, out string? p) && p != null ? p : "";
        if (!string.Equals(product, purchase.Product.Definition.StoreSpecificId, StringComparison.Ordinal))
        {
            return "the receipt is of another product";
        }
        return null;
    }
}
