using Orrowin.board;
using Orrowin.data;
using Orrowin.objects;
using Orrowin.save.records;

namespace Orrowin.Game.Tests.objects;

/// <summary>A victory chest on a board only ever came out of the chest room or was bought: loaded, it opens without its gems.</summary>
public sealed class VictoryChestObjectTests : ObjectTestBase
{
    [Theory]
    [InlineData(3600f, 30, 1, true)]
    [InlineData(3600f, 30, 2, true)]
    [InlineData(-1f, 30, 1, false)]
    [InlineData(3600f, 0, 1, false)]
    public void A_victory_chest_loaded_with_its_tap_price_unpaid_is_paid(float unlockSeconds, int gems, int savedVersion, bool paid)
    {
        Build(4, 4);
        MatchObjectDefinition def = Def("Chest_Timed_Test");
        def.TimedUnlockSeconds = unlockSeconds;
        def.OnTapGemCost = gems;
        def.version = 2;
        DrawnObject chest = Put(def, 1, 1);
        SaveData_DrawnObject record = chest.GetSaveDataObject().SetPrevention(true);
        chest.DestroyDrawnObject_Immediate(DeathReasonID.Error);
        record.m_onTapCostPaid = false;
        // An older version of the definition starts the other counters fresh.
        record.m_version = savedVersion;

        DrawnObject back = DrawnObject.LoadFromSave_Entity(record)!;
        Assert.Equal(paid, back.m_onTapCostPaid);
    }
}
