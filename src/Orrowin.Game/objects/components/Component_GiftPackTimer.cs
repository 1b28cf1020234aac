using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.ui.hud;

namespace Orrowin.objects.components;

/// <summary>
/// The gift pack's in-world widget ("WUI_InWorld_GiftPack", one of its own through the in-world adapter): a
/// countdown meter on the life timer that takes itself away when the time is up; when the life timer runs out, or its gift offer is bought, the gift pack leaves the board: its extra
/// loot drops first, then it dies as timed out.
/// </summary>
public sealed class Component_GiftPackTimer : Component
{
    public const string k_widgetTemplate = Component_WUI_InWorld_Adapter.k_giftPackTemplate;

    private DrawnObject? m_drawnObject;
    private LifeTimer? m_timer;
    private Component_ProgressMeter? m_widget;
    private ProgressMeter_TimeDown? m_countdown;
    private bool m_handled;

    public Component_ProgressMeter? Widget => m_widget is { IsDestroyed: false } w ? w : null;

    public ProgressMeter_TimeDown? Countdown => m_countdown;

    public static Component_GiftPackTimer? Of(DrawnObject? obj) => obj?.SceneObject.GetComponent<Component_GiftPackTimer>();

    public static Component_GiftPackTimer? AddTo(DrawnObject obj)
    {
        if (obj.IsDestroyed || obj.MatchDefinition?.ExtraTime == null)
        {
            return null;
        }
        LifeTimer? timer = LifeTimer.AddTo(obj);
        if (timer == null)
        {
            return null;
        }
        Component_GiftPackTimer pack = obj.SceneObject.GetComponent<Component_GiftPackTimer>()
            ?? obj.SceneObject.AddComponent(new Component_GiftPackTimer { m_drawnObject = obj, m_timer = timer });
        return pack;
    }

    protected override void Start()
    {
        if (m_timer == null || m_drawnObject == null)
        {
            return;
        }
        // A timer that ran out while the game was closed was reported before this behaviour listened.
        if (m_timer.IsExpired)
        {
            Expired(m_timer);
            return;
        }
        m_timer.OnTimeExpired += Expired;
        if (m_drawnObject.SceneObject.GetComponent<Component_WUI_InWorld_Settings>() == null)
        {
            m_drawnObject.SceneObject.AddComponent(new Component_WUI_InWorld_Settings { offsetY = -0.35f });
        }
        Component_WUI_InWorld_Adapter? adapter = Component_WUI_InWorld_Adapter.Toggle(k_widgetTemplate, m_drawnObject, (_, _) => WriteCountdown(), null, shared: false);
        if (adapter?.Meter is { } meter)
        {
            m_widget = meter;
            m_countdown = ProgressMeter_TimeDown.AddTo(meter, TimeDownEndStateID.KillMeter);
            WriteCountdown();
            m_countdown.Tick();
        }
    }

    // The meter's update: the life timer's length and time left (below zero once it is over).
    private void WriteCountdown()
    {
        if (m_countdown == null || m_timer == null)
        {
            return;
        }
        m_countdown.m_duration = (float)m_timer.timeDuration;
        m_countdown.m_secondsLeft = m_timer.IsExecuting ? (float)m_timer.TimeRemaining : m_timer.IsExpired ? -1f : 0f;
    }

    private void Expired(LifeTimer timer) => End();

    /// <summary>The gift pack's end (its life ran out, or its offer was bought): once.</summary>
    public void End()
    {
        if (m_handled || m_drawnObject == null || m_drawnObject.IsDestroyed)
        {
            return;
        }
        m_handled = true;
        m_widget?.DetachProgressBar();
        m_widget = null;
        EndObject(m_drawnObject);
    }

    /// <summary>Drops the object's extra loot (a loot group's roll, else the named object) at it, then it dies as timed out.</summary>
    public static void EndObject(DrawnObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        string extra = obj.MatchDefinition?.ExtraLootID ?? "";
        if (extra.Length > 0)
        {
            List<string> names = Orrowin.economy.loot.LootAdsDefinition.Definitions.TryGetValue(extra, out Orrowin.economy.loot.LootAdsDefinition? group)
                ? group.RollNames() : [extra];
            foreach (string name in names)
            {
                DrawnObject.CreateAtPointAndSwoopToFreeCell(name, obj.Position2D, CreateReason.Default);
            }
        }
        ObjectAnim.PlayDieFromTimeout(obj);
        obj.DestroyDrawnObject(DeathReasonID.LifeTimedOut);
    }
}
