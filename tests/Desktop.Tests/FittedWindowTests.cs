using System.Diagnostics;
using Raylib_cs;

namespace ReefBounce.Desktop.Tests;

/// <summary>
/// The default window on a screen too low for it is shrunk before the first frame; that frame must already be drawn
/// for the window's new size, not for the size it was opened at (drawn so, it showed the picture enlarged and cropped
/// for a moment at every start).
/// </summary>
public class FittedWindowTests
{
    [Fact]
    public void On_a_small_screen_the_first_frame_is_drawn_for_the_shrunk_window_like_the_frames_after_it()
    {
        var program = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "ReefBounce.exe" : "ReefBounce");
        if (!OperatingSystem.IsLinux() || !File.Exists(program) || !OnPath("Xvfb"))
            return; // needs a virtual screen to start
        var folder = Directory.CreateTempSubdirectory("reefbounce-fitted-");
        var displayFile = Path.Combine(folder.FullName, "display");
        // 600 pixels high: the 540x960 window does not fit and is shrunk to 287x510.
        using var server = Process.Start(new ProcessStartInfo("sh", ["-c", $"exec Xvfb -displayfd 3 -screen 0 800x600x24 -nolisten tcp 3>'{displayFile}'"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        try
        {
            var clock = Stopwatch.StartNew();
            while ((!File.Exists(displayFile) || File.ReadAllText(displayFile).Trim() == "") && clock.Elapsed < TimeSpan.FromSeconds(20))
                Thread.Sleep(20);
            var display = ":" + File.ReadAllText(displayFile).Trim();

            var first = Shot(program, display, folder.FullName, frames: 1);
            var second = Shot(program, display, folder.FullName, frames: 2);

            Assert.Equal((287, 510), (first.Width, first.Height));
            Assert.Equal((second.Width, second.Height), (first.Width, first.Height));
            // Between two frames of the resting level little changes (the caustics, the tutorial's hand): well under
            // 1 % on average. The first frame drawn for the larger size differed from the second by about a fifth.
            var difference = MeanDifference(first.Rgba, second.Rgba);
            Assert.True(difference < 0.02, $"the first frame differs from the second by {difference:P1} on average");
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
            folder.Delete(recursive: true);
        }
    }

    /// <summary>Runs the program in the window for this many frames and reads its screenshot back.</summary>
    private static (int Width, int Height, byte[] Rgba) Shot(string program, string display, string folder, int frames)
    {
        var data = Path.Combine(folder, $"data{frames}");
        var shot = Path.Combine(folder, $"shot{frames}.png");
        var start = new ProcessStartInfo(program, ["--data-dir", data, "--lang", "en", "--seed", "1", "--frames", $"{frames}", "--screenshot", shot])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.Environment["DISPLAY"] = display;
        using var run = Process.Start(start)!;
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        Assert.True(run.WaitForExit(120_000), "the window run did not end");
        Assert.True(run.ExitCode == 0, $"the window run ended with {run.ExitCode}: {errors.Result}{output.Result}");

        var image = Raylib.LoadImage(shot);
        Assert.True(image.Width > 0, $"no screenshot at {shot}");
        try
        {
            var bytes = new byte[image.Width * image.Height * 4];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var colour = Raylib.GetImageColor(image, x, y);
                    var at = (y * image.Width + x) * 4;
                    (bytes[at], bytes[at + 1], bytes[at + 2], bytes[at + 3]) = (colour.R, colour.G, colour.B, colour.A);
                }
            }
            return (image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The mean difference of the colour channels, 0 (the same) to 1.</summary>
    private static double MeanDifference(byte[] a, byte[] b)
    {
        long sum = 0;
        var channels = 0;
        for (var i = 0; i < a.Length; i += 4)
        {
            for (var c = 0; c < 3; c++)
                sum += Math.Abs(a[i + c] - b[i + c]);
            channels += 3;
        }
        return sum / (255.0 * channels);
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, program)));
}
