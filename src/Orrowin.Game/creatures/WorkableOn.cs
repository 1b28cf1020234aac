using Orrowin.Engine;
using Orrowin.objects;

namespace Orrowin.creatures;

/// <summary>
/// Something dragons work on (a monument): each unit of work adds the dragon's visible level; the work meter
/// shows while work goes on and goes three frames after the last progress.
/// </summary>
public sealed class WorkableOn : Component
{
    public float WorkProgress;
    public float TotalWorkNeededToFinish = 1f;
    public DrawnObject? m_owner;
    private int m_updatesSinceLastProgress;

    public float PercentDone => TotalWorkNeededToFinish <= 0f ? 1f : WorkProgress / TotalWorkNeededToFinish;

    public bool Done => WorkProgress >= TotalWorkNeededToFinish;

    /// <summary>The work meter is shown (work went on within the last two frames).</summary>
    public bool MeterShown { get; private set; }

    /// <summary>Raised once when the work reaches what is needed.</summary>
    public event Action<WorkableOn>? OnDone;

    public static WorkableOn Attach(DrawnObject owner, float workNeeded)
    {
        WorkableOn w = owner.SceneObject!.GetComponent<WorkableOn>() ?? owner.SceneObject.AddComponent(new WorkableOn());
        w.Init(workNeeded);
        w.m_owner = owner;
        return w;
    }

    public void Init(float workNeeded)
    {
        TotalWorkNeededToFinish = workNeeded;
        WorkProgress = 0f;
    }

    public void AddWorkProgress(float amount)
    {
        if (Done)
        {
            return;
        }
        WorkProgress += amount;
        if (Done)
        {
            MeterShown = false;
            OnDone?.Invoke(this);
            return;
        }
        m_updatesSinceLastProgress = 0;
        if (m_progressMeter is not { IsDestroyed: false } && m_owner != null)
        {
            m_progressMeter = m_owner.AttachProgressBar(DrawnObject.k_buildMeterTemplate, false);
        }
        MeterShown = m_progressMeter != null;
    }

    private objects.components.Component_ProgressMeter? m_progressMeter;

    protected override void Update()
    {
        m_updatesSinceLastProgress++;
        if (MeterShown && m_updatesSinceLastProgress > 2)
        {
            MeterShown = false;
            if (m_progressMeter is { IsDestroyed: false } && ReferenceEquals(m_owner?.m_meter, m_progressMeter))
            {
                m_owner!.DetachProgressBar();
            }
            m_progressMeter = null;
        }
        m_progressMeter?.SetValue(PercentDone);
    }
}
