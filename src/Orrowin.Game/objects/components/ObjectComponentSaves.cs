using System.Runtime.CompilerServices;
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

    /// <summary>
    /// Writes the behaviours' parts into the object's new record: those of the template's behaviours (an
    /// inactivated object keeps none), then the spawn portal's and the work bar's, which live on the object's node.
    /// </summary>
    /// <param name="parts">the object's behaviours (<see cref="SaveParts.Of"/>)</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Write(DrawnObject obj, SaveData_DrawnObject record, in SaveParts parts)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        bool behaviours = !obj.IsInactivation;
        bool nodeParts = obj.Root != null;
        if (!behaviours && !nodeParts)
        {
            return;
        }
        if (behaviours)
        {
            if (parts.Home is { } home)
            {
                record.m_exists_monsterHome = true;
                record.m_monsterHomeComponent = home.GetSaveDataObject();
            }
            parts.Alarm?.Write(record);
            parts.VideoAds?.Write(record);
            if (parts.TrashCan is { } can)
            {
                record.m_TrashcanInfo = can.GetSaveDataObject();
            }
            if (parts.Gift is { GiftUid: > 0 } gift)
            {
                record.m_giftItemId = gift.GiftUid;
            }
            if (parts.Entrance is { } entrance)
            {
                record.MLevelItem = entrance.GetSaveDataObject();
            }
            if (parts.Site is { Done: false } site)
            {
                record.m_exists_constructible = true;
                record.m_constructibleData = site.GetSaveDataObject();
            }
        }
        if (nodeParts)
        {
            if (parts.Nexus is { } nexus)
            {
                record.m_exists_enemyNexus = true;
                record.m_enemyNexus = nexus.GetSaveDataObject();
            }
            if (parts.WorkBar is { } bar)
            {
                record.m_Exists_WorkBar = true;
                record.m_WorkBarData = bar.GetSaveDataObject();
            }
        }
    }

    /// <summary>
    /// The first live one of each behaviour that writes a part of the record (and the label and the tap behaviour), found in one walk
    /// over the node's components: an autosave asks this of every object on the board, and one search per
    /// behaviour cost several times as much. Every one of these types is sealed, so its exact type names it.
    /// </summary>
    public struct SaveParts
    {
        public Component_ObjectLabel? Label;
        public Component_OnTapBehavior? Tap;
        public Component_MonsterHome? Home;
        public Component_AlarmBonus? Alarm;
        public WatchVideoAds? VideoAds;
        public Component_TrashCan? TrashCan;
        public Orrowin.economy.offers.Component_GiftPack? Gift;
        public levels.Component_LevelMeter? Entrance;
        public Component_Constructible? Site;
        public creatures.enemies.EnemySpawnNexus? Nexus;
        public creatures.workers.Component_ElfWorkerBar? WorkBar;

        // The behaviours' exact types, in the order of the fields they fill.
        private static readonly Type[] s_types =
        [
            typeof(Component_ObjectLabel), typeof(Component_OnTapBehavior), typeof(Component_MonsterHome), typeof(Component_AlarmBonus),
            typeof(WatchVideoAds), typeof(Component_TrashCan), typeof(Orrowin.economy.offers.Component_GiftPack), typeof(levels.Component_LevelMeter),
            typeof(Component_Constructible), typeof(creatures.enemies.EnemySpawnNexus), typeof(creatures.workers.Component_ElfWorkerBar),
        ];

        [InlineArray(11)]
        private struct Found
        {
            private Orrowin.Engine.Component? m_first;
        }

        /// <summary>None of the behaviours is there (most objects).</summary>
        public readonly bool IsEmpty => Label is null && Tap is null && Home is null && Alarm is null && VideoAds is null && TrashCan is null
            && Gift is null && Entrance is null && Site is null && Nexus is null && WorkBar is null;

        public static SaveParts Of(Orrowin.Engine.SceneObject node)
        {
            // The walk runs in the engine, where the node's list and the components' flags are read directly.
            Found found = default;
            node.FindFirstLiveOfTypes(s_types, found);
            return new SaveParts
            {
                Label = Unsafe.As<Component_ObjectLabel>(found[0]),
                Tap = Unsafe.As<Component_OnTapBehavior>(found[1]),
                Home = Unsafe.As<Component_MonsterHome>(found[2]),
                Alarm = Unsafe.As<Component_AlarmBonus>(found[3]),
                VideoAds = Unsafe.As<WatchVideoAds>(found[4]),
                TrashCan = Unsafe.As<Component_TrashCan>(found[5]),
                Gift = Unsafe.As<Orrowin.economy.offers.Component_GiftPack>(found[6]),
                Entrance = Unsafe.As<levels.Component_LevelMeter>(found[7]),
                Site = Unsafe.As<Component_Constructible>(found[8]),
                Nexus = Unsafe.As<creatures.enemies.EnemySpawnNexus>(found[9]),
                WorkBar = Unsafe.As<creatures.workers.Component_ElfWorkerBar>(found[10]),
            };
        }
    }

    /// <summary>An object's <see cref="SaveParts"/> kept between its record builds (see <see cref="DrawnObject"/>'s record).</summary>
    public sealed class KeptSaveParts
    {
        public SaveParts Parts;
    }
}
