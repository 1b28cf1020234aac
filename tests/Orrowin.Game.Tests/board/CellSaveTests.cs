/*
 * Puts a cell through both directions of saving: GetSaveDataObject after the cell has been given a
 * state, and InitFromLoadedData with a record made by hand. Each test builds its own small board
 * first, since the board keeps the lists of dead and living cells that a load has to update.
 */
using Orrowin.board;
using Orrowin.save.records;

namespace Orrowin.Game.Tests.board;

/// <summary>A cell's own save record: what it writes and what it takes back.</summary>
public sealed class CellSaveTests : BoardTestBase
{
    [Fact]
    public void Healed_land_is_not_saved_and_a_keyhole_whose_key_is_gone_keeps_its_saved_key_name()
    {
        Board board = Build(3, 1);
        Cell healed = board.CellAt(0, 0)!;
        board.AddDeathComponentToCell(healed).InstantHeal(1f);
        Cell keyhole = board.CellAt(1, 0)!;
        // The key lookup returns null, so the saved name can come only from the string passed in
        // here.
        keyhole.InitKeyhole(FogGroupID.Key_Q, "Old_Key", false, _ => null);

        SaveData_Cell healedRecord = healed.GetSaveDataObject();
        SaveData_Cell keyholeRecord = keyhole.GetSaveDataObject();

        Assert.False(healedRecord.m_exists_deathComponent);
        Assert.Equal(("Key_Q", "Old_Key", false), (keyholeRecord.m_keyedFogGroupIdName, keyholeRecord.m_keyObjectPrefabName, keyholeRecord.m_isUnlocked));
    }

    [Fact]
    public void Saved_dead_land_is_taken_back_once_with_impossible_values_brought_into_range()
    {
        Board board = Build(2, 1);
        Cell cell = board.CellAt(0, 0)!;
        var record = new SaveData_Cell
        {
            m_exists_deathComponent = true,
            m_deathSaveData = new SaveData_DeathComponent { m_deadLevel = -4, m_HP_Target = 900, m_maxHP = 50, m_revivalPoints = -3, m_revivalPointsMultiplier = float.NaN },
        };

        // A repeated load must not enter the cell in DeadCells twice.
        cell.InitFromLoadedData(record);
        cell.InitFromLoadedData(record);

        Component_FilledWithDeath death = cell.DeathComponent!;
        // Level -4 becomes 1, health 900 is held to the maximum of 50, -3 revival points become 0
        // and the NaN multiplier becomes 1.
        Assert.Equal((1, 50f, 50, 0, 1f), (death.DeadLevel, death.HP, death.m_maxHP, death.m_revivalPoints, death.m_revivalPointsMultiplier));
        Assert.Single(board.DeadCells);
        Assert.DoesNotContain(cell, board.EmptyLivingCells);
    }
}
