/*
 * Builds the lock toggle from code and keeps three things in step: the saved flag in Game, the
 * camera's flag and the paired child objects that display them. Create assembles the objects in
 * their unlocked look without touching either flag, so Init_LevelLoaded has to run once a level is
 * ready to apply the state. Level load and button press both end in ActivateScrollLock or
 * DeactivateScrollLock, which swap the visuals, write both flags and punch the caption now
 * showing. Player data is saved on the press path alone.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.services.analytics;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.ui.tips;

namespace Orrowin.ui.hud;

/// <summary>
/// The level's scroll-lock button: while locked, a drag on the board no longer pans the view. The state is the
/// player's (<see cref="Game.ScrollLock_SavedState"/>, in the player data, written at once when the player toggles
/// it so that a kill soon after cannot lose it) and the camera's lock; the button only shows and toggles it. Once
/// the player has seen the lock's tip, every level starts unlocked.
/// </summary>
public sealed class Component_WUI_Button_ScrollLock : Component
{
    public const string k_name = "ScrollLockButton";
    public const float k_punchMagnitude = 0.65f;

    public SceneObject? Obj_LockBright, Obj_LockDark, Obj_ArrowsLight, Obj_ArrowsDark;
    public SceneObject? Obj_BorderLocked, Obj_BorderUnlocked, Obj_LabelLocked, Obj_LabelUnlocked;

    public static readonly Color k_lockedColor = new(230, 150, 40);
    public static readonly Color k_unlockedColor = new(60, 90, 150);

    /// <summary>
    /// Read from Game on each call and not cached here, so it changes as soon as SetFlags has run.
    /// With no Game instance it reads as unlocked.
    /// </summary>
    public bool IsLocked => Game.Instance?.ScrollLock_SavedState == true;

    public static Component_WUI_Button_ScrollLock Create(GameHost host, SceneObject parent, Vector2 anchor, Vector2 position)
    {
        var root = new SceneObject(host, k_name, parent);
        UiButton button = root.AddComponent(new UiButton { Color = new Color(0, 0, 0, 0), CornerRadius = 12f });
        button.AnchorMin = button.AnchorMax = button.Pivot = anchor;
        button.Position = position;
        button.Size = new Vector2(150f, 56f);
        var lockButton = root.AddComponent<Component_WUI_Button_ScrollLock>();
        lockButton.Obj_BorderLocked = Panel(host, root, "BorderLocked", k_lockedColor);
        lockButton.Obj_BorderUnlocked = Panel(host, root, "BorderUnlocked", k_unlockedColor);
        // Both arrow glyphs take the same x because Show keeps one of the pair active at a time;
        // the padlocks and captions overlap in the same way.
        lockButton.Obj_ArrowsLight = Glyph(host, root, "ArrowsLight", "\u2194", new Color(255, 255, 255), 8f);
        lockButton.Obj_ArrowsDark = Glyph(host, root, "ArrowsDark", "\u2194", new Color(90, 60, 20), 8f);
        lockButton.Obj_LockBright = Padlock(host, root, "LockBright", new Color(255, 236, 150));
        lockButton.Obj_LockDark = Padlock(host, root, "LockDark", new Color(40, 52, 84));
        // The caption texts are looked up once, here; nothing in this class refreshes them
        // afterwards.
        lockButton.Obj_LabelLocked = Caption(host, root, "LabelLocked", ScriptLocalization.Get("Script/HUD_ScrollLocked"));
        lockButton.Obj_LabelUnlocked = Caption(host, root, "LabelUnlocked", ScriptLocalization.Get("Script/HUD_ScrollUnlocked"));
        button.Clicked += _ => lockButton.Event_ButtonPressed();
        // Sets the visuals only. Calling DeactivateScrollLock here instead would overwrite the
        // saved flag before Init_LevelLoaded could read it.
        lockButton.Show(false);
        return lockButton;
    }

    private static SceneObject Panel(GameHost host, SceneObject root, string name, Color color)
    {
        var obj = new SceneObject(host, name, root);
        // The child graphics are not raycast targets, so a press on them is left to the button on
        // the root.
        obj.AddComponent(new UiPanel { Color = color, CornerRadius = 12f, RaycastTarget = false }).SetStretch();
        return obj;
    }

    private static SceneObject Glyph(GameHost host, SceneObject root, string name, string text, Color color, float x)
    {
        var obj = new SceneObject(host, name, root);
        // The pieces sit side by side in the 150-wide button: arrows from 8 to 42, padlock from 42
        // to 64, caption from 70 to 146.
        obj.AddComponent(new UiLabel { Text = text, FontSize = 26f, Color = color, RaycastTarget = false }).SetRect(x, 8f, 34f, 40f);
        return obj;
    }

    /// <summary>A small padlock: its shackle over its body.</summary>
    private static SceneObject Padlock(GameHost host, SceneObject root, string name, Color color)
    {
        var obj = new SceneObject(host, name, root);
        // This parent rect carries no graphic; it groups the parts so that one SetActive call
        // switches the whole padlock.
        obj.AddComponent<UiRect>().SetRect(42f, 12f, 22f, 32f);
        new SceneObject(host, "Shackle", obj).AddComponent(new UiPanel { Color = color, CornerRadius = 7f, RaycastTarget = false }).SetRect(4f, 0f, 14f, 16f);
        new SceneObject(host, "Hole", obj).AddComponent(new UiPanel { Color = new Color(0, 0, 0, 90), CornerRadius = 4f, RaycastTarget = false }).SetRect(8f, 4f, 6f, 10f);
        // The body starts at 12 while the shackle reaches down to 16, so they overlap by 4 and
        // leave no gap; the body ends at 12 + 20 = 32, the height of the group.
        new SceneObject(host, "Body", obj).AddComponent(new UiPanel { Color = color, CornerRadius = 4f, RaycastTarget = false }).SetRect(0f, 12f, 22f, 20f);
        return obj;
    }

    private static SceneObject Caption(GameHost host, SceneObject root, string name, string text)
    {
        var obj = new SceneObject(host, name, root);
        obj.AddComponent(new UiLabel { Text = text, FontSize = 17f, Color = Color.White, Effect = UiLabelEffect.Shadow, RaycastTarget = false, HorizontalAlign = UiTextAlign.Start })
            .SetRect(70f, 8f, 76f, 40f);
        return obj;
    }

    /// <summary>The level has finished loading and plays: the saved state, unless the lock's tip was seen.</summary>
    public void Init_LevelLoaded()
    {
        // Undoes the hiding at the end of this method, which an earlier call may have left in
        // place.
        SceneObject.SetActive(true);
        if (TomeTip.WasShown(nameof(GameTipTypeID.Tip_ScreenDragLock)))
        {
            // This also clears the saved flag in Game, not just the camera's lock.
            SetScrollLockState(false);
        }
        else
        {
            // Writes the saved value back unchanged; the point is to copy it to the camera and the
            // visuals.
            SetScrollLockState(IsLocked);
        }
        if (ObjectPlay.IsScorePuzzleEventLevel())
        {
            // Hides the button only; the flags set above stay as they are.
            SceneObject.SetActive(false);
        }
    }

    public void SetScrollLockState(bool locked)
    {
        if (locked)
        {
            ActivateScrollLock();
        }
        else
        {
            DeactivateScrollLock();
        }
    }

    public void ActivateScrollLock()
    {
        // Activates the locked caption before the punch below animates it.
        Show(true);
        SetFlags(true);
        if (Obj_LabelLocked != null)
        {
            Tween.PunchScaleMagnitude(Obj_LabelLocked, "ScrollLock_Active", k_punchMagnitude);
        }
    }

    public void DeactivateScrollLock()
    {
        Show(false);
        SetFlags(false);
        if (Obj_LabelUnlocked != null)
        {
            Tween.PunchScaleMagnitude(Obj_LabelUnlocked, "ScrollLock_DeActive", k_punchMagnitude);
        }
    }

    /// <summary>
    /// The two flags are written independently: if either instance is missing, the other is still
    /// updated.
    /// </summary>
    private static void SetFlags(bool locked)
    {
        if (Game.Instance is { } game)
        {
            game.ScrollLock_SavedState = locked;
        }
        if (CameraManager.Instance is { } camera)
        {
            camera.isLocked = locked;
        }
    }

    /// <summary>
    /// Exactly one object of each light and dark, locked and unlocked pair is left active. The
    /// names cross over: the locked look joins the dark arrows to the bright padlock.
    /// </summary>
    private void Show(bool locked)
    {
        Obj_ArrowsDark?.SetActive(locked);
        Obj_LockBright?.SetActive(locked);
        Obj_BorderLocked?.SetActive(locked);
        Obj_LabelLocked?.SetActive(locked);
        Obj_ArrowsLight?.SetActive(!locked);
        Obj_LockDark?.SetActive(!locked);
        Obj_BorderUnlocked?.SetActive(!locked);
        Obj_LabelUnlocked?.SetActive(!locked);
    }

    public void Event_ButtonPressed()
    {
        QoAnalyticsHelper.SendUIEvent("HUD", k_name);
        if (IsLocked)
        {
            DeactivateScrollLock();
        }
        else
        {
            ActivateScrollLock();
        }
        // Has to follow the toggle, so that the data written holds the new flag.
        ShopSaveManager.SavePlayerData();
        TomeTip.ShowGameTip(GameTipTypeID.Tip_ScreenDragLock);
        BouncingArrow.Disable(HelpArrowTypeID.ScrollLock);
        // IsLocked now gives the state after the toggle: a press that locks plays
        // SFX_OptionToggleOff, and one that unlocks plays SFX_OptionToggleOn.
        HudSound.Play(IsLocked ? "SFX_OptionToggleOff" : "SFX_OptionToggleOn");
    }
}
