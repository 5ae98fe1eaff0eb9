using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Game.Tests;

/// <summary>
/// A headless run with an empty scene, for building small pieces of the HUD by hand: a fresh memory store
/// (optionally holding saved values), fixed 1/60 s frames unless a test changes <see cref="HeadlessHost.FrameTime"/>.
/// </summary>
internal sealed class UiFixture
{
    private UiFixture(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public Run Run => Host.Run;
    public RecordingAudioBackend Audio => (RecordingAudioBackend)Run.Audio;
    public IReadOnlyList<string> Errors => Run.LogBook.Lines(LogLevel.Error).ToList();

    public static UiFixture Start(Dictionary<string, object>? preset = null, int seed = 1)
    {
        GameSetup.RegisterDefaults();
        var store = GameRun.Preset(null, preset);
        var host = new HeadlessHost(new RunOptions { Preferences = store, Seed = seed, SystemLanguage = "en", LogBook = new LogBook() });
        return new UiFixture(host);
    }

    /// <summary>A UI element at a local position under <paramref name="parent"/> (the top level when null).</summary>
    public static GameObject Element(string name, Transform? parent = null, float x = 0f, float y = 0f, float z = 0f)
    {
        var obj = new GameObject(name);
        obj.AddComponent<UiRect>();
        if (parent != null)
            obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = new Vector3(x, y, z);
        return obj;
    }

    public static TextLabel Label(string name, Transform? parent = null)
    {
        var obj = Element(name, parent);
        return obj.AddComponent<TextLabel>();
    }
}
