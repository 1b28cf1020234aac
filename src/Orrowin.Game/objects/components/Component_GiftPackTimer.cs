using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.objects.components;

/// <summary>
/// The gift pack's in-world widget ("WUI_InWorld_GiftPack"): the life timer's share as a bar and the time
/// left; when the life timer runs out, or its gift offer is bought, the gift pack leaves the board: its extra
/// loot drops first, then it dies as timed out.
/// </summary>
public sealed class Component_GiftPackTimer : Component
{
    public const string k_widgetTemplate = "WUI_InWorld_GiftPack";
    private static readonly Color s_fill = new(255, 120, 200);

    private DrawnObject? m_drawnObject;
    private LifeTimer? m_timer;
    private Component_ProgressMeter? m_widget;
    private bool m_handled;

    public Component_ProgressMeter? Widget => m_widget;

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
        m_widget = Component_ProgressMeter.AttachOver(m_drawnObject, k_widgetTemplate, s_fill, -0.35f);
    }

    protected override void LateUpdate()
    {
        if (m_widget == null || m_timer == null)
        {
            return;
        }
        bool running = m_timer.IsExecuting;
        m_widget.SetValue(running ? (float)m_timer.Value : 0f);
        m_widget.SetTexts(null, Timer.GetDisplayString(running ? (float)m_timer.TimeRemaining : 0f, false));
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
            List<string> names = Orrowin.economy.LootAdsDefinition.Definitions.TryGetValue(extra, out Orrowin.economy.LootAdsDefinition? group)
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
