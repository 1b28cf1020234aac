/*
 * Starts the game in the camp, presses the copy button in the settings and compares the platform
 * clipboard with the signed-in user's id.
 */
using Orrowin.accounts;
using Orrowin.data;
using Orrowin.Engine.Platform;
using Orrowin.save.storage.cloud;
using Orrowin.shell;
using static Orrowin.Game.Tests.save.SaveStandInHost;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The platform helpers as a player meets them: the clipboard behind the settings' copy button.</summary>
public sealed class NativeHelpersDriverTests
{
    [Fact]
    public void The_settings_copy_id_button_puts_the_player_id_on_the_platform_clipboard()
    {
        using var game = GameDriver.Start(new GameDriverOptions { EnterLevelFromWorldMap = "Level_Home" });
        game.UntilWithThreads(() => game.State == GameStateID.InLevel, "the camp", 30);
        IClipboard clipboard = PlatformServices.Of(game.Host).Clipboard;
        // The clipboard starts empty, so the id found later can only have come from this run.
        Assert.Equal("", clipboard.GetText());

        game.Click("SettingsButton");
        Press(game, "CopyId", Modal_Settings.k_templateName);

        Assert.Equal(ScriptLocalization.Script.CopyIDSuccess, UntilBody(game, _ => true, "the copied notice"));
        Assert.Equal(AuthMgr.Instance.GetUserId(), clipboard.GetText());
        // Two empty strings would pass the comparison above, so the id is also shown to be
        // non-empty.
        Assert.NotEqual("", clipboard.GetText());
    }
}
