namespace Orrowin.economy;

// Records the app-configuration flags hand to the economy; the economy subsystem brings their users later.

/// <summary>The egg bank's test variant; the empty record is the disabled bank.</summary>
public sealed class QoEggBankVariant
{
    public bool isEnabled;
    public string? pricing;
}

/// <summary>Test data of the chalice offer; nothing reads it.</summary>
public sealed class ChaliceTestData
{
}
