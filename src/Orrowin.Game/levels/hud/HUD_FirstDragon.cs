using Orrowin.Engine;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.levels.hud;

/// <summary>
/// The camp's first-dragon moment over the display: the first dragon on the board is remembered, the moment shows
/// it, and then the naming dialog for it is stacked.
/// </summary>
public sealed class HUD_FirstDragon
{
    /// <summary>The dragon of the first-dragon moment (home areas only), for its naming.</summary>
    public Orrowin.creatures.Monster? FirstDragon { get; private set; }

    /// <summary>The camp's first-dragon moment, shown over the display.</summary>
    public Component_FirstDragonAnimation? firstDragonAnim { get; private set; }

    internal void Build(GameHost host, SceneObject root) => firstDragonAnim = Component_FirstDragonAnimation.Create(host, root);

    /// <summary>
    /// The first-dragon moment in a home area: the first dragon on the board is remembered, the moment shows it
    /// and then stacks the naming dialog for it (a record of the dragon by its guid, definition and name).
    /// </summary>
    public void PlayFirstDragonAnimation()
    {
        if (!Game.InAHomeArea || Orrowin.creatures.Monster.Monsters.Count == 0)
        {
            return;
        }
        Orrowin.creatures.Monster dragon = Orrowin.creatures.Monster.Monsters[0];
        FirstDragon = dragon;
        HudSound.Play("SFX_Celebrate_FirstDragon");
        var naming = new Orrowin.ui.SetDragonNamePopupDefinition(true,
            new Orrowin.creatures.MonsterInfo { Guid = dragon.GUID, Definition = dragon.MonsterDef, Name = dragon.FirstName }, null);
        if (firstDragonAnim == null)
        {
            PopupManager.Show(naming, PopupAdditionMode.STACK);
            return;
        }
        firstDragonAnim.Show(dragon.MonsterDef, () => PopupManager.Show(naming, PopupAdditionMode.STACK));
    }
}
