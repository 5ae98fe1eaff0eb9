/*
 * Each property reads the current run's clock afresh, so nothing is stored here and a new run
 * brings its own values.
 */
namespace ReefBounce.Platform;

/// <summary>Time as the scripts see it.</summary>
public static class Time
{
    public static float DeltaTime => Run.Current.Time.DeltaTime;
    public static float TimeSinceSceneLoad => Run.Current.Time.TimeSinceSceneLoad;
    public static double TotalTime => Run.Current.Time.TotalTime;
    public static long FrameCount => Run.Current.Time.FrameCount;
}
