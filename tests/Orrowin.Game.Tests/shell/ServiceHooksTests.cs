using System.Reflection;
using Orrowin.economy;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;
using Orrowin.Game.Tests.Driver;
using Orrowin.liveops;
using Orrowin.services.ads;
using Orrowin.shell;

namespace Orrowin.Game.Tests.shell;

/// <summary>The root's install of the service hooks: every hook answers once it ran, and a hook put in before it stays.</summary>
[Collection(Orrowin.Game.Tests.foundation.StaticHubsCollection.Name)]
public sealed class ServiceHooksTests : IDisposable
{
    public ServiceHooksTests() => GameStatics.ResetAll();

    public void Dispose() => GameStatics.ResetAll();

    [Fact]
    public void After_the_statics_sweep_no_hook_of_the_game_is_left_uninstalled() => Assert.Empty(UninstalledHooks());

    /// <summary>The hooks of the game that throw when read, by name.</summary>
    private static List<string> UninstalledHooks()
    {
        var missing = new List<string>();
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
    public void The_install_fills_in_an_uninstalled_hook_and_keeps_one_put_in_before_it()
    {
        Func<bool> notReady = static () => false;
        GameLoader.ServicesReady = notReady;
        QoDate.Clock = null!;
        HookNotInstalledException e = Assert.Throws<HookNotInstalledException>(static () => QoDate.UtcNow);
        Assert.Equal("QoDate.Clock", e.HookName);

        GameRoot.InstallServiceHooks();

        Assert.Same(notReady, GameLoader.ServicesReady);
        Assert.InRange(QoDate.UtcNow, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
    }

    [Fact]
    public void The_programs_first_install_fills_every_hook_and_the_boots_install_keeps_one_put_in_between()
    {
        // The program's start: everything out, as in a new process, then the install that looks for nothing.
        QoDate.Clock = null!;
        GameLoader.ServicesReady = null!;
        Func<bool>? probed;
        using (Hook.Probe())
        {
            probed = GameLoader.ServicesReady;
        }
        Assert.Null(probed);
        Assert.Throws<HookNotInstalledException>(static () => GameLoader.ServicesReady);

        GameRoot.InstallHooksAtProgramStart();

        Assert.Empty(UninstalledHooks());
        Assert.True(GameLoader.ServicesReady());
        Assert.InRange(QoDate.UtcNow, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
        // The desktop program puts a hook in before the boot installs the game's hooks again: it stays.
        Func<bool> notReady = static () => false;
        GameLoader.ServicesReady = notReady;
        GameRoot.InstallHooks();
        Assert.Same(notReady, GameLoader.ServicesReady);
    }

    [Fact]
    public void Merging_the_alarm_bonuses_saves_the_halved_sleep_with_the_player_record()
    {
        int saves = 0;
        ShopSaveManager.SavePlayerRecord = () => saves++;
        EconomyPlayerData.MarkApplied();

        QoAlarmClockManager.OnAlarmsMerge();

        Assert.Equal(QoAlarmClockManager.k_mergedSleepReduction, QoAlarmClockManager.totalSleepReduction);
        Assert.Equal(1, saves);
    }
}
