using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.levels;

namespace Orrowin.ui;

/// <summary>
/// A small hint at the bottom of the board screens telling a new player how merging works. It shows
/// until the first merge on the board, then fades away and stays hidden for the rest of the scene.
/// It never takes the pointer, so the board under it plays as usual. While a tip object holds the board, the
/// hint asks for a tap on that object's question mark instead, since no drag does anything until then.
/// </summary>
public sealed class HUD_MergeHint : Component
{
    public const string k_term = "Tips/Board_DragThreeToMerge";
    public const string k_blockedTerm = "Tips/Board_TapTheQuestionMark";
    public const int k_canvasSortOrder = 5;
    public const float k_fadeSeconds = 0.5f;
    public const float k_width = 560f;
    public const float k_height = 50f;
    public const float k_bottomMargin = 22f;

    public static readonly Color k_panelColor = new(28, 34, 52, 200);
    public static readonly Color k_textColor = new(255, 244, 214);

    private UiCanvas? m_canvas;
    private bool m_dismissed;
    private float m_fade = 1f;

    public UiLabel? Label { get; private set; }

    /// <summary>Whether the hint is on screen (it is, while fading out too).</summary>
    public bool IsShowing => SceneObject.ActiveSelf && m_fade > 0f;

    /// <summary>Whether the first merge happened and the hint is going or gone.</summary>
    public bool IsDismissed => m_dismissed;

    /// <summary>Builds the hint on a canvas of its own; it starts hidden when the board saw a merge already.</summary>
    public static HUD_MergeHint Create(GameHost host, SceneObject? parent = null)
    {
        var root = new SceneObject(host, "HUD_MergeHint", parent);
        UiCanvas canvas = root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        HUD_MergeHint hint = root.AddComponent<HUD_MergeHint>();
        hint.m_canvas = canvas;
        hint.Build(host, root);
        if (LevelUtils.levelStats.mergeCount > 0 && !Orrowin.shell.input.InputManager.InputBlocked)
        {
            hint.Dismiss(immediately: true);
        }
        return hint;
    }

    private void Build(GameHost host, SceneObject root)
    {
        var box = new SceneObject(host, "Box", root);
        UiPanel panel = box.AddComponent(new UiPanel { Color = k_panelColor, CornerRadius = 14f, RaycastTarget = false });
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 1f);
        panel.Pivot = new Vector2(0.5f, 1f);
        panel.Position = new Vector2(0f, -k_bottomMargin);
        panel.Size = new Vector2(k_width, k_height);
        Label = new SceneObject(host, "Text", box).AddComponent(new UiLabel
        {
            Text = ScriptLocalization.Get(k_term),
            FontSize = 22f,
            Color = k_textColor,
            Effect = UiLabelEffect.Shadow,
        });
        Label.SetStretch(8f);
        ShowText();
    }

    protected override void OnEnable() => GameActionHandler.Subscribe(this, OnGameAction);

    protected override void OnDisable() => GameActionHandler.Unsubscribe(this);

    private void OnGameAction(GameActionTypeID type, objects.DrawnObject? target, int count)
    {
        if (type == GameActionTypeID.Match)
        {
            Dismiss();
        }
    }

    /// <summary>Starts the fade out (or hides at once); later calls change nothing.</summary>
    public void Dismiss(bool immediately = false)
    {
        m_dismissed = true;
        if (immediately)
        {
            m_fade = 0f;
            ApplyFade();
        }
    }

    /// <summary>A tip object holds the board: the hint shows at once (after the first merge too) until the hold goes.</summary>
    public void BoardHeld()
    {
        m_fade = 1f;
        SceneObject.SetActive(true);
        ApplyFade();
        ShowText();
    }

    private void ShowText()
    {
        string text = ScriptLocalization.Get(Orrowin.shell.input.InputManager.InputBlocked ? k_blockedTerm : k_term);
        if (Label != null && Label.Text != text)
        {
            Label.Text = text;
        }
    }

    protected override void Update()
    {
        ShowText();
        if (Orrowin.shell.input.InputManager.InputBlocked)
        {
            return;
        }
        if (!m_dismissed || m_fade <= 0f)
        {
            return;
        }
        m_fade = Math.Max(0f, m_fade - Host.Time.UnscaledDeltaTime / k_fadeSeconds);
        ApplyFade();
    }

    private void ApplyFade()
    {
        if (m_canvas != null)
        {
            m_canvas.Alpha = m_fade;
        }
        if (m_fade <= 0f)
        {
            SceneObject.SetActive(false);
        }
    }
}
