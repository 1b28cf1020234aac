using Orrowin.board;
using Orrowin.data;
using Orrowin.foundation.logging;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.levels;

// The rewards waiting for the player in the camp (won in levels, bought, brought from events): dropped as loot
// orbs, one per kind of reward, when the camp loads.
public sealed partial class Level
{
    public const string k_particlesLevelLootOrb = "ParticleRoot_LevelLootOrb";
    public const float k_bringHomeOrbScale = 1.5f;

    /// <summary>The orbs dropped by the last camp load (for the log and tests).</summary>
    public readonly List<DrawnObject> BroughtHomeOrbs = new();

    /// <summary>
    /// Drops the waiting rewards: objects without a type in one orb, each other type in an orb of its own. The
    /// orbs and the emptied reward file are saved in one batch with the camp, so a kill in between neither
    /// drops them twice nor loses them.
    /// </summary>
    public void BringHomeItems_CheckForAndDrop()
    {
        if (!Data.IsAHomeArea || Board is not { IsDestroyed: false })
        {
            return;
        }
        SaveData_BringHome? record = QoSaveLoad.LoadBringHomeRecord();
        if (record != null && DropWaitingRewards(record))
        {
            QoSaveLoad.SaveDragonsBeforeRecord(this);
            QoSaveLoad.Save([new KeyValuePair<string, IBinarySerialization>(ID, GetSaveData()), new KeyValuePair<string, IBinarySerialization>(SaveData_BringHome.k_saveFileName, record)]);
        }
    }

    /// <summary>
    /// Drops the record's waiting rewards into this camp and empties them from the record; false (nothing
    /// emptied) when none wait, this is no camp on its board, or the drop failed. The caller saves the camp and
    /// the record in one batch.
    /// </summary>
    public bool DropWaitingRewards(SaveData_BringHome record)
    {
        if (!Data.IsAHomeArea || Board is not { IsDestroyed: false } || record.m_drawnObjectsData is not { Count: > 0 } waiting)
        {
            return false;
        }
        try
        {
            foreach (IGrouping<SaveLoad.BringHomeType, SaveData_DrawnObject> group in waiting.Where(r => r != null)
                .GroupBy(r => r.m_bringHomeType == SaveLoad.BringHomeType.None ? SaveLoad.BringHomeType.None : r.m_bringHomeType)
                .OrderBy(g => g.Key == SaveLoad.BringHomeType.None ? -1 : (int)g.Key))
            {
                List<SaveData_DrawnObject> objects = group.ToList();
                NetworkLoggerLine(group.Key == SaveLoad.BringHomeType.None
                    ? "drop带到家园气泡OtherList.数量:" + objects.Count
                    : "drop带到家园气泡dictList[" + group.Key + "].数量:" + objects.Count);
                SaveLoad.BringHomeType type = group.Key == SaveLoad.BringHomeType.None ? SaveLoad.BringHomeType.Level : group.Key;
                BroughtHomeOrbs.Add(DropLevelLootOrb(objects, BringHomeLabelTerm(type), type, levelReward: true));
            }
        }
        catch (Exception e)
        {
            NetworkLoggerLine("drop带到家园气泡Error:" + e.Message);
            return false;
        }
        record.CleanHomeData();
        // Nothing waits for the camp any more: the map's level-loot button has nothing to count.
        Orrowin.ui.hud.Component_WUI_LevelLootWorldButton.ClearLevelLootCount();
        return true;
    }

    public const string k_eventRewardsLabelTerm = "Script/EventLevel_OrbRewardsLabel";
    public const string k_eventFinalRewardsLabelTerm = "Script/EventRewards";
    public const string k_broughtToEventLabelTerm = "Script/GiftTis";

    /// <summary>The label of an orb of brought-home rewards by their kind: level rewards and purchases share one, event rewards have theirs.</summary>
    public static string BringHomeLabelTerm(SaveLoad.BringHomeType type) => type switch
    {
        SaveLoad.BringHomeType.EventCurrencyReward or SaveLoad.BringHomeType.EventBringHomeItem => k_eventRewardsLabelTerm,
        SaveLoad.BringHomeType.EventFinalReward => k_eventFinalRewardsLabelTerm,
        _ => DrawnObject.k_levelRewardsLabelTerm,
    };

    /// <summary>The orbs dropped into this event level by the last load (for the log and tests).</summary>
    public readonly List<DrawnObject> BroughtToEventOrbs = new();

    /// <summary>
    /// In an event level, the objects brought for the current event drop as one orb. The orb and the record
    /// without them are saved in one batch with the level, so they are neither dropped twice nor lost.
    /// </summary>
    public void BringEventItems_CheckForDrop()
    {
        if (DropCurrentEventItems() is { } record)
        {
            QoSaveLoad.SaveDragonsBeforeRecord(this);
            QoSaveLoad.Save([new KeyValuePair<string, IBinarySerialization>(ID, GetSaveData()), new KeyValuePair<string, IBinarySerialization>(SaveData_BringHome.k_saveFileName, record)]);
        }
    }

    /// <summary>
    /// Drops the running event's waiting gifts into one orb and takes their lists out of the bring-home record;
    /// answers the record to be saved with the level, or none when nothing dropped. Other events' lists stay.
    /// </summary>
    public SaveData_BringHome? DropCurrentEventItems()
    {
        if (!Data.IsEventLevel || Board is not { IsDestroyed: false } || liveops.QoEventManager.CurrentDefinition is not { } live)
        {
            return null;
        }
        SaveData_BringHome? record = QoSaveLoad.LoadBringHomeRecord();
        if (record?.m_drawnObjectsEvent is not { Count: > 0 } lists)
        {
            return null;
        }
        List<SaveData_BringEvent> mine = lists.Where(e => e != null && e.m_eventId == live.GetID()).ToList();
        List<SaveData_DrawnObject> objects = mine.SelectMany(e => e.m_drawnObjectsData).Where(o => o != null).ToList();
        if (objects.Count == 0)
        {
            return null;
        }
        try
        {
            NetworkLoggerLine("drop带到活动气泡.数量" + objects.Count);
            BroughtToEventOrbs.Add(DropLevelLootOrb(objects, k_broughtToEventLabelTerm, SaveLoad.BringHomeType.None, levelReward: false));
        }
        catch (Exception e)
        {
            NetworkLoggerLine("drop带到活动气泡.失败:" + e.Message);
            return null;
        }
        foreach (SaveData_BringEvent entry in mine)
        {
            lists.Remove(entry);
            entry.Reset();
        }
        return record;
    }

    private DrawnObject DropLevelLootOrb(List<SaveData_DrawnObject> objects, string labelTerm, SaveLoad.BringHomeType? type, bool levelReward)
    {
        DrawnObject orb = DrawnObject.Create(DrawnObject.LootOrbDefinition, CreateReason.CreateLevelLootOrb);
        foreach (SaveData_DrawnObject saved in objects)
        {
            // A whole saved object keeps its state; a bare reward name becomes a fresh object when let out.
            orb.CustomLootBundle.AddLoot(saved.m_exists_position
                ? economy.SaveData_DrawnObjectSeam.FromRecord(DrawnObject.Copy(saved)!)
                : economy.SaveData_DrawnObjectSeam.Create_SaveData(saved.m_prefabName ?? "", CreateReason.CreateLevelLootOrb));
        }
        orb.CustomLootBundle.IsLevelReward = levelReward;
        orb.MainInitialization();
        orb.SetRestingScale(orb.RestingScale * k_bringHomeOrbScale);
        orb.SetLabel(ScriptLocalization.Get(labelTerm));
        if (type is { } kind)
        {
            orb.BringHomeType = kind;
        }
        var chest = orb.SceneObject.AddComponent(new objects.components.Component_LevelLootChest_InWorld());
        if (PrefabDB.PrefabExists(k_particlesLevelLootOrb))
        {
            chest.fx = Globals.CreateFromPrefabAt(k_particlesLevelLootOrb, orb.Position + new System.Numerics.Vector3(0f, 0.3f, 0.2f));
        }
        Globals.SwoopDropToFreeMetaCell(orb);
        return orb;
    }

    private static void NetworkLoggerLine(string text) => foundation.logging.Logger.LogNetwork(text);
}
