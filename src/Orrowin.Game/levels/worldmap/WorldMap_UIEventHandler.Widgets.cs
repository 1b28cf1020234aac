using System.Numerics;
using Orrowin.Engine;
using Orrowin.ui.hud;
using Orrowin.ui.widgets;

namespace Orrowin.levels.worldmap;

// Along the top left, right of the jump button: the level-loot button, the gem store shortcut and the header
// with the player's dragon.
public sealed partial class WorldMap_UIEventHandler
{
    public Component_WUI_LevelLootWorldButton? LevelLootButton { get; private set; }
    public Component_WUI_WorldPremiumShortcut? PremiumShortcut { get; private set; }
    public Component_HeaderSpawn? DragonHeader { get; private set; }

    private void BuildWidgets(GameHost host, SceneObject root)
    {
        DragonHeader = Component_HeaderSpawn.Create(host, root, "DragonHeader", Vector2.Zero, new Vector2(86f, 12f), new Vector2(72f, 68f));
        LevelLootButton = Component_WUI_LevelLootWorldButton.Create(host, root, Vector2.Zero, new Vector2(170f, 18f));
        PremiumShortcut = Component_WUI_WorldPremiumShortcut.Create(host, root, Vector2.Zero, new Vector2(278f, 18f));
    }
}
