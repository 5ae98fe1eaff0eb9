namespace ReefBounce.Platform;

/// <summary>
/// A sound on an object: its own voice for its clip (once or looping), and one-shots of any clip on top.
/// With <see cref="PlayOnEnable"/> the clip plays each time the object becomes active; whatever the flag,
/// the voice stops when the object stops being active, the source is disabled or the object is destroyed,
/// so a looping source plays exactly while it is live. One-shots are not stopped by anything.
/// A source that is not live plays nothing.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private SoundClip? _clip;
    private float _volume = 1f;
    private bool _hasVoice;

    /// <summary>Scene data: the voice loops until stopped. A change takes effect at the next <see cref="Play"/>.</summary>
    public bool Loop;

    /// <summary>Scene data: play the clip each time the object becomes active.</summary>
    public bool PlayOnEnable;

    /// <summary>Scene data: the clip of the source's voice. Changed while it plays, the new clip takes over from its start.</summary>
    [SceneData]
    public SoundClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip))
                return;
            var wasPlaying = IsPlaying;
            _clip = value;
            if (!wasPlaying)
                return;
            StopVoice();
            if (value != null)
                StartVoice(value);
        }
    }

    /// <summary>Scene data: 0..1; a change reaches a voice that is playing at once.</summary>
    [SceneData]
    public float Volume
    {
        get => _volume;
        set
        {
            value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (_volume == value)
                return;
            _volume = value;
            if (_hasVoice)
                Backend.SetVoiceVolume(this, value);
        }
    }

    /// <summary>True while the source's own voice sounds (a once-played clip stops being so at its end).</summary>
    public bool IsPlaying => _hasVoice && Backend.IsVoicePlaying(this);

    /// <summary>Plays the clip from its start, once or looping; a voice already playing starts again.</summary>
    public void Play()
    {
        if (_clip == null || !IsActiveAndEnabled)
            return;
        StopVoice();
        StartVoice(_clip);
    }

    public void Stop() => StopVoice();

    /// <summary>Plays a clip once at this source's volume times <paramref name="volumeScale"/>, over anything else.</summary>
    public void PlayOneShot(SoundClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled)
            return;
        var scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        Backend.PlayOneShot(clip, _volume * scale, this);
    }

    internal override void Activated()
    {
        if (PlayOnEnable)
            Play();
    }

    internal override void Deactivated() => StopVoice();

    internal override void Removed() => StopVoice();

    private static IAudioBackend Backend => Run.Current.Audio;

    private void StartVoice(SoundClip clip)
    {
        Backend.StartVoice(this, clip, _volume, Loop);
        _hasVoice = true;
    }

    private void StopVoice()
    {
        if (!_hasVoice)
            return;
        _hasVoice = false;
        Backend.StopVoice(this);
    }
}
