using System.Collections;
using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.shell.camera;

namespace Orrowin.objects;

// The loot orbs of the current board all at once (listed and opened together in DrawnObject.Orbs): merging the
// ones that hold the same single item, laying them out in rows or rings, hiding and showing them.
public partial class DrawnObject
{
    public static readonly (int X, int Y) k_orbRowStart = (25, 4);
    public const int k_orbRowLength = 47;
    public const float k_orbRowXOffset = 0.15f;
    public static readonly Vector2 k_orbCameraTarget = new(32f, 10f);
    public static readonly Vector3 k_orbRingCentre = new(58.43f, 18.41f, 0f);
    public static readonly float[] k_orbRingRadii = { 2.0f, 3.5f, 5.0f, 6.5f };
    public static readonly int[] k_orbRingSlots = { 5, 10, 20, 40 };

    /// <summary>The live objects that go into the level's save, in registry order.</summary>
    private static IEnumerable<DrawnObject> SaveListObjects()
    {
        foreach (DrawnObject o in GuidMap.Values)
        {
            if (!o.IsDestroyed && !o.IsIcon && o.MatchState is not (MatchStateID.Death or MatchStateID.Dying) && (o.MatchDefinition?.Saves ?? true))
            {
                yield return o;
            }
        }
    }

    /// <summary>
    /// Orbs that hold exactly one item of the same kind become one orb holding them all; orbs with more items
    /// stay. A developer's tool: the debug panel offers it, no play path does.
    /// </summary>
    public static int MergeAllOrb()
    {
        List<DrawnObject> orbs = GetAllOrbs();
        if (orbs.Count == 0)
        {
            return 0;
        }
        var groups = new Dictionary<string, List<DrawnObject>>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (DrawnObject orb in orbs)
        {
            if (orb.CustomLootBundle.Count != 1)
            {
                continue;
            }
            string item = orb.CustomLootBundle.GetAllItems()[0];
            if (!groups.TryGetValue(item, out List<DrawnObject>? group))
            {
                groups[item] = group = new List<DrawnObject>();
                order.Add(item);
            }
            group.Add(orb);
        }
        int merged = 0;
        foreach (string item in order)
        {
            List<DrawnObject> group = groups[item];
            if (group.Count < 2)
            {
                continue;
            }
            merged++;
            for (int i = 1; i < group.Count; i++)
            {
                group[0].CustomLootBundle.Merge(group[i].CustomLootBundle);
                group[i].DestroyDrawnObject(DeathReasonID.Debug);
            }
            group[0].CustomLootBundle.TriggerChanged();
        }
        EngineLog.Log("MergeAllOrb: " + merged + " groupings");
        return merged;
    }

    /// <summary>Lays the orbs out in sorted rows from cell (25, 4), 47 a row, and glides the camera there.</summary>
    public static void ListLootOrb() => ListLootOrbPosition(k_orbRowStart.X, k_orbRowStart.Y);

    public static void ListLootOrbPosition(int startX, int startY)
    {
        List<DrawnObject> orbs = GetAllOrbs();
        if (orbs.Count == 0)
        {
            return;
        }
        orbs.Sort(DrawnObjectLootSort);
        bool anyLoose = false;
        var onCells = new List<DrawnObject>();
        for (int k = 0; k < orbs.Count; k++)
        {
            if (orbs[k].RequiresCellPlacement)
            {
                onCells.Add(orbs[k]);
                continue;
            }
            anyLoose = true;
            Globals.MoveDropToTargetPosition(orbs[k], OrbRowPosition(startX, startY, k));
        }
        if (onCells.Count > 0)
        {
            LineUpOnCells(onCells);
        }
        if (anyLoose)
        {
            CameraManager.Instance?.SwoopTo(k_orbCameraTarget.X, k_orbCameraTarget.Y);
        }
    }

    /// <summary>
    /// Orbs that stand on cells (the loot-orb kinds of this edition's sheets) line up in their order on the board's
    /// living cells, row by row from the top left, each taking the next cell that is free or already holds an orb
    /// of the list.
    /// </summary>
    private static void LineUpOnCells(List<DrawnObject> orbs)
    {
        if (!Board.Exists)
        {
            return;
        }
        Board board = Board.Instance!;
        var moving = new HashSet<DrawnObject>(orbs);
        foreach (DrawnObject orb in orbs)
        {
            orb.VacateMetaCell();
        }
        int next = 0;
        for (int y = board.Height - 1; y >= 0 && next < orbs.Count; y--)
        {
            for (int x = 0; x < board.Width && next < orbs.Count; x++)
            {
                MetaCell? cell = board.GetMetaCell(x, y, 1, 1, OOBErrorTypeID.SuppressErrors);
                if (cell?.Anchor is not { Dead: false } anchor || !board.LivingCells.Contains(anchor)
                    || (cell.Occupied && !(cell.Anchor.Occupant is { } o && moving.Contains(o))) || !cell.CanBeOccupiedBy(orbs[next]))
                {
                    continue;
                }
                Globals.SwoopDropToMetaCell(orbs[next], cell, orbs[next].Position2D);
                next++;
            }
        }
        for (; next < orbs.Count; next++)
        {
            Globals.SwoopDropToFreeMetaCell(orbs[next]);
        }
    }

    /// <summary>Where the k-th orb of the rows lies.</summary>
    public static Vector2 OrbRowPosition(int startX, int startY, int k) =>
        Board.MapGridToWorld(startX + k % k_orbRowLength, startY - k / k_orbRowLength) + new Vector2(k_orbRowXOffset, 0f);

    /// <summary>The 75 places of the rings around the quest giver, inner ring first, each ring from the top anticlockwise.</summary>
    public static List<Vector3> OrbRingPositions()
    {
        var positions = new List<Vector3>(75);
        for (int ring = 0; ring < k_orbRingRadii.Length; ring++)
        {
            float r = k_orbRingRadii[ring];
            int n = k_orbRingSlots[ring];
            for (int j = 0; j < n; j++)
            {
                float theta = 360f / n * j * MathF.PI / 180f;
                positions.Add(k_orbRingCentre + new Vector3(-r * MathF.Sin(theta), r * MathF.Cos(theta), 0f));
            }
        }
        return positions;
    }

    /// <summary>
    /// Every loose object holding loot glides to the next place of the rings around the quest ship's place in the
    /// camp, starting again after the 75th. No play path lays the orbs out so; it is kept with the other layouts.
    /// </summary>
    public static void RingLootOrb()
    {
        List<Vector3> places = OrbRingPositions();
        int i = 0;
        foreach (DrawnObject o in SaveListObjects().ToList())
        {
            if (!o._requiresCellPlacement && o.HasCustomLoot)
            {
                Vector3 p = places[i % places.Count];
                Globals.MoveDropToTargetPosition(o, new Vector2(p.X, p.Y));
                i++;
            }
        }
    }

    public static void SetOrbsActive(bool active)
    {
        foreach (DrawnObject o in SaveListObjects().ToList())
        {
            if (!o._requiresCellPlacement && o.HasCustomLoot && !o.Dead && o.m_root != null)
            {
                o.m_root.SetActive(active);
            }
        }
    }

    /// <summary>The first saved object or else the first template name an orb holds, as a definition.</summary>
    public static MatchObjectDefinition? RepresentativeDefinition(DrawnObject orb)
    {
        economy.loot.LootBundle bundle = orb.CustomLootBundle;
        if (bundle.InstanceLoot.Count > 0)
        {
            return bundle.InstanceLoot[0].Definition;
        }
        if (bundle.PrefabLoot.Count > 0 && MatchObjectDefinition.Definitions.TryGetValue(bundle.PrefabLoot[0], out MatchObjectDefinition? d))
        {
            return d;
        }
        return null;
    }

    /// <summary>
    /// The orbs' row order: more items first, then by what they hold (kind, category, chain place, rarity, level,
    /// name), the lower id first among like ones. Ids compare as whole 64-bit numbers, an orb without a known item
    /// sorts after every orb with one whichever side it is on, and nothing here throws, so a sort always finishes.
    /// </summary>
    public static int DrawnObjectLootSort(DrawnObject d1, DrawnObject d2)
    {
        if (ReferenceEquals(d1, d2))
        {
            return 0;
        }
        int count = d2.CustomLootBundle.Count.CompareTo(d1.CustomLootBundle.Count);
        if (count != 0)
        {
            return count;
        }
        MatchObjectDefinition? a = RepresentativeDefinition(d1);
        MatchObjectDefinition? b = RepresentativeDefinition(d2);
        if (a == null || b == null)
        {
            if (a != null || b != null)
            {
                return a != null ? -1 : 1;
            }
            return d1.m_guid.CompareTo(d2.m_guid);
        }
        if (ReferenceEquals(a, b))
        {
            return d1.m_guid.CompareTo(d2.m_guid);
        }
        int byKind = CompareKinds(a, b);
        return byKind != 0 ? byKind : d1.m_guid.CompareTo(d2.m_guid);
    }

    private static int CompareKinds(MatchObjectDefinition a, MatchObjectDefinition b)
    {
        int ca = a.Categories?.Count ?? 0, cb = b.Categories?.Count ?? 0;
        if ((ca == 0) != (cb == 0))
        {
            return ca == 0 ? 1 : -1;
        }
        if (ca > 0 && a.Categories![0] != b.Categories![0])
        {
            return ((int)a.Categories[0]).CompareTo((int)b.Categories[0]);
        }
        if (a.HasChain != b.HasChain)
        {
            return a.HasChain ? -1 : 1;
        }
        if (a.HasChain)
        {
            int chain = a.ChainPosition.CompareTo(b.ChainPosition);
            if (chain != 0)
            {
                return chain;
            }
        }
        else
        {
            bool ra = a.hasRarity && a.Rarity != null, rb = b.hasRarity && b.Rarity != null;
            if (ra != rb)
            {
                return ra ? -1 : 1;
            }
            if (ra && a.Rarity!.Rareness != b.Rarity!.Rareness)
            {
                return a.Rarity.Rareness.CompareTo(b.Rarity.Rareness);
            }
        }
        int level = b.ItemLevel.CompareTo(a.ItemLevel);
        return level != 0 ? level : string.CompareOrdinal(a.PrefabName, b.PrefabName);
    }

    /// <summary>The objects standing on cells under the given fog groups in the level's map.</summary>
    public static List<DrawnObject> GetDrawnObjectsUnderFogs(IReadOnlyCollection<FogGroupID> groups)
    {
        var found = new List<DrawnObject>();
        foreach (DrawnObject o in SaveListObjects())
        {
            if (o.Definition.RequiresCellPlacement && o.m_metaCell?.Anchor is { } cell && groups.Contains(cell.FogGroup))
            {
                found.Add(o);
            }
        }
        return found;
    }
}
