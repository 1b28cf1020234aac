using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.levels;
using Orrowin.shell;

namespace Orrowin.ui.hud;

/// <summary>
/// The little note beside a goal button when the goal moves on: "Progress" or "Complete!" and the goal's count.
/// A level that is already complete shows no note.
/// </summary>
public sealed class Component_WUI_GoalProgressPopup : Component
{
    public const float k_showSeconds = 3f;

    public UiLabel? m_progressText;
    public UiLabel? m_completeText;
    public UiLabel? m_labelCount;

    /// <summary>The popup's transition: the object shown and, after a while, hidden again.</summary>
    public SceneObject? m_transitioner;

    private double m_hideAt = double.MaxValue;

    /// <summary>The count label's text (the shown count followed by one space).</summary>
    public string Text => m_labelCount?.Text ?? "";

    public bool IsShowing => m_transitioner is { ActiveSelf: true };

    public static Component_WUI_GoalProgressPopup Create(GameHost host, SceneObject parent, string name, float x, float y)
    {
        var root = new SceneObject(host, name, parent);
        root.AddComponent<UiRect>().SetRect(x, y, 240f, 28f);
        var popup = root.AddComponent<Component_WUI_GoalProgressPopup>();
        popup.m_transitioner = new SceneObject(host, "Transition", root);
        popup.m_transitioner.AddComponent<UiRect>().SetStretch();
        popup.m_progressText = Label(host, popup.m_transitioner, "ProgressText", ScriptLocalization.Get("Script/Goal_Progress"), 0f, 110f);
        popup.m_completeText = Label(host, popup.m_transitioner, "CompleteText", ScriptLocalization.Get("Script/Goal_Complete"), 0f, 110f);
        popup.m_labelCount = Label(host, popup.m_transitioner, "LabelCount", "", 114f, 126f);
        popup.m_transitioner.SetActive(false);
        return popup;
    }

    private static UiLabel Label(GameHost host, SceneObject parent, string name, string text, float x, float width)
    {
        UiLabel label = new SceneObject(host, name, parent).AddComponent(new UiLabel
        {
            Text = text,
            FontSize = 20f,
            Color = new Color(255, 226, 150),
            Effect = UiLabelEffect.Shadow,
            RaycastTarget = false,
            HorizontalAlign = UiTextAlign.Start,
        });
        label.SetRect(x, 0f, width, 28f);
        return label;
    }

    /// <summary>Shows the note with the goal's count text; nothing while the current level is complete.</summary>
    public void Show(string countText, bool complete)
    {
        if (Game.Instance?.CurrentLevel is { m_state: LevelStateID.Complete })
        {
            return;
        }
        m_completeText?.SceneObject.SetActive(complete);
        m_progressText?.SceneObject.SetActive(!complete);
        if (m_labelCount != null)
        {
            m_labelCount.Text = countText + " ";
        }
        m_transitioner?.SetActive(true);
        m_hideAt = Host.Time.Time + k_showSeconds;
    }

    public void Hide()
    {
        m_transitioner?.SetActive(false);
        m_hideAt = double.MaxValue;
    }

    protected override void Update()
    {
        if (Host.Time.Time >= m_hideAt)
        {
            Hide();
        }
    }
}
