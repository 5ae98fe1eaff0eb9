namespace ReefBounce.Platform;

/// <summary>
/// Plays a <see cref="Replay"/> into a host, frame by frame, with the recorded time steps, input, pauses and clock
/// readings. The run must be made from the replay (<see cref="Options"/>), so it starts where the recorded one did.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly Replay _replay;
    private int _step;
    private int _intoStep;
    private int _clockReading;

    public ReplayPlayer(Replay replay)
    {
        _replay = replay;
    }

    public Replay Replay => _replay;

    /// <summary>The frames played so far.</summary>
    public long FramesPlayed { get; private set; }

    /// <summary>True once every step has been played.</summary>
    public bool Finished => _step >= _replay.Steps.Count;

    /// <summary>
    /// The run's options for a replay: the recorded seed, language and starting saved values (in memory: the player's
    /// own save is never touched), the recorded clock, and no outside links opened. Anything given in
    /// <paramref name="options"/> that a replay does not set (the log, the assets, the back ends) is kept.
    /// </summary>
    public RunOptions Options(RunOptions? options = null)
    {
        options ??= new RunOptions();
        options.Preferences = _replay.StartStore();
        options.Seed = _replay.Seed;
        options.SystemLanguage = _replay.Language;
        options.Clock = Clock;
        options.UrlOpener = new RecordingUrlOpener();
        return options;
    }

    /// <summary>The recorded clock readings in order; past the last one, the last one again (the time a replay ends at).</summary>
    public DateTime Clock()
    {
        var readings = _replay.ClockReadings;
        if (readings.Count == 0)
            return new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Local);
        return readings[Math.Min(_clockReading++, readings.Count - 1)];
    }

    /// <summary>Plays the pauses due and the next frame into the host; false when no frame is left (the pauses after the last frame are played too).</summary>
    public bool Step(GameHost host)
    {
        var steps = _replay.Steps;
        while (_step < steps.Count)
        {
            var step = steps[_step];
            switch (step.Kind)
            {
                case Replay.StepKind.Pause:
                    _step++;
                    host.Pause(step.Paused);
                    continue;
                case Replay.StepKind.Frame:
                    _step++;
                    FramesPlayed++;
                    host.Frame(step.DeltaTime, step.Input);
                    return true;
                default:
                    if (++_intoStep >= step.Count)
                    {
                        _intoStep = 0;
                        _step++;
                    }
                    FramesPlayed++;
                    var input = new FrameInput { PointerPosition = step.Position };
                    if (step.Held != null)
                        input.KeysHeld.AddRange(step.Held);
                    host.Frame(step.DeltaTime, input);
                    return true;
            }
        }
        return false;
    }

    /// <summary>Plays the whole replay.</summary>
    public void PlayToEnd(GameHost host)
    {
        while (Step(host))
        {
        }
    }
}
