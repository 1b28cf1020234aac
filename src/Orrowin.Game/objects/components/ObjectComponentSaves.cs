using Orrowin.data;
using Orrowin.save.records;

namespace Orrowin.objects.components;

/// <summary>
/// The behaviours an object's template carries by its kind (a dragon home for the MonsterHouse category),
/// added when the object is initialised, and the parts of the object's save record these behaviours own:
/// restored from the record the object was loaded from and written back into each new record.
/// </summary>
public static class ObjectComponentSaves
{
    /// <summary>Adds the template's behaviours and hands them their saved parts (before the created hook runs).</summary>
    public static void AttachAndRestore(DrawnObject obj)
    {
        MatchObjectDefinition? def = obj.MatchDefinition;
        if (def == null || obj.IsDestroyed)
        {
            return;
        }
        SaveData_DrawnObject? saved = obj.LoadedFromSave && !obj.IsInactivation ? obj.m_heldSaveParts : null;
        if (def.HasCategory(CategoryID.MonsterHouse) && Component_MonsterHome.GetOrAdd(obj) is { } home
            && saved is { m_exists_monsterHome: true, m_monsterHomeComponent: { } homeRecord })
        {
            home.InitFromSaveData(homeRecord);
        }
        if (def.HasCategory(CategoryID.Nests))
        {
            Component_Nest.GetOrAdd(obj);
        }
        if (def.HasCategory(CategoryID.AlarmBonuses))
        {
            Component_AlarmBonus.GetOrAdd(obj);
        }
        // The video offer comes with its tap script; the grand alarm clock with its template.
        if (def.TapBehavior?.Event_CustomTapFunction?.Method.Name == nameof(Component_OnTapBehavior.CustomCall_VideoReward))
        {
            WatchVideoAds.AddTo(obj, saved);
        }
        if (def.PrefabName == Component_AlarmBonus_Merged.k_templateName)
        {
            Component_AlarmBonus_Merged.AddTo(obj);
        }
        if (def.Event_AdjacentTileRestored?.Method.Name == nameof(CustomCalls.NeighborHealerActivate))
        {
            Component_NeighborHealer.GetOrAdd(obj);
        }
        if (def.TapBehavior?.Event_CustomTapFunction?.Method.Name == nameof(Component_OnTapBehavior.CustomCall_EnterLevel))
        {
            // A timed level entrance of the camp: its bar, its timer and its saved state.
            levels.Component_LevelMeter.Become(obj);
        }
        if (saved is { m_exists_constructible: true, m_constructibleData: { } site })
        {
            Component_Constructible.GetOrAdd(obj)?.InitFromSaveData(site);
        }
        SmallVisuals.Attach(obj);
        obj.TakeTemplateHelpers();
    }

    /// <summary>Writes the behaviours' parts into the object's new record (an inactivated object keeps none).</summary>
    public static void Write(DrawnObject obj, SaveData_DrawnObject record)
    {
        if (obj.IsDestroyed || obj.IsInactivation)
        {
            return;
        }
        if (Component_MonsterHome.Of(obj) is { } home)
        {
            record.m_exists_monsterHome = true;
            record.m_monsterHomeComponent = home.GetSaveDataObject();
        }
        if (Component_AlarmBonus.Of(obj) is { } alarm)
        {
            alarm.Write(record);
        }
        obj.SceneObject.GetComponent<WatchVideoAds>()?.Write(record);
        if (Component_TrashCan.Of(obj) is { } can)
        {
            record.m_TrashcanInfo = can.GetSaveDataObject();
        }
        if (Orrowin.economy.offers.Component_GiftPack.Of(obj) is { GiftUid: > 0 } gift)
        {
            record.m_giftItemId = gift.GiftUid;
        }
        if (levels.Component_LevelMeter.Of(obj) is { } entrance)
        {
            record.MLevelItem = entrance.GetSaveDataObject();
        }
        if (Component_Constructible.Of(obj) is { Done: false } site)
        {
            record.m_exists_constructible = true;
            record.m_constructibleData = site.GetSaveDataObject();
        }
    }
}
