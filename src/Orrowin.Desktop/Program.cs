using System.Globalization;
using Orrowin.Engine.Input;
using Orrowin.Engine.Raylib;
using Orrowin.Engine.Tweens;
using Orrowin.Engine.Ui;

namespace Orrowin.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        // "--scene debugboard" opens the debug board; "--autoplay" lets it drag by itself.
        string? scene = null;
        bool autoplay = false;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--scene" && i + 1 < args.Length)
            {
                scene = args[++i];
            }
            else if (args[i] == "--autoplay")
            {
                autoplay = true;
            }
            else
            {
                rest.Add(args[i]);
            }
        }
        if (scene != null && !string.Equals(scene, "debugboard", StringComparison.OrdinalIgnoreCase))
        {
            Console.Error.WriteLine("Unknown scene: " + scene + " (known: debugboard)");
            return 2;
        }
        args = rest.ToArray();
        bool boardDebug = args.Contains(BoardDebugScene.k_option);
        bool assetsDemo = args.Contains(AssetsDemo.k_flag);
        RaylibAppOptions options = RaylibAppOptions.Parse(args.Where(a => a != BoardDebugScene.k_option && a != AssetsDemo.k_flag).ToList(), out string? error);
        if (error != null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        var app = new RaylibApp(options);
        // Input polls first, the widget kit hit-tests right after it, tweens run after the components.
        app.ModuleFactories.Add(a => new InputModule(new RaylibInputDevice(a.Graphics)));
        app.ModuleFactories.Add(_ => new UiModule());
        app.ModuleFactories.Add(_ => new TweenModule());
        return app.Run(a =>
        {
            if (scene != null)
            {
                DebugBoardScene.Register(a.Host, a.Render, autoplay);
                a.Host.Scenes.LoadSceneAsync(DebugBoardScene.k_sceneName);
                return;
            }
            a.Graphics.AddGlyphs(DemoScene.s_texts);
            a.Graphics.AddGlyphs(DemoDialog.s_texts);
            a.Graphics.AddGlyphs(Orrowin.debug.DialogShowcase.Texts);
            DemoScene.Register(a.Host, a.Render, a.Graphics);
            BoardDebugScene.Register(a.Host);
            if (assetsDemo)
            {
                AssetsDemo.Register(a);
                a.Host.Scenes.LoadSceneAsync(AssetsDemo.k_sceneName);
                return;
            }
            a.Host.Scenes.LoadSceneAsync(boardDebug ? BoardDebugScene.k_sceneName : DemoScene.k_sceneName);
        });
    }
}
