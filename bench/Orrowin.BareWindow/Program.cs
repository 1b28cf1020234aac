using System.Globalization;
using Raylib_cs;

// "Orrowin.BareWindow [SECONDS]": opens a 1280 x 720 window, clears it each frame until the time is up (60 s by
// default), then prints its resident memory and closes.
int seconds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 60;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
Raylib.InitWindow(1280, 720, "bare window");
Raylib.SetTargetFPS(60);
double end = Raylib.GetTime() + seconds;
while (!Raylib.WindowShouldClose() && Raylib.GetTime() < end)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.DarkGray);
    Raylib.EndDrawing();
}
using (var self = System.Diagnostics.Process.GetCurrentProcess())
{
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "bare window: resident {0:0.0} MB after {1} s", self.WorkingSet64 / 1048576.0, seconds));
}
Raylib.CloseWindow();
