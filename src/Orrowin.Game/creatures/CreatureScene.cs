using Orrowin.creatures.combat;
using Orrowin.creatures.enemies;
using Orrowin.creatures.workers;
using Orrowin.Engine;
using Orrowin.levels;
using Orrowin.objects;
using Orrowin.save.records;

namespace Orrowin.creatures;

/// <summary>
/// The creatures' share of a board scene: the enemy director of a level with enemies, the dragons' aiming, the
/// taps on enemies, and the clean-up of the creature registries when the scene goes.
/// </summary>
public static class CreatureScene
{
    /// <summary>Called by the board scene once its board is built (the level's saved record is still at hand).</summary>
    public static void Install(GameHost host, Level? owner)
    {
        ui.HUD_OrbSorting.Create(host);
        // Work objects get their work bars: the ones the board has just built, and any made from now on.
        DrawnObject.OnObjectSpawn -= AttachWorkBar;
        DrawnObject.OnObjectSpawn += AttachWorkBar;
        foreach (DrawnObject obj in DrawnObject.GetAllDrawnObjects())
        {
            AttachWorkBar(obj);
        }
        if (owner != null && owner.Data.HasEnemyScenario)
        {
            EnemyDirector.Install(host, SaveData_Level.CurrentLoadedData?.m_enemyDirector);
        }
    }

    private static void AttachWorkBar(DrawnObject obj)
    {
        // A work object by its definition, or one that was given its work by the map's work land and saved with it.
        if (obj.MatchDefinition?.WorkID is { Length: > 0 } || obj is { LoadedFromSave: true, m_heldSaveParts.m_Exists_WorkBar: true })
        {
            Component_ElfWorkerBar.TryAttach(obj);
        }
    }

    /// <summary>The director's record for the level's save; none for a level without enemies.</summary>
    public static SaveData_EnemyDirector? EnemyDirectorRecordFor(Level level)
    {
        if (!level.Data.HasEnemyScenario || EnemyDirector.Instance is not { IsDestroyed: false } director)
        {
            return null;
        }
        return director.GetSaveDataObject();
    }

    public static void Tapped(DrawnObject obj)
    {
        obj.Tapped();
        if (obj is Enemy enemy)
        {
            enemy.PlayerTapped();
        }
    }

    public static void DoubleTapped(DrawnObject obj)
    {
        if (obj is Enemy enemy)
        {
            enemy.PlayerDoubleTapped();
            return;
        }
        obj.DoubleTapped();
    }

    public static void SceneChangeCleanup()
    {
        Enemy.Enemy_SceneChangeCleanup();
        FarmAreaMgr.Clear();
    }
}
