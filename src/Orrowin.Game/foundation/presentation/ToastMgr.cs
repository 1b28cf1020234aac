using System.Collections;
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Routines;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.foundation.presentation;

/// <summary>
/// One toast: a panel with a text that comes up, stays a moment and goes away by itself ("TestToast": fade and
/// rise in 0.25 s, hold 1.6 s, fade out 0.35 s), then raises <see cref="CompleteEvent"/>.
/// </summary>
public sealed class PoolItem : Component
{
    public const float k_in = 0.25f, k_hold = 1.6f, k_out = 0.35f, k_rise = 30f;

    private readonly List<UiLabel> m_texts = new();
    private UiWidget? m_group;
    private Routine? m_animation;
    private float m_speed;

    public int textMaxWidth = 800;

    /// <summary>The width the layout gives the text; -1 lets it size itself.</summary>
    public float PreferredWidth { get; private set; } = -1;

    public float BaseY { get; set; }

    public bool IsPlaying => m_animation is { IsRunning: true };

    public event Action<PoolItem>? CompleteEvent;

    protected override void Awake()
    {
        m_group = SceneObject.GetComponent<UiWidget>();
        SceneObject.GetComponentsInChildren(m_texts, includeInactive: true);
    }

    public void Toast(string msg)
    {
        foreach (UiLabel label in m_texts)
        {
            label.Text = msg;
            label.Enabled = true;
        }
        m_speed = 1;
        // Each message starts without a cap; a long one caps itself at the next frame.
        PreferredWidth = -1;
        SceneObject.SetActive(true);
        if (m_animation != null)
        {
            StopRoutine(m_animation);
        }
        m_animation = StartRoutine(Play());
    }

    protected override void Update()
    {
        // A finished toast waits in the pool uncapped.
        if (m_texts.Count == 0 || m_animation == null)
        {
            return;
        }
        UiLabel main = m_texts[0];
        float width = Host.GetModule<UiModule>()?.MeasureText(main.Text, main.FontSize).X ?? main.FontSize * 0.55f * main.Text.Length;
        if (width > textMaxWidth)
        {
            PreferredWidth = textMaxWidth;
        }
        float w = PreferredWidth > 0 ? PreferredWidth : Math.Max(160f, width + 40f);
        if (m_group != null)
        {
            m_group.Size = new Vector2(w, PreferredWidth > 0 ? 96f : 56f);
        }
        foreach (UiLabel label in m_texts)
        {
            label.Wrap = PreferredWidth > 0;
        }
    }

    private IEnumerator Play()
    {
        float t = 0;
        float total = k_in + k_hold + k_out;
        while (t < total)
        {
            float alpha = t < k_in ? t / k_in : t < k_in + k_hold ? 1f : 1f - (t - k_in - k_hold) / k_out;
            if (m_group != null)
            {
                m_group.Alpha = Math.Clamp(alpha, 0f, 1f);
                float rise = t < k_in ? k_rise * (t / k_in) : k_rise;
                m_group.Position = new Vector2(m_group.Position.X, BaseY - rise);
            }
            yield return null;
            t += Host.Time.UnscaledDeltaTime * m_speed;
        }
        OnAnimationEnd();
    }

    private void OnAnimationEnd()
    {
        if (m_group != null)
        {
            m_group.Alpha = 0;
        }
        PreferredWidth = -1;
        m_speed = 0;
        m_animation = null;
        CompleteEvent?.Invoke(this);
    }
}

/// <summary>
/// Short transient messages over everything, any number at a time, from a pool of items that grows to the
/// largest number ever shown at once; also the hub of the notch and orientation layout signals.
/// </summary>
public sealed class ToastMgr : Component
{
    public const string NotchedStr = "USER_SETTINGS_NOTCH";
    public const string k_defaultToastRes = "UI/ToastItem";

    /// <summary>The toasts of one game.</summary>
    private sealed class State
    {
        public ToastMgr? Instance;
        public bool IsDestroyed;
        public bool DevelopedMode;
    }

    private static ToastMgr? _ins { get => GameContext.Current.Get<State>().Instance; set => GameContext.Current.Get<State>().Instance = value; }
    private static bool _isDestroyed { get => GameContext.Current.Get<State>().IsDestroyed; set => GameContext.Current.Get<State>().IsDestroyed = value; }

    public string ToastRes = k_defaultToastRes;
    public int _initSize = 5;
    public SceneObject? Container;

    private List<PoolItem> _pools = new();
    private readonly List<PoolItem> m_playing = new();
    private Prefab? _itemInstance;
    private bool m_creationFailed;
    private int _orientation;
    public bool notched;

    public event Action? OnResetCamera;
    public event Action? DimensionsChanged;

    /// <summary>The screen's orientation: 0 landscape, 1 portrait (the window sets how it is read).</summary>
    public static Func<int> ScreenOrientation { get => s_screenOrientationHook.Value; set => s_screenOrientationHook.Value = value; }
    private static readonly Hook<Func<int>> s_screenOrientationHook = new("ToastMgr.ScreenOrientation");

    public static ToastMgr? Instance
    {
        get
        {
            if (_ins == null || _ins.IsDestroyed)
            {
                EngineLog.Error("toastmagr没有添加到场景上");
                return null;
            }
            return _ins;
        }
    }

    public static bool Destroyed() => _isDestroyed;

    /// <summary>The manager when there is one, without a word when there is none.</summary>
    public static ToastMgr? Current => _ins is { IsDestroyed: false } ins ? ins : null;

    /// <summary>Where a toast rises to (its centre, from the top) and where the next one at the same time goes.</summary>
    public const float k_firstY = 150f, k_stepY = 64f;

    /// <summary>The first toast's height (before its rise); a screen whose top row is busy moves it (the login screen: below its box).</summary>
    public float FirstY { get; set; } = k_firstY;

    public float StepY { get; set; } = k_stepY;

    public int IdleCount => _pools.Count;
    public int ItemCount => _pools.Count + m_playing.Count;

    /// <summary>Makes the manager with its screen canvas, kept across scenes.</summary>
    public static ToastMgr Create(GameHost host)
    {
        var container = new SceneObject(host, "ToastContainer");
        container.AddComponent(new UiCanvas { SortOrder = 1000 });
        var mgr = new ToastMgr { Container = container };
        container.AddComponent(mgr);
        return mgr;
    }

    protected override void Awake()
    {
        (Container ?? SceneObject).KeepAcrossScenes();
        _ins = this;
        _isDestroyed = false;
        _pools = new List<PoolItem>();
        EnsureDefaultTemplate();
        _itemInstance = PrefabDB.GetPrefab(ToastRes);
        for (int i = 0; i < _initSize; i++)
        {
            PoolItem? item = CreateItem();
            if (item == null)
            {
                break;
            }
            _pools.Add(item);
        }
        _orientation = ScreenOrientation();
        StartRoutine(CheckForChange());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_ins, this))
        {
            _ins = null;
            _isDestroyed = true;
        }
    }

    private PoolItem? CreateItem()
    {
        if (m_creationFailed)
        {
            return null;
        }
        PoolItem? item = _itemInstance?.Instantiate(SceneObject).GetComponent<PoolItem>();
        if (item == null)
        {
            EngineLog.Error("加载Toast资源错误:" + ToastRes);
            m_creationFailed = true;
            return null;
        }
        item.SceneObject.SetActive(false);
        item.CompleteEvent += Return;
        return item;
    }

    public void Toast(string msg)
    {
        PoolItem? item;
        if (_pools.Count == 0)
        {
            item = CreateItem();
            if (item == null)
            {
                return;
            }
        }
        else
        {
            item = _pools[^1];
            _pools.RemoveAt(_pools.Count - 1);
        }
        item.BaseY = FirstY + StepY * m_playing.Count;
        m_playing.Add(item);
        item.Toast(msg);
    }

    /// <summary>Shows the toast only in the debug options' developer mode.</summary>
    public void ToastDebug(string msg)
    {
        if (DevelopedMode)
        {
            Toast(msg);
        }
    }

    /// <summary>The debug options' developer mode; off whatever was set unless the game runs in debug mode.</summary>
    public static bool DevelopedMode { get => GameContext.Current.Get<State>().DevelopedMode && Orrowin.debug.GameDebugHelper.isDebugMode; set => GameContext.Current.Get<State>().DevelopedMode = value; }

    private void Return(PoolItem item)
    {
        m_playing.Remove(item);
        _pools.Add(item);
    }

    public void SetNotchUI(bool enabled)
    {
        if (notched == enabled)
        {
            return;
        }
        notched = enabled;
        DimensionsChanged?.Invoke();
    }

    public bool IsNotchUIEnabled() => notched;

    public void OnOrientationChanged(int orientation) => DimensionsChanged?.Invoke();

    public void ResetCamera() => OnResetCamera?.Invoke();

    /// <summary>Applies the stored notch choice (default on) once the services are up.</summary>
    public static void ApplyStoredNotchSetting()
    {
        if (_ins == null || _ins.IsDestroyed)
        {
            return;
        }
        _ins.SetNotchUI(QoServices.GetDB().GetBool(NotchedStr, true));
    }

    private IEnumerator CheckForChange()
    {
        // One wait, begun again every second.
        WaitInstruction second = Wait.RealSeconds(1);
        yield return second;
        while (true)
        {
            int now = ScreenOrientation();
            if (now != _orientation)
            {
                _orientation = now;
                DimensionsChanged?.Invoke();
            }
            yield return second;
        }
    }

    /// <summary>The shipped toast item: a dark rounded panel at the top centre with one white label.</summary>
    private void EnsureDefaultTemplate()
    {
        if (ToastRes != k_defaultToastRes || PrefabDB.PrefabExists(ToastRes))
        {
            return;
        }
        PrefabDB.RegisterResource(k_defaultToastRes, static (host, parent) =>
        {
            var item = new SceneObject(host, "ToastItem", parent);
            var panel = item.AddComponent(new UiPanel { Color = new Orrowin.Engine.Color(20, 24, 32, 220) });
            panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0f);
            panel.Pivot = new Vector2(0.5f, 0.5f);
            panel.Size = new Vector2(320, 56);
            var text = new SceneObject(host, "Text", item);
            UiLabel label = text.AddComponent(new UiLabel { FontSize = 24, Color = Orrowin.Engine.Color.White });
            label.SetStretch(8);
            item.AddComponent<PoolItem>();
            return item;
        });
    }
}
