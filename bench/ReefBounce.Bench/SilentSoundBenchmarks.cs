using BenchmarkDotNet.Attributes;
using ReefBounce.Desktop;
using ReefBounce.Platform;

namespace ReefBounce.Bench;

/// <summary>
/// What the window's sound costs a frame without a sound device (a machine without a sound card, a virtual display):
/// every voice a script starts needs its clip's length, which that back end takes from the WAV file the first time the
/// clip plays. Each invocation starts one voice of every clip of the game on a fresh back end, as the first launch,
/// the first coin and the first panel of a run do. The memory column is the point: the game's frames with such a
/// start in them allocate what this does.
/// </summary>
[MemoryDiagnoser]
public class SilentSoundBenchmarks
{
    private AudioSource _source = null!;
    private SoundClip[] _clips = Array.Empty<SoundClip>();

    [GlobalSetup]
    public void Setup()
    {
        Run.Start(new RunOptions());
        _source = new GameObject("speaker").AddComponent<AudioSource>();
        var folder = Path.Combine(AssetPaths.FindAssetsRoot(), "Resources", "Sound");
        _clips = Directory.GetFiles(folder, "*.wav").Order(StringComparer.Ordinal)
            .Select(f => new SoundClip("Sound/" + Path.GetFileNameWithoutExtension(f), f)).ToArray();
        if (_clips.Length == 0)
            throw new InvalidOperationException($"no clips in {folder}");
    }

    [Benchmark]
    public void FirstVoiceOfEveryClip()
    {
        var silent = new SilentAudioBackend(() => 0.0);
        foreach (var clip in _clips)
            silent.StartVoice(_source, clip, 1f, loop: false);
    }
}
