using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.shell;
using Orrowin.ui.dialogs;

namespace Orrowin.levels.hud;

/// <summary>
/// The player's head on the camp display: the toggle beside the points opens the player panel, whose head opens
/// the picker of breed heads.
/// </summary>
public sealed class HUD_HeadPanel
{
    /// <summary>Where the head toggle stands, from the top left (right of the points).</summary>
    public static readonly Vector2 k_headToggleAt = new(252f, 18f);

    /// <summary>
    /// In the tablet layout the currency bars reach over that place: the toggle stands on the left, below the scroll
    /// lock (beside the goal buttons it would cover their progress notes).
    /// </summary>
    public static readonly Vector2 k_headToggleAtTablet = new(18f, 424f);

    public Component_HeadPanel? HeadPanel;
    private List<UiImage> m_headSprites = new();

    internal void Build(GameHost host, SceneObject root)
    {
        HeadPanel = Component_HeadPanel.Create(host, root, Orrowin.foundation.presentation.GuiManager.Aspect4x3 ? k_headToggleAtTablet : k_headToggleAt, out m_headSprites);
        HeadPanel.SceneObject.SetActive(false);
        ShowHeadIcon(Game.Instance?.headIcon);
    }

    /// <summary>Home areas only: the panel with the player's head.</summary>
    internal void SetUp(bool home)
    {
        HeadPanel?.SceneObject.SetActive(home);
        if (home)
        {
            ShowHeadIcon(Game.Instance?.headIcon);
        }
    }

    /// <summary>The head shown on the display.</summary>
    public string? HeadIconShown => m_headSprites.Count > 0 ? m_headSprites[0].Sprite : null;

    internal void ShowHeadIcon(string? image)
    {
        string shown = string.IsNullOrEmpty(image) ? Game.DefaultHeadIcon : image;
        foreach (UiImage sprite in m_headSprites)
        {
            sprite.Sprite = shown;
        }
    }
}
