using System.Numerics;
using Orrowin.Engine;
using Orrowin.ui.hud;

namespace Orrowin.levels.hud;

/// <summary>The scroll-lock button under the goal buttons on the left: it takes the player's state once the level plays.</summary>
public sealed class HUD_ScrollLock
{
    public const float k_scrollLockY = 356f;

    public Component_WUI_Button_ScrollLock? ScrollLockButton { get; private set; }

    internal void Build(GameHost host, SceneObject root)
    {
        ScrollLockButton = Component_WUI_Button_ScrollLock.Create(host, root, Vector2.Zero, new Vector2(18f, k_scrollLockY));
        ScrollLockButton.SceneObject.SetActive(false);
    }

    /// <summary>The level plays: the lock takes the player's state; a won level shows no lock.</summary>
    internal void OnLevelReady(Level level)
    {
        if (ScrollLockButton == null)
        {
            return;
        }
        if (level.m_state == LevelStateID.Playing)
        {
            ScrollLockButton.Init_LevelLoaded();
        }
        else
        {
            ScrollLockButton.SceneObject.SetActive(false);
        }
    }
}
