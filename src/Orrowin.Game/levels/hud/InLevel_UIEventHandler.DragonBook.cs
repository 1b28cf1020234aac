using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.levels.hud;

// The camp's dragon book button (its own type, answered for here under its names).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The dragon book's button and its pip.</summary>
    public HUD_DragonBookButton DragonBook { get; }

    public UiButton? Obj_DragonBookButton => DragonBook.Obj_DragonBookButton;
    public SceneObject? DragonBook_Pip => DragonBook.DragonBook_Pip;
    public UiLabel? Label_DragonBook_PipCount => DragonBook.Label_DragonBook_PipCount;

    /// <summary>Whether the dragon book's button shows (the book's rule: in the home camp from a dragon power of 5).</summary>
    public static Func<bool> DragonBookButtonVisible { get => HUD_DragonBookButton.DragonBookButtonVisible; set => HUD_DragonBookButton.DragonBookButtonVisible = value; }

    /// <summary>The dragon book's button: shown when it should be, with the count of kinds the book could merge now on its pip.</summary>
    public void RefreshDragonBookButton() => DragonBook.RefreshDragonBookButton();

    /// <summary>The dragon book, kept after it closes and not closed by a tap outside it.</summary>
    public void ShowDragonBook() => HUD_DragonBookButton.ShowDragonBook();

    /// <summary>A press on the dragon book's button.</summary>
    public void DragonBookButton_Pressed() => ButtonHandler.DragonBookButton_Pressed();
}
