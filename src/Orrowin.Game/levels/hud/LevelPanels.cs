using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.levels.hud;

/// <summary>
/// What the level needs to be won: the winning object's icon, how many and its name. It fills itself once,
/// the first time it shows; a level without a win condition never shows it and says so once.
/// </summary>
public sealed class Component_ToWinPanel : Component
{
    public const string k_noWinObjective = "To Win info panel trying to show, but this level has no win objective.";

    public UiImage? Icon;
    public UiLabel? CountLabel, NameLabel;
    public bool m_initialized;

    public bool Showing => SceneObject.ActiveSelf;

    public static Component_ToWinPanel Create(GameHost host, SceneObject parent)
    {
        var root = new SceneObject(host, "ToWinPanel", parent);
        UiPanel back = root.AddComponent(new UiPanel { Color = HudWidgets.k_panelColor, CornerRadius = 14f, RaycastTarget = false });
        back.AnchorMin = back.AnchorMax = back.Pivot = new Vector2(0.5f, 1f);
        back.Position = new Vector2(0f, -162f);
        back.Size = new Vector2(360f, 130f);
        Component_ToWinPanel panel = root.AddComponent<Component_ToWinPanel>();
        HudWidgets.Label(host, root, "Caption", ScriptLocalization.Get("Script/ToWin_Title"), 20f, HudWidgets.k_goldColor).SetRect(12f, 8f, 336f, 28f);
        panel.Icon = new SceneObject(host, "Icon", root).AddComponent(new UiImage { RaycastTarget = false });
        panel.Icon.SetRect(16f, 40f, 80f, 80f);
        panel.CountLabel = HudWidgets.Label(host, root, "Count", "", 30f, HudWidgets.k_textColor);
        panel.CountLabel.SetRect(100f, 44f, 80f, 36f);
        panel.NameLabel = HudWidgets.Label(host, root, "Name", "", 20f, HudWidgets.k_textColor);
        panel.NameLabel.SetRect(100f, 84f, 250f, 30f);
        root.SetActive(false);
        return panel;
    }

    public void Show()
    {
        if (!m_initialized && !Initialize())
        {
            return;
        }
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Fills the panel from the level's win condition; false (hidden, reported) when it has none.</summary>
    private bool Initialize()
    {
        m_initialized = true;
        LevelData? data = Game.Instance?.CurrentLevel?.Data;
        if (data is not { HasWinCondition: true })
        {
            SceneObject.SetActive(false);
            GuiManager.ErrorMessage(k_noWinObjective);
            return false;
        }
        MatchObjectDefinition? def = MatchObjectDefinition.Definitions.GetValueOrDefault(data.LevelCompletion_PrefabName);
        if (Icon != null)
        {
            Icon.Sprite = data.LevelCompletion_PrefabName;
            // A creature facing right is turned to face the count.
            Icon.SceneObject.Transform.LocalScale = new Vector2(def is { IsAMonsterDef: true } ? -1f : 1f, 1f);
        }
        if (CountLabel != null)
        {
            CountLabel.Text = "x" + data.LevelCompletion_PrefabAmount.ToString(CultureInfo.InvariantCulture);
        }
        if (NameLabel != null)
        {
            NameLabel.Text = def?.Name ?? data.LevelCompletion_PrefabName;
        }
        return true;
    }
}

/// <summary>The to-win star of the heads-up display: hovering it shows the to-win panel, a press toggles it.</summary>
public sealed class Component_ToWinStar : Component
{
    public UiButton? Button;
    private bool m_over;

    public bool Hovered => m_over;

    protected override void Update()
    {
        if (Button == null || Host.GetModule<InputModule>() is not { } input || Host.GetModule<UiModule>() is not { } ui)
        {
            return;
        }
        bool over = ReferenceEquals(ui.HitTest(input.MousePosition)?.SceneObject, Button.SceneObject);
        if (over == m_over)
        {
            return;
        }
        m_over = over;
        if (over)
        {
            InLevel_UIEventHandler.Current?.ShowToWinInfoPanel();
        }
        else
        {
            InLevel_UIEventHandler.Current?.HideToWinInfoPanel();
        }
    }
}

/// <summary>
/// The victory banner: a headline that plays and goes by itself, or, with a description, stays after its
/// bullet points until the player presses anywhere. Hiding it runs its callback once.
/// </summary>
public sealed class Component_VictoryPopup : Component
{
    public const float k_headerSeconds = 2f;
    public const float k_bulletSeconds = 1f;

    public UiLabel? title, description;
    public SceneObject? bulletPanel;
    public bool inputEnabled;
    public bool showBulletPoints;
    private Action? m_onHidden;
    private float m_clock;
    private bool m_bulletsShown;

    /// <summary>The animation triggers given, in order (the banner's states for the screen and tests).</summary>
    public readonly List<string> Triggers = new();

    public bool Showing => SceneObject.ActiveSelf;

    public static Component_VictoryPopup Create(GameHost host, SceneObject parent)
    {
        var root = new SceneObject(host, "VictoryPopup", parent);
        root.AddComponent(new UiPanel { Color = new Color(120, 60, 170, 235), CornerRadius = 18f, RaycastTarget = false }).SetCentered(620f, 220f, 0f, -120f);
        Component_VictoryPopup popup = root.AddComponent<Component_VictoryPopup>();
        popup.title = HudWidgets.Label(host, root, "Title", "", 40f, HudWidgets.k_goldColor);
        popup.title.SetRect(20f, 14f, 580f, 60f);
        popup.bulletPanel = new SceneObject(host, "BulletPanel", root);
        popup.bulletPanel.AddComponent<UiRect>().SetRect(20f, 80f, 580f, 120f);
        popup.description = HudWidgets.Label(host, popup.bulletPanel, "Description", "", 22f, HudWidgets.k_textColor);
        popup.description.Wrap = true;
        popup.description.SetStretch();
        root.SetActive(false);
        return popup;
    }

    public void Show(string titleText, string descriptionText, Action? onHidden)
    {
        bulletPanel?.SetActive(false);
        showBulletPoints = descriptionText.Length > 0;
        inputEnabled = false;
        m_bulletsShown = false;
        m_clock = 0f;
        SceneObject.SetActive(true);
        Triggers.Add(showBulletPoints ? "Play_Bulletted" : "Play");
        if (title != null)
        {
            title.Text = titleText;
        }
        if (description != null)
        {
            description.Text = descriptionText;
        }
        m_onHidden = onHidden;
    }

    protected override void Update()
    {
        m_clock += Host.Time.DeltaTime;
        if (!m_bulletsShown && m_clock >= k_headerSeconds)
        {
            OnHeaderAnimationDone();
        }
        else if (m_bulletsShown && !inputEnabled && m_clock >= k_headerSeconds + k_bulletSeconds)
        {
            inputEnabled = true;
        }
        else if (inputEnabled && Host.GetModule<InputModule>() is { } input && input.GetMouseButtonDown(MouseButton.Left))
        {
            Hide();
        }
    }

    /// <summary>The header has played: without bullets the banner goes, with them the bullets show.</summary>
    private void OnHeaderAnimationDone()
    {
        if (!showBulletPoints)
        {
            Hide();
            return;
        }
        m_bulletsShown = true;
        bulletPanel?.SetActive(true);
    }

    public void Hide()
    {
        if (!SceneObject.ActiveSelf)
        {
            return;
        }
        Triggers.Add("End");
        inputEnabled = false;
        SceneObject.SetActive(false);
        Action? done = m_onHidden;
        m_onHidden = null;
        done?.Invoke();
    }
}
