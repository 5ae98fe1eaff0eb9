namespace ReefBounce.Platform;

/// <summary>
/// Where the sounds of a run go. The desktop host plays them through the sound card; the headless default,
/// <see cref="RecordingAudioBackend"/>, writes them down. Each <see cref="AudioSource"/> has at most one voice
/// of its own (started, stopped, its volume changed); one-shots are fire and forget and may overlap.
/// Volumes are 0..1 for a source's voice; a one-shot's may go above 1 (a source's volume times a scale).
/// </summary>
public interface IAudioBackend
{
    /// <summary>Plays a clip once, over whatever else is sounding; nothing stops it. The source is the one that asked.</summary>
    void PlayOneShot(SoundClip clip, float volume, AudioSource source);

    /// <summary>Starts the source's voice with the clip from its start, once or looping.</summary>
    void StartVoice(AudioSource source, SoundClip clip, float volume, bool loop);

    /// <summary>Stops the source's voice; a voice that has already ended is let go.</summary>
    void StopVoice(AudioSource source);

    void SetVoiceVolume(AudioSource source, float volume);

    /// <summary>True while the source's voice sounds: a looping voice until stopped, a once-played one until its clip ends.</summary>
    bool IsVoicePlaying(AudioSource source);

    /// <summary>Silences everything (the game's sound switch) without stopping anything.</summary>
    bool Muted { get; set; }

    /// <summary>0..1, applied on top of every volume.</summary>
    float MasterVolume { get; set; }
}

public enum AudioEventKind
{
    OneShot,
    Start,
    Stop,
    Volume,
    Mute,
    Unmute,
    MasterVolume,
}

/// <summary>
/// One thing the game asked of the sound: the clip's resource path, the volume, whether it loops,
/// the name of the source's object and the frame it happened in. Mute and master volume events have no clip or source.
/// </summary>
public sealed record AudioEvent(AudioEventKind Kind, string? Clip, float Volume, bool Loop, string? Source, long Frame);

/// <summary>
/// The headless sound: nothing is heard, every request is written down in order, and each source's voice is
/// tracked so that <see cref="IsVoicePlaying"/> answers as a sound card would. A once-played voice ends when its
/// clip's length (if known) has passed in frame time; a clip of unknown length plays until it is stopped.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly FrameClock? _clock;
    private readonly List<AudioEvent> _events = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private bool _muted;
    private float _masterVolume = 1f;

    /// <param name="clock">The frame clock to stamp events with; null takes the current run's.</param>
    public RecordingAudioBackend(FrameClock? clock = null)
    {
        _clock = clock;
    }

    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>The events of one source's object, by its name.</summary>
    public IEnumerable<AudioEvent> EventsOf(string sourceName) => _events.Where(e => e.Source == sourceName);

    /// <summary>The clip of each source whose voice sounds now, by source object name.</summary>
    public IEnumerable<(string Source, string Clip, bool Loop)> Sounding =>
        _voices.Where(v => Sounds(v.Value)).Select(v => (v.Key.Name, v.Value.Clip.Path, v.Value.Loop)).ToArray();

    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value)
                return;
            _muted = value;
            Record(value ? AudioEventKind.Mute : AudioEventKind.Unmute, null, 0f, false, null);
        }
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (_masterVolume == value)
                return;
            _masterVolume = value;
            Record(AudioEventKind.MasterVolume, null, value, false, null);
        }
    }

    public void PlayOneShot(SoundClip clip, float volume, AudioSource source) =>
        Record(AudioEventKind.OneShot, clip.Path, volume, false, source.Name);

    public void StartVoice(AudioSource source, SoundClip clip, float volume, bool loop)
    {
        _voices[source] = new Voice(clip, loop, Clock.TotalTime);
        Record(AudioEventKind.Start, clip.Path, volume, loop, source.Name);
    }

    public void StopVoice(AudioSource source)
    {
        if (_voices.Remove(source, out var voice))
            Record(AudioEventKind.Stop, voice.Clip.Path, source.Volume, voice.Loop, source.Name);
    }

    public void SetVoiceVolume(AudioSource source, float volume)
    {
        if (_voices.TryGetValue(source, out var voice))
            Record(AudioEventKind.Volume, voice.Clip.Path, volume, voice.Loop, source.Name);
    }

    public bool IsVoicePlaying(AudioSource source) => _voices.TryGetValue(source, out var voice) && Sounds(voice);

    /// <summary>Forgets the events so far (the voices stay).</summary>
    public void ClearEvents() => _events.Clear();

    private FrameClock Clock => _clock ?? Run.Current.Time;

    private bool Sounds(Voice voice) =>
        voice.Loop || voice.Clip.Length <= 0f || Clock.TotalTime - voice.Started < voice.Clip.Length - 1e-6;

    private void Record(AudioEventKind kind, string? clip, float volume, bool loop, string? source) =>
        _events.Add(new AudioEvent(kind, clip, volume, loop, source, Clock.FrameCount));

    private sealed record Voice(SoundClip Clip, bool Loop, double Started);
}

/// <summary>The run's sound output as the scripts see it: the sound switch and the master volume.</summary>
public static class AudioOutput
{
    public static bool Muted
    {
        get => Run.Current.Audio.Muted;
        set => Run.Current.Audio.Muted = value;
    }

    public static float Volume
    {
        get => Run.Current.Audio.MasterVolume;
        set => Run.Current.Audio.MasterVolume = value;
    }
}
