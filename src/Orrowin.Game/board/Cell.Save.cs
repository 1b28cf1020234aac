using Orrowin.data;
using Orrowin.foundation.presentation;
using Orrowin.save.records;
using Orrowin.shell;

namespace Orrowin.board;

/// <summary>The cell's save record: its dead land, keyhole and work-key state.</summary>
public sealed partial class Cell
{
    /// <summary>A pooled record of the cell's state; the board collects one per existing cell.</summary>
    public SaveData_Cell GetSaveDataObject()
    {
        SaveData_Cell record = IResetInstance<SaveData_Cell>.Get();
        record.m_xIndex = m_xIndex;
        record.m_yIndex = m_yIndex;
        if (m_deathComponent is { DeadEnoughToSave: true } death)
        {
            record.m_exists_deathComponent = true;
            record.m_deathSaveData = death.GetSaveDataObject();
        }
        if (IsKeyhole)
        {
            record.m_isKeyhole = true;
            record.m_isUnlocked = IsUnlocked;
            record.m_keyedFogGroupIdName = KeyedFogGroupId.ToString();
            // A key whose definition is gone keeps the name it was saved with, so a later data fix can bring it back.
            record.m_keyObjectPrefabName = KeyObjectDefinition?.PrefabName ?? m_keyObjectPrefabName;
        }
        if (WorkKey != FogGroupID.NONE)
        {
            record.m_isWorkKey = true;
            record.m_keyedFogGroupIdForWork = WorkKey.ToString();
        }
        return record;
    }

    /// <summary>Takes the saved dead land, keyhole and work-key state.</summary>
    public void InitFromLoadedData(SaveData_Cell record)
    {
        if (record.m_exists_deathComponent && record.m_deathSaveData != null && m_board != null && !Dead)
        {
            m_board.AddDeathComponentToCell(this).InitFromSave(record.m_deathSaveData);
        }
        if (record.m_isKeyhole)
        {
            FogGroupID group = Globals.GetEnumValue<FogGroupID>(record.m_keyedFogGroupIdName);
            InitKeyhole(group, record.m_keyObjectPrefabName ?? "", record.m_isUnlocked);
        }
        if (record.m_isWorkKey)
        {
            WorkKey = Globals.GetEnumValue<FogGroupID>(record.m_keyedFogGroupIdForWork);
            if (WorkKey == FogGroupID.NONE)
            {
                GuiManager.ErrorMessage(UniqueCellID + " was saved as a work key without a work fog; it is no work key.");
            }
            else if (!workKeyCells.Contains(this))
            {
                workKeyCells.Add(this);
            }
        }
    }
}
