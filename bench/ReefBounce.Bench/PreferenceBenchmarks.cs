using BenchmarkDotNet.Attributes;
using ReefBounce.Platform;

namespace ReefBounce.Bench;

/// <summary>What saving costs: a frame that changed one saved value, and a frame that changed none.</summary>
[MemoryDiagnoser]
public class PreferenceBenchmarks
{
    private string _dir = "";
    private FilePreferenceStore _store = null!;
    private int _coins;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "reefbounce-bench-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _store = new FilePreferenceStore(Path.Combine(_dir, "prefs.json"), new LogBook());
        // A save about the size of a real one: the progress keys, five skins, six roulette slots.
        foreach (var key in new[] { "CoinCount", "NowLevel", "StageNum", "StarCount", "GameProgress", "TutorialFlg", "VibeSelect", "GachaPriceIndex", "NowTime" })
            _store.SetInt(key, 1);
        for (var i = 1; i <= 5; i++)
            _store.SetInt("ItemObj" + i, 1);
        for (var i = 0; i < 6; i++)
            _store.SetInt("RoulettePosition" + i, i);
        _store.SetString("SelectObj", "ItemObj1");
        _store.Save();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    /// <summary>One changed value written at the end of the frame: new file, flush to disk, rename.</summary>
    [Benchmark]
    public void FrameWithOneWrite()
    {
        _store.SetInt("CoinCount", ++_coins);
        _store.EndOfFrame();
    }

    /// <summary>A frame in which nothing changed: must not touch the disk.</summary>
    [Benchmark]
    public void FrameWithoutChanges() => _store.EndOfFrame();
}
