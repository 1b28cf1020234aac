/*
 * Starts a real game through the driver, takes its player record, sets the four caps to zero and
 * loads the record back, then checks that each cap falls back to its base storage amount while the
 * stored emblems survive.
 */
using Orrowin.economy.wallet;
using Orrowin.Game.Tests.Driver;
using Orrowin.save.records;
using Orrowin.shell;

namespace Orrowin.Game.Tests.save.records;

/// <summary>A stored cap of 0 is not restored as it stands: a wallet that holds nothing is no wallet.</summary>
public sealed class PlayerRecordCapTests
{
    [Fact]
    public void Caps_of_zero_come_back_as_the_base_storage_and_the_amounts_as_stored()
    {
        using var driver = GameDriver.Start();
        driver.UntilWorldMap();
        SaveData_PlayerData record = SaveData_PlayerData.GetSaveDataObject(driver.Game!);
        (record.m_cap_emblems, record.m_cap_stone, record.m_cap_premium, record.m_cap_energy) = (0, 0, 0, 0);
        (record.m_emblems, record.m_stone) = (40, 0);
        // The record has to be edited before this call, which copies its values into the running
        // wallet.
        record.InitGameWithLoadedPlayerData(driver.Game!);

        foreach (CurrencyID c in new[] { CurrencyID.Emblems, CurrencyID.Stone, CurrencyID.Premium, CurrencyID.Energy })
        {
            Assert.Equal(Globals.CurrencyBaseStorageAmounts[c], Currencies.GetCap(c));
        }
        Assert.Equal(40, Currencies.Emblems);
        Assert.Contains(driver.Log, l => l.Text.Contains("holds nothing; the base storage", StringComparison.Ordinal));
    }
}
