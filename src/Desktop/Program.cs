using ReefBounce.Game;
using ReefBounce.Platform;

namespace ReefBounce.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        GameSetup.RegisterComponents(ComponentRegistry.Default);
        var host = new HeadlessHost(new RunOptions());
        host.RunFrames(1);
        Console.WriteLine("ReefBounce: ran 1 frame");
        return 0;
    }
}
