using System.Collections;
using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.foundation.logging;
using Orrowin.levels;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.debug;

/// <summary>A board object and the meta cell the corner move reserved for it.</summary>
public sealed class MoveObjectHelper(DrawnObject drawnObject, MetaCell metaCell)
{
    public readonly DrawnObject drawnObject = drawnObject;
    public readonly MetaCell metaCell = metaCell;
}

/// <summary>
/// The testers' batch tools on the board and the camp: fog and land in batches, the camp clean-up of the saved
/// camp, the move of a kind of object to the lower-left corner, loot orbs made to order and the auto tapper.
/// Everything runs on the main thread; the multi-frame ones are routines for the main-thread dispatcher.
/// </summary>
public static class BoardTools
{
    /// <summary>Fog areas cleared before the fog routine waits a frame.</summary>
    public const int k_fogAreasPerFrame = 5;

    /// <summary>The one object the clean-ups never touch.</summary>
    public const string k_shipTemplate = "Zore_Ship";

    public const string k_clearTitle = "清除物品";
    public const string k_campNotBuilt = "家园还未建成";
    public const string k_cleared = "清除成功";
    public const string k_noPlaceFound = "没有找到合适的位置";
    public const string k_autoTapTitle = "自动点击";

    /// <summary>What one loot orb of the orb tools holds.</summary>
    public static readonly string[] k_premiumOrb = ["Premium_200_Root"];
    public static readonly string[] k_flowerOrb = ["Dreamflower_1", "Dreamflower_2", "Dreamflower_3", "Dreamflower_4", "Dreamflower_5", "Dreamflower_6", "Dreamflower_7"];
    public const int k_orbsMade = 10;

    /// <summary>
    /// Asks every fog area of the board, in turn, to clear itself (an area without a goal, or with its goal
    /// complete, clears at once); waits one frame after every fifth area.
    /// </summary>
    public static IEnumerator UnlockGround(Board board)
    {
        // Started from an update, a routine's first step and its first resumption fall in one frame: the batches
        // begin at the resumption, so no frame clears more than its five.
        yield return null;
        List<Component_FogArea> areas = board.m_fogMap?.FogAreas.Values.ToList() ?? [];
        for (int i = 0; i < areas.Count; i++)
        {
            areas[i].TryUnfog();
            if ((i + 1) % k_fogAreasPerFrame == 0)
            {
                yield return null;
            }
        }
    }

    /// <summary>
    /// Heals all land through the cheat command's batches, then sends every placed object but the ship to dying
    /// with the reason <see cref="DeathReasonID.Debug"/>. A tester who has left the board meanwhile loses nothing
    /// on the next one: the removal is only for the board the run began on.
    /// </summary>
    public static IEnumerator HealAndSell(ConsoleCommands commands, Board board)
    {
        // As for the fog: the heal's batches begin at the routine's first resumption, one batch a frame.
        yield return null;
        yield return commands.HealAllLandEnumerator();
        if (board.IsDestroyed || !Board.Exists || !ReferenceEquals(Board.Instance, board))
        {
            yield break;
        }
        foreach (DrawnObject obj in DrawnObject.GetAllDrawnObjects())
        {
            if (obj.IsDestroyed || obj.IsIcon || obj.PrefabName == k_shipTemplate || !obj.Definition.RequiresCellPlacement)
            {
                continue;
            }
            obj.TrySetToSetToDying(DeathReasonID.Debug);
        }
    }

    /// <summary>Dragon power set, then the fog routine and the heal-and-remove routine, each to its end.</summary>
    public static IEnumerator OneKey(ConsoleCommands commands, Board board, int dragonPower)
    {
        commands.SetDragonPower(dragonPower);
        yield return UnlockGround(board);
        yield return HealAndSell(commands, board);
    }

    /// <summary>
    /// Rewrites the saved camp with only the ship (and, with <paramref name="keepOrbs"/>, every saved object that
    /// carries loot of its own: the loot orbs), written over the file protection in one save; the protection is
    /// back as it was in every case. Used on the world map, where the camp is not loaded. Returns the text for
    /// the tester.
    /// </summary>
    public static string ClearHomeEntities(bool keepOrbs)
    {
        if (!Game.InWorld)
        {
            return DebugOptions.k_useOnWorldMap;
        }
        if (!Level.LevelSaveFileExists(Globals.k_homeLevelID) || Level.LoadSaveFileWithID(Globals.k_homeLevelID) is not { } camp)
        {
            return k_campNotBuilt;
        }
        camp.m_drawnObjectsData = camp.m_drawnObjectsData?
            .Where(o => o.m_prefabName == k_shipTemplate || keepOrbs && o.m_exists_customLootBundle && o.m_customLootData != null)
            .ToList();
        bool protection = QoSyncManager.EnableFileProtection;
        QoSyncManager.EnableFileProtection = false;
        try
        {
            QoSaveLoad.Save(camp, Globals.k_homeLevelID);
        }
        finally
        {
            QoSyncManager.EnableFileProtection = protection;
        }
        return k_cleared;
    }

    /// <summary>
    /// Moves up to <paramref name="max"/> live objects of the selected object's kind next to the board's world
    /// origin (the lower-left corner): each leaves its cell, gets a free-or-occupied block of its size reserved
    /// near the origin, and swoops into it; what stood there goes into loot orbs. An object without a place is
    /// reported and stays where it was. Returns the objects moved.
    /// </summary>
    public static List<DrawnObject> MoveKindToLowerLeft(Board board, DrawnObject selected, int max)
    {
        IBoardObjectDefinition kind = selected.OriginalDefinition ?? selected.Definition;
        var kept = new List<DrawnObject>();
        if (DrawnObject.DrawnObjectLists.TryGetValue(kind, out DrawnObjectList? ofKind))
        {
            for (int i = 0; i < ofKind.Count && kept.Count < max; i++)
            {
                if (ofKind[i] is { IsDestroyed: false, IsDying: false } obj)
                {
                    kept.Add(obj);
                }
            }
        }
        var left = new Dictionary<DrawnObject, MetaCell?>();
        foreach (DrawnObject obj in kept)
        {
            left[obj] = obj.m_metaCell;
            obj.VacateMetaCell();
        }
        var moves = new List<MoveObjectHelper>();
        foreach (DrawnObject obj in kept)
        {
            if (!obj.Definition.RequiresCellPlacement)
            {
                continue;
            }
            MetaCell? place = board.GetMetaCellNear(Vector2.Zero, 1, 1, false, -1, obj.Definition.WidthInTiles, obj.Definition.HeightInTiles,
                CellProximitySearchTypeID.PreferCloser, CellAdjacencySearchTypeID.AllowAll, allowDeadCells: false, allowOccupiedCells: true,
                allowStickyCells: true, skipOverlayedCells: true);
            if (place == null)
            {
                EngineLog.Error(k_noPlaceFound);
                continue;
            }
            place.SetOverlapOccupant(obj);
            moves.Add(new MoveObjectHelper(obj, place));
        }
        var moved = new List<DrawnObject>();
        foreach (MoveObjectHelper move in moves)
        {
            move.metaCell.GM_Clear_Occupant();
            foreach (DrawnObject occupant in move.metaCell.GetOccupants() ?? [])
            {
                if (ReferenceEquals(occupant, move.drawnObject) || occupant.IsDestroyed)
                {
                    continue;
                }
                occupant.VacateMetaCell();
                LootOrb.CreateFromInstance(occupant);
                occupant.DestroyDrawnObject(DeathReasonID.Debug);
            }
            move.drawnObject.OccupyMetaCell(move.metaCell);
            move.drawnObject.TrySwitchToSwooping();
            moved.Add(move.drawnObject);
        }
        // An object that found no place keeps its cell (or, when a moved one took it, the nearest free one).
        foreach (DrawnObject obj in kept)
        {
            if (!obj.Definition.RequiresCellPlacement || obj.m_metaCell != null || moved.Contains(obj))
            {
                continue;
            }
            if (left[obj] is { } cell && cell.CanBeOccupiedBy(obj))
            {
                obj.OccupyMetaCell(cell);
            }
            else
            {
                Globals.SwoopDropToFreeMetaCell(obj);
            }
        }
        return moved;
    }

    /// <summary>
    /// Ten loot orbs, each holding one of every template given, made at the world origin and swooped to free cells.
    /// Templates the content lacks are reported once and left out; with none left nothing is made. Returns the orbs.
    /// </summary>
    public static List<DrawnObject> CreateLootOrbs(IReadOnlyList<string> contents)
    {
        var known = new List<string>();
        var missing = new List<string>();
        foreach (string name in contents)
        {
            (MatchObjectDefinition.Definitions.ContainsKey(name) ? known : missing).Add(name);
        }
        if (missing.Count > 0)
        {
            EngineLog.Error("没有找到物品模板: " + string.Join(", ", missing));
        }
        var made = new List<DrawnObject>();
        if (known.Count == 0)
        {
            return made;
        }
        for (int i = 0; i < k_orbsMade; i++)
        {
            var bundle = new LootBundle();
            foreach (string name in known)
            {
                bundle.AddLoot(name);
            }
            if (LootOrb.Create(bundle, CreateReason.Default) is not { } orb)
            {
                continue;
            }
            orb.SetRootPosition(Vector2.Zero);
            Globals.SwoopDropToFreeMetaCell(orb);
            made.Add(orb);
        }
        return made;
    }

    /// <summary>
    /// Puts the auto tapper on (or takes it off) each object; returns the tester's text "[template]开启自动点击[该种类]"
    /// (or "…]移除[…", "…[当前物体]").
    /// </summary>
    public static string SetAutoTap(IReadOnlyList<DrawnObject> objects, bool on, bool group)
    {
        foreach (DrawnObject obj in objects)
        {
            GM_AutoTap? tapper = obj.SceneObject.GetComponent<GM_AutoTap>();
            if (on && tapper is not { IsDestroyed: false })
            {
                obj.SceneObject.AddComponent<GM_AutoTap>();
            }
            else if (!on && tapper is { IsDestroyed: false })
            {
                tapper.Destroy();
            }
        }
        return "[" + objects[0].PrefabName + (on ? "]开启自动点击[" : "]移除[") + (group ? "该种类" : "当前物体") + "]";
    }
}
