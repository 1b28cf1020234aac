using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.ui.tips;

namespace Orrowin.levels.hud;

/// <summary>The tip window over the level or camp, and the hint arrows the tips switch on beside the display's parts.</summary>
public sealed class HUD_Tips
{
    private readonly InLevel_UIEventHandler m_hud;

    public HUD_Tips(InLevel_UIEventHandler hud) => m_hud = hud;

    public WUI_TomeTipDialog? TomeTipWindowComponent;

    private readonly object m_tipPause = new();

    internal void Build(GameHost host, SceneObject root)
    {
        TomeTipWindowComponent = WUI_TomeTipDialog.Create(host, root);
        // While a tip shows the level stands still.
        TomeTipWindowComponent.ShowingChanged += showing =>
        {
            if (Orrowin.shell.Game.Instance?.CurrentLevel is not { } level)
            {
                return;
            }
            level.ActivePausers.Remove(m_tipPause);
            if (showing)
            {
                level.ActivePausers.Add(m_tipPause);
            }
        };
        Arrow(host, root, HelpArrowTypeID.LevelWinGoal, new Vector2(0.5f, 1f), new Vector2(0f, -160f));
        Arrow(host, root, HelpArrowTypeID.QuestStar, new Vector2(0.5f, 1f), new Vector2(80f, -160f));
        Arrow(host, root, HelpArrowTypeID.ExitLevel, new Vector2(0f, 1f), new Vector2(90f, -100f));
        Arrow(host, root, HelpArrowTypeID.ShopButton, new Vector2(1f, 1f), new Vector2(-90f, -170f));
        Arrow(host, root, HelpArrowTypeID.DragonBook, new Vector2(1f, 0f), new Vector2(-90f, 170f));
        // The tip object's arrow is its own, over it on the board (Component_TomeTipObj).
    }

    /// <summary>A hint arrow's size on the display: the art's downward arrow, 64 by 80.</summary>
    public static readonly Vector2 k_hintArrowSize = new(48f, 60f);

    private static void Arrow(GameHost host, SceneObject root, HelpArrowTypeID type, Vector2 anchor, Vector2 position)
    {
        var holder = new SceneObject(host, "Arrow_" + type, root);
        UiImage visual = new SceneObject(host, "ArrowVisual_" + type, holder).AddComponent(new UiImage { Sprite = "HintArrow", RaycastTarget = false });
        visual.AnchorMin = visual.AnchorMax = visual.Pivot = anchor;
        visual.Position = position;
        visual.Size = k_hintArrowSize;
        BouncingArrow.Add(holder, type, visual.SceneObject);
    }

    /// <summary>A challenge level's start tip has closed: its intro starts the challenge.</summary>
    public void StartChallengeAfterTip() => m_hud.ChallengeIntro?.StartLevel();
}
