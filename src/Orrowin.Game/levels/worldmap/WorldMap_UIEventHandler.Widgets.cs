using System.Numerics;
using Orrowin.Engine;
using Orrowin.ui.hud;
using Orrowin.ui.widgets;

namespace Orrowin.levels.worldmap;

// Down the left edge, under the jump button: the header with the player's dragon, the level-loot button and the
// gem store shortcut (clear of the currency bars in both layouts).
public sealed partial class WorldMap_UIEventHandler
{
    public Component_WUI_LevelLootWorldButton? LevelLootButton { get; private set; }
    public Component_WUI_WorldPremiumShortcut? PremiumShortcut { get; private set; }
    public Component_HeaderSpawn? DragonHeader { get; private set; }

    private void BuildWidgets(GameHost host, SceneObject root)
    {
        DragonHeader = Component_HeaderSpawn.Create(host, root, "DragonHeader", Vector2.Zero, new Vector2(18f, 86f), new Vector2(72f, 68f));
        LevelLootButton = Component_WUI_LevelLootWorldButton.Create(host, root, Vector2.Zero, new Vector2(18f, 166f));
        PremiumShortcut = Component_WUI_WorldPremiumShortcut.Create(host, root, Vector2.Zero, new Vector2(18f, 234f));
    }
}
