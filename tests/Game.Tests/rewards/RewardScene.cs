using ReefBounce.Game.Tests.Stage;
using ReefBounce.Game.Tests.Outcome;
using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Game.Tests.Rewards;

/// <summary>
/// A reward scene on the real assets, reached as a player reaches it: the play scene starts on a save (three stars,
/// or a full bar) and hands over by name; the reward scene's first frame has run when <see cref="Enter"/> returns.
/// </summary>
internal sealed class RewardScene
{
    private readonly PlayScene _play;

    private RewardScene(PlayScene play) => _play = play;

    public HeadlessHost Host => _play.Host;
    public MemoryPreferenceStore Store => _play.Store;
    public Run Run => Host.Run;
    public IReadOnlyList<string> Errors => _play.Errors;
    public RecordingAudioBackend Audio => (RecordingAudioBackend)Run.Audio;
    public string? PendingScene => Host.Host.PendingScene;
    public string SceneName => Host.Scene.Name;

    /// <summary>All five skins owned (skin 1 is owned by the catalogue itself).</summary>
    public static Dictionary<string, object> AllSkins(Dictionary<string, object> save)
    {
        for (var n = 1; n <= 5; n++)
            save["ItemObj" + n] = 1;
        return save;
    }

    /// <param name="save">The saved game the app starts with (or continues: <paramref name="store"/>).</param>
    /// <param name="switches">Developer switches of the run (not of the save), as --switch gives them.</param>
    public static RewardScene Enter(string expected, Dictionary<string, object>? save = null, MemoryPreferenceStore? store = null,
        int seed = 1, float frameTime = HeadlessHost.DefaultFrameTime, params string[] switches)
    {
        var scene = EnterLogging(expected, save, store, seed, frameTime, switches);
        Assert.True(scene.Errors.Count == 0, string.Join("\n", scene.Errors));
        return scene;
    }

    /// <summary>As <see cref="Enter"/>, for a save the reward scene is expected to log errors about.</summary>
    public static RewardScene EnterLogging(string expected, Dictionary<string, object>? save = null, MemoryPreferenceStore? store = null,
        int seed = 1, float frameTime = HeadlessHost.DefaultFrameTime, params string[] switches)
    {
        var given = new DevSwitches();
        foreach (var name in switches)
            Assert.Null(given.Add(name));
        // The play scene's first frame asks for the reward scene; the next frame, at the frame time asked for, loads it.
        var play = PlayScene.Start(save, store, seed, switches: given);
        Assert.Equal(expected, play.Host.Host.PendingScene);
        play.Host.FrameTime = frameTime;
        play.Host.Step();
        var scene = new RewardScene(play);
        Assert.Equal(expected, scene.SceneName);
        return scene;
    }

    /// <summary>The play scene asked for is loaded, begins and stays: it sends the player to no reward scene again.</summary>
    public void AssertBackInPlay()
    {
        Host.Step();
        Host.Step();
        Assert.Equal("GameMain", SceneName);
        Assert.Null(PendingScene);
        Assert.Empty(Errors);
    }

    public int? StoredInt(string key) => Store.Snapshot().TryGetValue(key, out var v) ? (int)v : null;

    public string? StoredString(string key) => Store.Snapshot().TryGetValue(key, out var v) ? (string)v : null;

    public static GameObject Ui(string path) => UiFixture.Ui(path);

    public static bool Shown(string path) => UiFixture.Shown(path);

    public static string Text(string path) => Ui(path).GetComponent<TextLabel>()!.Text;

    public static string? SpriteOf(string path) => Ui(path).GetComponent<Image>()!.Sprite?.Path;

    /// <summary>Presses and lets go in the middle of the element (two frames), as a player's click does.</summary>
    public void Press(string path)
    {
        var (min, size) = Ui(path).GetComponent<UiRect>()!.CanvasRect;
        var centre = UiFixture.Screen(min.X + size.X / 2f, min.Y + size.Y / 2f);
        Host.PointerDown(centre);
        Host.PointerUp(centre);
    }

    /// <summary>The shown/hidden state of each element, as "name=shown|hidden" lines, for one assertion per phase.</summary>
    public static string Layout(params string[] paths) =>
        string.Join("\n", paths.Select(p => $"{p}={(Shown(p) ? "shown" : "hidden")}"));

    public static void AssertLayout(string shown, string hidden)
    {
        var expected = Split(shown).Select(p => $"{p}=shown").Concat(Split(hidden).Select(p => $"{p}=hidden"));
        Assert.Equal(string.Join("\n", expected), Layout(Split(shown).Concat(Split(hidden)).ToArray()));
    }

    private static string[] Split(string paths) => paths.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    public IEnumerable<AudioEvent> Played(string clip) =>
        Audio.Events.Where(e => e.Clip == clip && e.Kind is AudioEventKind.Start or AudioEventKind.OneShot);
}
