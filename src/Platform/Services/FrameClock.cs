namespace ReefBounce.Platform;

/// <summary>The time of the current frame, written by the host.</summary>
public sealed class FrameClock
{
    /// <summary>Seconds the current frame stands for.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds since the current scene was loaded; 0 on its first frame.</summary>
    public float TimeSinceSceneLoad { get; internal set; }

    /// <summary>Seconds since the run started.</summary>
    public double TotalTime { get; internal set; }

    public long FrameCount { get; internal set; }
}
