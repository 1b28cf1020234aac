using Orrowin.debug;
using Orrowin.Engine.Ui;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The debug options panel on the real game: F1, its fields and buttons, pins across a restart, the gate.</summary>
[Collection(Orrowin.Game.Tests.foundation.StaticHubsCollection.Name)]
public sealed class DebugPanelDriverTests
{
    [Fact]
    public void F1_opens_the_panel_over_the_camp_and_the_game_ignores_presses_until_F1_closes_it()
    {
        using var game = GameDriver.StartDebug(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();

        game.OpenDebugPanel();
        Assert.True(game.DebugPanelOpen);
        Assert.True(game.Read(static () => Orrowin.shell.Game.IsDebugPanelOrRewardedVideoShowing()));
        // Only the panel's canvas takes the pointer: the camp's own buttons are not hit.
        Assert.True(game.Read(() => game.Host.GetModule<UiModule>()!.InputOwner != null));

        game.CloseDebugPanel();
        Assert.False(game.DebugPanelOpen);
        Assert.Null(game.Read(() => game.Host.GetModule<UiModule>()!.InputOwner));
        Assert.False(game.Read(static () => Orrowin.shell.Game.IsDebugPanelOrRewardedVideoShowing()));
    }

    [Fact]
    public void Pins_saved_by_the_panel_come_back_after_a_restart_with_LoadPainObject()
    {
        using var game = GameDriver.StartDebug();
        game.UntilWorldMap();
        string[] pins = ["SavePainObject", "ClearConfFilesInPersistentDataPath", "IsReadConfFilesFromPersistentDataPath"];
        foreach (string member in pins)
        {
            game.TogglePinDebugOption(member);
        }
        game.PressDebugOption("SavePinnedInfo");

        game.Restart();
        game.UntilWorldMap();
        Assert.Empty(game.Read(static () => DebugOptionRegistry.Current.Pinned));
        game.PressDebugOption("LoadPainObject");

        Assert.Equal(pins.Order(), game.Read(static () => DebugOptionRegistry.Current.Pinned).Order());
    }

    [Fact]
    public void The_override_switch_is_a_toggle_kept_as_the_preference_text()
    {
        using var game = GameDriver.StartDebug();
        game.UntilWorldMap();

        game.SetDebugOption("IsReadConfFilesFromPersistentDataPath", "True");
        Assert.Equal("True", game.DebugOptionText("IsReadConfFilesFromPersistentDataPath"));
        Assert.Equal("True", game.Read(static () => PlayerPrefs.Store.GetString(DebugOptions.prefsKey_isReadConfFilesFromCheatingTool, "")));
        game.SetDebugOption("IsReadConfFilesFromPersistentDataPath", "False");
        Assert.Equal("False", game.Read(static () => PlayerPrefs.Store.GetString(DebugOptions.prefsKey_isReadConfFilesFromCheatingTool, "")));
    }

    [Fact]
    public void Without_the_gate_there_is_no_panel_and_F1_does_nothing()
    {
        using var game = GameDriver.Start();
        game.UntilWorldMap();
        game.Key(Orrowin.Engine.Input.KeyCode.F1);

        Assert.False(game.DebugPanelOpen);
        Assert.Null(game.Read(static () => DebugPanel.Instance));
        // The container is there in every build.
        Assert.NotNull(game.Read(static () => DebugOptions.Current));
    }

    /// <summary>A container of every field kind the panel edits (the game's own containers mix them over 36 categories).</summary>
    private sealed class Kinds
    {
        public enum Speed { Slow, Normal, Fast }

        [DebugOption("测试", "text")] public string? Name { get; set; }
        [DebugOption("测试", "count")] public int Count { get; set; } = 1;
        [DebugOption("测试", "factor")] public float Factor { get; set; } = 1f;
        [DebugOption("测试", "flag")] public bool Flag { get; set; }
        [DebugOption("测试", "speed")] public Speed Pace { get; set; } = Speed.Normal;
        [DebugOption("测试", "shown only")] public int Fixed => 42;
        public int Presses;
        [DebugOption("测试", "press")] public void Bump() => Presses++;
    }

    [Fact]
    public void Each_field_kind_is_edited_as_a_tester_types_clicks_or_picks_and_a_bad_number_changes_nothing()
    {
        using var game = GameDriver.StartDebug();
        game.UntilWorldMap();
        var kinds = new Kinds();
        game.Do(() => DebugOptionRegistry.Current.AddContainer(kinds));

        game.SetDebugOption("Name", "Dreamflower_2 x");
        game.SetDebugOption("Count", "-5");
        game.SetDebugOption("Factor", "0.25");
        game.SetDebugOption("Flag", "True");
        game.SetDebugOption("Pace", "Fast");
        game.PressDebugOption("Bump");

        Assert.Equal(("Dreamflower_2 x", -5, 0.25f, true, Kinds.Speed.Fast, 1), (kinds.Name, kinds.Count, kinds.Factor, kinds.Flag, kinds.Pace, kinds.Presses));
        Assert.Equal(["Dreamflower_2 x", "-5", "0.25", "True", "Fast", "42"],
            new[] { "Name", "Count", "Factor", "Flag", "Pace", "Fixed" }.Select(game.DebugOptionText));
        Assert.Throws<InvalidOperationException>(() => game.SetDebugOption("Fixed", "1"));

        game.SetDebugOption("Count", "x");
        Assert.Equal(-5, kinds.Count);
        Assert.Equal("-5", game.DebugOptionText("Count"));
        Assert.Contains(game.Toasts(), t => t.Contains("\"x\"", StringComparison.Ordinal));
    }
}
