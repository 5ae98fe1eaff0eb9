using System.Globalization;
using ReefBounce.Platform;

namespace ReefBounce.PrefsCrashChild;

/// <summary>
/// Opens the preference store on the file named by the first argument and saves in a tight loop until
/// it is killed. Every save sets all of <see cref="Keys"/> to the same counter value, one higher than the
/// last, so whoever opens the file afterwards can tell a whole save from a torn one.
/// Prints "ready N" (N = the counter found in the file) once the first save of N + 1 is done, so the killer
/// knows that N + 1 at least must survive the kill.
/// Exit codes: 2 the file did not open cleanly, 3 a save failed, 64 bad arguments.
/// </summary>
public static class Program
{
    public const string IntA = "crash.a";
    public const string IntB = "crash.b";
    public const string Text = "crash.text";
    public const string Padding = "crash.padding";

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: ReefBounce.PrefsCrashChild <prefs file>");
            return 64;
        }
        var log = new LogBook();
        log.AddSink(new TextLogSink(Console.Error));
        var store = new FilePreferenceStore(args[0], log);
        if (log.Lines(LogLevel.Error).Any())
            return 2;

        var start = store.GetInt(IntA);
        var n = start;
        // A few kilobytes per save, so that a good share of the kills land in the middle of a write.
        var filler = new string('~', 16 * 1024);
        while (true)
        {
            n++;
            var text = n.ToString(CultureInfo.InvariantCulture);
            store.SetInt(IntA, n);
            store.SetString(Text, text);
            store.SetString(Padding, text + filler + text);
            store.SetInt(IntB, n);
            store.Save();
            if (store.Dirty)
                return 3;
            store.Writes.Clear();
            if (n == start + 1)
            {
                Console.Out.WriteLine("ready " + start.ToString(CultureInfo.InvariantCulture));
                Console.Out.Flush();
            }
        }
    }
}
