namespace Orrowin.board;

/// <summary>
/// What the board reads of an object's definition: its cell block, its placement flags, its merge chain and
/// the two rules of its merge recipe that widen who counts as a partner.
/// Seam: the design-data definition (<c>MatchObjectDefinition</c>) takes this place once the board objects
/// are built on it; the members carry its names.
/// </summary>
public interface IBoardObjectDefinition
{
    /// <summary>Template name, unique per definition.</summary>
    string PrefabName { get; }

    int WidthInTiles { get; }

    int HeightInTiles { get; }

    /// <summary>The object occupies cells; objects without it stand anywhere (off-grid objects).</summary>
    bool RequiresCellPlacement { get; }

    /// <summary>The object never moves after creation.</summary>
    bool KeepAtBirthPoint { get; }

    bool CanDropFarOutOfBounds { get; }

    /// <summary>A trash can refuses to take it.</summary>
    bool CanNotDestruction { get; }

    /// <summary>Definition type Trash (3): a customer such as a trash can that other objects may be dropped on.</summary>
    bool IsTrashType { get; }

    /// <summary>Definition type Base (0): a plain object.</summary>
    bool IsBaseType { get; }

    /// <summary>The definition has a merge recipe.</summary>
    bool Matchable { get; }

    bool HasChain { get; }

    string EnglishChainName { get; }

    int ChainPosition { get; }

    /// <summary>The recipe's input category as a category id value, 0 for none ("Merge Category").</summary>
    int MergeInputCategory { get; }

    /// <summary>The recipe's second input template name ("Additional Input Item"), or null.</summary>
    string? MergeSecondInputPrefabName { get; }

    /// <summary>Whether the definition lists the category (a category id value).</summary>
    bool HasCategory(int categoryId);

    /// <summary>Set on the definitions of fog pieces when the fog map creates them.</summary>
    bool IsFog { get; set; }
}
