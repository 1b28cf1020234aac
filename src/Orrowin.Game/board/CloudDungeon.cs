using System.Numerics;
using Orrowin.foundation.framework;
using Orrowin.levels.maps;

namespace Orrowin.board;

/// <summary>
/// The silhouette of a key shown on its locked keyhole: what the board needs of it (its drawn box and the
/// dead look). The key-object work puts the real board object behind it.
/// </summary>
public interface IKeySilhouette
{
    string PrefabName { get; }

    /// <summary>The drawn box of the silhouette and its key indicator together.</summary>
    (Vector2 Min, Vector2 Max) TotalBounds { get; }

    bool ShowsDead { get; }

    /// <summary>The key has opened its keyhole: nothing of the silhouette is drawn any more.</summary>
    bool Destroyed { get; }

    void MakeDead();

    /// <summary>The keyhole's land lives again.</summary>
    void MakeAlive() { }

    /// <summary>A key that fits stands on the keyhole (and when it leaves, <see cref="ValidUnlockPending_Ended"/>).</summary>
    void ValidUnlockPending() { }

    void ValidUnlockPending_Ended() { }

    void Destroy();
}

/// <summary>The silhouette as data: a key standing on its block, as tall as the block is wide, with its indicator above.</summary>
public sealed class KeySilhouette : IKeySilhouette
{
    public const float k_heightInCellWidths = 0.85f;
    public const float k_indicatorHeight = 0.5f;

    public KeySilhouette(string prefabName, MetaCell metaCell)
    {
        PrefabName = prefabName;
        int x = metaCell.m_xCellIndexLowerLeft, y = metaCell.m_yCellIndexLowerLeft;
        int w = metaCell.m_widthInCells, h = metaCell.m_heightInCells;
        Vector2 a = Board.MapGridToWorld(x, y), b = Board.MapGridToWorld(x + w, y);
        Vector2 c = Board.MapGridToWorld(x, y + h), d = Board.MapGridToWorld(x + w, y + h);
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        float cellWidth = Board.A - Board.B;
        TotalBounds = (min, new Vector2(max.X, max.Y + cellWidth * k_heightInCellWidths * w + k_indicatorHeight));
    }

    public string PrefabName { get; }
    public (Vector2 Min, Vector2 Max) TotalBounds { get; }
    public bool ShowsDead { get; private set; }
    public bool Destroyed { get; private set; }

    public void MakeDead() => ShowsDead = true;

    public void MakeAlive() => ShowsDead = false;

    public void Destroy() => Destroyed = true;
}

/// <summary>
/// Cloud dungeons (fog opened by placing a key on its keyhole) and work fogs (fog opened by the work on a
/// key object) on the board.
/// </summary>
public static class CloudDungeon
{
    /// <summary>Makes the silhouette of a key on its keyhole.</summary>
    public static Func<string, MetaCell, IKeySilhouette?> SilhouetteFactory { get => s_silhouetteFactoryHook.Value; set => s_silhouetteFactoryHook.Value = value; }
    private static readonly Hook<Func<string, MetaCell, IKeySilhouette?>> s_silhouetteFactoryHook = new("CloudDungeon.SilhouetteFactory");

    /// <summary>
    /// In the running game the silhouette is the key's own board object (with its indicator); a board built
    /// without a scene keeps the silhouette as data.
    /// </summary>
    public static IKeySilhouette? DefaultSilhouetteFactory(string prefabName, MetaCell metaCell)
    {
        if (Orrowin.Engine.GameHost.HasCurrent && data.MatchObjectDefinition.Definitions.ContainsKey(prefabName))
        {
            FogGroupID fog = metaCell.Anchor?.KeyedFogGroupId ?? FogGroupID.NONE;
            if (objects.components.Component_KeyObject.CreateSilhoutte(prefabName, metaCell, fog) is { } key)
            {
                return key;
            }
        }
        return new KeySilhouette(prefabName, metaCell);
    }

    public static bool IsCloudDungeonFogId(FogGroupID fogId) => FogGroupIDs.IsCloudDungeon(fogId);

    public const string k_lockInfoTitleTerm = "Script/CloudDungeon_LockInfo_Title";
    public const string k_lockInfoBodyTerm = "Script/CloudDungeon_LockInfo_Body";

    /// <summary>How a cloud dungeon opens: the mystic-cloud lock dialog, with the lock and its key.</summary>
    public static void ShowLockInfo() => ui.dialogs.Modal_MysticCloudLock.ShowDialog();

    public static bool IsWorkFogID(FogGroupID fogId) => FogGroupIDs.IsWorkFog(fogId);

    /// <summary>The first keyhole of the board (in creation order) that opens the group; none when there is none.</summary>
    public static Cell? FindKeyholeCellForFogId(Board board, FogGroupID fogId)
    {
        foreach (Cell cell in board.AllCells)
        {
            if (cell.IsKeyhole && cell.KeyedFogGroupId == fogId)
            {
                return cell;
            }
        }
        return null;
    }

    /// <summary>Turns the meta cell's anchor into the keyhole of the group for the key, with the key's silhouette on it.</summary>
    public static void MakeCellKeyhole(MetaCell metaCell, FogGroupID fogId, IBoardObjectDefinition keyDefinition, bool isUnlocked = false)
    {
        Cell? anchor = metaCell.Anchor;
        if (anchor == null)
        {
            return;
        }
        anchor.InitKeyhole(fogId, keyDefinition.PrefabName, isUnlocked, _ => keyDefinition);
        if (isUnlocked)
        {
            return;
        }
        anchor.KeyObjectSilhoutte = SilhouetteFactory(keyDefinition.PrefabName, metaCell);
        if (anchor.Dead)
        {
            anchor.KeyObjectSilhoutte?.MakeDead();
        }
    }

    /// <summary>
    /// Run once after a restore: a saved work-key cell whose occupant is still the map's object records its
    /// work fog as having its key on the board.
    /// </summary>
    public static void CheckWorkArea(Board board, MapData? map)
    {
        foreach (Cell cell in Cell.workKeyCells)
        {
            if (cell.Occupant is not { } occupant || map == null)
            {
                continue;
            }
            string? mapName = map.TileAt(MapTileLayerID.Entities, cell.m_xIndex, cell.m_yIndex)?.PrefabName;
            if (string.Equals(mapName, occupant.PrefabName, StringComparison.Ordinal))
            {
                board.AddWorkFogArea(cell.WorkKey);
            }
        }
    }

    public const string k_unlockAreaParticles = "ParticleRoot_ChestUnlock";
    public const string k_unlockKeyholeParticles = "ParticleRoot_KeyholeUnlock_CloudDungeon";

    /// <summary>
    /// Opens a cloud dungeon: its fog area starts clearing and its keyhole unlocks, the key's silhouette goes. A
    /// group that is no cloud dungeon or has no fog area (any more) is left alone.
    /// </summary>
    public static void UnlockCloudDungeon(Board board, FogGroupID fogId, bool createParticle)
    {
        if (!IsCloudDungeonFogId(fogId) || board.m_fogMap == null || !board.m_fogMap.FogAreas.TryGetValue(fogId, out Component_FogArea? area) || area.Unfogged)
        {
            return;
        }
        area.Unfog();
        Effects(k_unlockAreaParticles, area.IndicatorPosition);
        Cell? keyhole = FindKeyholeCellForFogId(board, fogId);
        if (keyhole == null)
        {
            return;
        }
        if (createParticle && keyhole.m_occupant is { } key)
        {
            Effects(k_unlockKeyholeParticles, key.DrawnPosition2D);
        }
        keyhole.IsUnlocked = true;
        if (keyhole.KeyObjectSilhoutte is { } silhouette)
        {
            silhouette.Destroy();
            keyhole.KeyObjectSilhoutte = null;
            keyhole.TryRemovePendingKeyholeParticles();
        }
    }

    private static void Effects(string template, Vector2 at)
    {
        if (!Orrowin.Engine.GameHost.HasCurrent)
        {
            return;
        }
        Orrowin.Engine.SceneObject particles = shell.particles.ParticleManager.CreateFromPrefab(template);
        particles.Transform.Position = new Vector3(at, -1f);
        if (particles.GetComponent<shell.particles.Component_ParticleAutoKill>() == null)
        {
            particles.AddComponent(new shell.particles.Component_ParticleAutoKill { m_useTimeout = true, m_timeToLive = 2f });
        }
    }

    /// <summary>Whether dead land of the map still lies under fog somewhere (x outer, y inner).</summary>
    public static bool IsThereAnyCellWithFogAndDead(Board board, MapData? map)
    {
        TiledTile?[][]? death = map?.GridOf(MapTileLayerID.Death);
        if (death == null || board.m_fogMap == null)
        {
            return false;
        }
        for (int x = 0; x < death.Length; x++)
        {
            for (int y = 0; y < death[x].Length; y++)
            {
                if (death[x][y] is { DeadLevelValue: not 0 } && !board.m_fogMap.IsClearAt(x, y))
                {
                    return true;
                }
            }
        }
        return false;
    }
}
