using Orrowin.Engine;
using Orrowin.foundation.logging;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.liveops.events;

/// <summary>
/// The novice event's trigger, on the scene object "InitalEvent" that the live-event fetch keeps across scenes
/// while the novice event has not begun: once a second it compares the camp's dragon power with the novice
/// record's threshold and, once reached, starts the event and removes itself. A reload from save removes it too
/// (the next fetch makes it again while the event has not begun).
/// </summary>
public sealed class Component_InitalEvent : Component
{
    public const string k_objectName = "InitalEvent";

    private Game? m_game;
    private int m_threshold = -1;
    private double m_waited;

    protected override void Start()
    {
        if (Game.Instance is { IsDestroyed: false } game)
        {
            m_game = game;
            game.reloadActions += OnReceiveReload;
        }
        if (QoEventManager.GetInitialEvent() is not { } record)
        {
            EngineLog.Error("[Error]initialEvent 为空");
            return;
        }
        m_threshold = (record.CustomParameters ?? new QoEventCustomData()).dragonPowerThreshold;
    }

    protected override void Update()
    {
        if (m_threshold < 0)
        {
            return;
        }
        m_waited += Host.Time.UnscaledDeltaTime;
        if (m_waited < 1)
        {
            return;
        }
        m_waited = 0;
        if (DrawnObject.GetCampDragonPower() >= m_threshold)
        {
            m_threshold = -1;
            QoEventManager.StartInitalEvent();
            SceneObject.Destroy();
        }
    }

    /// <summary>A reload from save: the trigger goes.</summary>
    public void OnReceiveReload()
    {
        if (!IsDestroyed)
        {
            SceneObject.Destroy();
        }
    }

    protected override void OnDestroy()
    {
        if (m_game != null)
        {
            m_game.reloadActions -= OnReceiveReload;
        }
    }
}
