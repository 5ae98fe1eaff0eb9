using Raylib_cs;
using ReefBounce.Platform;

namespace ReefBounce.Desktop;

/// <summary>
/// The sound card, through raylib's audio device. Each clip is decoded once; one-shots play on a small pool of
/// aliases of it, so the same clip can overlap itself. A source's own voice is an alias of its own when it plays
/// once, and a music stream (which loops without a gap) when it loops.
/// </summary>
/// <remarks>
/// The game's volumes reach 2 (the grab and the bounce are played at twice their source's volume), so a volume v
/// plays at gain v × <see cref="Headroom"/>: the loudest request sounds at the clip's own level and nothing clips.
/// </remarks>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const float Headroom = 0.5f;

    /// <summary>How many copies of one clip may sound at once as one-shots.</summary>
    private const int OneShotVoices = 6;

    private readonly LogBook _log;
    private readonly Dictionary<string, Clip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private bool _muted;
    private float _master = 1f;
    private bool _paused;

    public RaylibAudioBackend(LogBook log)
    {
        _log = log;
        Raylib.SetMasterVolume(1f);
    }

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            Raylib.SetMasterVolume(_muted ? 0f : _master);
        }
    }

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (!_muted)
                Raylib.SetMasterVolume(_master);
        }
    }

    public static float Gain(float volume) => Math.Clamp(float.IsFinite(volume) ? volume * Headroom : 0f, 0f, 1f);

    public void PlayOneShot(SoundClip clip, float volume, AudioSource source)
    {
        var data = Load(clip);
        if (data == null)
            return;
        // A free copy, else a new one, else the one that has played longest.
        Sound? pick = null;
        foreach (var alias in data.OneShots)
        {
            if (!Raylib.IsSoundPlaying(alias))
            {
                pick = alias;
                break;
            }
        }
        if (pick == null && data.OneShots.Count < OneShotVoices)
        {
            pick = data.OneShots.Count == 0 ? data.Sound : Raylib.LoadSoundAlias(data.Sound);
            data.OneShots.Add(pick.Value);
        }
        if (pick == null)
        {
            pick = data.OneShots[data.NextSteal];
            data.NextSteal = (data.NextSteal + 1) % data.OneShots.Count;
        }
        Raylib.SetSoundVolume(pick.Value, Gain(volume));
        Raylib.PlaySound(pick.Value);
    }

    public void StartVoice(AudioSource source, SoundClip clip, float volume, bool loop)
    {
        StopVoice(source);
        var data = Load(clip);
        if (data == null)
            return;
        Voice voice;
        if (loop)
        {
            var music = Raylib.LoadMusicStream(data.File);
            if (!Raylib.IsMusicValid(music))
            {
                _log.Write(LogLevel.Error, $"sound {clip.Path}: cannot stream {data.File} for a loop");
                return;
            }
            music.Looping = true;
            voice = new Voice(null, music);
            Raylib.SetMusicVolume(music, Gain(volume));
            Raylib.PlayMusicStream(music);
            if (_paused)
                Raylib.PauseMusicStream(music);
        }
        else
        {
            var alias = Raylib.LoadSoundAlias(data.Sound);
            voice = new Voice(alias, null);
            Raylib.SetSoundVolume(alias, Gain(volume));
            Raylib.PlaySound(alias);
        }
        _voices[source] = voice;
    }

    public void StopVoice(AudioSource source)
    {
        if (!_voices.Remove(source, out var voice))
            return;
        Unload(voice);
    }

    public void SetVoiceVolume(AudioSource source, float volume)
    {
        if (!_voices.TryGetValue(source, out var voice))
            return;
        if (voice.Sound is Sound sound)
            Raylib.SetSoundVolume(sound, Gain(volume));
        if (voice.Music is Music music)
            Raylib.SetMusicVolume(music, Gain(volume));
    }

    public bool IsVoicePlaying(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var voice))
            return false;
        if (voice.Music is Music music)
            return Raylib.IsMusicStreamPlaying(music) || _paused;
        return voice.Sound is Sound sound && Raylib.IsSoundPlaying(sound);
    }

    /// <summary>Feeds the looping streams; once a frame.</summary>
    public void Update()
    {
        foreach (var voice in _voices.Values)
        {
            if (voice.Music is Music music)
                Raylib.UpdateMusicStream(music);
        }
    }

    /// <summary>The game was paused (focus lost, minimised) or resumed: the loops hold their place.</summary>
    public void Pause(bool paused)
    {
        if (_paused == paused)
            return;
        _paused = paused;
        foreach (var voice in _voices.Values)
        {
            if (voice.Music is not Music music)
                continue;
            if (paused)
                Raylib.PauseMusicStream(music);
            else
                Raylib.ResumeMusicStream(music);
        }
    }

    public void Dispose()
    {
        foreach (var voice in _voices.Values)
            Unload(voice);
        _voices.Clear();
        foreach (var clip in _clips.Values)
        {
            if (clip == null)
                continue;
            // Aliases before the sound they share their samples with.
            for (var i = 1; i < clip.OneShots.Count; i++)
                Raylib.UnloadSoundAlias(clip.OneShots[i]);
            Raylib.UnloadSound(clip.Sound);
        }
        _clips.Clear();
    }

    private static void Unload(Voice voice)
    {
        if (voice.Sound is Sound sound)
        {
            Raylib.StopSound(sound);
            Raylib.UnloadSoundAlias(sound);
        }
        if (voice.Music is Music music)
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
        }
    }

    private Clip? Load(SoundClip clip)
    {
        if (_clips.TryGetValue(clip.Path, out var cached))
            return cached;
        Clip? data = null;
        if (clip.File == null)
        {
            _log.Write(LogLevel.Error, $"sound {clip.Path} has no file; it stays silent");
        }
        else
        {
            var sound = Raylib.LoadSound(clip.File);
            if (Raylib.IsSoundValid(sound))
                data = new Clip(clip.File, sound);
            else
                _log.Write(LogLevel.Error, $"sound {clip.Path}: cannot decode {clip.File}; it stays silent");
        }
        _clips[clip.Path] = data;
        return data;
    }

    private sealed class Clip(string file, Sound sound)
    {
        public string File { get; } = file;
        public Sound Sound { get; } = sound;
        public List<Sound> OneShots { get; } = new();
        public int NextSteal { get; set; }
    }

    private sealed record Voice(Sound? Sound, Music? Music);
}
