namespace ReefBounce.Platform;

/// <summary>A state of a controller: the clip it plays, whether it loops, and how fast (on top of the player's own speed).</summary>
public sealed class AnimationState
{
    public AnimationState(string name, AnimationClip clip, bool loop = false, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (!(speed >= 0f) || !float.IsFinite(speed))
            throw new ArgumentException($"state {name} has a speed below 0", nameof(speed));
        Name = name;
        Clip = clip;
        Loop = loop;
        Speed = speed;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public bool Loop { get; }
    public float Speed { get; }

    public override string ToString() => $"AnimationState({Name})";
}

/// <summary>
/// A move from one state (or from any, when <see cref="From"/> is null) to another. With <see cref="AtEnd"/> it is
/// taken when the clip reaches its end (a looping clip: the end of a round); without, as soon as every condition holds.
/// Every boolean parameter named in <see cref="When"/> must have the value given there.
/// </summary>
public sealed class AnimationTransition
{
    public AnimationTransition(string? from, string to, bool atEnd, IReadOnlyDictionary<string, bool>? when = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(to);
        var conditions = when == null ? new Dictionary<string, bool>() : new Dictionary<string, bool>(when);
        if (!atEnd && conditions.Count == 0)
            throw new ArgumentException($"the move from {from ?? "any state"} to {to} has neither an end nor a condition");
        From = from;
        To = to;
        AtEnd = atEnd;
        When = conditions;
    }

    /// <summary>The state it leaves, or null for any state.</summary>
    public string? From { get; }
    public string To { get; }
    public bool AtEnd { get; }
    public IReadOnlyDictionary<string, bool> When { get; }

    internal bool Holds(IReadOnlyDictionary<string, bool> values)
    {
        foreach (var (name, wanted) in When)
        {
            if (!values.TryGetValue(name, out var value) || value != wanted)
                return false;
        }
        return true;
    }
}

/// <summary>
/// An animation controller of the resource store (a ".controller.json" file under Resources/): named states,
/// the state a player starts in, boolean parameters with their starting values, and the moves between states.
/// </summary>
public sealed class AnimationController : Asset
{
    private readonly Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);

    public AnimationController(
        string path,
        IReadOnlyList<AnimationState> states,
        string? defaultState = null,
        IReadOnlyDictionary<string, bool>? parameters = null,
        IReadOnlyList<AnimationTransition>? transitions = null) : base(path)
    {
        if (states.Count == 0)
            throw new ArgumentException($"controller {path} has no states", nameof(states));
        foreach (var s in states)
        {
            if (!_states.TryAdd(s.Name, s))
                throw new ArgumentException($"controller {path} has two states named {s.Name}", nameof(states));
        }
        States = states.ToArray();
        DefaultState = defaultState == null ? states[0] : FindState(defaultState)
            ?? throw new ArgumentException($"controller {path} has no state {defaultState} to start in", nameof(defaultState));
        Parameters = parameters == null ? new Dictionary<string, bool>() : new Dictionary<string, bool>(parameters);
        Transitions = transitions?.ToArray() ?? Array.Empty<AnimationTransition>();
        foreach (var t in Transitions)
        {
            if (t.From != null && FindState(t.From) == null)
                throw new ArgumentException($"controller {path} has a move from {t.From}, which is not a state", nameof(transitions));
            if (FindState(t.To) == null)
                throw new ArgumentException($"controller {path} has a move to {t.To}, which is not a state", nameof(transitions));
            foreach (var name in t.When.Keys)
            {
                if (!Parameters.ContainsKey(name))
                    throw new ArgumentException($"controller {path} has a move that tests {name}, which is not a parameter", nameof(transitions));
            }
        }
    }

    public IReadOnlyList<AnimationState> States { get; }
    public AnimationState DefaultState { get; }

    /// <summary>The boolean parameters and the value each starts with.</summary>
    public IReadOnlyDictionary<string, bool> Parameters { get; }

    /// <summary>The moves between states, in the order they are tried.</summary>
    public IReadOnlyList<AnimationTransition> Transitions { get; }

    public AnimationState? FindState(string name) => _states.TryGetValue(name, out var s) ? s : null;
}
