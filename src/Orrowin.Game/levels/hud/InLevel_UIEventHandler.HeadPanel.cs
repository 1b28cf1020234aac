using System.Numerics;
using Orrowin.Engine;
using Orrowin.shell;
using Orrowin.ui.dialogs;

namespace Orrowin.levels.hud;

// The player's head on the display (its own type, answered for here under its names). A pick shows at once and
// is saved with the player record.
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The head toggle and the player panel.</summary>
    public HUD_HeadPanel Heads { get; } = new();

    public static Vector2 k_headToggleAt => HUD_HeadPanel.k_headToggleAt;
    public static Vector2 k_headToggleAtTablet => HUD_HeadPanel.k_headToggleAtTablet;

    public Component_HeadPanel? HeadPanel => Heads.HeadPanel;

    /// <summary>The head shown on the display.</summary>
    public string? HeadIconShown => Heads.HeadIconShown;

    private void BuildHeadPanel(GameHost host, SceneObject root) => Heads.Build(host, root);

    private void SetUpHeadPanel(bool home) => Heads.SetUp(home);

    /// <summary>The player's head becomes <paramref name="image"/>: on the display at once, in the game and, saved, in the player record.</summary>
    public static void SetHeadIcon(string image)
    {
        Current?.Heads.ShowHeadIcon(image);
        if (Game.Instance is not { } game)
        {
            return;
        }
        game.headIcon = image;
        Orrowin.economy.shops.ShopSaveManager.SavePlayerData();
    }
}
