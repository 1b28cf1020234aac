using Orrowin.data;

namespace Orrowin.board;

/// <summary>
/// What the board reads of an object's definition: its cell block, its placement flags, its merge chain and
/// the two rules of its merge recipe that widen who counts as a partner.
/// The design-data definition (<see cref="MatchObjectDefinition"/>) implements it; tests and tools may use
/// lighter ones. The members carry the definition's names.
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

    /// <summary>
    /// The recipe's input category ("Merge Category") as its <see cref="CategoryID"/> value, 0 (NONE) for none.
    /// Category values are plain integers here because the content tool compiles its own copy of the design
    /// enumerations, and assemblies that see both could not name the type.
    /// </summary>
    int MergeInputCategory { get; }

    /// <summary>The recipe's second input template name ("Additional Input Item"), or null.</summary>
    string? MergeSecondInputPrefabName { get; }

    /// <summary>Whether the definition lists the category (a <see cref="CategoryID"/> value).</summary>
    bool HasCategory(int category);

    /// <summary>Set on the definitions of fog pieces when the fog map creates them.</summary>
    bool IsFog { get; set; }
}
