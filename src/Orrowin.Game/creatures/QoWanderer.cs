using System.Collections;
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Routines;
using Orrowin.foundation.collections;

namespace Orrowin.creatures;

/// <summary>A place for a wanderer to walk to, in world coordinates.</summary>
public sealed record QoDestination(Vector3 position)
{
    public QoDestination(float x, float y, float z) : this(new Vector3(x, y, z)) { }
}

/// <summary>
/// Makes the scene object it sits on roam: an idle pause, a straight walk to a destination its owner names, a
/// pause again, and so on until it is stopped. It moves the object's world position and nothing else. Its
/// owner calls <see cref="Init"/> before <see cref="StartWandering"/>.
/// </summary>
public sealed class QoWanderer : Component
{
    public const float k_sameSpotDistance = 1e-5f;

    public float speed;
    public float speedFactor = 1f;
    public RangeF idleTimeRange = new(1f, 1f);
    public Func<QoDestination>? getDestination;

    private Routine? m_loop;

    public bool IsWandering => m_loop is { IsRunning: true };

    protected override void Awake() => StopWandering();

    public void Init(float speed, float speedFactor, RangeF idleTimeRange, Func<QoDestination> getDestination)
    {
        this.speed = speed;
        this.speedFactor = speedFactor;
        this.idleTimeRange = idleTimeRange;
        this.getDestination = getDestination;
    }

    public void StartWandering()
    {
        Enabled = true;
        StopRoutine(m_loop);
        m_loop = StartRoutine(Loop());
    }

    public void StopWandering()
    {
        Enabled = false;
        StopRoutine(m_loop);
        m_loop = null;
    }

    private IEnumerator Loop()
    {
        while (Enabled)
        {
            yield return IdleLoop();
            yield return WanderLoop();
        }
    }

    private IEnumerator IdleLoop()
    {
        yield return Wait.Seconds(idleTimeRange.Random);
    }

    private IEnumerator WanderLoop()
    {
        if (getDestination == null)
        {
            yield break;
        }
        Vector3 destination = getDestination().position;
        Vector3 toward = destination - Transform.Position;
        Vector3 direction = toward.Length() <= k_sameSpotDistance ? Vector3.Zero : Vector3.Normalize(toward);
        float remaining = float.MaxValue;
        float step = 0f;
        while (remaining > step)
        {
            step = speed * speedFactor * Host.Time.DeltaTime;
            remaining = Vector3.Distance(Transform.Position, destination);
            Transform.Position += direction * step;
            yield return null;
        }
        Transform.Position = destination;
    }
}
