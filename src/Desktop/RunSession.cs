using ReefBounce.Platform;

namespace ReefBounce.Desktop;

/// <summary>What a run records or plays again, and the lines the recording host adds to a replay's head.</summary>
public sealed record RunSession(ReplayPlayer? Replay, ReplayRecorder? Recorder, IReadOnlyList<KeyValuePair<string, string>> Notes)
{
    /// <summary>Says, when the replay has been played, whether it ended with the saved values it was recorded with; true when it did (or has no end to compare).</summary>
    public bool ReportReplayEnd(IPreferenceStore prefs, LogBook log)
    {
        if (Replay == null)
            return true;
        var replay = Replay.Replay;
        if (replay.EndValues == null)
        {
            log.Write(LogLevel.Info, $"replay {replay.Name} played ({Replay.FramesPlayed} frames); its recording stopped before the run's end, so there are no saved values to compare");
            return true;
        }
        var difference = replay.EndDifference(prefs);
        if (difference == null)
        {
            log.Write(LogLevel.Info, $"replay {replay.Name} played ({Replay.FramesPlayed} frames): it ended with the recorded saved values");
            return true;
        }
        log.Write(LogLevel.Error, $"replay {replay.Name} played ({Replay.FramesPlayed} frames) but ended with other saved values: {difference}");
        return false;
    }
}
