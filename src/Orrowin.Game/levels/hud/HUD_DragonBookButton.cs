using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using static Orrowin.levels.hud.HudWidgets;

namespace Orrowin.levels.hud;

/// <summary>
/// The camp's dragon book button at the bottom right, with its pip counting the kinds the book could merge now;
/// shown by the book's rule and never over a won level.
/// </summary>
public sealed class HUD_DragonBookButton
{
    private readonly InLevel_UIEventHandler m_hud;

    public HUD_DragonBookButton(InLevel_UIEventHandler hud) => m_hud = hud;

    public UiButton? Obj_DragonBookButton { get; private set; }
    public SceneObject? DragonBook_Pip { get; private set; }
    public UiLabel? Label_DragonBook_PipCount { get; private set; }

    /// <summary>Whether the dragon book's button shows (the book's rule: in the home camp from a dragon power of 5).</summary>
    public static Func<bool> DragonBookButtonVisible { get => s_dragonBookButtonVisibleHook.Value; set => s_dragonBookButtonVisibleHook.Value = value; }
    private static readonly Hook<Func<bool>> s_dragonBookButtonVisibleHook = new("InLevel_UIEventHandler.DragonBookButtonVisible");

    internal void Build(GameHost host, SceneObject root)
    {
        Obj_DragonBookButton = CornerButton(host, root, "HUD_DragonBookButton", ScriptLocalization.Get("Script/HUD_DragonBook"), new Vector2(1f, 0f), new Vector2(-18f, 84f), new Color(170, 70, 60));
        Obj_DragonBookButton.Clicked += _ => m_hud.DragonBookButton_Pressed();
        DragonBook_Pip = new SceneObject(host, "DragonBook_Pip", Obj_DragonBookButton.SceneObject);
        DragonBook_Pip.AddComponent(new UiPanel { Color = new Color(220, 40, 40), CornerRadius = 14f, RaycastTarget = false }).SetRect(126f, -10f, 28f, 28f);
        Label_DragonBook_PipCount = Label(host, DragonBook_Pip, "Label_DragonBook_PipCount", "", 16f, Color.White);
        Label_DragonBook_PipCount.SetStretch();
        DragonBook_Pip.SetActive(false);
        Obj_DragonBookButton.SceneObject.SetActive(false);
        // The badge follows the board on the display's root (the button may be hidden).
        root.AddComponent<Orrowin.liveops.dragonbook.DragonBookPip>();
    }

    /// <summary>The dragon book's button: shown when it should be, with the count of kinds the book could merge now on its pip.</summary>
    public void RefreshDragonBookButton()
    {
        if (Obj_DragonBookButton == null)
        {
            return;
        }
        bool visible = DragonBookButtonVisible() && !m_hud.LevelWon;
        Obj_DragonBookButton.SceneObject.SetActive(visible);
        if (!visible)
        {
            return;
        }
        Orrowin.liveops.dragonbook.DragonBookPip.ForceUpdatePIPCount();
    }

    /// <summary>The dragon book, kept after it closes and not closed by a tap outside it.</summary>
    public static void ShowDragonBook() => Orrowin.liveops.dragonbook.DragonBookView.Show();
}
