using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// A particle effect on an object (bubbles, sparkles, a splash): the platform keeps when it plays and for how
/// long; the renderer looks the effect up by name and draws it at the object from <see cref="PlayTime"/>.
/// It stops when its object stops being active, when it is disabled or destroyed, and by itself after
/// <see cref="Duration"/> unless it loops. An effect that is not live does not play.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    private double _playTime;
    private bool _fresh; // started since the last animation step, which leaves its time at 0
    private ParticleEffectSystem? _system;

    /// <summary>Scene data: the name the renderer knows the effect by ("Bubbles", "Sparkle", "Splash").</summary>
    public string Effect = "";

    /// <summary>Scene data: play each time the object becomes active.</summary>
    public bool PlayOnEnable;

    /// <summary>Scene data: seconds one play lasts; 0 or less plays until stopped.</summary>
    public float Duration = 1f;

    /// <summary>Scene data: after <see cref="Duration"/> it goes round again instead of stopping.</summary>
    public bool Loop;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds since the last <see cref="Play"/>; 0 in the frame it began, and it keeps counting through the rounds of a loop.</summary>
    public float PlayTime => (float)_playTime;

    /// <summary>Set while the effect takes part in its scene's animation step.</summary>
    internal bool InSystem { get; set; }

    /// <summary>Plays the effect from its start; one already playing starts again.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
            return;
        var scene = GameObject.Scene;
        if (scene == null)
            return;
        IsPlaying = true;
        _playTime = 0;
        _fresh = true;
        _system ??= scene.GetSystem(_ => new ParticleEffectSystem());
        _system.Add(this);
        Backend.Play(this);
    }

    public void Stop()
    {
        if (!IsPlaying)
            return;
        IsPlaying = false;
        _system?.Remove(this);
        Backend.Stop(this);
    }

    internal void Advance(float deltaTime)
    {
        if (_fresh)
        {
            _fresh = false;
            return;
        }
        _playTime += deltaTime;
        if (!Loop && Duration > 0f && _playTime >= Duration - 1e-6)
            Stop();
    }

    internal override void Activated()
    {
        if (PlayOnEnable)
            Play();
    }

    internal override void Deactivated() => Stop();

    internal override void Removed() => Stop();

    private static IEffectsBackend Backend => Run.Current.Effects;
}

/// <summary>The scene's effects that are playing, whose play time runs in the animation step.</summary>
public sealed class ParticleEffectSystem : IAnimationPhase
{
    private readonly List<ParticleEffect> _playing = new();
    private readonly List<ParticleEffect> _buffer = new();

    /// <summary>The effects playing now, in the order they began: what a renderer draws.</summary>
    public ListView<ParticleEffect> Playing => new(_playing);

    internal void Add(ParticleEffect effect)
    {
        if (effect.InSystem)
            return;
        effect.InSystem = true;
        _playing.Add(effect);
    }

    internal void Remove(ParticleEffect effect)
    {
        if (!effect.InSystem)
            return;
        effect.InSystem = false;
        _playing.Remove(effect);
    }

    public void Animate(float deltaTime)
    {
        // An effect may stop others as it advances: work from the list as it stood, copied into a buffer kept for it.
        _buffer.Clear();
        _buffer.AddRange(_playing);
        foreach (var effect in _buffer)
        {
            if (effect.InSystem)
                effect.Advance(deltaTime);
        }
        _buffer.Clear();
    }
}

/// <summary>
/// Where particle effects go: the desktop renderer starts and stops drawing them; the headless default,
/// <see cref="RecordingEffectsBackend"/>, writes them down. The effect gives its name, its object and its play time.
/// </summary>
public interface IEffectsBackend
{
    /// <summary>The effect starts (or starts again) from its beginning.</summary>
    void Play(ParticleEffect effect);

    /// <summary>The effect stopped: asked to, its object went away, or a play that does not loop ran its course.</summary>
    void Stop(ParticleEffect effect);
}

public enum EffectEventKind
{
    Play,
    Stop,
}

/// <summary>An effect started or stopped: its name, the object's name and world position, its play time then, and the frame.</summary>
public sealed record EffectEvent(EffectEventKind Kind, string Effect, string Source, Vector3 Position, float PlayTime, long Frame);

/// <summary>The headless renderer's part for effects: every play and stop, in order.</summary>
public sealed class RecordingEffectsBackend : IEffectsBackend
{
    private readonly FrameClock? _clock;
    private readonly List<EffectEvent> _events = new();

    /// <param name="clock">The frame clock to stamp events with; null takes the current run's.</param>
    public RecordingEffectsBackend(FrameClock? clock = null)
    {
        _clock = clock;
    }

    public IReadOnlyList<EffectEvent> Events => _events;

    public void Play(ParticleEffect effect) => Record(EffectEventKind.Play, effect);

    public void Stop(ParticleEffect effect) => Record(EffectEventKind.Stop, effect);

    public void ClearEvents() => _events.Clear();

    private void Record(EffectEventKind kind, ParticleEffect effect) =>
        _events.Add(new EffectEvent(kind, effect.Effect, effect.Name, effect.Transform.Position, effect.PlayTime, (_clock ?? Run.Current.Time).FrameCount));
}
