using System.Diagnostics;
using System.Runtime.InteropServices;

namespace ReefBounce.Desktop.Tests;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":4095", "the display :4095 cannot be opened")]
    public void Without_a_display_the_check_says_why(string? display, string expected)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out _))
            return;
        var before = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", display);
        try
        {
            Assert.Null(DisplayCheck.Hold(out var problem));
            Assert.Contains(expected, problem);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", before);
        }
    }

    /// <summary>
    /// A virtual screen that resets when its last client leaves (as xvfb-run starts it): the window's own connection,
    /// opened right after the check, must always get through. Were the check to close its connection before the
    /// window opens, the server would now and then be resetting just then, and the window's connection refused.
    /// </summary>
    [Fact]
    public void The_check_holds_the_display_until_the_window_has_it_so_a_resetting_server_never_refuses_the_window()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var x11) || !OnPath("Xvfb"))
            return; // needs a virtual screen to start
        var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(NativeLibrary.GetExport(x11, "XOpenDisplay"));
        var close = Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(NativeLibrary.GetExport(x11, "XCloseDisplay"));
        var file = Path.GetTempFileName();
        using var server = Process.Start(new ProcessStartInfo("sh", ["-c", $"exec Xvfb -displayfd 3 -screen 0 640x480x24 -nolisten tcp 3>'{file}'"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        var before = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            var clock = Stopwatch.StartNew();
            while (File.ReadAllText(file).Trim() == "" && clock.Elapsed < TimeSpan.FromSeconds(20))
                Thread.Sleep(20);
            var name = ":" + File.ReadAllText(file).Trim();
            Environment.SetEnvironmentVariable("DISPLAY", name);

            for (var start = 1; start <= 40; start++)
            {
                var hold = DisplayCheck.Hold(out var problem);
                Assert.True(hold != null, $"start {start}: {problem}");
                var window = open(name); // what the window library does next
                hold!.Dispose();
                Assert.True(window != 0, $"start {start}: the window's connection to {name} was refused");
                close(window); // the last client leaves: the server resets before the next start
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", before);
            server.Kill();
            server.WaitForExit();
            File.Delete(file);
        }
    }

    private delegate nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    private delegate int XCloseDisplay(nint display);

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));
}
