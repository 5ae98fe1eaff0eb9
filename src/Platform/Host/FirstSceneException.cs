namespace ReefBounce.Platform;

/// <summary>
/// The scene a run starts in could not be loaded, so there is no game to run: the hosts end the program with an
/// error. (A later scene that fails to load only logs its error; the scene on screen stays.)
/// </summary>
public sealed class FirstSceneException : Exception
{
    public FirstSceneException(string scene, string problem)
        : base($"the first scene \"{scene}\" could not be loaded: {problem}")
    {
        Scene = scene;
        Problem = problem;
    }

    public string Scene { get; }

    /// <summary>What is wrong, with the file and the place in it.</summary>
    public string Problem { get; }
}
