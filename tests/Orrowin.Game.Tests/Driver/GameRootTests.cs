using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Orrowin.Engine.Platform;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;
using Orrowin.shell.input;
using Orrowin.shell.mover;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The composition root: every hook of the booted game answers; a hook nobody installed says which it is; each game has its own.</summary>
public sealed class GameRootTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_booted_game_has_every_hook_of_the_game_installed(bool folderHeldByAnotherRun)
    {
        DataFolderLock? other = null;
        using GameDriver game = GameDriver.Start(new GameDriverOptions
        {
            BeforeBoot = d => other ??= folderHeldByAnotherRun ? DataFolderLock.TryTake(d.DataFolder, out _, out _) : null,
        });
        using DataFolderLock? held = other;
        if (folderHeldByAnotherRun)
        {
            // The refused start shows its screen through the same hooks.
            game.Frames(30);
            Assert.True(game.Read(static () => FatalFailureScreen.Showing));
        }
        else
        {
            game.UntilWorldMap();
        }

        var missing = new List<string>();
        var read = new HashSet<string>(StringComparer.Ordinal);
        foreach ((string name, bool optional, Func<object?> value) in Hooks(typeof(Orrowin.shell.Game).Assembly))
        {
            read.Add(name);
            try
            {
                if (value() == null && !optional)
                {
                    missing.Add(name + " is null");
                }
            }
            catch (TargetInvocationException ex) when (ex.InnerException is HookNotInstalledException notInstalled)
            {
                missing.Add(name + " is not installed (" + notInstalled.HookName + ")");
            }
        }

        // The read reaches per-game hooks and nested holders as well as plain static ones.
        Assert.Contains("Orrowin.objects.ObjectPlay.IsPaused", read);
        Assert.Contains("Orrowin.shell.mover.MasterObjectMover+Hooks.Tapped", read);
        Assert.Contains("Orrowin.foundation.presentation.GuiManager.MainCamera", read);
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    /// <summary>
    /// Hooks another hand sets on purpose: the driver pins the device clock and keeps the thread pool as it is;
    /// the level interface still sets the shop pips and the fog panel of the level it shows.
    /// </summary>
    private static readonly string[] s_setOnPurpose =
    [
        "Orrowin.foundation.time.QoDate.Clock",
        "Orrowin.shell.FirstSceneStartUp.SetThreadPoolLimits",
        "Orrowin.economy.Currencies.ShopPipsRefresh",
        "Orrowin.board.Component_FogArea.InfoPanelRequested",
    ];

    [Fact]
    public void Playing_in_the_camp_leaves_every_hook_as_the_root_installed_it()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        game.Frames(30);
        Assert.True(game.Read(() => ObjectPlay.IsInHomeArea()));
        Assert.NotNull(game.Read(() => GuiManager.PointsLabel()));
        Assert.NotNull(game.Read(() => InputManager.CellUnderWorldPointQuery!(new Vector3(Orrowin.board.Board.MapGridToWorld(game.Board.AllCells.First().m_xIndex + 0.5f, game.Board.AllCells.First().m_yIndex + 0.5f), 0f))));
        Dictionary<string, object?> played = game.Read(ValuesOfEveryHook);

        Dictionary<string, object?> born;
        using (new GameContext().Enter())
        {
            born = ValuesOfEveryHook();
        }
        string[] replaced = played.Where(h => !Equals(h.Value, born[h.Key]) && !s_setOnPurpose.Contains(h.Key))
            .Select(h => h.Key).Order(StringComparer.Ordinal).ToArray();
        Assert.True(replaced.Length == 0, "Set outside the composition root:\n" + string.Join("\n", replaced));

        // The board's answers follow the scene: none under the pointer on the world map, the home area kept until the next board.
        game.ToWorldMap();
        game.Frames(10);
        Assert.Null(game.Read(() => InputManager.ObjectUnderScreenPointQuery!(Vector2.Zero)));
        Assert.Null(game.Read(() => InputManager.CellUnderWorldPointQuery!(Vector3.Zero)));
        Assert.Null(game.Read(() => GuiManager.PointsLabel()));
    }

    private static Dictionary<string, object?> ValuesOfEveryHook()
    {
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach ((string name, _, Func<object?> value) in Hooks(typeof(Orrowin.shell.Game).Assembly))
        {
            try
            {
                values[name] = value();
            }
            catch (TargetInvocationException ex) when (ex.InnerException is HookNotInstalledException)
            {
                values[name] = null;
            }
        }
        return values;
    }

    [Fact]
    public void A_hook_read_before_it_is_installed_throws_with_its_name()
    {
        // A new game is born with every hook; one whose hooks were taken out names the hook that is missing.
        using (new GameContext().Enter())
        {
            Assert.NotNull(ObjectPlay.IsPaused);
            ObjectPlay.IsPaused = null!;
            MasterObjectMover.Hooks.Tapped = null!;
            FeatureHookSeams.OpenDailyQuests = null!;
            Assert.Equal("ObjectPlay.IsPaused", Assert.Throws<HookNotInstalledException>(() => ObjectPlay.IsPaused).HookName);
            var ex = Assert.Throws<HookNotInstalledException>(() => MasterObjectMover.Hooks.Tapped);
            Assert.Equal("MasterObjectMover.Hooks.Tapped", ex.HookName);
            Assert.Contains("MasterObjectMover.Hooks.Tapped", ex.Message);
            Assert.Equal("FeatureHookSeams.OpenDailyQuests", Assert.Throws<HookNotInstalledException>(() => FeatureHookSeams.OpenDailyQuests).HookName);
            GameRoot.InstallHooks();
            Assert.NotNull(FeatureHookSeams.OpenDailyQuests);
        }

        // The other game's hooks were never touched.
        Assert.NotNull(ObjectPlay.IsPaused);
        Assert.NotNull(MasterObjectMover.Hooks.Tapped);
    }

    [Fact]
    public void Two_games_keep_their_own_object_play_mover_and_interface_hooks()
    {
        var first = new GameContext();
        var second = new GameContext();
        using (first.Enter())
        {
            GameRoot.InstallHooks();
        }
        using (second.Enter())
        {
            GameRoot.InstallHooks();
        }

        MasterObjectMover firstMover;
        using (first.Enter())
        {
            ObjectPlay.IsInHomeArea = static () => true;
            MasterObjectMover.AllowTapTapToSwapObjects = true;
            MasterObjectMover.Hooks.Tapped = static _ => { };
            GameObjectLinks.RecentChainTexts.Add(("Chain", 3));
            GuiManager.PointsLabel = static () => new Label();
            firstMover = MasterObjectMover.Instance;
        }
        using (second.Enter())
        {
            Assert.False(ObjectPlay.IsInHomeArea());
            Assert.False(MasterObjectMover.AllowTapTapToSwapObjects);
            Assert.True(MasterObjectMover.MouseDownOnNewObjectAlwaysSelectsNewObject);
            Assert.NotSame(firstMover, MasterObjectMover.Instance);
            Assert.Empty(GameObjectLinks.RecentChainTexts);
            Assert.Null(GuiManager.PointsLabel());
        }
        using (first.Enter())
        {
            Assert.True(ObjectPlay.IsInHomeArea());
            Assert.True(MasterObjectMover.AllowTapTapToSwapObjects);
            Assert.Same(firstMover, MasterObjectMover.Instance);
            Assert.Single(GameObjectLinks.RecentChainTexts);
            Assert.NotNull(GuiManager.PointsLabel());
        }
    }

    /// <summary>
    /// The pairs of installers that set one hook, the earlier first: the later one's answer is the one meant. Any other
    /// pair would be an install that a later one silently undoes.
    /// </summary>
    private static readonly (string Earlier, string Later)[] s_intendedReplacements =
    [
        ("board", "tutorial"),
        ("levels", "live events"),
        ("delivery", "gem screen"),
        ("shop screen", "timed shop and build"),
    ];

    [Fact]
    public void The_installers_run_in_one_list_each_once_and_a_later_one_replaces_only_the_hooks_it_is_meant_to()
    {
        IReadOnlyList<FeatureInstaller> installers = GameRoot.Installers;
        Assert.Equal(installers.Count, installers.Select(i => i.Name).Distinct().Count());
        Assert.Equal(installers.Count, installers.Select(i => i.Install.Method).Distinct().Count());
        // Every install method of the root is on the list, so none runs outside it or twice through another.
        var listed = installers.Select(i => i.Install.Method.Name).ToHashSet(StringComparer.Ordinal);
        var declared = typeof(GameRoot).GetMethods(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)
            .Where(m => m.Name.StartsWith("Install", StringComparison.Ordinal) && m.GetParameters() is [{ ParameterType: var p }] && p == typeof(GameContext))
            .Select(m => m.Name).ToHashSet(StringComparer.Ordinal);
        Assert.Equal(declared.Order(), listed.Order());

        // Install into a game whose hooks were all taken out, one installer at a time, and note who sets each hook.
        var game = new GameContext();
        const int k_slots = 4096;
        var setters = new List<string>?[k_slots];
        using (game.Enter())
        {
            for (int slot = 0; slot < k_slots; slot++)
            {
                game.SetHook(slot, null);
            }
            foreach (FeatureInstaller installer in installers)
            {
                Delegate?[] before = Enumerable.Range(0, k_slots).Select(game.HookAt).ToArray();
                installer.Install(game);
                for (int slot = 0; slot < k_slots; slot++)
                {
                    if (!Equals(before[slot], game.HookAt(slot)))
                    {
                        (setters[slot] ??= new()).Add(installer.Name);
                    }
                }
            }
        }
        var replacements = setters.Where(s => s is { Count: > 1 })
            .SelectMany(s => s!.Zip(s!.Skip(1)))
            .Distinct().Order().ToList();
        Assert.Equal(s_intendedReplacements.Order(), replacements);
        Assert.All(setters.Where(s => s != null), s => Assert.Equal(s!.Count, s.Distinct().Count()));
    }

    [Fact]
    public void Every_kind_of_pack_has_its_deliverer_and_installing_again_subscribes_nothing_twice()
    {
        using (new GameContext().Enter())
        {
            Assert.All(Enum.GetValues<Orrowin.economy.store.DeliveryKindID>(), kind => Assert.True(Orrowin.economy.store.ProductDeliverManager.HasDelivery(kind), kind.ToString()));
            // A fresh manager (a reset) keeps the game's deliverers.
            Orrowin.economy.store.ProductDeliverManager.ResetStaticFields();
            Assert.True(Orrowin.economy.store.ProductDeliverManager.HasDelivery(Orrowin.economy.store.DeliveryKindID.Gems));

            int[] before = Subscriptions();
            GameRoot.InstallHooks();
            GameRoot.InstallHooks();
            Assert.Equal(before, Subscriptions());
            Assert.All(before, count => Assert.True(count > 0));
        }

        static int[] Subscriptions() =>
        [
            Subscribers(typeof(Orrowin.shell.Game), "S", "SceneExitCleanupActions"),
            Subscribers(typeof(Orrowin.creatures.Monster), "Shared", "OnBorn"),
            Subscribers(typeof(DrawnObject), "Registry", "OnObjectSpawn"),
        ];
    }

    /// <summary>How many handlers a per-game event holds: the field of the holder's state of the calling code's game.</summary>
    private static int Subscribers(Type holder, string stateProperty, string field)
    {
        object state = holder.GetProperty(stateProperty, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!.GetValue(null)!;
        return (state.GetType().GetField(field)!.GetValue(state) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    private sealed class Label : ITextLabel
    {
        public string Text { get; set; } = "";
    }

    /// <summary>
    /// Every static hook of the assembly, read through its getter: each static property of a delegate type, and
    /// each static field of a delegate type that is neither readonly (a fixed table) nor the compiler's (lambda
    /// caches, the storage behind an event or a property). A hook declared nullable is optional: none is a
    /// meaning of its own (no board under the pointer yet, no test override), so only a throw counts for it.
    /// </summary>
    private static IEnumerable<(string Name, bool Optional, Func<object?> Value)> Hooks(Assembly assembly)
    {
        var nullability = new NullabilityInfoContext();
        const BindingFlags k_statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (Type type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters || type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.FullName!.Contains('<'))
            {
                continue;
            }
            var events = type.GetEvents(k_statics).Select(e => e.Name).ToHashSet(StringComparer.Ordinal);
            foreach (PropertyInfo property in type.GetProperties(k_statics))
            {
                if (typeof(Delegate).IsAssignableFrom(property.PropertyType) && property.GetMethod != null && property.GetIndexParameters().Length == 0)
                {
                    PropertyInfo p = property;
                    yield return (type.FullName + "." + p.Name, nullability.Create(p).ReadState == NullabilityState.Nullable, () => p.GetValue(null));
                }
            }
            foreach (FieldInfo field in type.GetFields(k_statics))
            {
                if (typeof(Delegate).IsAssignableFrom(field.FieldType) && !field.IsInitOnly && !field.Name.Contains('<')
                    && !events.Contains(field.Name) && !field.IsDefined(typeof(CompilerGeneratedAttribute), false))
                {
                    FieldInfo f = field;
                    yield return (type.FullName + "." + f.Name, nullability.Create(f).ReadState == NullabilityState.Nullable, () => f.GetValue(null));
                }
            }
        }
    }
}
