using System.Numerics;
using Orrowin.board;
using Orrowin.foundation.presentation;

namespace Orrowin.objects;

// Positions, the guarded setters, depth and the cells the object stands on. The root's position is the
// object's logical position; the animation node's offset is what local animations move.
public partial class DrawnObject
{
    /// <summary>The root's world position (z is the depth); setting it goes through the guard.</summary>
    public Vector3 Position
    {
        get => m_root?.Transform.Position ?? Vector3.Zero;
        set => SetRootPosition(value.X, value.Y, value.Z);
    }

    public float X => Position.X;

    public float Y => Position.Y;

    public float Z => Position.Z;

    public Vector2 Position2D
    {
        get
        {
            Vector3 p = Position;
            return new Vector2(p.X, p.Y);
        }
    }

    private Vector3 AnimOffset => m_localPositionAnimTarget?.Transform.LocalPosition ?? Vector3.Zero;

    public float DrawnX => X + AnimOffset.X;

    public float DrawnY => Y + AnimOffset.Y;

    public Vector3 DrawnObjectPosition => new(DrawnX, DrawnY, Z);

    public Vector2 DrawnObjectPosition2D => new(DrawnX, DrawnY);

    /// <summary>Replaces NaN and infinite components by 0, reporting the vector.</summary>
    public static Vector3 Guard(Vector3 v)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z))
        {
            return v;
        }
        GuiManager.ErrorMessage("Found vector with NaN or Infinity:" + v);
        return new Vector3(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f, float.IsFinite(v.Z) ? v.Z : 0f);
    }

    /// <summary>Sets x and y and keeps the depth.</summary>
    public void SetRootPosition(float x, float y) => SetRootPosition(x, y, Z);

    public void SetRootPosition(Vector2 p) => SetRootPosition(p.X, p.Y, Z);

    public void SetRootPosition(float x, float y, float z)
    {
        if (m_root == null)
        {
            return;
        }
        m_root.Transform.Position = Guard(new Vector3(x, y, z));
    }

    /// <summary>Puts the root so that the drawn part lands on (x, y).</summary>
    public void SetDrawnPosition(float x, float y)
    {
        Vector3 offset = AnimOffset;
        SetRootPosition(x - offset.X, y - offset.Y);
    }

    public void SetOffset(Vector2 offset) => SetRootPosition(X + offset.X, Y + offset.Y);

    /// <summary>Moves the root by the vector in x and y (no guard: steps are finite).</summary>
    public void MoveRootPosition(Vector2 move)
    {
        if (m_root == null)
        {
            return;
        }
        Vector3 p = m_root.Transform.Position;
        m_root.Transform.Position = new Vector3(p.X + move.X, p.Y + move.Y, p.Z);
    }

    public void MoveRootPositionAtSpeedInDirection(Vector2 direction, float speed)
    {
        float length = direction.Length();
        Vector2 unit = length < 1e-5f ? Vector2.Zero : direction / length;
        MoveRootPosition(unit * speed * Host.Time.DeltaTime);
    }

    public void MoveRootTowardAtSpeed(Vector2 destination, float speed) => MoveRootPositionAtSpeedInDirection(destination - Position2D, speed);

    /// <summary>Moves a share of the way, capped at the maximum speed (creatures holding a position).</summary>
    public void MoveRootToward_WithRubberBand(Vector2 destination, float sharePerFrame, float maxSpeed, float dt)
    {
        Vector2 p = Position2D;
        Vector2 m = (destination - p) * sharePerFrame;
        float speed = dt <= 0f ? 0f : MathF.Abs(Vector2.Distance(p, destination) - Vector2.Distance(p + m, destination)) / dt;
        if (speed > maxSpeed && speed > 0f)
        {
            m *= maxSpeed / speed;
        }
        MoveRootPosition(m);
    }

    // ---- Resting transform ----

    public void RestoreLocalPositionScaleRotation()
    {
        if (m_localPositionAnimTarget != null)
        {
            m_localPositionAnimTarget.Transform.LocalPosition = m_originalPosition;
        }
        Transform.LocalScale = m_restingScale;
        Transform.LocalRotation = 0f;
    }

    public void ScaleRestingScale(float factor) => m_restingScale *= factor;

    public bool AtOriginalLocalTransform =>
        m_localPositionAnimTarget == null
        || (Vector3.DistanceSquared(m_localPositionAnimTarget.Transform.LocalPosition, m_originalPosition) < 1e-10f
            && Vector2.DistanceSquared(Transform.LocalScale, m_restingScale) < 1e-10f);

    // ---- Depth ----

    /// <summary>The depth the object should have: lower on the screen is nearer.</summary>
    public float GetProperZDepth()
    {
        if (m_root == null)
        {
            return 0f;
        }
        float z = Y + (MatchDefinition?.ZPush ?? 0f);
        if (PrefabName.Contains("Fog_Purple", StringComparison.Ordinal))
        {
            z += 0.5f;
        }
        return z;
    }

    /// <summary>Applies the depth when the object moved (or when forced); an idle, unselected item keeps its depth.</summary>
    public void UpdateZ(bool force)
    {
        if (m_root == null)
        {
            return;
        }
        if (!force && !ForceUpdateZ)
        {
            Vector3 p = m_root.Transform.Position;
            if (p.X == LastPosition.X && p.Y == LastPosition.Y)
            {
                return;
            }
            if (_matchState == MatchStateID.Idle && !m_selected)
            {
                return;
            }
        }
        SetRootPosition(X, Y, GetProperZDepth());
    }

    // ---- Cells ----

    /// <summary>Takes the meta cell as its cells: as occupant, or with <paramref name="overlap"/> as the overlap occupant of a pending merge.</summary>
    public void OccupyMetaCell(MetaCell? newMetaCell, bool overlap = false)
    {
        if (!Definition.RequiresCellPlacement)
        {
            GuiManager.ErrorMessage("尝试设置物体 " + PrefabName + " 占用格子, 但它不是一个可以占用格子的物体");
            return;
        }
        if (newMetaCell == null)
        {
            GuiManager.ErrorMessage("在 OccupyMetaCell 方法中newMetaCell是空值.");
            return;
        }
        if (newMetaCell.IsFullyOccupiedBy(this, true))
        {
            m_targetMetaCell = newMetaCell;
            return;
        }
        VacateMetaCell();
        m_metaCell = newMetaCell;
        m_targetMetaCell = newMetaCell;
        if (overlap)
        {
            newMetaCell.SetOverlapOccupant(this);
        }
        else
        {
            newMetaCell.SetOccupant(this);
        }
    }

    public void VacateMetaCell()
    {
        if (m_metaCell == null)
        {
            return;
        }
        if (m_metaCell.Equals(m_targetMetaCell))
        {
            m_targetMetaCell = null;
        }
        m_metaCell.Vacate(this);
        m_metaCell = null;
    }
}
