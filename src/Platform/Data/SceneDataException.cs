namespace ReefBounce.Platform;

/// <summary>A template or scene file that does not fit: names the file, the place in it and the problem.</summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException(string file, string place, string problem)
        : base($"{file}: at {place}: {problem}")
    {
        File = file;
        Place = place;
        Problem = problem;
    }

    public string File { get; }
    public string Place { get; }
    public string Problem { get; }
}
