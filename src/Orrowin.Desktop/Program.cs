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

        RaylibAppOptions options = RaylibAppOptions.Parse(args, out string? error);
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
            a.Host.Scenes.LoadSceneAsync(DemoScene.k_sceneName);
        });
    }
}
