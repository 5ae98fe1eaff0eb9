namespace ReefBounce.Platform;

/// <summary>
/// The frame loop that both hosts share. One frame, in this order:
/// 1 input; 2 the scene change asked for in the previous frame; 3 begin hooks of scripts that have not begun;
/// 4 physics (fixed steps and their contact hooks); 5 control presses; 6 delayed calls that are due;
/// 7 frame hooks (after the begin hooks of anything cloned in steps 4–6), then animation players and effects;
/// 8 end of frame: destroyed objects are removed and the frame's saved values go to disk. The desktop host draws after that.
/// </summary>
public sealed class GameHost
{
    private string? _pendingScene;
    private bool _sceneLoaded;

    // The systems each step goes through, copied afresh every frame into lists kept for it (no garbage).
    private readonly List<IPhysicsPhase> _physicsSystems = new();
    private readonly List<IControlPhase> _controlsSystems = new();
    private readonly List<IAnimationPhase> _animationSystems = new();

    public GameHost(RunOptions options, string? firstScene = null)
    {
        Run = Run.Start(options);
        Run.Host = this;
        // The run has the game's types (see Run); now the game may hook into the host.
        options.Game?.Started(this);
        SoundSwitch.Restore(Run);
        if (firstScene != null)
            LoadScene(firstScene);
    }

    public Run Run { get; }
    public Scene Scene => Run.Scene;

    /// <summary>Writes the run down for a replay, once <see cref="Record"/> has started it.</summary>
    public ReplayRecorder? Recorder { get; private set; }

    /// <summary>
    /// Records the run from its next frame on (call it before the first): its start, then every frame. The notes go
    /// into the replay's head for the host that plays it back (the developer switches of the run, the game's version).
    /// </summary>
    public void Record(ReplayRecorder recorder, IEnumerable<KeyValuePair<string, string>>? notes = null)
    {
        Recorder = recorder;
        recorder.Begin(Run, notes ?? Array.Empty<KeyValuePair<string, string>>());
    }

    /// <summary>
    /// Told at the very end of every frame, after the frame's saved values went to disk, in both hosts (the game's
    /// developer switches listen).
    /// </summary>
    public event Action? FrameEnded;

    /// <summary>Told of each step of every frame; the test that pins the frame order listens.</summary>
    public Action<FramePhase>? PhaseObserver { get; set; }

    /// <summary>The name of the scene asked for, loaded at the start of the next frame.</summary>
    public string? PendingScene => _pendingScene;

    /// <summary>Asks for a scene by name; it replaces the current one at the start of the next frame.</summary>
    public void LoadScene(string name) => _pendingScene = name;

    /// <summary>
    /// Runs one frame that stands for <paramref name="deltaTime"/> seconds. Throws <see cref="FirstSceneException"/>
    /// when the first scene asked for cannot be loaded: a run without any scene has no game in it.
    /// </summary>
    public void Frame(float deltaTime, FrameInput? input = null)
    {
        // Scripts reach the run through the static facades: make sure they see this one.
        if (!ReferenceEquals(Run.Current, Run))
            Run.Start(Run);
        Recorder?.Frame(deltaTime, input);
        var time = Run.Time;
        time.DeltaTime = deltaTime;
        time.TotalTime += deltaTime;
        time.TimeSinceSceneLoad += deltaTime;
        time.FrameCount++;

        try
        {
            RunSteps(deltaTime, input, time);
        }
        finally
        {
            // Whatever went wrong in the frame, the values it saved still reach the disk.
            Run.Preferences.EndOfFrame();
        }
        FrameEnded?.Invoke();
    }

    private void RunSteps(float deltaTime, FrameInput? input, FrameClock time)
    {
        Phase(FramePhase.Input);
        Run.Input.Apply(input, deltaTime);
        SoundSwitch.Frame(Run);

        Phase(FramePhase.SceneChange);
        if (_pendingScene != null)
        {
            var name = _pendingScene;
            _pendingScene = null;
            ChangeScene(name);
        }

        Phase(FramePhase.Begin);
        Scene.RunPendingStarts();

        Phase(FramePhase.Physics);
        Scene.CopySystems(_physicsSystems);
        foreach (var physics in _physicsSystems)
            physics.Simulate(deltaTime);

        Phase(FramePhase.Controls);
        Scene.CopySystems(_controlsSystems);
        foreach (var controls in _controlsSystems)
            controls.ProcessControls(Run.Input);

        Phase(FramePhase.DelayedCalls);
        Scene.RunDueCalls(time.TotalTime);

        Phase(FramePhase.FrameHooks);
        Scene.RunPendingStarts();
        Scene.RunUpdates();
        Scene.CopySystems(_animationSystems);
        foreach (var animation in _animationSystems)
            animation.Animate(deltaTime);

        Phase(FramePhase.EndOfFrame);
        Scene.EndOfFrame(time.TotalTime);
    }

    /// <summary>The app was paused (focus lost, minimised) or resumed: the pause hooks of every live script.</summary>
    public void Pause(bool paused)
    {
        Recorder?.Pause(paused);
        if (paused)
            Run.Input.CancelKeyPointer();
        Scene.BroadcastPause(paused);
    }

    /// <summary>Ends the run: every saved value goes to disk, and the log says so when some cannot.</summary>
    public void Shutdown()
    {
        Run.Preferences.Save();
        if (Run.Preferences is MemoryPreferenceStore { Dirty: true })
            Run.LogBook.Write(LogLevel.Error, "the game quits with changes to the saved progress that could not be saved (the save error is above): "
                + "they are lost, and the file keeps the values last saved");
    }

    private void ChangeScene(string name)
    {
        var def = Run.Resources.LoadScene(name, out var problem);
        if (def == null)
        {
            if (!_sceneLoaded)
                throw new FirstSceneException(name, problem ?? "it does not load");
            return; // the error is in the log; the current scene stays
        }
        _sceneLoaded = true;
        Scene.Unload();
        var scene = new Scene(name);
        Run.Scene = scene;
        Run.Time.TimeSinceSceneLoad = 0f;
        def.Populate(scene);
        Log.Info($"scene {name} loaded ({scene.Objects.Count} objects)");
    }

    private void Phase(FramePhase phase) => PhaseObserver?.Invoke(phase);
}
