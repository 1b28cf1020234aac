using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;

namespace Orrowin.ui;

/// <summary>
/// The headline over a lost level and the fade to black that follows it: a canvas above the board, made when
/// the defeat is shown and gone with the level's scene.
/// </summary>
public sealed class HUD_DefeatHeadline : Component
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public HUD_DefeatHeadline? Current;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_headlineTerm = "Script/HUD_DefeatHeadline";
    public const string k_objectName = "HUD_DefeatHeadline";
    public const int k_canvasSortOrder = 40;

    public static readonly Color k_textColor = new(255, 214, 170);

    public UiLabel? Headline { get; private set; }
    public UiPanel? Fade { get; private set; }

    private float m_fadeSeconds;
    private float m_fadeElapsed;

    /// <summary>The headline of the current scene, while it shows.</summary>
    public static HUD_DefeatHeadline? Current { get => F.Current; private set => F.Current = value; }

    public static void Show()
    {
        if (!GameHost.HasCurrent)
        {
            return;
        }
        if (Current is { IsDestroyed: false })
        {
            return;
        }
        GameHost host = GameHost.Current;
        var root = new SceneObject(host, k_objectName);
        root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        HUD_DefeatHeadline hud = root.AddComponent<HUD_DefeatHeadline>();
        hud.Fade = new SceneObject(host, "Fade", root).AddComponent(new UiPanel { Color = new Color(0, 0, 0, 0), RaycastTarget = false });
        hud.Fade.SetStretch();
        hud.Headline = new SceneObject(host, "Headline", root).AddComponent(new UiLabel
        {
            Text = ScriptLocalization.Get(k_headlineTerm),
            FontSize = 54f,
            Color = k_textColor,
            Effect = UiLabelEffect.Shadow,
        });
        hud.Headline.SetCentered(900f, 80f, 0f, 0f);
        Current = hud;
    }

    /// <summary>Fades the screen to black over the seconds.</summary>
    public static void FadeOut(float seconds)
    {
        Show();
        if (Current != null)
        {
            Current.m_fadeSeconds = Math.Max(0.01f, seconds);
            Current.m_fadeElapsed = 0f;
        }
    }

    /// <summary>How dark the fade is, 0 to 1.</summary>
    public float FadeShare => m_fadeSeconds <= 0f ? 0f : Math.Clamp(m_fadeElapsed / m_fadeSeconds, 0f, 1f);

    protected override void Update()
    {
        if (m_fadeSeconds > 0f && Fade != null)
        {
            m_fadeElapsed += Host.Time.DeltaTime;
            Fade.Color = new Color(0, 0, 0, (byte)(255 * FadeShare));
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }
}
