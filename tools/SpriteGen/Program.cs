using System.Diagnostics;

namespace ReefBounce.SpriteGen;

/// <summary>
/// Draws the game's UI images in code and writes them as PNG files under assets/Resources (or under the folder
/// given), and the program's icon for the Linux desktop entry into packaging/linux (or into the folder given).
/// The same code always gives the same files.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 1 || args is ["--help" or "-h"])
        {
            Console.WriteLine("Usage: ReefBounce.SpriteGen [FOLDER]   (default: assets/Resources of this repository)");
            return args.Length > 1 ? 2 : 0;
        }
        var repo = args.Length == 1 ? null : RepositoryRoot();
        var root = args.Length == 1 ? args[0] : repo == null ? null : Path.Combine(repo, "assets", "Resources");
        if (root == null)
        {
            Console.Error.WriteLine("SpriteGen: no ReefBounce.sln above the current folder; name the output folder");
            return 2;
        }
        foreach (var sprite in Sprites.All)
        {
            var clock = Stopwatch.StartNew();
            var path = Path.Combine(root, sprite.Path.Replace('/', Path.DirectorySeparatorChar) + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var pixels = Canvas.Render(sprite.Frame, sprite.Paint);
            Png.Write(path, pixels, sprite.Frame.Width, sprite.Frame.Height);
            Console.WriteLine($"{sprite.Path + ".png",-40} {sprite.Frame.Width,4}x{sprite.Frame.Height,-4} {new FileInfo(path).Length / 1024.0,6:F1} KiB  {clock.ElapsedMilliseconds,4} ms  {sprite.What}");
        }

        // The desktop entry's icon: the window's fish, large.
        var iconFolder = repo == null ? root : Path.Combine(repo, "packaging", "linux");
        Directory.CreateDirectory(iconFolder);
        var icon = Path.Combine(iconFolder, AppIconName);
        Png.Write(icon, Desktop.FishIcon.Render(AppIconSize), AppIconSize, AppIconSize);
        Console.WriteLine($"{AppIconName,-40} {AppIconSize,4}x{AppIconSize,-4} {new FileInfo(icon).Length / 1024.0,6:F1} KiB  the program's icon");
        return 0;
    }

    /// <summary>The icon of the Linux desktop entry, in packaging/linux.</summary>
    public const string AppIconName = "reefbounce.png";
    public const int AppIconSize = 256;

    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "ReefBounce.sln")))
                return dir.FullName;
        }
        return null;
    }
}

/// <summary>One image to make: its resource path (no extension), its size and units, and what draws it.</summary>
public sealed record SpriteJob(string Path, Frame Frame, Painter Paint, string What);

public static class Sprites
{
    private const string Graphics = "Framework/Graphics/";

    public static readonly IReadOnlyList<SpriteJob> All = new SpriteJob[]
    {
        new(Graphics + "star_true", Frame.Square(256), Art.StarTrue, "a star won"),
        new(Graphics + "star_false", Frame.Square(256), Art.StarFalse, "a star not yet won"),
        new(Graphics + "roulette_coin", Frame.Square(256), Art.RouletteCoin, "the roulette's coin"),
        new(Graphics + "coin", Frame.Square(128), Art.SmallCoin, "the coin of the counter"),
        new(Graphics + "vibe_on", Frame.Square(256), Art.VibeOn, "vibration on"),
        new(Graphics + "vibe_off", Frame.Square(256), Art.VibeOff, "vibration off"),
        new(Graphics + "present_box", Frame.Square(256), Art.PresentBox, "the gift box, its front see-through"),
        new(Graphics + "present_fill", Frame.Square(256), Art.PresentFill, "the gift box's content, white"),
        new(Graphics + "button", new Frame(512, 192, 1f), Art.Button, "a button face, white to tint"),
        new(Graphics + "panel", new Frame(512, 512, 1f), Art.Panel, "a dialog panel, white to tint"),
        new(Graphics + "failed", new Frame(512, 256, 128f), Art.Failed, "the failure badge"),
        new(Graphics + "skins", Frame.Square(128), Art.Skins, "the skins button's icon"),
        new(Graphics + "skip", Frame.Square(128), Art.Skip, "the skip button's icon"),
    }.Concat(Art.CollectionSprites(Graphics)).Concat(Art.RewardSprites(Graphics)).ToArray();
}
