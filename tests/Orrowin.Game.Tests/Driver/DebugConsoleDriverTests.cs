/*
 * Drives the developer console of a whole running game with simulated keys, typed text and clicks,
 * then checks the effects through values read back inside the game. Each test starts its own game
 * and brings it to the camp before touching the console. Typing goes through one helper that opens
 * the console if needed, enters a line and submits it, while state such as coins, history and
 * output is read through the driver. The last test starts without debug mode and checks that the
 * console, its button and its commands are absent.
 */
using Orrowin.debug;
using Orrowin.economy.wallet;
using Orrowin.Engine.Input;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;
using Orrowin.levels.hud;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The developer console in the whole game, as a tester types into it.</summary>
public sealed class DebugConsoleDriverTests
{
    /// <summary>
    /// Throws when no console exists, so a test that needs one stops with a clear message instead
    /// of a null reference.
    /// </summary>
    private static DeveloperConsole Console(GameDriver game) =>
        game.Read(static () => DeveloperConsole.Current) ?? throw new InvalidOperationException("no developer console");

    /// <summary>Opens the console with the back-quote key, types the line and lets go of Return.</summary>
    private static void TypeLine(GameDriver game, string line)
    {
        // The back-quote key also closes an open console, so it is pressed only when the console
        // is hidden; otherwise a second typed line would shut it.
        if (!Console(game).Showing)
        {
            game.Key(KeyCode.BackQuote);
        }
        game.Input.Type(line);
        // One frame passes so the typed text reaches the console's line before Enter submits it.
        game.Frame();
        game.Key(KeyCode.Enter);
    }

    private static int Coins(GameDriver game) => game.Read(static () => Currencies.CurrencyAmounts[CurrencyID.Emblems]);

    [Fact]
    public void A_typed_command_sets_the_coins_for_good_and_names_are_exact()
    {
        using GameDriver game = GameDriver.StartDebug();
        game.ToCamp();
        TypeLine(game, "Commonds.ConsoleCommands.SetCoins 500");
        Assert.Equal(500, Coins(game));

        // Two lines with wrong letter case, one in the namespace and one in the method. The amount
        // 700 differs from 500, so a match that ignored case would show in the coins. Both lines
        // still enter the history.
        TypeLine(game, "commonds.ConsoleCommands.SetCoins 700");
        TypeLine(game, "Commonds.ConsoleCommands.setcoins 700");
        Assert.Equal(500, Coins(game));
        Assert.Equal(
            ["Commonds.ConsoleCommands.SetCoins 500", "commonds.ConsoleCommands.SetCoins 700", "Commonds.ConsoleCommands.setcoins 700"],
            Console(game).History);

        game.Restart();
        game.UntilInLevel();
        Assert.Equal(500, Coins(game));
    }

    [Fact]
    public void The_fast_alias_sets_the_time_scale_and_the_history_keeps_what_was_typed()
    {
        using GameDriver game = GameDriver.StartDebug();
        game.ToCamp();
        TypeLine(game, "fast 3");
        // The history below keeps the short "fast 3", not whatever command it stands for.
        Assert.Equal(3f, game.Read(() => game.Host.Time.TimeScale));
        Assert.Equal(["fast 3"], Console(game).History);
        TypeLine(game, "fast 1");
    }

    [Fact]
    public void An_engine_log_line_shows_once_in_the_output_and_completion_finds_the_commands()
    {
        using GameDriver game = GameDriver.StartDebug();
        game.ToCamp();
        game.Key(KeyCode.BackQuote);
        game.Do(static () => EngineLog.Log("a line for the console"));
        game.Frame();
        // Single fails on a missing line and on a doubled one alike.
        Assert.Single(Console(game).Output, l => l == DeveloperConsole.k_logPrefix + "a line for the console");

        // Opening made the commands' object: its methods complete.
        game.Input.Type("Commonds.ConsoleCommands.SetCo");
        game.Frame();
        Assert.Contains("SetCoins", Console(game).FoundMethodNames);
        // Tab replaces the partial "SetCo" with the full method name and keeps the typed prefix
        // before it.
        game.Key(KeyCode.Tab);
        Assert.Equal("Commonds.ConsoleCommands.SetCoins", Console(game).ConsoleText);
    }

    [Fact]
    public void The_level_display_button_opens_and_closes_the_console_with_one_press_each()
    {
        using GameDriver game = GameDriver.StartDebug();
        game.ToCamp();
        game.Click(InLevel_UIEventHandler.k_devConsoleButtonName);
        Assert.True(Console(game).Showing);
        // Showing turns true at the click, but the display amount needs frames to reach its full
        // value of 1.
        game.Frames(70);
        Assert.Equal(1f, Console(game).DisplayAmount);
        game.Click(InLevel_UIEventHandler.k_devConsoleButtonName);
        Assert.False(Console(game).Showing);

        // The back-quote key: one release each way; the game's own keys wait while the line has the keyboard.
        game.Key(KeyCode.BackQuote);
        Assert.True(Console(game).Showing);
        game.Frame();
        Assert.True(game.Read(() => game.Host.GetModule<InputModule>()!.IsKeyboardCapturedByWidget));
        // The key must still close the console while the text field has captured the keyboard.
        game.Key(KeyCode.BackQuote);
        Assert.False(Console(game).Showing);
    }

    [Fact]
    public void Outside_debug_mode_there_is_no_console_no_button_and_the_key_does_nothing()
    {
        using GameDriver game = GameDriver.Start();
        game.ToCamp();
        game.Key(KeyCode.BackQuote);
        game.Frames(5);
        // Reads the static directly, because the Console helper would throw on the null expected
        // here.
        Assert.Null(game.Read(static () => DeveloperConsole.Current));
        Assert.DoesNotContain(game.Read(() => game.Host.FindAll<UiWidget>()), w =>
            w.SceneObject.Name is DeveloperConsole.k_textFieldName or InLevel_UIEventHandler.k_devConsoleButtonName);
        Assert.False(game.Read(static () => ConsoleCommands.Exists));
    }
}
