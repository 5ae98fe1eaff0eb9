using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Game.Tests.Stage;

/// <summary>
/// The play scene on the real assets in a headless host: a fresh run with a memory store
/// (optionally holding an earlier session's values), "GameMain" loaded and its first frame run.
/// </summary>
internal sealed class PlayScene
{
    private PlayScene(HeadlessHost host, MemoryPreferenceStore store)
    {
        Host = host;
        Store = store;
    }

    public HeadlessHost Host { get; }
    public MemoryPreferenceStore Store { get; }
    public Run Run => Host.Run;
    public IReadOnlyList<string> Errors => Run.LogBook.Lines(LogLevel.Error).ToList();
    public IEnumerable<string> Info => Run.LogBook.Lines(LogLevel.Info);

    public static PlayScene Start(Dictionary<string, object>? preset = null, MemoryPreferenceStore? store = null, int seed = 1, string language = "en-US", DevSwitches? switches = null)
    {
        store = GameRun.Preset(store, preset);
        var host = new HeadlessHost(new RunOptions { Game = new ReefBounceGame(switches), Preferences = store, Seed = seed, SystemLanguage = language, LogBook = new LogBook() }, "GameMain");
        host.Step();
        var scene = new PlayScene(host, store);
        Assert.True(scene.Errors.Count == 0, string.Join("\n", scene.Errors));
        return scene;
    }

    public GameMainScript Driver => GameObject.Find("GameMain")!.GetComponent<GameMainScript>()!;
    public GameObject Stage => Driver.LevelStage!;
    public PlayerScript Player => GameObject.FindWithTag("Player")!.GetComponent<PlayerScript>()!;
    public Rigidbody Body => Player.GetComponent<Rigidbody>()!;
    public Camera MainCamera => Camera.Main!;

    /// <summary>The screen point under which a world point lies, seen from the main camera.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var s = MainCamera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public Vector2 CreatureOnScreen => ScreenOf(Player.Transform.Position);

    /// <summary>The screen x at which a held creature is placed at world x = <paramref name="x"/> (1.5 × the pointer's world x at depth 10).</summary>
    public float ScreenXFor(float x, float screenY) => ReefBounce.Tools.StagePlay.ScreenXFor(MainCamera, x, screenY);

    /// <summary>Grabs the creature, slides it to world x and lets go.</summary>
    public void LaunchAt(float x)
    {
        var grab = CreatureOnScreen;
        var target = new Vector2(ScreenXFor(x, grab.Y), grab.Y);
        Host.Slide(grab, target, frames: 6);
    }

    /// <summary>Runs until the level is cleared or failed, or the time runs out.</summary>
    public GlobalDataScript.E_GAME_MODE RunToOutcome(float seconds = 20f)
    {
        Host.RunUntil(() => GlobalDataScript.GameMode is GlobalDataScript.E_GAME_MODE.CLEAR or GlobalDataScript.E_GAME_MODE.FAILED,
            (int)(seconds * 60));
        return GlobalDataScript.GameMode;
    }
}
