using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// The frame loop without a window: a fixed frame time, scripted input, a recording audio back end.
/// Tests, the stage solver and the benchmarks drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    private readonly Queue<FrameInput> _script = new();

    public HeadlessHost(RunOptions? options = null, string? firstScene = null)
    {
        Host = new GameHost(options ?? new RunOptions(), firstScene);
    }

    public GameHost Host { get; }
    public Run Run => Host.Run;
    public Scene Scene => Host.Scene;
    public float FrameTime { get; set; } = DefaultFrameTime;

    /// <summary>Runs one frame with the given input, or with the next scripted input, or with none.</summary>
    public void Step(FrameInput? input = null)
    {
        input ??= _script.Count > 0 ? _script.Dequeue() : null;
        Host.Frame(FrameTime, input);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
            Step();
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    /// <summary>Queues input for the coming frames, one entry per frame.</summary>
    public void Queue(FrameInput input) => _script.Enqueue(input);

    /// <summary>A quick tap: pointer down and up in one frame at a screen point.</summary>
    public void Tap(Vector2 screen) => Step(new FrameInput { PointerDown = true, PointerUp = true, PointerPosition = screen });

    public void PointerDown(Vector2 screen) => Step(new FrameInput { PointerDown = true, PointerPosition = screen });

    public void PointerMove(Vector2 screen) => Step(new FrameInput { PointerPosition = screen });

    public void PointerUp(Vector2 screen) => Step(new FrameInput { PointerUp = true, PointerPosition = screen });

    /// <summary>Pointer down at one point, moved over a few frames to another, and released there.</summary>
    public void Slide(Vector2 from, Vector2 to, int frames = 10)
    {
        PointerDown(from);
        for (var i = 1; i <= frames; i++)
            PointerMove(Vector2.Lerp(from, to, i / (float)frames));
        PointerUp(to);
    }
}
