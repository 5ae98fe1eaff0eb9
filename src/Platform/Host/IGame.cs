namespace ReefBounce.Platform;

/// <summary>
/// What a game gives the platform for a run (<see cref="RunOptions.Game"/>): its component types, registered with the
/// run's registry when the run is made (before any data is read), and its hooks into the host, set when a host is made
/// (before the first frame). Every host, the window's and the headless one, does both, so no entry point has to remember either.
/// </summary>
public interface IGame
{
    void Register(ComponentRegistry registry);

    void Started(GameHost host);
}
