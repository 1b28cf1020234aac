using System.Globalization;
using Orrowin.Engine.Raylib;

namespace Orrowin.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        bool boardDebug = args.Contains(BoardDebugScene.k_option);
        RaylibAppOptions options = RaylibAppOptions.Parse(args.Where(a => a != BoardDebugScene.k_option).ToList(), out string? error);
        if (error != null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        var app = new RaylibApp(options);
        return app.Run(a =>
        {
            a.Graphics.AddGlyphs(DemoScene.s_texts);
            DemoScene.Register(a.Host, a.Render, a.Graphics);
            BoardDebugScene.Register(a.Host);
            a.Host.Scenes.LoadSceneAsync(boardDebug ? BoardDebugScene.k_sceneName : DemoScene.k_sceneName);
        });
    }
}
