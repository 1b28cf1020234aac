using System.Numerics;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.objects.components;

namespace Orrowin.creatures;

/// <summary>
/// Turns a creature to face where it goes, or the object it attacks: moving right turns the drawing about its
/// upright axis to 180°, moving left back to 0°, at 900° a second, so a whole turn takes a fifth of a second
/// and a turn under way reverses from where it is. A creature that is carried, merging, dying or only drawn
/// never turns; standing still or moving straight up or down keeps the facing.
/// </summary>
public sealed class Component_RotatesWithMovement : Orrowin.Engine.Component
{
    public const float k_degreesPerSecond = 900f;

    private DrawnObject? m_drawnObject;
    private Vector3 m_previousPosition;
    private FacingDirectionID m_facing = FacingDirectionID.Left;
    private bool m_started;

    /// <summary>Whether movement (or the flip target) changes the facing; a turn already under way still finishes.</summary>
    public bool FacingEnabled = true;

    /// <summary>The object to face in place of the direction of movement.</summary>
    public DrawnObject? FlipTarget;

    public FacingDirectionID Facing => m_facing;

    public bool InTheMiddleOfAFlip => m_facing is FacingDirectionID.FlippingLeft or FacingDirectionID.FlippingRight;

    /// <summary>The angle about the upright axis: 0 faces left (the way the art is drawn), 180 faces right.</summary>
    public float Angle => m_drawnObject?.Renderer?.TurnDegrees ?? 0f;

    protected override void Start() => FirstFrame();

    private void FirstFrame()
    {
        if (m_started)
        {
            return;
        }
        m_started = true;
        m_drawnObject = SceneObject.GetComponent<DrawnObject>();
        m_previousPosition = RootPosition;
    }

    private Vector3 RootPosition => m_drawnObject?.Root is { IsDestroyed: false } root ? root.Transform.Position : Transform.Position;

    protected override void LateUpdate()
    {
        FirstFrame();
        if (FlipTarget != null && (FlipTarget.IsDestroyed || FlipTarget.Root is null or { IsDestroyed: true }))
        {
            FlipTarget = null;
        }
        Vector3 now = RootPosition;
        if (FacingEnabled && m_drawnObject is { ShouldCheckForSpriteFlip: true } self)
        {
            float dx = FlipTarget != null ? FlipTarget.X - self.X : now.X - m_previousPosition.X;
            TurnToward(dx);
        }
        if (InTheMiddleOfAFlip)
        {
            ContinueFlip(Host.Time.DeltaTime);
        }
        m_previousPosition = now;
    }

    /// <summary>Starts a turn to the side of <paramref name="dx"/> (right when positive); no change at 0.</summary>
    public void TurnToward(float dx)
    {
        if (dx > 0f && m_facing != FacingDirectionID.Right)
        {
            m_facing = FacingDirectionID.FlippingRight;
        }
        else if (dx < 0f && m_facing != FacingDirectionID.Left)
        {
            m_facing = FacingDirectionID.FlippingLeft;
        }
    }

    public void ContinueFlip(float dt)
    {
        float a = Angle;
        float s = k_degreesPerSecond * dt;
        switch (m_facing)
        {
            case FacingDirectionID.FlippingLeft:
                if (a - s <= 0f)
                {
                    SetAngle(0f);
                    m_facing = FacingDirectionID.Left;
                }
                else
                {
                    SetAngle(a - s);
                }
                break;
            case FacingDirectionID.FlippingRight:
                if (a + s >= 180f)
                {
                    SetAngle(180f);
                    m_facing = FacingDirectionID.Right;
                }
                else
                {
                    SetAngle(a + s);
                }
                break;
            default:
                GuiManager.ErrorMessage("We are in Component_RotatesWithMovement::ContinueFlip() and the current flipping direction isn't Right or Left!. One of those is expected.");
                break;
        }
    }

    /// <summary>Only the upright angle turns: the depth angle (the harvest wobble's) is left as it is.</summary>
    private void SetAngle(float degrees)
    {
        if (m_drawnObject?.Renderer is { } renderer)
        {
            renderer.TurnDegrees = degrees;
        }
    }
}
