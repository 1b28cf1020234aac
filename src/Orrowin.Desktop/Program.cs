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

        bool assetsDemo = args.Contains(AssetsDemo.k_flag);
        RaylibAppOptions options = RaylibAppOptions.Parse(args.Where(a => a != AssetsDemo.k_flag).ToArray(), out string? error);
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
            a.Graphics.AddGlyphs(DemoScene.s_texts);
            a.Graphics.AddGlyphs(DemoDialog.s_texts);
            DemoScene.Register(a.Host, a.Render, a.Graphics);
            if (assetsDemo)
            {
                AssetsDemo.Register(a);
                a.Host.Scenes.LoadSceneAsync(AssetsDemo.k_sceneName);
                return;
            }
            a.Host.Scenes.LoadSceneAsync(DemoScene.k_sceneName);
        });
    }
}
