/*
 * Simulates flakes drifting inside a round globe that reacts to being moved. SnowGlobeSnowSystem
 * gathers its child flakes at start, measures the globe's radius from two side markers and binds
 * itself to each flake. On every update it compares its position with the last one, decides
 * whether the globe was shaken, and only then steps the flakes, so they all read the same
 * WasShaken and GlobeRadius. A flake moves in local space around the globe's centre and goes back
 * to its previous position when a step would reach the glass.
 */
using System.Numerics;
using Orrowin.Engine;

namespace Orrowin.shell;

/// <summary>
/// A decorative snow globe: flakes drift inside a circle, sink slowly, bounce off the glass and whirl up
/// when the globe is moved in consecutive frames (on every second frame while it keeps moving).
/// </summary>
public sealed class SnowGlobeSnowSystem : Component
{
    /// <summary>
    /// Distance per update, not per second: a move of 0.02 or more on X or Y counts as movement,
    /// while Z is ignored.
    /// </summary>
    public const float m_moveThreshold = 0.02f;

    public SceneObject? m_sideMarker_left, m_sideMarker_right;
    private readonly List<SnowGlobeSnowParticle> m_snow = new();
    private Vector3 m_previousPosition;
    private Vector3 m_delta;

    public float GlobeRadius { get; private set; }
    public float DeltaX => m_delta.X;
    public float DeltaY => m_delta.Y;
    public bool HasMovement { get; private set; }
    public bool HadMovmentLastFrame { get; private set; }
    public bool WasShaken { get; private set; }

    protected override void Start()
    {
        SceneObject.GetComponentsInChildren(m_snow, includeInactive: true);
        m_previousPosition = Transform.Position;
        if (m_sideMarker_left != null && m_sideMarker_right != null)
        {
            // Half the distance between the markers: local X of -1.5 and 1.5 gives a radius of
            // 1.5. Unless both markers are set the radius stays 0, and every flake position then
            // counts as touching the glass.
            GlobeRadius = (m_sideMarker_right.Transform.LocalPosition.X - m_sideMarker_left.Transform.LocalPosition.X) / 2f;
        }
        foreach (SnowGlobeSnowParticle flake in m_snow)
        {
            flake.Bind(this);
        }
    }

    protected override void Update()
    {
        m_delta = Transform.Position - m_previousPosition;
        // Must be copied before HasMovement is overwritten, or both flags would describe the same
        // update.
        HadMovmentLastFrame = HasMovement;
        HasMovement = Math.Abs(m_delta.X) >= m_moveThreshold || Math.Abs(m_delta.Y) >= m_moveThreshold;
        // Under steady movement WasShaken runs false, true, false, true: the first update lacks a
        // moving predecessor, and each true is followed by a forced false.
        if (WasShaken)
        {
            WasShaken = false;
        }
        else
        {
            WasShaken = HasMovement && HadMovmentLastFrame;
        }
        m_previousPosition = Transform.Position;
        foreach (SnowGlobeSnowParticle flake in m_snow)
        {
            flake.UpdateSnow();
        }
    }
}

/// <summary>One flake of a snow globe, stepped only by its globe.</summary>
public sealed class SnowGlobeSnowParticle : Component
{
    public const float m_velocityCap = 2f;
    public static readonly Vector2 m_velocityDamp = new(0f, 0.05f);
    public static readonly Vector2 m_velocityDampHitWall = new(0.3f, 0.6f);
    public const float k_turnMax = 0.2f;
    public static readonly Vector2 k_velocityAmp = new(10f, 50f);
    public const float k_gravity = -0.001f;

    private Vector2 m_velocity;
    private Vector2 m_turn;
    /// <summary>
    /// Starts at zero, so a flake placed outside the glass moves to the globe's centre on its first
    /// step.
    /// </summary>
    private Vector3 m_previousLocalPosition;

    public SnowGlobeSnowSystem? SnowSystem { get; private set; }
    public Vector2 Velocity => m_velocity;

    internal void Bind(SnowGlobeSnowSystem globe)
    {
        SnowSystem = globe;
        m_velocity = RandomVelocity();
        m_turn = RandomTurn();
    }

    private static Vector2 RandomVelocity() => new(Globals.Random(-m_velocityCap, m_velocityCap), Globals.Random(-m_velocityCap, m_velocityCap));

    private static Vector2 RandomTurn() =>
        Vector2.Clamp(new Vector2(Globals.Random(-k_turnMax, k_turnMax), Globals.Random(-k_turnMax, k_turnMax)), new Vector2(-k_turnMax), new Vector2(k_turnMax));

    public void UpdateSnow()
    {
        if (SnowSystem == null)
        {
            return;
        }
        float dt = Host.Time.DeltaTime;
        if (SnowSystem.WasShaken)
        {
            m_velocity = RandomVelocity() * Globals.Random(k_velocityAmp.X, k_velocityAmp.Y);
        }
        m_velocity.Y += k_gravity * dt;
        Vector3 p = Transform.LocalPosition;
        p += new Vector3(m_velocity, 0f);
        m_velocity -= m_velocity * Globals.Random(m_velocityDamp.X, m_velocityDamp.Y) * dt;
        // Limits each axis on its own, so diagonal speed can reach about 2.83.
        m_velocity = Vector2.Clamp(m_velocity, new Vector2(-m_velocityCap), new Vector2(m_velocityCap));
        p = new Vector3(p.X + m_velocity.X * dt, p.Y + m_velocity.Y * dt, 0f);
        if (new Vector2(p.X, p.Y).Length() >= SnowSystem.GlobeRadius)
        {
            p = m_previousLocalPosition;
            m_velocity = -m_velocity * (Globals.Random(m_velocityDampHitWall.X, m_velocityDampHitWall.Y) * dt);
            m_velocity += m_turn * dt;
            if (Globals.Chance(0.97f))
            {
                m_turn = RandomTurn();
            }
        }
        Transform.LocalPosition = p;
        m_previousLocalPosition = p with { Z = 0f };
    }
}
