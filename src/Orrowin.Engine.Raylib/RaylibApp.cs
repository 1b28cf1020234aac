using System.Globalization;
using System.Numerics;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Resources;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Orrowin.Engine.Raylib;

/// <summary>Command-line options of the desktop runner.</summary>
public sealed class RaylibAppOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Orrowin";
    /// <summary>The screen the game lays itself out in: by default 720 high and as wide as the window's starting shape asks.</summary>
    public Vector2 VirtualSize
    {
        get => m_virtualSize ?? VirtualScreen.ForWindow(Width, Height);
        set => m_virtualSize = value;
    }

    private Vector2? m_virtualSize;
    public int TargetFps { get; set; } = 60;

    /// <summary>Exit after this many frames (null = run until the window closes).</summary>
    public int? Frames { get; set; }

    /// <summary>Write a PNG of the last frame here before exiting.</summary>
    public string? Screenshot { get; set; }

    /// <summary>Folder of sprites, sounds, texts and fonts.</summary>
    public string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The TTF inside the content root the game's texts are drawn with.</summary>
    public string FontFile { get; set; } = Path.Combine("fonts", "DejaVuSans.ttf");

    /// <summary>The folder inside the content root whose .ttf files (in name order) draw what the main font lacks.</summary>
    public string FallbackFontFolder { get; set; } = Path.Combine("fonts", "cjk");

    /// <summary>Frames run before a screenshot when <see cref="Frames"/> is not given.</summary>
    public const int k_defaultScreenshotFrames = 60;

    /// <summary>
    /// "--count-allocations N": print the bytes allocated on every thread of the process over the last N frames
    /// of the run (a steady window frame should allocate none). Without "--frames" the run is twice N frames long,
    /// the first half its warm-up.
    /// </summary>
    public int? CountAllocationFrames { get; set; }

    /// <summary>
    /// The window's rows of the command line: "--frames N", "--screenshot FILE", "--size WxH" and
    /// "--content DIR", each writing into <paramref name="o"/>. The program joins them to its own rows.
    /// </summary>
    public static IReadOnlyList<CommandLineOption> OptionRows(RaylibAppOptions o) =>
    [
        new("--frames", "N", "Stop after N frames (and play past the login screen by itself).", v =>
        {
            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
            {
                return "--frames needs a positive whole number.";
            }
            o.Frames = n;
            return null;
        }),
        new("--screenshot", "FILE", "Save a PNG of the last frame to FILE (after " + k_defaultScreenshotFrames.ToString(CultureInfo.InvariantCulture)
            + " frames unless --frames says otherwise).", v =>
        {
            if (string.IsNullOrWhiteSpace(v))
            {
                return "--screenshot needs a file name.";
            }
            o.Screenshot = v;
            return null;
        }),
        new("--size", "WxH", "The window's starting size in pixels, e.g. 1280x720 (at least 64x64).", v =>
        {
            string[] parts = v.Split('x');
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 64 || h < 64)
            {
                return "--size needs WIDTHxHEIGHT, e.g. 1280x720.";
            }
            o.Width = w;
            o.Height = h;
            return null;
        }),
        new("--count-allocations", "N", "Print the bytes allocated on all threads over the last N frames of the run "
            + "(with --frames; else the run is 2N frames long).", v =>
        {
            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
            {
                return "--count-allocations needs a positive whole number of frames.";
            }
            o.CountAllocationFrames = n;
            return null;
        }),
        new("--content", "DIR", "Read the game's content from DIR in place of the folder beside the program.", v =>
        {
            if (string.IsNullOrWhiteSpace(v))
            {
                return "--content needs a folder.";
            }
            o.ContentRoot = v;
            return null;
        }),
    ];

    /// <summary>A screenshot without a frame count is taken after the default number of frames.</summary>
    public void Complete()
    {
        if (CountAllocationFrames is int counted && Frames == null)
        {
            Frames = counted * 2;
        }
        if (Screenshot != null && Frames == null)
        {
            Frames = k_defaultScreenshotFrames;
        }
    }

    /// <summary>Reads the window's options alone (see <see cref="OptionRows"/>); anything else is an error.</summary>
    public static RaylibAppOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new RaylibAppOptions();
        error = CommandLineTable.Parse(OptionRows(o), args);
        o.Complete();
        return o;
    }
}

/// <summary>
/// The desktop runner: opens the window, makes the host with the system clock, the resource library and
/// the render module over <see cref="RaylibGraphics"/>, lets the game set itself up, and steps frames until
/// the window is closed (which is the real quit) or the host asks to quit. Losing focus or minimising
/// pauses the game through <see cref="GameHost.SetPaused"/>.
///
/// Other Raylib devices join through <see cref="ModuleFactories"/>: each is called once the window is
/// open, in order, and its module is added before the render module, so input polls first and drawing
/// comes last.
/// </summary>
public sealed class RaylibApp
{
    private readonly RaylibAppOptions m_options;

    public RaylibApp(RaylibAppOptions options) => m_options = options;

    /// <summary>Makers of extra modules (input, audio); called after the window exists.</summary>
    public List<Func<RaylibApp, EngineModule?>> ModuleFactories { get; } = new();

    public RaylibAppOptions Options => m_options;
    public GameHost Host { get; private set; } = null!;
    public RaylibGraphics Graphics { get; private set; } = null!;
    public RenderModule Render { get; private set; } = null!;
    public ResourceLibrary Resources { get; private set; } = null!;
    public int FramesRun { get; private set; }

    /// <summary>
    /// What stops the window from opening before Raylib is asked (it would crash the process rather than
    /// fail): a content folder that does not exist, or, on Linux, no display to open a window on. Null when
    /// the run can go on.
    /// </summary>
    public static string? CheckBeforeWindow(RaylibAppOptions options, Func<string, string?>? environment = null, bool? isLinux = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (CheckContentFolder(options) is { } content)
        {
            return content;
        }
        if ((isLinux ?? OperatingSystem.IsLinux()) && string.IsNullOrEmpty(environment("DISPLAY")) && string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
        {
            return "No display to open the game window on: neither DISPLAY nor WAYLAND_DISPLAY is set. "
                + "Run the game in a desktop session (or under a virtual display such as xvfb-run).";
        }
        return null;
    }

    /// <summary>A content folder that does not exist, as the message to show; null when it exists.</summary>
    public static string? CheckContentFolder(RaylibAppOptions options) => Directory.Exists(options.ContentRoot)
        ? null
        : "The content folder '" + Path.GetFullPath(options.ContentRoot) + "' does not exist (see --content DIR).";

    /// <summary>Runs until the window closes; returns the process exit code.</summary>
    public int Run(Action<RaylibApp> setup)
    {
        if (CheckBeforeWindow(m_options) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // HighDpiWindow: on a scaled display the window takes the display's scale (its size and the pointer stay in
        // the desktop's logical pixels, the framebuffer in real ones); the virtual screen is letterboxed into it as before.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
        // The atlas index is read on a worker while the window and its GL context come up (the longest wait of
        // the window's start); the loop takes it once the window is there.
        string atlasFolder = Path.Combine(m_options.ContentRoot, "atlases");
        m_atlasIndex = Task.Run(() => SpriteAtlasSet.Open(atlasFolder));
        RL.InitWindow(m_options.Width, m_options.Height, m_options.Title);
        Orrowin.Engine.Platform.StartTrace.Mark("window open");
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened.");
            return 1;
        }
        int code = 0;
        try
        {
            SetIcon();
            RL.SetWindowMinSize(320, 180);
            RL.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (back), not to Raylib
            // The loop paces itself (FramePacer): the native wait ends each frame in a busy loop.
            RL.SetTargetFPS(0);
            code = RunLoop(setup);
        }
        finally
        {
            Graphics?.Atlases?.Dispose();
            Graphics?.Dispose();
            RL.CloseWindow();
        }
        return code;
    }

    /// <summary>The game's icon beside the content (drawn by the art build); a window without it still runs.</summary>
    public static string IconPath(RaylibAppOptions options) => Path.Combine(options.ContentRoot, "icon", "icon.png");

    private void SetIcon()
    {
        string path = IconPath(m_options);
        if (!File.Exists(path))
        {
            Console.Error.WriteLine("The window icon '" + path + "' is missing; the window keeps the system's icon.");
            return;
        }
        Image icon = RL.LoadImage(path);
        if (icon.Width <= 0)
        {
            Console.Error.WriteLine("The window icon '" + path + "' could not be read; the window keeps the system's icon.");
            return;
        }
        RL.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(icon);
        RL.UnloadImage(icon);
    }

    private Task<SpriteAtlasSet?>? m_atlasIndex;

    /// <summary>
    /// Whether the game has a save on its way to the disk (set by the game; asked before and after each counted
    /// frame): the allocation count puts those frames apart from the steady ones.
    /// </summary>
    public Func<bool>? SaveUnderWay { get; set; }

    private int RunLoop(Action<RaylibApp> setup)
    {
        using var host = new GameHost(new SystemClock()) { TargetFrameRate = m_options.TargetFps };
        Host = host;
        FramePacer pacer = FramePacer.ForRealTime();
        Resources = host.AddModule(new ResourceLibrary(m_options.ContentRoot));
        byte[]? font = ReadFont(host);
        Graphics = new RaylibGraphics(m_options.VirtualSize, Resources, font, host.ReportError, ReadFallbackFonts(host));
        Graphics.Initialize();
        if (m_atlasIndex!.GetAwaiter().GetResult() is { } atlases)
        {
            Graphics.Atlases = new RaylibAtlasTextures(atlases);
        }
        foreach (Func<RaylibApp, EngineModule?> make in ModuleFactories)
        {
            try
            {
                if (make(this) is EngineModule module)
                {
                    host.AddModule(module);
                }
            }
            catch (Exception ex)
            {
                host.ReportException(ex, "creating an engine module");
            }
        }
        Render = host.AddModule(new RenderModule(Graphics));
        Orrowin.Engine.Platform.StartTrace.Mark("graphics, atlases and engine modules ready");
        try
        {
            setup(this);
        }
        catch (Exception ex)
        {
            host.ReportException(ex, "game set-up");
            return 1;
        }

        bool paused = false, hadFocus = false;
        // The frame the allocation count starts after (see RaylibAppOptions.CountAllocationFrames).
        int countFrom = m_options.CountAllocationFrames is int counted && m_options.Frames is int total ? Math.Max(0, total - counted) : -1;
        var allocations = new FrameAllocationCount();
        while (!host.QuitRequested)
        {
            if (FramesRun == countFrom)
            {
                allocations.Start(GC.GetTotalAllocatedBytes(precise: true), GC.GetAllocatedBytesForCurrentThread());
            }
            // The close button, the window manager's close and Alt+F4 all arrive here (Escape is not Raylib's
            // exit key): each quits through the host, so the same shutdown saves run as for a quit signal.
            if (RL.WindowShouldClose())
            {
                host.Quit();
                break;
            }
            // Losing focus counts only once the window had it: a display without a window manager
            // (a virtual one in CI) never gives focus, and that is not the player walking away.
            bool focused = RL.IsWindowFocused();
            hadFocus |= focused;
            bool away = RL.IsWindowMinimized() || (hadFocus && !focused);
            if (away != paused)
            {
                paused = away;
                host.SetPaused(paused);
            }
            long madeBefore = host.ComponentsMade;
            bool savingBefore = countFrom >= 0 && SaveUnderWay?.Invoke() == true;
            host.Step();
            FramesRun++;
            if (countFrom >= 0 && FramesRun > countFrom)
            {
                // A frame the save was under way at either end of belongs to the save (its workers' bytes land in it).
                allocations.FrameEnded(GC.GetTotalAllocatedBytes(precise: true), GC.GetAllocatedBytesForCurrentThread(), host.ComponentsMade != madeBefore,
                    savingBefore || SaveUnderWay?.Invoke() == true);
            }
            if (FramesRun == 1)
            {
                Orrowin.Engine.Platform.StartTrace.Mark("first window frame drawn");
            }
            pacer.WaitForNextFrame(host.TargetFrameRate);
            if (m_options.Frames is int limit && FramesRun >= limit)
            {
                if (countFrom >= 0)
                {
                    foreach (string line in allocations.Report(GC.GetTotalAllocatedBytes(precise: true)))
                    {
                        Console.Out.WriteLine(line);
                    }
                }
                if (m_options.Screenshot != null && !Graphics.SaveScreenshot(m_options.Screenshot))
                {
                    return 1;
                }
                host.Quit();
            }
        }
        return 0;
    }

    /// <summary>The fallback fonts by name, each with its reader (the graphics read a file when they need its glyphs).</summary>
    private List<(string Name, Func<byte[]> Read)> ReadFallbackFonts(GameHost host)
    {
        var fonts = new List<(string, Func<byte[]>)>();
        string folder = Path.Combine(m_options.ContentRoot, m_options.FallbackFontFolder);
        if (!Directory.Exists(folder))
        {
            return fonts;
        }
        try
        {
            foreach (string path in Directory.GetFiles(folder, "*.ttf").Order(StringComparer.Ordinal))
            {
                fonts.Add((Path.GetFileName(path), () => File.ReadAllBytes(path)));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            host.ReportError($"The fallback fonts in '{folder}' could not be read ({ex.Message}); characters the game font lacks draw as '?'.");
        }
        return fonts;
    }

    private byte[]? ReadFont(GameHost host)
    {
        string path = Path.Combine(m_options.ContentRoot, m_options.FontFile);
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            host.ReportError($"The game font '{path}' could not be read ({ex.Message}); using the built-in font.");
            return null;
        }
    }
}
