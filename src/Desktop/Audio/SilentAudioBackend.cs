using ReefBounce.Platform;

namespace ReefBounce.Desktop;

/// <summary>
/// The sound when there is no sound device: nothing is heard, but each source's voice lasts as long as its clip
/// would (the length comes from the WAV header), so the game sees the same playing / not playing as with sound.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Func<double> _now;
    private readonly Dictionary<AudioSource, (double Started, double Length, bool Loop)> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, double> _lengths = new(StringComparer.Ordinal);
    private float _master = 1f;

    /// <param name="now">Seconds of game time, the clock voices are measured by.</param>
    public SilentAudioBackend(Func<double> now)
    {
        _now = now;
    }

    public bool Muted { get; set; }

    public float MasterVolume
    {
        get => _master;
        set => _master = Math.Clamp(value, 0f, 1f);
    }

    public void PlayOneShot(SoundClip clip, float volume, AudioSource source)
    {
    }

    public void StartVoice(AudioSource source, SoundClip clip, float volume, bool loop) =>
        _voices[source] = (_now(), LengthOf(clip), loop);

    public void StopVoice(AudioSource source) => _voices.Remove(source);

    public void SetVoiceVolume(AudioSource source, float volume)
    {
    }

    public bool IsVoicePlaying(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var voice))
            return false;
        // A clip of unknown length plays until it is stopped, as the recording back end has it.
        return voice.Loop || voice.Length <= 0 || _now() - voice.Started < voice.Length - 1e-6;
    }

    private double LengthOf(SoundClip clip)
    {
        if (clip.Length > 0f)
            return clip.Length;
        if (clip.File == null)
            return 0;
        if (!_lengths.TryGetValue(clip.File, out var length))
            _lengths[clip.File] = length = WavFile.Read(clip.File)?.Length ?? 0;
        return length;
    }
}
