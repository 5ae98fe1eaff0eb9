using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// The game as the platform runs it (<see cref="RunOptions.Game"/>): its scripts join the run's component registry,
/// and its developer switches, if any, are set when the host starts and run after every frame.
/// </summary>
public sealed class ReefBounceGame : IGame
{
    public ReefBounceGame(DevSwitches? switches = null)
    {
        Switches = switches;
    }

    public DevSwitches? Switches { get; }

    public void Register(ComponentRegistry registry) => GameSetup.RegisterComponents(registry);

    public void Started(GameHost host) => Switches?.Install(host);
}
