using System.Globalization;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Raylib;
using Orrowin.Engine.Tweens;
using Orrowin.Engine.Ui;
using Orrowin.shell;

namespace Orrowin.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        Orrowin.Engine.Platform.StartTrace.EnableIf(Array.IndexOf(args, DesktopOptions.k_traceStartOption) >= 0);
        StartJitProfile();
        StartWarmUp.Begin();
        // A published file carries SkiaSharp's native library packed; it is unpacked when a picture is first decoded.
        Orrowin.Engine.Platform.PackedNativeLibraries.Install(typeof(Program).Assembly, Orrowin.foundation.logging.EngineLog.Error);
        // The options read no game state, so they come before the hooks: the content the start reads first is
        // then read on workers while the hooks go in.
        if (!DesktopOptions.TryParse(args, out DesktopOptions desktop, out RaylibAppOptions options, out string? error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine();
            Console.Error.Write(DesktopOptions.Usage());
            return 2;
        }
        Orrowin.Engine.Platform.StartTrace.Mark("options read");
        if (desktop.ShowHelp)
        {
            Console.Out.Write(DesktopOptions.Usage());
            return 0;
        }
        if (desktop.ShowVersion)
        {
            Console.Out.WriteLine("Orrowin " + Orrowin.Engine.Platform.AppVersion.Full);
            return 0;
        }
        StartContent? content = RaylibApp.CheckContentFolder(options) == null ? StartContent.Read(options.ContentRoot, atlases: desktop.Headless) : null;
        // The game's hooks before anything of the game runs.
        GameRoot.InstallHooks();
        Orrowin.Engine.Platform.StartTrace.Mark("hooks installed");
        // The component types the camp's objects and panels are made of are loaded on a worker while the game boots.
        Orrowin.shell.CampWarmUp.Begin();
        if (desktop.Headless)
        {
            return HeadlessRun.Run(desktop, options, content: content);
        }
        var app = new RaylibApp(options);
        // The sound index is read on a worker while the hooks go in and the window opens; the set-up below takes it.
        Task<Orrowin.Engine.Resources.SoundIndex?> soundIndex = content?.Sounds ?? Task.FromResult<Orrowin.Engine.Resources.SoundIndex?>(null);
        // Input polls first, the widget kit hit-tests right after it, tweens run after the components, then sound.
        app.ModuleFactories.Add(a => new InputModule(new RaylibInputDevice(a.Graphics)));
        app.ModuleFactories.Add(_ => new UiModule());
        app.ModuleFactories.Add(_ => new TweenModule());
#pragma warning disable RS0030 // the start joins its worker once: the index was read while the window opened
        app.ModuleFactories.Add(_ => DesktopSound.CreateModule(soundIndex.Result));
#pragma warning restore RS0030
        // The system clipboard and the system's opener for the addresses the game may open.
        app.ModuleFactories.Add(_ => new Orrowin.Engine.Platform.PlatformServices(new RaylibClipboard(), new Orrowin.Engine.Platform.SystemAddressOpener()));
        return app.Run(a =>
        {
            Orrowin.Engine.Resources.SoundIndex? sounds = soundIndex.Finished();
            // A logout or shutdown (SIGTERM) and Ctrl+C (SIGINT) quit as the window's close button does, saving first.
            Orrowin.Engine.Platform.QuitSignals.Install(a.Host);
            // The game itself: first scene, login, loader, world map, then the chosen board.
            using (Orrowin.foundation.framework.GameContext.OfHost(a.Host).Enter())
            {
                // The game's atlases are read from this program's content folder, and the window draws the level it binds.
                Orrowin.data.SpriteAtlasSettings.ResourceFolder = Path.Combine(a.Options.ContentRoot, "atlases");
                Orrowin.platform.SpriteAtlasManager.atlasRegistered += atlas => a.Graphics.Atlases?.SetLevel(atlas.Level);
            }
            GameBoot.Install(a.Host, desktop.BootOptions(sounds, desktop.LevelId,
                ScreenshotSteps.AtLogin(desktop.OpenSteps) ? false : GameBootOptions.AutoPlayFor(desktop.FrameLimitGiven ? options.Frames : null), headless: false));
            using (Orrowin.foundation.framework.GameContext.OfHost(a.Host).Enter())
            {
                Orrowin.debug.GameDebugHelper.skipInitialEvent = desktop.SkipInitialEvent;
            }
            ScreenshotSteps.Install(a.Host, desktop.OpenSteps);
            // The allocation count sets apart the frames a save is on its way to the disk in.
            Orrowin.foundation.framework.GameContext game = Orrowin.foundation.framework.GameContext.OfHost(a.Host);
            a.SaveUnderWay = () =>
            {
                using (game.Enter())
                {
                    return Orrowin.save.storage.QoSaveLoad.SaveUnderWay;
                }
            };
            if (Orrowin.Engine.Platform.StartTrace.Enabled)
            {
                a.Host.Routines.Start(WriteStartTraceAtFirstBoardFrame(), name: "start trace");
            }
        });
    }

    /// <summary>
    /// Multi-core JIT: the methods a start compiles are noted in a profile beside the program, and the next start
    /// compiles them on a worker ahead of the main thread. A folder the player cannot write to (an installed
    /// program) keeps no profile, and every start compiles as it goes. The published file keeps none either
    /// (<see cref="k_jitProfileSwitch"/> off): the runtime notes nothing for the assemblies of a single-file bundle, so
    /// its profile stayed empty and the start only read it and wrote it back at the quit.
    /// </summary>
    private static void StartJitProfile()
    {
        if (AppContext.TryGetSwitch(k_jitProfileSwitch, out bool keep) && !keep)
        {
            return;
        }
        try
        {
            System.Runtime.ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
            System.Runtime.ProfileOptimization.StartProfile(k_jitProfileFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    public const string k_jitProfileFile = "orrowin-start.jitprofile";

    /// <summary>The runtime setting that turns the multi-core JIT profile off (the publish profiles set it).</summary>
    public const string k_jitProfileSwitch = "Orrowin.Desktop.KeepJitProfile";

    /// <summary>With "--trace-start": the start's timeline goes out once the board's first frame has been drawn.</summary>
    private static System.Collections.IEnumerator WriteStartTraceAtFirstBoardFrame()
    {
        while (!(Orrowin.shell.Game.GameState == Orrowin.shell.GameStateID.InLevel && Orrowin.board.Board.Exists))
        {
            yield return null;
        }
        yield return null;
        Orrowin.Engine.Platform.StartTrace.Mark("first board frame drawn");
        Orrowin.Engine.Platform.StartTrace.Write(Console.Error);
    }
}
