using Orrowin.board;

namespace Orrowin.data;

/// <summary>What the board reads of a definition: its cell block, placement flags, chain and recipe rules.</summary>
public partial class MatchObjectDefinition : IBoardObjectDefinition
{
    string IBoardObjectDefinition.PrefabName => PrefabName;
    int IBoardObjectDefinition.WidthInTiles => WidthInTiles;
    int IBoardObjectDefinition.HeightInTiles => HeightInTiles;
    bool IBoardObjectDefinition.RequiresCellPlacement => RequiresCellPlacement;
    bool IBoardObjectDefinition.KeepAtBirthPoint => KeepAtBirthPoint;
    bool IBoardObjectDefinition.CanDropFarOutOfBounds => CanDropFarOutOfBounds;
    bool IBoardObjectDefinition.CanNotDestruction => CanNotDestruction;
    bool IBoardObjectDefinition.IsTrashType => Type == MatchObjectDefinitionTypeID.Trash;
    bool IBoardObjectDefinition.IsBaseType => Type == MatchObjectDefinitionTypeID.Base;
    bool IBoardObjectDefinition.HasChain => HasChain;
    string IBoardObjectDefinition.EnglishChainName => EnglishChainName;
    int IBoardObjectDefinition.ChainPosition => ChainPosition;
    int IBoardObjectDefinition.MergeInputCategory => (int)(MatchRecipe?.m_inputCategory ?? CategoryID.NONE);
    bool IBoardObjectDefinition.HasCategory(int category) => HasCategory((CategoryID)category);
    string? IBoardObjectDefinition.MergeSecondInputPrefabName => MatchRecipe?.m_second_input_ID;

    bool IBoardObjectDefinition.IsFog
    {
        get => IsFog;
        set => IsFog = value;
    }
}
