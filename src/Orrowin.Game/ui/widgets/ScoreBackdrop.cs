using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.levels;
using Orrowin.shell;

namespace Orrowin.ui.widgets;

/// <summary>
/// The shade behind the level's score: darker in score-puzzle event levels, where the score is the goal. It
/// waits for the level to finish loading, sets the alpha once and switches itself off.
/// </summary>
public sealed class ScoreBackdrop : Component
{
    public const float k_scorePuzzleAlpha = 173f / 255f;
    public const float k_defaultAlpha = 46f / 255f;

    public UiWidget? m_sprite;

    /// <summary>The alpha for a level of the given event type.</summary>
    public static float AlphaFor(EventTypeID type) => type == EventTypeID.Type2_ScorePuzzle ? k_scorePuzzleAlpha : k_defaultAlpha;

    protected override void Awake() => m_sprite ??= SceneObject.GetComponent<UiWidget>();

    protected override void Update()
    {
        if (m_sprite == null || Game.IsChangingScenes || Game.Instance?.CurrentLevel is not { Data: { } data } level || level.m_state == LevelStateID.NONE)
        {
            return;
        }
        m_sprite.Alpha = AlphaFor(data.EventType);
        Enabled = false;
    }
}
