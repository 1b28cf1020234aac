namespace Orrowin.economy;

// Records the app-configuration flags hand to the economy; the economy subsystem brings their users later.

/// <summary>The egg bank's test variant; the empty record is the disabled bank (and a free one).</summary>
public sealed class QoEggBankVariant
{
    public bool isEnabled;
    public Pricing pricing = new();

    /// <summary>The price of opening the bank: <c>value</c> gems, or <c>value</c> gems per egg when not flat.</summary>
    public sealed class Pricing
    {
        public bool isFlat;
        public int value;
    }
}

/// <summary>
/// Energy settings (stored as JSON under "sttg/chalicedata"); every member may be absent, and an absent one
/// leaves the game's own value: the base energy storage, 8 above it for a new game, the sheet's interval and
/// each level's own energy cost.
/// </summary>
public sealed class ChaliceTestData
{
    public int? chaliceCap { get; set; }
    public int? startingChaliceCount { get; set; }
    public int? chaliceRefreshDurationSeconds { get; set; }
    public Dictionary<string, int>? chaliceCostByLevelId { get; set; }
}
