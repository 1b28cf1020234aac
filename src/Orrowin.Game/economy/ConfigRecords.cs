namespace Orrowin.economy;

// Records the app-configuration flags hand to the economy; the economy subsystem brings their users later.

/// <summary>The egg bank's test variant; the empty record is the disabled bank.</summary>
public sealed class QoEggBankVariant
{
    public bool isEnabled;
    public string? pricing;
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
