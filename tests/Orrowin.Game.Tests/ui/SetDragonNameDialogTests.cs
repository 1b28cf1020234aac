/*
 * Opens the naming dialog for a dragon in the booted camp, edits or leaves its field, and checks
 * what confirm and close do to the dragon, its label and the owned record. CampDragon prepares a
 * dragon with a known name, and Open stacks the dialog with a callback that collects each result
 * in a list. Game objects are mostly touched through m_game's Do and Read, with frames run after
 * each action so that the dialog can open, react or close.
 */
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.Engine.Input;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.shell;
using Orrowin.ui;
using Orrowin.ui.dialogs;

namespace Orrowin.Game.Tests.ui;

/// <summary>
/// The naming dialog as the dragon book opens it, in the booted camp: what a confirm stores for a dragon on the
/// board (its name, its label and the owned record), the hint never taken for a name, and the close box.
/// </summary>
public sealed class SetDragonNameDialogTests : RealContentGameTestBase
{
    /// <summary>
    /// Takes the first dragon in the camp and gives it the name under test. The label is cleared as
    /// well, so a label seen after the confirm was set by the confirm.
    /// </summary>
    private Monster CampDragon(string name)
    {
        Boot();
        m_game.ToCamp();
        m_game.Frames(5);
        Monster dragon = m_game.Read(() => Monster.Monsters.First());
        m_game.Do(() =>
        {
            dragon.FirstName = name;
            dragon.SetLabel("");
        });
        return dragon;
    }

    /// <summary>
    /// The dialog gets the dragon's GUID, definition and name in an info object. The list's own Add
    /// is the callback, so the number of calls is recorded along with the names.
    /// </summary>
    private Modal_SetDragonName Open(Monster dragon, List<string?> called)
    {
        var info = new MonsterInfo { Guid = dragon.GUID, Definition = dragon.MonsterDef, Name = dragon.FirstName };
        m_game.Do(() => PopupManager.Show(new SetDragonNamePopupDefinition(false, info, called.Add), PopupAdditionMode.STACK));
        m_game.Frames(30);
        // Inactive dialogs of the same type may exist, so the search is limited to the active one
        // and fails if there are several.
        return m_game.Read(() => m_game.Host.FindAll<Modal_SetDragonName>().Single(d => d.SceneObject.ActiveInHierarchy));
    }

    [Theory]
    // Untouched: an unnamed dragon stays unnamed (the hint is no name); a named one keeps its name.
    [InlineData("", null, "", null)]
    [InlineData("\"Old\"", null, "\"Old\"", "\"Old\"")]
    // The field emptied: the empty name, no label.
    [InlineData("\"Old\"", "", "", null)]
    [InlineData("", "Ash", "\"Ash\"", "\"Ash\"")]
    public void A_confirm_stores_the_fields_name_in_quotes_on_the_dragon_its_label_and_the_owned_record(string before, string? typed, string stored, string? label)
    {
        // Names are stored with their quotes but edited without them, hence the comparison with
        // EditableName below.
        Monster dragon = CampDragon(before);
        var called = new List<string?>();
        Modal_SetDragonName naming = Open(dragon, called);
        Assert.Equal(Modal_SetDragonName.EditableName(before), naming.Input!.Text);
        Assert.Equal(before.Length == 0 ? ScriptLocalization.Get("Script/TapToSetName") : Modal_SetDragonName.EditableName(before), naming.Input.Placeholder);
        Assert.Equal(ScriptLocalization.Get("Dialogs/Modal_RenameDragon_Header"), naming.Header!.Text);
        Assert.False(naming.FirstDragonLabel!.SceneObject.ActiveSelf);
        // Null means that the field is left untouched, while an empty string means that it is
        // emptied and nothing is typed.
        if (typed != null)
        {
            m_game.Click(Modal_SetDragonName.k_inputName);
            // Old characters are removed with key presses, since typed text would otherwise be
            // added to the name already there.
            while (naming.Input.Text.Length > 0)
            {
                m_game.Key(KeyCode.Backspace);
            }
            m_game.Do(() => m_game.Input.Type(typed));
            m_game.Frames(2);
        }
        m_game.Click(Modal_SetDragonName.k_okButtonName);
        m_game.Frames(30);

        // A list with one entry proves that the callback ran exactly once, with the stored form of
        // the name.
        Assert.Equal([stored], called);
        Assert.Equal(stored, dragon.FirstName);
        // An empty name gives a null label, although CampDragon had set it to an empty string.
        Assert.Equal(label, dragon.LabelText);
        // The owned record is a separate place from the dragon on the board, so both must receive
        // the same name.
        Assert.Equal(stored, m_game.Read(() => OwnedMonsterManager.Data!.OwnedMonsters[dragon.GUID].m_monsterData!.m_name));
        Assert.DoesNotContain(m_game.Read(() => m_game.Host.FindAll<Modal_SetDragonName>()), d => d.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_close_box_names_nothing_and_calls_back_with_none()
    {
        Monster dragon = CampDragon("\"Old\"");
        var called = new List<string?>();
        Open(dragon, called);
        m_game.Click(Modal_SetDragonName.k_closeButtonName);
        m_game.Frames(30);
        // One call with null tells the caller that the dialog closed without a name; an empty list
        // would mean no call at all.
        Assert.Equal([null], called);
        Assert.Equal("\"Old\"", dragon.FirstName);
    }

    [Fact]
    public void A_request_without_a_dragon_is_reported_and_names_nothing()
    {
        Boot();
        m_game.ToCamp();
        // Neither a dragon nor a callback is given, so the dialog has to open, log the error and
        // survive the confirm below.
        m_game.Do(() => PopupManager.Show(new SetDragonNamePopupDefinition(false, null, null), PopupAdditionMode.STACK));
        m_game.Frames(30);
        Assert.Contains(m_game.Log, l => l.Text.Contains("Trying to rename a dragon, but the dragon is either null or destroyed.", StringComparison.Ordinal));
        Modal_SetDragonName naming = m_game.Read(() => m_game.Host.FindAll<Modal_SetDragonName>().Single(d => d.SceneObject.ActiveInHierarchy));
        m_game.Click(Modal_SetDragonName.k_okButtonName);
        Assert.Null(naming.CurrentDragon);
    }
}
