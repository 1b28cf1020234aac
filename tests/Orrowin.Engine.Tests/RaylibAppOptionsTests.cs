using Orrowin.Engine.Raylib;

namespace Orrowin.Engine.Tests;

/// <summary>Option parsing only: nothing here opens a window or touches Raylib.</summary>
public sealed class RaylibAppOptionsTests
{
    [Fact]
    public void Frames_screenshot_size_and_content_are_read()
    {
        RaylibAppOptions o = RaylibAppOptions.Parse(["--frames", "120", "--screenshot", "out/shot.png", "--size", "800x600", "--content", "c"], out string? error);
        Assert.Null(error);
        Assert.Equal(120, o.Frames);
        Assert.Equal("out/shot.png", o.Screenshot);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal("c", o.ContentRoot);

        o = RaylibAppOptions.Parse([], out error);
        Assert.Null(error);
        Assert.Null(o.Frames);
        Assert.Equal((1280, 720, "Orrowin"), (o.Width, o.Height, o.Title));

        o = RaylibAppOptions.Parse(["--screenshot", "a.png"], out error);
        Assert.Equal(RaylibAppOptions.k_defaultScreenshotFrames, o.Frames);

        o = RaylibAppOptions.Parse(["--frames=30", "--size=640x480"], out error);
        Assert.Null(error);
        Assert.Equal((30, 640, 480), (o.Frames, o.Width, o.Height));

        // The allocation count takes the run's last frames; alone it runs as many frames again as its warm-up.
        o = RaylibAppOptions.Parse(["--count-allocations", "600"], out error);
        Assert.Null(error);
        Assert.Equal((600, 1200), (o.CountAllocationFrames, o.Frames));
        o = RaylibAppOptions.Parse(["--frames", "900", "--count-allocations", "600"], out error);
        Assert.Equal((600, 900), (o.CountAllocationFrames, o.Frames));
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--screenshot")]
    [InlineData("--size", "800")]
    [InlineData("--size", "10x10")]
    [InlineData("--fullscreen")]
    [InlineData("--frames=")]
    [InlineData("--frames", "10", "extra")]
    [InlineData("--count-allocations", "0")]
    public void Bad_options_are_an_error_not_ignored(params string[] args)
    {
        RaylibAppOptions.Parse(args, out string? error);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Theory]
    [InlineData(true, ":0", null, true, null)]
    [InlineData(true, null, "wayland-0", true, null)]
    [InlineData(true, null, null, true, "DISPLAY")]
    [InlineData(true, "", "", true, "DISPLAY")]
    [InlineData(true, null, null, false, null)] // other systems open their own windows
    [InlineData(false, ":0", null, true, "does not exist")]
    public void Before_the_window_a_missing_content_folder_or_display_is_a_clear_error(bool contentExists, string? display, string? wayland, bool linux, string? error)
    {
        string folder = Path.Combine(Path.GetTempPath(), "orrowin-content-" + Guid.NewGuid().ToString("N"));
        if (contentExists)
        {
            Directory.CreateDirectory(folder);
        }
        try
        {
            var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
            string? problem = RaylibApp.CheckBeforeWindow(new RaylibAppOptions { ContentRoot = folder }, n => env.GetValueOrDefault(n), linux);
            if (error == null)
            {
                Assert.Null(problem);
            }
            else
            {
                Assert.Contains(error, problem, StringComparison.Ordinal);
            }
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder);
            }
        }
    }
}
