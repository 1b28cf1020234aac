namespace Orrowin.Engine.Tweens;

/// <summary>
/// A small animator: named clips of a length in seconds, started by triggers ("Bounce"), each with events at
/// moments of the clip. A clip's events fire once each as its time passes them; a new trigger restarts.
/// </summary>
public sealed class Animator : Component
{
    public sealed class Clip
    {
        public required string Name { get; init; }
        public float Length { get; init; }
        public List<(float Moment, Action Event)> Events { get; } = new();
        /// <summary>Called every frame while the clip plays, with its progress 0 to 1.</summary>
        public Action<float>? Sample { get; init; }
    }

    private readonly Dictionary<string, Clip> m_triggers = new(StringComparer.Ordinal);
    private Clip? m_playing;
    private float m_time;
    private int m_nextEvent;

    public string? PlayingClip => m_playing?.Name;

    /// <summary>The triggers fired, oldest first (the developer's log, tests).</summary>
    public List<string> TriggersFired { get; } = new();

    /// <summary>Binds a trigger to a clip; the clip's events are sorted by moment.</summary>
    public Clip AddClip(string trigger, Clip clip)
    {
        clip.Events.Sort((a, b) => a.Moment.CompareTo(b.Moment));
        m_triggers[trigger] = clip;
        return clip;
    }

    /// <summary>Starts the trigger's clip from its beginning; a trigger without a clip is only logged.</summary>
    public void SetTrigger(string trigger)
    {
        TriggersFired.Add(trigger);
        if (!m_triggers.TryGetValue(trigger, out Clip? clip))
        {
            return;
        }
        m_playing = clip;
        m_time = 0f;
        m_nextEvent = 0;
        FireDue();
    }

    protected internal override void Update()
    {
        if (m_playing is not { } clip)
        {
            return;
        }
        m_time += Host.Time.DeltaTime;
        FireDue();
        clip.Sample?.Invoke(clip.Length <= 0f ? 1f : Math.Clamp(m_time / clip.Length, 0f, 1f));
        if (m_time >= clip.Length && ReferenceEquals(m_playing, clip))
        {
            m_playing = null;
        }
    }

    private void FireDue()
    {
        Clip? clip = m_playing;
        while (clip != null && m_nextEvent < clip.Events.Count && clip.Events[m_nextEvent].Moment <= m_time + 1e-6f)
        {
            Action e = clip.Events[m_nextEvent++].Event;
            e();
            if (!ReferenceEquals(m_playing, clip))
            {
                return;
            }
        }
    }
}
