using System.Numerics;
using Orrowin.Engine;

namespace Orrowin.objects.components;

public enum FacingDirectionID
{
    Left = 0,
    FlippingLeft = 1,
    FlippingRight = 2,
    Right = 3,
}

/// <summary>
/// Turns a sprite to face its direction of travel: moving right turns it about its upright axis to
/// 180°, moving left back to 0°, at 900° a second; a turn under way reverses from its current angle.
/// The view is flat, so the turn shows as the x scale passing through zero (scale × cos of the angle);
/// the depth angle is kept here. Straight up or down movement keeps the facing.
/// </summary>
public sealed class QoRotator : Component
{
    public const float k_degreesPerSecond = 900f;

    /// <summary>Whether movement changes the facing (a turn already under way still finishes).</summary>
    public bool FacingEnabled = true;

    private Vector3 m_previousPosition;
    private float m_unflippedRotation;
    private float m_unflippedScaleX = 1f;
    private float m_yAngle;
    private FacingDirectionID m_facing = FacingDirectionID.Left;

    public FacingDirectionID Facing => m_facing;

    /// <summary>The angle about the upright axis: 0 faces left, 180 faces right.</summary>
    public float YAngle => m_yAngle;

    public bool InTheMiddleOfAFlip() => m_facing is FacingDirectionID.FlippingLeft or FacingDirectionID.FlippingRight;

    protected override void Start()
    {
        m_previousPosition = Transform.Position;
        m_unflippedRotation = Transform.LocalRotation;
        m_unflippedScaleX = Transform.LocalScale.X;
    }

    protected override void LateUpdate()
    {
        FlipIfNeeded();
        m_previousPosition = Transform.Position;
    }

    public void FlipIfNeeded()
    {
        if (FacingEnabled)
        {
            float dx = Transform.Position.X - m_previousPosition.X;
            if (dx > 0f && m_facing != FacingDirectionID.Right)
            {
                m_facing = FacingDirectionID.FlippingRight;
            }
            else if (dx < 0f && m_facing != FacingDirectionID.Left)
            {
                m_facing = FacingDirectionID.FlippingLeft;
            }
        }
        if (!InTheMiddleOfAFlip())
        {
            return;
        }
        float dt = Host.Time.DeltaTime;
        if (m_facing == FacingDirectionID.FlippingLeft)
        {
            float step = -k_degreesPerSecond * dt;
            if (m_yAngle + step <= 0f)
            {
                SetAngle(0f);
                m_facing = FacingDirectionID.Left;
                return;
            }
            SetAngle(m_yAngle + step);
        }
        else
        {
            float step = k_degreesPerSecond * dt;
            if (m_yAngle + step >= 180f)
            {
                SetAngle(180f);
                m_facing = FacingDirectionID.Right;
                return;
            }
            SetAngle(m_yAngle + step);
        }
    }

    private void SetAngle(float degrees)
    {
        m_yAngle = degrees;
        Transform.LocalRotation = m_unflippedRotation;
        Vector2 s = Transform.LocalScale;
        Transform.LocalScale = new Vector2(m_unflippedScaleX * MathF.Cos(degrees * (MathF.PI / 180f)), s.Y);
    }
}
