using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// Plays the states of an animation controller on its object and the children named by the clips' tracks
/// (the creature's body, the tutorial's hand, the fishing net, the stars). It starts in the controller's
/// default state and moves between states by the controller's transitions, by <see cref="Play"/> and by
/// its boolean parameters. It advances once per frame, after the frame hooks, while its object is active
/// and it is enabled; on an inactive object it is paused where it was.
/// </summary>
public sealed class AnimationPlayer : Behaviour
{
    /// <summary>Float sums of frame times land a hair short of a clip's end; this much counts as there.</summary>
    private const double EndTolerance = 1e-6;

    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Target> _targets = new(StringComparer.Ordinal);
    private HashSet<string>? _reported;
    private AnimationController? _controller;
    private AnimationState? _state;
    private double _time;
    private bool _fresh;
    private AnimationSystem? _system;

    /// <summary>Scene data: playback speed for every state, on top of each state's own; below 0 counts as 0.</summary>
    public float Speed = 1f;

    /// <summary>
    /// Scene data: the controller (a ".controller.json" path under Resources/). Setting another one starts
    /// its default state from the start, with every parameter at its starting value.
    /// </summary>
    [SceneData]
    public AnimationController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(value, _controller))
                return;
            _controller = value;
            _bools.Clear();
            _targets.Clear();
            _state = null;
            if (value == null)
                return;
            foreach (var (name, start) in value.Parameters)
                _bools[name] = start;
            Enter(value.DefaultState, 0, fresh: true);
        }
    }

    /// <summary>The name of the state playing, or null without a controller.</summary>
    public string? CurrentState => _state?.Name;

    /// <summary>Seconds of clip time since the state began (a looping state counts on past its length).</summary>
    public float StateTime => (float)_time;

    /// <summary>The state time in lengths of its clip: 0 at the start, 1 at the end; a looping state counts its rounds past 1.</summary>
    public float NormalizedTime => _state == null ? 0f : (float)(_time / _state.Clip.Length);

    /// <summary>True when the state playing does not loop and has reached the end of its clip.</summary>
    public bool IsFinished => _state != null && !_state.Loop && _time >= _state.Clip.Length - EndTolerance;

    /// <summary>Set while the player takes part in its scene's animation step.</summary>
    internal bool InSystem { get; set; }

    public bool HasState(string name) => _controller?.FindState(name) != null;

    /// <summary>
    /// Plays that state from its start, unless it is the state playing already (then nothing changes).
    /// A state that does not loop and has reached its end is over, and plays again. The state's first pose
    /// is shown at the next animation step; from then on it advances.
    /// </summary>
    public void Play(string stateName)
    {
        var state = _controller?.FindState(stateName);
        if (state == null)
        {
            Log.Error($"{this}: no state \"{stateName}\" to play in {(_controller == null ? "(no controller)" : _controller.Path)}");
            return;
        }
        if (ReferenceEquals(state, _state) && !IsFinished)
            return;
        Enter(state, 0, fresh: true);
    }

    /// <summary>Sets a boolean parameter of the controller; transitions that test it are tried at the next animation step.</summary>
    public void SetBool(string name, bool value)
    {
        if (_controller == null || !_controller.Parameters.ContainsKey(name))
        {
            Log.Error($"{this}: no parameter \"{name}\" in {(_controller == null ? "(no controller)" : _controller.Path)}");
            return;
        }
        _bools[name] = value;
    }

    /// <summary>The value of a boolean parameter; false for a name the controller does not have.</summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>One animation step: transitions, then the clip's pose at the new time on every target.</summary>
    internal void Advance(float deltaTime)
    {
        if (_state == null || _controller == null)
            return;
        var move = FindMove(atEnd: false);
        if (move != null)
            Enter(move, 0, fresh: true);
        if (_fresh)
        {
            // A state entered since the last step shows its first pose before it moves on.
            _fresh = false;
            Apply();
            return;
        }

        var rate = Rate(_state);
        var length = (double)_state.Clip.Length;
        var before = _time;
        _time += deltaTime * rate;
        bool atEnd;
        double over;
        if (_state.Loop)
        {
            var rounds = Math.Floor((_time + EndTolerance) / length);
            atEnd = rounds > Math.Floor((before + EndTolerance) / length);
            over = Math.Max(0, _time - rounds * length);
        }
        else
        {
            atEnd = _time >= length - EndTolerance;
            over = before >= length - EndTolerance ? 0 : Math.Max(0, _time - length);
            if (atEnd)
                _time = length;
        }
        if (atEnd)
        {
            var next = FindMove(atEnd: true);
            if (next != null)
            {
                // The end pose first, so that nothing the next state leaves alone stays half way.
                Apply(_state, _state.Clip.Length);
                // What the frame had left after the end plays in the next state.
                var seconds = rate > 0 ? over / rate : 0;
                Enter(next, seconds * Rate(next), fresh: false);
                if (!next.Loop)
                    _time = Math.Min(_time, next.Clip.Length);
            }
        }
        Apply();
    }

    internal override void Activated()
    {
        var scene = GameObject.Scene;
        if (scene == null)
            return;
        _system ??= scene.GetSystem(_ => new AnimationSystem());
        _system.Add(this);
    }

    internal override void Deactivated() => _system?.Remove(this);

    internal override void Removed() => _system?.Remove(this);

    private double Rate(AnimationState state) => (double)Math.Max(0f, Speed) * state.Speed;

    private void Enter(AnimationState state, double time, bool fresh)
    {
        _state = state;
        _time = time;
        _fresh = fresh;
    }

    /// <summary>The first transition out of the state playing that may be taken now, in file order.</summary>
    private AnimationState? FindMove(bool atEnd)
    {
        var transitions = _controller!.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.AtEnd != atEnd)
                continue;
            if (t.From != null && t.From != _state!.Name)
                continue;
            // A condition that keeps holding must not restart the state it led to.
            if (!atEnd && t.To == _state!.Name)
                continue;
            if (t.Holds(_bools))
                return _controller.FindState(t.To);
        }
        return null;
    }

    private void Apply()
    {
        var length = (double)_state!.Clip.Length;
        Apply(_state, (float)(_state.Loop ? _time % length : Math.Min(_time, length)));
    }

    private void Apply(AnimationState state, float clipTime)
    {
        var tracks = state.Clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = Resolve(track, state.Clip);
            if (target == null)
                continue;
            var v = track.Sample(clipTime);
            var t = target.Transform;
            switch (track.Property)
            {
                case AnimatedProperty.Position:
                    t.LocalPosition = new(v.X, v.Y, v.Z);
                    break;
                case AnimatedProperty.Rotation:
                    t.LocalRotation = Rotation.Euler(v.X, v.Y, v.Z);
                    break;
                case AnimatedProperty.Angle:
                    t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v.X * (MathF.PI / 180f));
                    break;
                case AnimatedProperty.Scale:
                    t.LocalScale = new(v.X, v.Y, v.Z);
                    break;
                case AnimatedProperty.Active:
                    t.GameObject.SetActive(v.X >= 0.5f);
                    break;
                case AnimatedProperty.Color:
                    target.Color ??= ColorTargets.Of(t.GameObject);
                    if (target.Color != null)
                        target.Color.Color = new Color(v.X, v.Y, v.Z, v.W);
                    else if (!target.ColourReported)
                    {
                        target.ColourReported = true;
                        ReportOnce(track.Path + ":color", $"{this}: clip {state.Clip.Path} colours \"{track.Path}\", which has no image, text label or other colour target");
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// The track's object. Once found it stays bound while it lives, even when it is moved out from under this
    /// object (a caught creature's body goes to the net and keeps swimming); a destroyed one is looked up again.
    /// </summary>
    private Target? Resolve(AnimationTrack track, AnimationClip clip)
    {
        var path = track.Path;
        if (_targets.TryGetValue(path, out var cached) && !cached.Transform.GameObject.IsDestroyed)
            return cached;
        var found = path.Length == 0 ? Transform : Transform.Find(path);
        if (found == null)
        {
            _targets.Remove(path);
            if (_reported == null || !_reported.Contains(path))
                ReportOnce(path, $"{this}: clip {clip.Path} drives \"{path}\", which is not a child of {Name}");
            return null;
        }
        var target = new Target(found);
        _targets[path] = target;
        return target;
    }

    private void ReportOnce(string key, string text)
    {
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reported.Add(key))
            Log.Error(text);
    }

    private sealed class Target
    {
        public Target(Transform transform) => Transform = transform;

        public Transform Transform { get; }
        public IColorTarget? Color { get; set; }

        /// <summary>Its lack of a colour target is in the log already.</summary>
        public bool ColourReported { get; set; }
    }
}

/// <summary>The scene's animation players that are live, advanced once per frame in the order they went live.</summary>
public sealed class AnimationSystem : IAnimationPhase
{
    private readonly List<AnimationPlayer> _players = new();
    private AnimationPlayer[] _buffer = Array.Empty<AnimationPlayer>();

    public IReadOnlyList<AnimationPlayer> Players => _players;

    internal void Add(AnimationPlayer player)
    {
        if (player.InSystem)
            return;
        player.InSystem = true;
        _players.Add(player);
    }

    internal void Remove(AnimationPlayer player)
    {
        if (!player.InSystem)
            return;
        player.InSystem = false;
        _players.Remove(player);
    }

    public void Animate(float deltaTime)
    {
        // A clip may switch objects on and off, and with them other players: work from the list as it stood.
        // A player made in this frame's hooks (a stage cloned by a frame hook) waits while its object's scripts wait
        // for their begin hooks, which may stop or set it up: it must not write its first pose before they have run.
        var count = _players.Count;
        if (_buffer.Length < count)
            _buffer = new AnimationPlayer[Math.Max(count, _buffer.Length * 2)];
        _players.CopyTo(_buffer);
        for (var i = 0; i < count; i++)
        {
            var p = _buffer[i];
            _buffer[i] = null!;
            if (p.InSystem && p.IsActiveAndEnabled && !(p.GameObject.Scene is { HasPendingStarts: true } && Scene.WaitsToBegin(p.GameObject)))
                p.Advance(deltaTime);
        }
    }
}
