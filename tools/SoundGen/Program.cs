/*
 * Makes each clip listed in Sounds.All, saves it as a WAV file under its entry's name and prints
 * its length and loudness. Main first settles the folder, from the argument or by searching
 * upwards for the solution file, and only then passes the clips one by one to Wav.Write. Too many
 * arguments or no folder found end the run with code 2 before anything is written.
 */
using System.Globalization;
using System.Text;

namespace ReefBounce.SoundGen;

/// <summary>
/// Writes the game's sound effects as 16-bit mono WAV files (44.1 kHz) into assets/Resources/Sound, or into the
/// folder given. The same input always gives the same files.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 1 || args is ["--help" or "-h"])
        {
            Console.WriteLine("Usage: ReefBounce.SoundGen [FOLDER]   (default: assets/Resources/Sound of this repository)");
            return args.Length > 1 ? 2 : 0;
        }
        var folder = args.Length == 1 ? args[0] : DefaultFolder();
        if (folder == null)
        {
            Console.Error.WriteLine("SoundGen: no ReefBounce.sln above the current folder; name the output folder");
            return 2;
        }
        Directory.CreateDirectory(folder);
        var culture = CultureInfo.InvariantCulture;
        foreach (var (name, what, make, loop) in Sounds.All)
        {
            var clip = make();
            var path = Path.Combine(folder, name + ".wav");
            Wav.Write(path, clip);
            // Decibels against full scale: a peak of 1 gives 0, and 0.5 gives about -6.02.
            var peak = 20 * Math.Log10(clip.Peak);
            var rms = 20 * Math.Log10(clip.Rms);
            Console.WriteLine(string.Format(culture, "{0,-13} {1,5:F3} s  peak {2,6:F2} dBFS  rms {3,6:F1} dBFS  {4}{5}",
                name, clip.Seconds, peak, rms, what, loop ? " (loops)" : ""));
        }
        return 0;
    }

    /// <summary>
    /// Climbs from the current folder, not from the program's own; past the root Parent is null,
    /// which ends the search with null.
    /// </summary>
    private static string? DefaultFolder()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "ReefBounce.sln")))
                return Path.Combine(dir.FullName, "assets", "Resources", "Sound");
        }
        return null;
    }
}

public static class Wav
{
    /// <summary>16-bit PCM, mono; samples are rounded and held within full scale.</summary>
    public static void Write(string path, Clip clip)
    {
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        var dataBytes = clip.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: the 44-byte header less 8 is 36.
        // BinaryWriter writes little-endian, as the format requires.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(Clip.Rate);
        // Bytes per second, then bytes per sample frame and bits per sample. All three rest on
        // 2-byte mono samples and must change together with `dataBytes`.
        w.Write(Clip.Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // Clamped while still an int: a sample of 1.2 becomes 39320 and is held at 32767, where a
        // bare cast to short would wrap round to a negative value.
        foreach (var s in clip.Samples)
            w.Write((short)Math.Clamp((int)Math.Round(s * 32767.0), -32768, 32767));
    }
}
