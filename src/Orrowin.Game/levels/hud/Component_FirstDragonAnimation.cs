using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Tweens;
using Orrowin.Engine.Ui;

namespace Orrowin.levels.hud;

/// <summary>
/// The camp's first-dragon moment: the screen dims, the dragon lands large over turning rays with the
/// headline and a shower of sparks, and after <see cref="k_showSeconds"/> (or a tap) the moment goes and
/// its completion runs once (the naming dialog).
/// </summary>
public sealed class Component_FirstDragonAnimation : Component
{
    public const float k_showSeconds = 3f;
    public const float k_dragonSize = 220f;

    public UiImage? m_dragon;
    public UiLabel? m_header;
    public UiParticles? m_sparks;
    private Action? m_onComplete;
    private float m_left;

    public bool Showing => SceneObject.ActiveSelf;

    public static Component_FirstDragonAnimation Create(GameHost host, SceneObject parent)
    {
        var root = new SceneObject(host, "FirstDragonAnimation", parent);
        root.AddComponent(new UiButton { Color = new Color(8, 10, 24, 170), CornerRadius = 0f }).SetStretch();
        var anim = root.AddComponent<Component_FirstDragonAnimation>();
        root.GetComponent<UiButton>()!.Clicked += _ => anim.Finish();
        new SceneObject(host, "Rays", root).AddComponent(new UiRays { Color = new Color(255, 226, 120, 110), RayCount = 16 }).SetCentered(560f, 560f, 0f, 10f);
        anim.m_dragon = new SceneObject(host, "Dragon", root).AddComponent(new UiImage { RaycastTarget = false });
        anim.m_dragon.SetCentered(k_dragonSize, k_dragonSize, 0f, 10f);
        anim.m_header = HudWidgets.Label(host, root, "Header", ScriptLocalization.Get("Script/FirstDragon_Header"), 46f, HudWidgets.k_goldColor);
        anim.m_header.SetCentered(900f, 70f, 0f, -220f);
        anim.m_sparks = new SceneObject(host, "Sparks", root).AddComponent(new UiParticles { MaxParticles = 300, Speed = 480f, Gravity = 300f, StartSize = 12f, Streaks = 0.03f });
        anim.m_sparks.SetStretch();
        root.SetActive(false);
        return anim;
    }

    /// <summary>Shows the moment for a dragon of this definition; <paramref name="onComplete"/> runs when it ends.</summary>
    public void Show(MatchObjectDefinition? dragon, Action? onComplete)
    {
        m_onComplete = onComplete;
        m_left = k_showSeconds;
        SceneObject.SetActive(true);
        if (m_dragon != null)
        {
            m_dragon.Sprite = dragon?.PrefabName;
            if (Host.GetModule<TweenModule>() is { } tweens)
            {
                UiImage image = m_dragon;
                tweens.To(s => image.Size = new Vector2(k_dragonSize * s), 2.2f, 1f, 0.3f, image.SceneObject).SetEase(Ease.InQuad);
            }
        }
        if (m_sparks != null)
        {
            m_sparks.Palette = [new(255, 214, 90), new(255, 110, 90), new(120, 220, 255), new(170, 255, 120), new(255, 255, 255)];
            m_sparks.Burst(90, new Vector2(0f, 10f));
            m_sparks.Burst(50, new Vector2(-330f, -120f));
            m_sparks.Burst(50, new Vector2(330f, -120f));
        }
    }

    protected override void Update()
    {
        if (m_left <= 0f)
        {
            return;
        }
        m_left -= Host.Time.DeltaTime;
        if (m_left <= 0f)
        {
            Finish();
        }
    }

    /// <summary>The moment ends (its time is up or the player tapped): hidden, and the completion runs once.</summary>
    public void Finish()
    {
        m_left = 0f;
        SceneObject.SetActive(false);
        Action? done = m_onComplete;
        m_onComplete = null;
        done?.Invoke();
    }
}
