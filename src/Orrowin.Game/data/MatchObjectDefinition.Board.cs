using System.Globalization;
using System.Numerics;
using Orrowin.board;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.shell;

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

// The helpers that put an object of a definition on the board.
public partial class MatchObjectDefinition
{
    /// <summary>An object of this definition, not placed; none (reported) when the definition has no template.</summary>
    public DrawnObject? CreateInstance(CreateReason reason)
    {
        if (Prefab == null)
        {
            GuiManager.ErrorMessage(string.Format(CultureInfo.InvariantCulture, "Trying to instantiate an object definition [{0}] with a null prefab", Name));
            return null;
        }
        return DrawnObject.Create(this, reason);
    }

    /// <summary>
    /// An object of this definition standing on the meta cell (occupying it when it needs cells), with its
    /// appear animation unless a level load plays none; none (reported with the call stack) when the cell is
    /// taken.
    /// </summary>
    public DrawnObject? CreateInMetaCell(MetaCell target, bool isLevelLoad = false, bool isFromFreshMapData = false)
    {
        if (target.Occupied)
        {
            DrawnObject? occupant = target.Anchor?.Occupant;
            string occupantName = occupant == null ? "something" : occupant.Root?.Name ?? occupant.ToString();
            GuiManager.ErrorMessage("Trying to create a prefab (" + Name + " ) in a cell at ("
                + target.Center.X.ToString(CultureInfo.InvariantCulture) + ", " + target.Center.Y.ToString(CultureInfo.InvariantCulture)
                + ") that is occupied by " + occupantName + "!", true);
            return null;
        }
        DrawnObject obj = DrawnObject.Create(this, CreateReason.InMetaCell);
        obj.CreatedDuringFreshMapLoad = isFromFreshMapData;
        obj.MainInitialization();
        obj.SetRootPosition(target.Center);
        if (obj.RequiresCellPlacement)
        {
            obj.OccupyMetaCell(target);
        }
        bool animate = !isLevelLoad || target.Board.PlayObjectAppearAnimsOnLoad;
        if (animate)
        {
            ObjectAnim.PlayNewObjectAppear(obj);
        }
        return obj;
    }

    /// <summary>An object created in the meta cell that flies in from a world point.</summary>
    public DrawnObject? CreateInMetaCell_SwoopFrom(MetaCell target, Vector2 from, bool isLevelLoad = false)
    {
        DrawnObject? obj = CreateInMetaCell(target, isLevelLoad);
        if (obj != null)
        {
            Globals.SwoopDropToMetaCell(obj, target, from);
        }
        return obj;
    }
}

/// <summary>Category questions asked of board objects.</summary>
public static class OWUtils
{
    /// <summary>Egg chests and nest vaults: the chests that a gem payment unlocks.</summary>
    public static bool IsGemLockedChest(DrawnObject obj) => obj.HasCategory(CategoryID.EggChests) || obj.HasCategory(CategoryID.NestVaults);

    public static void InitStatValues()
    {
    }
}
