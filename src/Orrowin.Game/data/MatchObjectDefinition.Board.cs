using Orrowin.board;

namespace Orrowin.data;

// The board reads a definition through its own narrow view; a design-data definition answers it from its
// sheet columns and its merge recipe.
public partial class MatchObjectDefinition : IBoardObjectDefinition
{
    string IBoardObjectDefinition.PrefabName => PrefabName;

    int IBoardObjectDefinition.WidthInTiles => WidthInTiles;

    int IBoardObjectDefinition.HeightInTiles => HeightInTiles;

    bool IBoardObjectDefinition.RequiresCellPlacement => RequiresCellPlacement;

    bool IBoardObjectDefinition.KeepAtBirthPoint => KeepAtBirthPoint;

    bool IBoardObjectDefinition.CanDropFarOutOfBounds => CanDropFarOutOfBounds;

    bool IBoardObjectDefinition.CanNotDestruction => CanNotDestruction;

    public bool IsTrashType => Type == MatchObjectDefinitionTypeID.Trash;

    public bool IsBaseType => Type == MatchObjectDefinitionTypeID.Base;

    bool IBoardObjectDefinition.HasChain => HasChain;

    string IBoardObjectDefinition.EnglishChainName => EnglishChainName;

    int IBoardObjectDefinition.ChainPosition => ChainPosition;

    public int MergeInputCategory => MatchRecipe == null ? 0 : (int)MatchRecipe.m_inputCategory;

    public string? MergeSecondInputPrefabName => MatchRecipe?.m_second_input_ID;

    bool IBoardObjectDefinition.HasCategory(int categoryId) => HasCategory((CategoryID)categoryId);

    bool IBoardObjectDefinition.IsFog
    {
        get => IsFog;
        set => IsFog = value;
    }
}
