using System.Globalization;
using Orrowin.economy;
using Orrowin.economy.wallet;
using Orrowin.foundation.logging;
using Orrowin.levels;
using Orrowin.levels.worldmap;
using Orrowin.shell;

/// <summary>
/// The entry mode: the whole game, headless, on a data folder, going where a player's start goes (no board named).
/// It prints "STATE energy=… level=…" (the board's level, or "map") about six times a second once a board or the
/// map is up. With --play it goes to the world map by the level's way out, opens the level's panel and presses its
/// "Play" (as the button does), printing "BEFORE energy=…" first and "PLAY cost=…" once the press returned; then it
/// plays on, so the test can kill it at any moment between the press and the level's first autosave.
///
///   Orrowin.KillTest --enter folder levelId [--play]
/// </summary>
public static class EntryRun
{
    private const int k_stateEveryFrames = 10;

    public static int Run(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (args.Length < 3)
        {
            Console.Error.WriteLine("--enter needs a data folder and a level id");
            return 2;
        }
        string folder = Path.GetFullPath(args[1]);
        string levelId = args[2];
        bool play = args.Contains("--play");
        // Everything the game keeps between runs goes into the given folder, from the first hook on.
        Orrowin.foundation.framework.GameContext.Current.DataFolder = folder;
        GameRoot.InstallHooks();
        EngineLog.WriteToConsole = false;
        if (!Orrowin.Desktop.DesktopOptions.TryParse(["--headless", "--keep-running", "--frames", "1000000", "--data", folder], out Orrowin.Desktop.DesktopOptions desktop,
                out Orrowin.Engine.Raylib.RaylibAppOptions options, out string? error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        int frame = 0;
        int step = 0;
        Component_WUI_LevelInfoPanel? panel = null;
        return Orrowin.Desktop.HeadlessRun.Run(desktop, options, () =>
        {
            frame++;
            bool onMap = Game.GameState == GameStateID.WorldMap && WorldMapManager.Instance is { LevelInfoPanelScript: not null };
            bool onBoard = Game.GameState == GameStateID.InLevel && Orrowin.board.Board.Exists;
            if (!EconomyPlayerData.Applied || !(onMap || onBoard))
            {
                return;
            }
            if (frame % k_stateEveryFrames == 0)
            {
                Console.Out.WriteLine("STATE energy=" + Currencies.Energy.ToString(CultureInfo.InvariantCulture) + " level="
                    + (onBoard ? Game.Instance?.CurrentLevel?.ID ?? "none" : "map"));
                Console.Out.Flush();
            }
            if (!play)
            {
                return;
            }
            switch (step)
            {
                case 0 when onBoard:
                    step = 1;
                    Game.Instance!.Request_LoadWorldMap();
                    break;
                case 0 or 1 when onMap:
                    step = 2;
                    panel = WorldMapManager.Instance!.LevelInfoPanelScript!;
                    panel.ShowForLevel(levelId, 0);
                    break;
                case 2 when panel is { PlayButton.SceneObject.ActiveInHierarchy: true }:
                    step = 3;
                    int cost = panel.GetCost();
                    Console.Out.WriteLine("BEFORE energy=" + Currencies.Energy.ToString(CultureInfo.InvariantCulture));
                    panel.PlayLevelButtonClicked();
                    Console.Out.WriteLine("PLAY cost=" + cost.ToString(CultureInfo.InvariantCulture));
                    Console.Out.Flush();
                    break;
            }
        });
    }
}
