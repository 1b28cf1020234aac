using System.Numerics;
using Orrowin.board;
using Orrowin.foundation.presentation;
using Orrowin.objects;

namespace Orrowin.shell;

/// <summary>How a placed object reaches its place.</summary>
public enum ObjectPlacementMoveTypeID
{
    /// <summary>It glides there.</summary>
    Swoop = 0,
    /// <summary>It is put there at once.</summary>
    Jump = 1,
}

/// <summary>
/// Where a created or dropped object comes to rest: the nearest free cell block of its size, a free spot for
/// objects that do not sit on cells, or a loot orb when the board has no room; and the repair of corrupt
/// positions.
/// </summary>
public static partial class Globals
{
    public const string k_noFreeCellMessage =
        "Globals::SwoopDropToFreeCell failed to find a free cell, but Board.BoardTooFull returned false and thus said there were some : (.";

    /// <summary>Moves the object to the nearest free place of its size on the current board.</summary>
    public static void MoveDropToFreeMetaCell(DrawnObject obj, ObjectPlacementMoveTypeID moveType, bool allowStickyCells = true, bool autoOrb = false)
    {
        Board? board = Board.Instance;
        if (board != null)
        {
            MoveDropToFreeMetaCell(board, obj, moveType, allowStickyCells, autoOrb);
        }
    }

    public static void MoveDropToFreeMetaCell(Board board, DrawnObject obj, ObjectPlacementMoveTypeID moveType, bool allowStickyCells = true, bool autoOrb = false)
    {
        IBoardObjectDefinition def = obj.Definition;
        if (def.KeepAtBirthPoint)
        {
            return;
        }
        var p = new Vector2(obj.Position.X, obj.Position.Y);
        if (!def.RequiresCellPlacement)
        {
            Vector2 point = board.GetEmptyWorldPointNear(p, -1, CellProximitySearchTypeID.PreferCloser, false);
            MoveDropToPosition(obj, moveType, point);
            return;
        }
        MetaCell? target = board.GetEmptyMetaCellNear(p, 1, 1, true, -1, def.WidthInTiles, def.HeightInTiles,
            CellProximitySearchTypeID.PreferCloser, CellAdjacencySearchTypeID.AllowAll, false, allowStickyCells);
        if (target != null)
        {
            obj.OccupyMetaCell(target);
            if (moveType == ObjectPlacementMoveTypeID.Jump)
            {
                obj.Position = new Vector3(target.Center, obj.Position.Z);
            }
            else
            {
                obj.TrySwitchToSwooping();
            }
            return;
        }
        if (!autoOrb)
        {
            GuiManager.ErrorMessage(k_noFreeCellMessage);
            return;
        }
        if (obj.IsInitialized)
        {
            DrawnObject.CreateLootOrbFromInstance(obj);
        }
        else
        {
            // An object that never ran its set-up has no saved instance: the orb holds one item of its template.
            DrawnObject orb = DrawnObject.CreateLootOrbFromInstance(DrawnObject.Create(def, CreateReason.Default));
            orb.Position = obj.Position;
        }
        obj.DestroyDrawnObject(DeathReasonID.None);
    }

    public static void SwoopDropToFreeMetaCell(DrawnObject obj) => MoveDropToFreeMetaCell(obj, ObjectPlacementMoveTypeID.Swoop);

    public static void JumpDropToFreeMetaCell(DrawnObject obj) => MoveDropToFreeMetaCell(obj, ObjectPlacementMoveTypeID.Jump);

    /// <summary>
    /// Places the object when the board has room for it; otherwise wraps it into a loot orb that is placed
    /// instead, and destroys the object (reason ToBubble). Returns what ends up on the board.
    /// </summary>
    public static DrawnObject MoveDropToFreeMetaCell_OrShoveIntoOrb(DrawnObject obj, bool wasObjectCreatedThisFrame, ObjectPlacementMoveTypeID moveType)
    {
        Board? board = Board.Instance;
        return board == null ? obj : MoveDropToFreeMetaCell_OrShoveIntoOrb(board, obj, wasObjectCreatedThisFrame, moveType);
    }

    public static DrawnObject MoveDropToFreeMetaCell_OrShoveIntoOrb(Board board, DrawnObject obj, bool wasObjectCreatedThisFrame, ObjectPlacementMoveTypeID moveType)
    {
        if (!board.BoardTooFullFor(obj.Definition))
        {
            MoveDropToFreeMetaCell(board, obj, moveType, true, false);
            return obj;
        }
        if (wasObjectCreatedThisFrame)
        {
            obj.MainInitialization();
        }
        DrawnObject orb = DrawnObject.CreateLootOrbFromInstance(obj);
        MoveDropToFreeMetaCell(board, orb, moveType, true, false);
        if (wasObjectCreatedThisFrame)
        {
            obj.DestroyDrawnObject_Immediate(DeathReasonID.ToBubble);
        }
        else
        {
            obj.DestroyDrawnObject(DeathReasonID.ToBubble);
        }
        return orb;
    }

    public static DrawnObject SwoopDropToFreeMetaCell_OrShoveIntoOrb(DrawnObject obj, bool wasObjectCreatedThisFrame) =>
        MoveDropToFreeMetaCell_OrShoveIntoOrb(obj, wasObjectCreatedThisFrame, ObjectPlacementMoveTypeID.Swoop);

    public static DrawnObject JumpDropToFreeMetaCell_OrShoveIntoOrb(DrawnObject obj, bool wasObjectCreatedThisFrame) =>
        MoveDropToFreeMetaCell_OrShoveIntoOrb(obj, wasObjectCreatedThisFrame, ObjectPlacementMoveTypeID.Jump);

    /// <summary>Puts the object at a start point and glides it into the given meta cell.</summary>
    public static void SwoopDropToMetaCell(DrawnObject obj, MetaCell target, Vector2 startingPosition)
    {
        if (obj.Definition.KeepAtBirthPoint)
        {
            return;
        }
        obj.Position = new Vector3(startingPosition, obj.Position.Z);
        if (obj.Definition.RequiresCellPlacement)
        {
            obj.OccupyMetaCell(target);
            obj.TrySwitchToSwooping();
        }
        else
        {
            obj.SwoopOffGridTo(target.Center);
        }
    }

    /// <summary>Moves an off-grid object to a world point: at once (z kept) or by an off-grid glide.</summary>
    public static void MoveDropToPosition(DrawnObject obj, ObjectPlacementMoveTypeID moveType, Vector2 position)
    {
        if (moveType == ObjectPlacementMoveTypeID.Jump)
        {
            obj.Position = new Vector3(position, obj.Position.Z);
        }
        else
        {
            obj.SwoopOffGridTo(position);
        }
    }

    public static void MoveDropToTargetPosition(DrawnObject obj, Vector2 position) => MoveDropToPosition(obj, ObjectPlacementMoveTypeID.Swoop, position);

    /// <summary>A saved or loaded position that lies far off the board is replaced by a random internal grid joint (z 0).</summary>
    public static Vector3 WideLevelBoundsCheck(IBoardObjectDefinition definition, Vector3 position) =>
        WideLevelBoundsCheck(Board.Exists ? Board.Instance : null, definition, position);

    /// <summary>The same check against the board given (the record build looks the board up once for all its objects); none passes every position.</summary>
    // Compiled optimised at its first call, as the rest of the objects' record fill (see DrawnObject.CompileRecordFillAhead).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static Vector3 WideLevelBoundsCheck(Board? board, IBoardObjectDefinition definition, Vector3 position)
    {
        if (InWideLevelBounds(board, definition, position))
        {
            return position;
        }
        string beginning = definition.CanDropFarOutOfBounds ? "Fixing a position that seems crazy for " : "Fixing a position that isout of level bounds for ";
        GuiManager.ErrorMessage(beginning + definition.PrefabName + " with position: " + position);
        return new Vector3(board!.GetRandomPointOnInternalGridJoint(), 0f);
    }

    /// <summary>
    /// Whether <see cref="WideLevelBoundsCheck(Board?, IBoardObjectDefinition, Vector3)"/> keeps the position as it is
    /// (it only reads then): within the board's wide bounds, or, for an object that may drop far out of bounds,
    /// within the sane range, ends included. Every position passes without a board.
    /// </summary>
    // Compiled optimised at its first call, as the rest of the objects' record fill (see DrawnObject.CompileRecordFillAhead).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static bool InWideLevelBounds(Board? board, IBoardObjectDefinition definition, Vector3 position) =>
        board == null || InWideLevelBounds(board, definition is Orrowin.data.MatchObjectDefinition row ? row.CanDropFarOutOfBounds : definition.CanDropFarOutOfBounds, position);

    /// <summary>The same, for a definition whose <see cref="IBoardObjectDefinition.CanDropFarOutOfBounds"/> the caller has read already.</summary>
    // Compiled optimised at its first call, as the rest of the objects' record fill (see DrawnObject.CompileRecordFillAhead).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static bool InWideLevelBounds(Board? board, bool canDropFarOutOfBounds, Vector3 position)
    {
        if (board == null)
        {
            return true;
        }
        if (canDropFarOutOfBounds)
        {
            float lo = k_CRAZY_FLOAT_POSITION_CHECK_RANGE.Min, hi = k_CRAZY_FLOAT_POSITION_CHECK_RANGE.Max;
            return position.X >= lo && position.X <= hi && position.Y >= lo && position.Y <= hi && position.Z >= lo && position.Z <= hi;
        }
        return board.InWideBounds_WorldSpace(position);
    }

    public static Vector3 InfinityAndNaNCheck(Vector3 v)
    {
        Vector3 fixedV = new(Finite(v.X), Finite(v.Y), Finite(v.Z));
        if (fixedV != v || float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z))
        {
            GuiManager.ErrorMessage("Found vector with NaN or Infinity:" + v);
        }
        return fixedV;
    }

    public static Vector2 InfinityAndNaNCheck(Vector2 v)
    {
        Vector2 fixedV = new(Finite(v.X), Finite(v.Y));
        if (fixedV != v || float.IsNaN(v.X) || float.IsNaN(v.Y))
        {
            GuiManager.ErrorMessage("Found vector with NaN or Infinity:" + v);
        }
        return fixedV;
    }

    private static float Finite(float f) => float.IsFinite(f) ? f : 0f;

    /// <summary>
    /// The strength and label a currency remainder gave an object (its amount, "x" + amount).
    /// SEAM: the object's strength and label component take these over once the pick-up work brings them.
    /// </summary>
    public static readonly System.Runtime.CompilerServices.ConditionalWeakTable<DrawnObject, RemainderInfo> s_remainderInfo = new();

    public sealed record RemainderInfo(float Strength, string Label);

    /// <summary>"x" followed by the amount as a plain invariant number (x3, x2.5).</summary>
    public static string RemainderLabel(float remainder) => "x" + remainder.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void SetRemainder(DrawnObject obj, float remainder) =>
        s_remainderInfo.AddOrUpdate(obj, new RemainderInfo(remainder, RemainderLabel(remainder)));

    /// <summary>
    /// Re-creates the part of a currency pick-up the wallet did not take, at the currency bar: an object of the
    /// remainder template with the remainder as strength and label, swooping to a free cell, or inside a loot orb
    /// when the board is too full for it.
    /// </summary>
    public static DrawnObject? HandleCurrencyRemainderCreation(Vector2 startLocation, string remainderPrefabName, float remainder)
    {
        Board? board = Board.Exists ? Board.Instance : null;
        if (board != null && board.BoardTooFullFor(remainderPrefabName))
        {
            DrawnObject? held = DrawnObject.Create(remainderPrefabName, CreateReason.Default);
            if (held == null)
            {
                GuiManager.ErrorMessage("Tried to create: " + remainderPrefabName + " but got null back.");
                return null;
            }
            held.SceneObject.Name = held.SceneObject.Name + "_remaindder creation";
            held.SetRootPosition(startLocation);
            if (held.PrefabName == remainderPrefabName)
            {
                SetRemainder(held, remainder);
            }
            held.MainInitialization();
            DrawnObject orb = DrawnObject.CreateLootOrbFromInstance(held);
            held.DestroyDrawnObject_Immediate(DeathReasonID.None);
            SwoopDropToFreeMetaCell(orb);
            return orb;
        }
        DrawnObject? created = DrawnObject.CreateAtPointAndSwoopToFreeCell(remainderPrefabName, startLocation, CreateReason.Default);
        if (created == null)
        {
            GuiManager.ErrorMessage("Tried to create: " + remainderPrefabName + " but got null back.");
            return null;
        }
        if (created.PrefabName != remainderPrefabName)
        {
            GuiManager.ErrorMessage(created.HasCategory(data.CategoryID.LootOrbs)
                ? remainderPrefabName + " Currency collection had a remainder, but when creating a remainder object, got a loot orb when we already checked for not having enough room, and tried to skip this case from happening."
                : remainderPrefabName + " collection had a remainder, but when creating a remainder object, got an unexpected type: " + created.PrefabName);
            created.DestroyDrawnObject_Immediate(DeathReasonID.Error);
            return null;
        }
        SetRemainder(created, remainder);
        return created;
    }

    public static Vector3 Vec3(Vector2 v) => new(v.X, v.Y, 0f);

    public static Vector2 Vec2(Vector3 v) => new(v.X, v.Y);
}
