using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.levels.hud;

// The display's sparks, slams and fireworks (their own type, answered for here under their names).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The spark layer over the display, the slams and the fireworks.</summary>
    public HUD_Effects Effects { get; }

    public const string k_goalProgressParticles = HUD_Effects.k_goalProgressParticles;
    public const string k_goalCompleteParticles = HUD_Effects.k_goalCompleteParticles;
    public const string k_levelCompleteHeadlineParticles = HUD_Effects.k_levelCompleteHeadlineParticles;
    public const string k_starSlamParticles = HUD_Effects.k_starSlamParticles;
    public const string k_stampParticles = HUD_Effects.k_stampParticles;
    public const float k_slamSeconds = HUD_Effects.k_slamSeconds;
    public const float k_slamFrom = HUD_Effects.k_slamFrom;

    internal static readonly Color[] s_goldSparks = [new(255, 226, 120), new(255, 246, 200), new(255, 180, 60)];
    internal static readonly Color[] s_partySparks = [new(255, 214, 90), new(255, 110, 90), new(120, 220, 255), new(170, 255, 120), new(255, 140, 230), new(255, 255, 255)];

    /// <summary>The sparks drawn over the whole display.</summary>
    public UiParticles? HudSparks => Effects.HudSparks;

    /// <summary>Interface effects played by name, in order (the developer's log of what the player saw, tests).</summary>
    public List<string> UiEffectsPlayed => Effects.UiEffectsPlayed;

    internal Vector2 OffsetOf(UiWidget? widget, Vector2 fallback) => Effects.OffsetOf(widget, fallback);

    internal void PlayUiBurst(string effect, Vector2 at, int count, Color[] palette, float speed) => Effects.PlayUiBurst(effect, at, count, palette, speed);

    internal void Slam(UiWidget widget, Vector2 size) => Effects.Slam(widget, size);

    /// <summary>The goal button's burst as its goal moves on or is met.</summary>
    internal void GoalButtonBurst(int slot, bool complete) => Effects.GoalButtonBurst(slot, complete);

    /// <summary>The fireworks played (for the log and tests).</summary>
    public int FireworksPlayed => Effects.FireworksPlayed;

    /// <summary>Up to three fireworks 0.2 to 0.4 s apart; they stop when the player leaves the level.</summary>
    public void PlayRuzaFireworks() => StartRoutine(Effects.Co_PlayRuzaFireworks());

    public System.Collections.IEnumerator Co_PlayRuzaFireworks() => Effects.Co_PlayRuzaFireworks();

    public void PlaySingleFirework(bool offset) => Effects.PlaySingleFirework(offset);

    /// <summary>The celebration of a special merged object: its text on the victory banner, the medium celebration and two fireworks.</summary>
    public void ShowVictoryAnimation(string victoryText) => Effects.ShowVictoryAnimation(victoryText);
}
