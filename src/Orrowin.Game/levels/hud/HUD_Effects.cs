using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Tweens;
using Orrowin.Engine.Ui;
using Orrowin.shell;
using Orrowin.shell.camera;
using static Orrowin.levels.hud.InLevel_UIEventHandler;

namespace Orrowin.levels.hud;

/// <summary>
/// The display's sparks and slams: one spark layer over the whole display for the bursts of the interface
/// (goal buttons, the level-complete headline, the stars and stamps of the win screen), the slam that brings a
/// star or a stamp down from large to its size, and the fireworks of the celebrations.
/// </summary>
public sealed class HUD_Effects
{
    private readonly InLevel_UIEventHandler m_hud;

    public HUD_Effects(InLevel_UIEventHandler hud) => m_hud = hud;

    public const string k_goalProgressParticles = "ParticleRoot_GoalProgressUI";
    public const string k_goalCompleteParticles = "ParticleRoot_GoalCompleteUI";
    public const string k_levelCompleteHeadlineParticles = "ParticleRoot_LevelCompleteHeadline";
    public const string k_starSlamParticles = "ParticleRoot_StarSlam";
    public const string k_stampParticles = "ParticleRoot_QualityStamp";
    public const float k_slamSeconds = 0.22f;
    public const float k_slamFrom = 2.4f;

    /// <summary>The sparks drawn over the whole display.</summary>
    public UiParticles? HudSparks { get; private set; }

    /// <summary>Interface effects played by name, in order (the developer's log of what the player saw, tests).</summary>
    public readonly List<string> UiEffectsPlayed = new();

    internal void Build(GameHost host, SceneObject root)
    {
        HudSparks = new SceneObject(host, "HUD_Sparks", root).AddComponent(new UiParticles
        {
            MaxParticles = 600,
            Gravity = 380f,
            Drag = 1.6f,
            Lifetime = 1.1f,
            Speed = 420f,
            StartSize = 11f,
            EndSize = 3f,
            Streaks = 0.03f,
        });
        HudSparks.SetStretch();
        HudSparks.Seed = 7;
    }

    /// <summary>Canvas units from the display's centre to a widget's centre, or the fallback before it was ever laid out.</summary>
    public Vector2 OffsetOf(UiWidget? widget, Vector2 fallback)
    {
        if (widget == null || HudSparks == null || widget.ScreenRect.Width <= 0f || HudSparks.ScreenRect.Width <= 0f)
        {
            return fallback;
        }
        return (widget.ScreenRect.Center - HudSparks.ScreenRect.Center) / Math.Max(1e-3f, HudSparks.Scale);
    }

    /// <summary>One named burst of sparks at a point of the display.</summary>
    public void PlayUiBurst(string effect, Vector2 at, int count, Color[] palette, float speed)
    {
        UiEffectsPlayed.Add(effect);
        if (HudSparks == null)
        {
            return;
        }
        HudSparks.Palette = palette;
        HudSparks.Speed = speed;
        HudSparks.Burst(count, at);
    }

    /// <summary>A widget drops from <see cref="k_slamFrom"/> times its size to its size (widgets placed by their centre).</summary>
    public void Slam(UiWidget widget, Vector2 size)
    {
        if (m_hud.Host.GetModule<TweenModule>() is not { } tweens)
        {
            widget.Size = size;
            return;
        }
        widget.Size = size * k_slamFrom;
        tweens.To(s => widget.Size = size * s, k_slamFrom, 1f, k_slamSeconds, widget.SceneObject).SetEase(Ease.InQuad);
    }

    /// <summary>The goal button's burst: a small one on the empty button as the goal moves on, a larger one on the full button once it is met.</summary>
    public void GoalButtonBurst(int slot, bool complete)
    {
        UiWidget? button = complete ? m_hud.GoalButtons_Full[slot] : m_hud.GoalButtons_Empty[slot];
        Vector2 at = OffsetOf(button, new Vector2(-590f, -250f + slot * (k_goalButtonSize + 12f)));
        PlayUiBurst(complete ? k_goalCompleteParticles : k_goalProgressParticles, at, complete ? 40 : 16, s_goldSparks, complete ? 300f : 180f);
    }

    /// <summary>The headline's burst: gold from its middle and a coloured burst at either end.</summary>
    public void HeadlineBurst()
    {
        UiWidget? banner = m_hud.Headline_LevelCompleteBanner?.GetComponent<UiWidget>();
        Vector2 at = OffsetOf(banner, new Vector2(0f, -190f));
        PlayUiBurst(k_levelCompleteHeadlineParticles, at, 70, s_goldSparks, 460f);
        if (HudSparks != null)
        {
            HudSparks.Palette = s_partySparks;
            HudSparks.Burst(45, at + new Vector2(-300f, 0f));
            HudSparks.Burst(45, at + new Vector2(300f, 0f));
        }
    }

    // ---- fireworks ----

    /// <summary>The fireworks played (for the log and tests).</summary>
    public int FireworksPlayed { get; private set; }

    public System.Collections.IEnumerator Co_PlayRuzaFireworks()
    {
        PlaySingleFirework(false);
        for (int i = 0; i < 2; i++)
        {
            yield return Orrowin.Engine.Routines.Wait.Seconds(Globals.Random(0.2f, 0.4f));
            if (!Game.InLevelOrHome)
            {
                yield break;
            }
            PlaySingleFirework(true);
        }
    }

    /// <summary>One firework where the display stands (the middle of the view), with an offset scattered round it.</summary>
    public void PlaySingleFirework(bool offset)
    {
        FireworksPlayed++;
        Vector3 at = CameraManager.Instance?.Position ?? Vector3.Zero;
        if (offset)
        {
            at += new Vector3(Globals.Random(-2f, 2f), Globals.Random(-1f, 3f), 0f);
        }
        SceneObject firework = Globals.NewFirework(m_hud.Host);
        firework.Transform.Position = new Vector3(at.X, at.Y, Globals.k_fireworkZ);
        Globals.PlayFireworksSound();
    }

    /// <summary>The celebration of a special merged object: its text on the victory banner, the medium celebration and two fireworks at the top of the screen.</summary>
    public void ShowVictoryAnimation(string victoryText)
    {
        m_hud.VictoryPopup?.Show(victoryText, "", null);
        HudSound.Play("SFX_MediumCelebration_7");
        Globals.PlayFireworks(2);
        FireworksPlayed += 2;
    }
}
