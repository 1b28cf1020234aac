/*
 * Checks that the static hooks, delegate properties that can be replaced, belong to the current
 * game. One test reads such properties by reflection and collects those that report themselves
 * uninstalled; another moves between games and watches which hook value each one sees. The last
 * replaces the save hook with a counter to see what merging alarms stores.
 */
using System.Reflection;
using Orrowin.economy;
using Orrowin.economy.shops;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;
using Orrowin.liveops;
using Orrowin.services.ads;
using Orrowin.shell;

namespace Orrowin.Game.Tests.shell;

/// <summary>The root's install of the service hooks: every hook of a new game answers, and a stand-in is its own game's.</summary>
public sealed class ServiceHooksTests
{
    private readonly OwnGame m_game = new();

    [Fact]
    public void A_new_game_has_no_hook_of_the_game_left_uninstalled() => Assert.Empty(UninstalledHooks());

    /// <summary>The hooks of the game that throw when read, by name.</summary>
    private static List<string> UninstalledHooks()
    {
        var missing = new List<string>();
        // A static property of an open generic type cannot be read through reflection, so such
        // types are left out.
        foreach (Type type in typeof(GameRoot).Assembly.GetTypes().Where(static t => !t.ContainsGenericParameters))
        {
            foreach (PropertyInfo hook in type.GetProperties(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                if (!typeof(Delegate).IsAssignableFrom(hook.PropertyType) || hook.GetIndexParameters().Length > 0 || hook.GetGetMethod(true) == null)
                {
                    continue;
                }
                try
                {
                    // Reflection wraps whatever the getter throws in TargetInvocationException, so
                    // the filter looks at the inner exception. A different inner exception is not
                    // caught and fails the test.
                    hook.GetValue(null);
                }
                catch (TargetInvocationException e) when (e.InnerException is HookNotInstalledException uninstalled)
                {
                    missing.Add(uninstalled.HookName);
                }
            }
        }
        return missing;
    }

    [Fact]
    public void A_new_game_is_born_with_the_roots_hooks_and_a_stand_in_stays_in_the_game_it_was_put_in()
    {
        Func<bool> notReady = static () => false;
        GameLoader.ServicesReady = notReady;

        // A new host becomes the current game, so the calls below read its hooks until Dispose;
        // clearing Clock here leaves the test's own game untouched.
        var host = new Orrowin.Engine.GameHost();
        Assert.True(GameLoader.ServicesReady());
        Assert.InRange(QoDate.UtcNow, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
        QoDate.Clock = null!;
        Assert.Equal("QoDate.Clock", Assert.Throws<HookNotInstalledException>(static () => QoDate.UtcNow).HookName);
        host.Dispose();

        // Back in the test's own game, which kept its stand-in; a new one has none.
        Assert.Same(notReady, GameLoader.ServicesReady);
        Assert.InRange(QoDate.UtcNow, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
        using (new GameContext().Enter())
        {
            Assert.True(GameLoader.ServicesReady());
        }
    }

    [Fact]
    public void Merging_the_alarm_bonuses_saves_the_halved_sleep_with_the_player_record()
    {
        int saves = 0;
        // Counts the saves in place of a real one; the merge must ask for exactly one.
        ShopSaveManager.SavePlayerRecord = () => saves++;
        EconomyPlayerData.MarkApplied();

        QoAlarmClockManager.OnAlarmsMerge();

        Assert.Equal(QoAlarmClockManager.k_mergedSleepReduction, QoAlarmClockManager.totalSleepReduction);
        Assert.Equal(1, saves);
    }
}
