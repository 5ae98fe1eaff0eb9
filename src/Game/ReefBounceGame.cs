using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// The game as the platform runs it (<see cref="RunOptions.Game"/>): its scripts join the run's component registry,
/// and its developer switches, if any, are set when the host starts and run after every frame. A run that starts in
/// another scene than the play scene (<c>--scene</c>) is set up as if play had led there.
/// </summary>
public sealed class ReefBounceGame : IGame
{
    public ReefBounceGame(DevSwitches? switches = null, string? firstScene = null)
    {
        Switches = switches;
        FirstScene = firstScene;
    }

    public DevSwitches? Switches { get; }

    /// <summary>The scene the run starts in; null or the play scene: the play scene sets itself up.</summary>
    public string? FirstScene { get; }

    public void Register(ComponentRegistry registry) => GameSetup.RegisterComponents(registry);

    public void Started(GameHost host)
    {
        if (FirstScene != null && FirstScene != GameMainScript.SCENE_NAME)
            GameMainScript.SetUpPlayValues();
        Switches?.Install(host);
    }
}
