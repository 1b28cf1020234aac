/*
 * Builds a small scene for benchmarks without loading game content: a host on a manual clock, one
 * board with a cell at each grid position, and definitions whose answers are fixed except for
 * name, size and fog flag. The host is a field initializer, so it exists before the constructor
 * body installs the hooks and adds the board. Callers fill the board through Place, and disposing
 * the wrapper disposes the host.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.Engine;
using Orrowin.objects;

namespace Orrowin.Benchmarks.board;

/// <summary>A plain definition for the benchmarks.</summary>
internal sealed class BenchDefinition(string prefabName, int width = 1, int height = 1) : IBoardObjectDefinition
{
    public string PrefabName { get; } = prefabName;
    public int WidthInTiles { get; } = width;
    public int HeightInTiles { get; } = height;
    public bool RequiresCellPlacement => true;
    public bool KeepAtBirthPoint => false;
    public bool CanDropFarOutOfBounds => false;
    public bool CanNotDestruction => false;
    public bool IsTrashType => false;
    public bool IsBaseType => true;
    public bool Matchable => true;
    public bool HasChain => false;
    public string EnglishChainName => "";
    public int ChainPosition => -1;
    public int MergeInputCategory => 0;
    public string? MergeSecondInputPrefabName => null;
    public bool HasCategory(int category) => false;
    public bool IsFog { get; set; }
}

/// <summary>A host with one board of the given size, every position a cell.</summary>
internal sealed class BenchBoard : IDisposable
{
    private readonly GameHost m_host = new(new ManualClock());

    public BenchBoard(int width, int height)
    {
        Orrowin.shell.GameRoot.InstallHooks();
        Board = new SceneObject("Board").AddComponent<Board>();
        Board.InitGrid(width, height);
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                Board.CreateCell(x, y);
            }
        }
        // Linked only after both loops, when the neighbours of each cell exist.
        Board.SetAllCellDirectionalLinks();
    }

    public Board Board { get; }

    /// <summary>
    /// The whole footprint must lie inside the grid, because the block that is looked up is used
    /// without a null check.
    /// </summary>
    public DrawnObject Place(IBoardObjectDefinition def, int x, int y)
    {
        DrawnObject obj = DrawnObject.Create(def);
        MetaCell meta = Board.GetMetaCell(x, y, def.WidthInTiles, def.HeightInTiles, OOBErrorTypeID.SuppressErrors)!;
        obj.OccupyMetaCell(meta);
        obj.Position = new Vector3(meta.Center, 0);
        return obj;
    }

    public void Dispose() => m_host.Dispose();
}
