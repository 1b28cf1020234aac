namespace Orrowin.liveops.server;

/// <summary>One entry of the gift table: an object template and its weight.</summary>
public sealed class QoGiftVO
{
    public QoGiftVO(string rewardId, float chance)
    {
        this.rewardId = rewardId;
        this.chance = chance;
    }

    public string rewardId { get; }

    public float chance { get; }
}

/// <summary>A gift sent from one player to another.</summary>
public sealed class QoGiftModel
{
    public QoGiftModel(string playerId, string giftId, string giftRequestKey)
    {
        PlayerId = playerId;
        GiftId = giftId;
        GiftRequestKey = giftRequestKey;
    }

    public string PlayerId { get; }

    public string GiftId { get; }

    public string GiftRequestKey { get; }
}

/// <summary>
/// The gift table: a weighted draw of one object template. The weights do not add up to one; a draw is
/// scaled by their sum, so only their ratios count, and an entry of weight 0 is never drawn.
/// </summary>
public static class QoGiftManager
{
    public static readonly IReadOnlyList<QoGiftVO> GiftData =
    [
        new("Dreamflower_3", 0.0033f),
        new("Dreamflower_2", 0.015f),
        new("Magic_Coin_1_Root", 0.285f),
        new("Life_Orb_1_Root", 0.285f),
        new("Dreamflower_1", 0.02f),
        new("Green_Tree_1", 0.02f),
        new("Green_Tree_2", 0.0033f),
        new("Elder_Tree_1", 0.0033f),
        new("Autumn_Tree_Leaf", 0.02f),
        new("Grass_1", 0f),
        new("Unearthed Skeleton", 0f),
        new("Dragon_Friend_0", 0.03f),
        new("Dragon_Friend_0_Fragment", 0.1f),
    ];

    /// <summary>One gift, drawn with the game's generator.</summary>
    public static QoGiftVO GetRandomGift() => GetRandomGift(shell.Globals.RandomSource);

    /// <summary>One gift, drawn with the given generator.</summary>
    public static QoGiftVO GetRandomGift(Random random)
    {
        float sum = 0f;
        foreach (QoGiftVO gift in GiftData)
        {
            sum += gift.chance;
        }
        float draw = (float)random.NextDouble() * sum;
        float total = 0f;
        foreach (QoGiftVO gift in GiftData)
        {
            total += gift.chance;
            if (draw < total)
            {
                return gift;
            }
        }
        // Only a draw of exactly the sum gets here.
        return GiftData[0];
    }
}
