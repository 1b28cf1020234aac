using System.Collections;
using System.Globalization;
using System.Text;
using Orrowin.data;
using Orrowin.foundation.logging;
using Orrowin.levels.maps;
using Orrowin.objects;

namespace Orrowin.board;

// Developer maintenance around keyed land and dead land: a summary of the locked keyholes with the matching
// objects on the board, keyhole silhouettes made again, and a repair that moves objects off dead cells.
public sealed partial class Board
{
    /// <summary>One locked keyhole: its silhouette, a loose object of the key's template and the key chain's counts on the board.</summary>
    public sealed class KeyHolePrefab
    {
        public DrawnObject? keyHole;
        public DrawnObject? prefab;
        public string chainName = "";
        public SortedDictionary<int, int>? chainInfo;

        /// <summary>"等级" + position + " - 数量" + count + a line break per chain position, in the table's order.</summary>
        public string GetChainInfo()
        {
            if (chainInfo == null)
            {
                return "";
            }
            var text = new StringBuilder();
            foreach ((int position, int count) in chainInfo)
            {
                text.Append("等级").Append(position.ToString(CultureInfo.InvariantCulture)).Append(" - 数量").Append(count.ToString(CultureInfo.InvariantCulture)).Append('\n');
            }
            return text.ToString();
        }
    }

    /// <summary>Every locked keyhole by its key's template name, with what the board holds of the key and its chain.</summary>
    public Dictionary<string, KeyHolePrefab> QueryKeyHole()
    {
        var result = new Dictionary<string, KeyHolePrefab>(StringComparer.Ordinal);
        List<FogGroupID> groups = m_fogMap?.FogAreas.Keys.ToList() ?? [];
        var keyholes = new Dictionary<string, DrawnObject>(StringComparer.Ordinal);
        var loose = new Dictionary<string, DrawnObject>(StringComparer.Ordinal);
        var chains = new Dictionary<string, SortedDictionary<int, int>>(StringComparer.Ordinal);
        foreach (DrawnObject o in DrawnObject.GetAllDrawnObjects())
        {
            string name = o.Definition.PrefabName;
            if (o.State == MatchStateID.Keyhole)
            {
                keyholes.TryAdd(name, o);
                continue;
            }
            if (o.MatchDefinition is { HasChain: true } def)
            {
                if (!chains.TryGetValue(def.ChainName, out SortedDictionary<int, int>? table))
                {
                    table = new SortedDictionary<int, int>();
                    chains[def.ChainName] = table;
                }
                table[def.ChainPosition] = table.GetValueOrDefault(def.ChainPosition) + 1;
            }
            loose.TryAdd(name, o);
        }
        foreach (FogGroupID group in groups)
        {
            Cell? cell = CloudDungeon.FindKeyholeCellForFogId(this, group);
            if (cell is not { IsKeyhole: true, IsUnlocked: false } || cell.KeyObjectDefinition is not { } key)
            {
                continue;
            }
            string chain = (key as MatchObjectDefinition)?.ChainName ?? "";
            result.TryAdd(key.PrefabName, new KeyHolePrefab
            {
                keyHole = keyholes.GetValueOrDefault(key.PrefabName),
                prefab = loose.GetValueOrDefault(key.PrefabName),
                chainName = chain,
                chainInfo = chains.GetValueOrDefault(chain),
            });
        }
        return result;
    }

    /// <summary>
    /// Makes every locked, empty keyhole a keyhole of its group again (its key's silhouette back on it) and takes
    /// one copy of the key off the board for each.
    /// </summary>
    public void ReCreateKeyHole()
    {
        foreach (FogGroupID group in m_fogMap?.FogAreas.Keys.ToList() ?? [])
        {
            Cell? cell = CloudDungeon.FindKeyholeCellForFogId(this, group);
            if (cell is not { IsKeyhole: true, IsUnlocked: false } || cell.Occupied || cell.KeyObjectDefinition is not { } key)
            {
                continue;
            }
            if (GetMetaCell(cell.m_xIndex, cell.m_yIndex, key.WidthInTiles, key.HeightInTiles, OOBErrorTypeID.SuppressErrors) is not { } meta)
            {
                continue;
            }
            cell.KeyObjectSilhoutte?.Destroy();
            cell.KeyObjectSilhoutte = null;
            CloudDungeon.MakeCellKeyhole(meta, group, key);
            RemoveDrawn(key, meta.Anchor?.Occupant);
        }
    }

    /// <summary>Opens every locked keyhole over the next frames (the debug options offer it); returns at once.</summary>
    public void UnlockAllKeyHole()
    {
        if (Orrowin.Engine.GameHost.HasCurrent)
        {
            Orrowin.Engine.GameHost.Current.Routines.Start(UnlockAllKeyHoleRoutine(), owner: this, name: "unlock all keyholes");
        }
        else
        {
            IEnumerator run = UnlockAllKeyHoleRoutine();
            while (run.MoveNext())
            {
            }
        }
    }

    /// <summary>
    /// For each locked keyhole: a dead one is healed first and waited for, frame by frame; then its dungeon opens
    /// without particles and its key is made at the keyhole and glides to a free cell. An error ends the run;
    /// what was opened before stays open.
    /// </summary>
    public IEnumerator UnlockAllKeyHoleRoutine()
    {
        List<FogGroupID> groups = m_fogMap?.FogAreas.Keys.ToList() ?? [];
        foreach (FogGroupID group in groups)
        {
            Cell? cell = CloudDungeon.FindKeyholeCellForFogId(this, group);
            if (cell is not { IsKeyhole: true, IsUnlocked: false })
            {
                continue;
            }
            if (cell.Dead)
            {
                cell.DeathComponent?.InstantHeal(1f);
                while (cell.Dead)
                {
                    yield return null;
                }
            }
            bool failed = false;
            try
            {
                CloudDungeon.UnlockCloudDungeon(this, cell.KeyedFogGroupId, false);
                if (cell.KeyObjectDefinition is { } key)
                {
                    DrawnObject.CreateAtPointAndSwoopToFreeCell(key.PrefabName, cell.Center, CreateReason.Default);
                }
            }
            catch (Exception ex)
            {
                EngineLog.Error("UnlockAllKeyHole stopped at " + group + ": " + ex.Message);
                failed = true;
            }
            if (failed)
            {
                yield break;
            }
        }
    }

    /// <summary>
    /// Takes one copy of an object off the board: an orb holding exactly one saved object of the definition
    /// first, else the last of the definition's objects that is not dead (any, with no object given).
    /// </summary>
    public static void RemoveDrawn(IBoardObjectDefinition def, DrawnObject? drawnObject)
    {
        foreach (DrawnObject orb in DrawnObject.GetAllOrbs())
        {
            if (orb.CustomLootBundle.InstanceLoot.Count(i => i.m_prefabName == def.PrefabName) == 1)
            {
                orb.TrySetToSetToDying(DeathReasonID.CheatUsed);
                return;
            }
        }
        if (!DrawnObject.DrawnObjectLists.TryGetValue(def, out DrawnObjectList? list))
        {
            return;
        }
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (drawnObject == null || !list[i].Dead)
            {
                list[i].TrySetToSetToDying(DeathReasonID.CheatUsed);
                return;
            }
        }
        EngineLog.Error("没有找到对应的keyhole" + def.PrefabName);
    }

    public const int k_fixDeathCellBatch = 30;

    /// <summary>
    /// Moves the objects standing on dead cells into loot orbs and puts the map's objects back on those cells,
    /// pausing a frame after every 31 objects; the last step yields true.
    /// </summary>
    public IEnumerator FixDeathCell()
    {
        int step = 0;
        foreach (Cell cell in DeadCells.ToList())
        {
            if (cell.Occupant is not { } occupant)
            {
                continue;
            }
            cell.ReleaseOccupant();
            DrawnObject.CreateLootOrbFromInstance(occupant);
            occupant.m_metaCell = null;
            occupant.TrySetToSetToDying(DeathReasonID.CheatUsed);
            if (step++ == k_fixDeathCellBatch)
            {
                step = 0;
                yield return null;
            }
        }
        step = 0;
        foreach (Cell cell in DeadCells.ToList())
        {
            if (cell.IsKeyhole || m_levelMap?.TileAt(MapTileLayerID.Entities, cell.m_xIndex, cell.m_yIndex)?.PrefabName is not { Length: > 0 } name
                || !MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? def))
            {
                continue;
            }
            if (GetMetaCell(cell.m_xIndex, cell.m_yIndex, def.WidthInTiles, def.HeightInTiles, OOBErrorTypeID.SuppressErrors) is { } meta
                && def.CreateInMetaCell(meta) is { } made)
            {
                RemoveDrawn(def, made);
            }
            if (step++ == k_fixDeathCellBatch)
            {
                step = 0;
                yield return null;
            }
        }
        yield return true;
    }
}
