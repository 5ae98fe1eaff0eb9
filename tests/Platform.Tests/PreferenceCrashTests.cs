using System.Diagnostics;
using System.Globalization;
using System.Text;
using ReefBounce.Platform;
using Xunit.Abstractions;

namespace ReefBounce.Platform.Tests;

/// <summary>
/// Kills a process that saves preferences as fast as it can, again and again, and checks after every
/// kill that the file is whole: it loads without being set aside, all of the child's keys hold one
/// counter value, and that value never goes back. The child reports ready after its first save has
/// returned, so every kill lands in the save loop and that first save must always survive it.
/// </summary>
public class PreferenceCrashTests
{
    private const int Kills = 40;
    private const string ChildDll = "ReefBounce.PrefsCrashChild.dll";

    // The child's keys (see tests/PrefsCrashChild/Program.cs).
    private const string IntA = "crash.a";
    private const string IntB = "crash.b";
    private const string Text = "crash.text";
    private const string Padding = "crash.padding";

    private readonly ITestOutputHelper _output;

    public PreferenceCrashTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public async Task A_save_killed_at_any_moment_leaves_a_whole_file()
    {
        var child = Path.Combine(AppContext.BaseDirectory, ChildDll);
        Assert.True(File.Exists(child), $"{child} is missing: the test project should copy the crash child next to the tests");
        using var folder = new PrefsFolder();
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        var last = 0;
        var cutMidSave = 0;

        for (var kill = 1; kill <= Kills; kill++)
        {
            var context = $"kill {kill} of {Kills} (seed {seed})";
            using var process = StartChild(child, folder.Prefs, out var stderr);
            try
            {
                var ready = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
                if (ready == null)
                    Assert.Fail($"{context}: the child ended before it was ready (exit {ExitCode(process)}): {stderr}");
                Assert.Equal($"ready {last}", ready);

                // Anywhere from at once to some dozens of saves in.
                var wait = TimeSpan.FromMilliseconds(random.NextDouble() * 20);
                var waited = Stopwatch.StartNew();
                while (waited.Elapsed < wait)
                    Thread.SpinWait(50);
                if (process.HasExited)
                    Assert.Fail($"{context}: the child stopped by itself (exit {ExitCode(process)}): {stderr}");
                process.Kill();
                process.WaitForExit();
            }
            finally
            {
                if (!process.HasExited)
                    process.Kill();
            }

            if (folder.TempFiles().Length > 0)
                cutMidSave++;
            var store = folder.Open();
            if (folder.Errors != "")
                Assert.Fail($"{context}: {folder.Errors}");
            Assert.Null(store.SetAsidePath);
            Assert.Empty(folder.KeptFiles());

            Assert.True(File.Exists(folder.Prefs), $"{context}: the file is gone");
            Assert.Equal(new[] { IntA, IntB, Padding, Text }, store.Snapshot().Keys.Order(StringComparer.Ordinal));
            var n = store.GetInt(IntA);
            var text = n.ToString(CultureInfo.InvariantCulture);
            Assert.Equal(n, store.GetInt(IntB));
            Assert.Equal(text, store.GetString(Text));
            var padding = store.GetString(Padding);
            Assert.StartsWith(text + "~", padding);
            Assert.EndsWith("~" + text, padding);
            Assert.True(n > last, $"{context}: the counter went from {last} to {n}, though the child had saved {last + 1} before the kill");
            last = n;
        }

        _output.WriteLine($"{Kills} kills in {clock.Elapsed.TotalSeconds:F1} s, counter reached {last}, "
            + $"{cutMidSave} kills left an unfinished save behind (seed {seed})");
    }

    private static Process StartChild(string dll, string prefs, out StringBuilder stderr)
    {
        var start = new ProcessStartInfo
        {
            FileName = DotnetHost(),
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(prefs);
        var errors = new StringBuilder();
        var process = new Process { StartInfo = start };
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
                errors.AppendLine(e.Data);
        };
        process.Start();
        process.BeginErrorReadLine();
        stderr = errors;
        return process;
    }

    /// <summary>The dotnet that runs these tests, so the child gets the same runtime.</summary>
    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return self;
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk) ? fromSdk : "dotnet";
    }

    private static string ExitCode(Process process) =>
        process.WaitForExit(5000) ? process.ExitCode.ToString(CultureInfo.InvariantCulture) : "still running";
}
