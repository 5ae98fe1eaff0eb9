using System.Numerics;
using ReefBounce.Game;
using ReefBounce.Platform;

namespace ReefBounce.Tools;

/// <summary>What one launch came to.</summary>
public sealed record LaunchResult(int Stage, float X, float Wait, string Outcome, int Eaten, int Required, int Coins, int Stars, long Frames);

/// <summary>
/// Plays one launch of a stage on the headless host, the way a player would: the play scene loads on the stage,
/// time passes, the pointer goes down on the creature, slides to where it puts the creature at world x, and lets go.
/// </summary>
public static class StagePlay
{
    public const float TimeLimit = 60f;
    private const float FrameTime = 1f / 60f;

    [ThreadStatic] private static ResourceStore? _store;

    /// <summary>One launch, with the parsed assets of <paramref name="store"/> (shared by launches on many threads), or by default this thread's own.</summary>
    /// <param name="record">Where to write the launch as a replay (the game's --replay plays it), or null.</param>
    public static LaunchResult Launch(int stage, float x, float wait = 0f, string? assetsRoot = null, Action<long, Vector3, Vector3>? trace = null,
        TextWriter? record = null, ResourceStore? store = null)
    {
        using var recorder = record == null ? null : new ReplayRecorder(new KeepOpen(record));
        var options = OptionsFor(stage, assetsRoot, store);
        if (recorder != null)
            options.Clock = recorder.RecordClock(() => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
        var host = new HeadlessHost(options, "GameMain")
        {
            FrameTime = FrameTime,
        };
        if (recorder != null)
            host.Host.Record(recorder, new[] { new KeyValuePair<string, string>("game", GlobalDataScript.FRAMEWORK_VER) });
        var result = Play(host, stage, x, wait, trace);
        recorder?.Finish();
        ReleasePhysics(host);
        return result;
    }

    /// <summary>
    /// Lets the physics engine's buffers go: they live outside the managed heap, and a scene frees them only when
    /// another scene replaces it, which never happens to a launch's scene. Kept, they wait for a collection to
    /// finalize them, and a sweep collects so seldom that thousands of launches' buffers piled up (over 1 GB).
    /// </summary>
    private static void ReleasePhysics(HeadlessHost host) => PhysicsWorld.Of(host.Scene)?.Dispose();

    /// <summary>A writer that leaves the one it writes into open when it is disposed (the caller owns it).</summary>
    private sealed class KeepOpen(TextWriter inner) : TextWriter
    {
        public override System.Text.Encoding Encoding => inner.Encoding;
        public override void Write(char value) => inner.Write(value);
        public override void Write(ReadOnlySpan<char> buffer) => inner.Write(buffer);
        public override void Write(string? value) => inner.Write(value);
        public override void Flush() => inner.Flush();
    }

    private static LaunchResult Play(HeadlessHost host, int stage, float x, float wait, Action<long, Vector3, Vector3>? trace)
    {
        host.Step();
        var body = GameObject.FindWithTag("Player");
        var camera = Camera.Main;
        if (body == null || camera == null || GlobalDataScript.StageNum != stage)
            return new LaunchResult(stage, x, wait, "NOSTAGE", 0, 0, 0, 0, host.Run.Time.FrameCount);

        // The grab and the release take two frames, so the launch happens `wait` seconds after the scene started.
        var waitFrames = Math.Max(0, (int)MathF.Round(wait / FrameTime) - 1);
        host.RunFrames(waitFrames);
        var grab = camera.WorldToScreenPoint(body.Transform.Position);
        var grabPoint = new Vector2(grab.X, grab.Y);
        host.PointerDown(grabPoint);
        host.Step(new FrameInput { PointerUp = true, PointerPosition = new Vector2(ScreenXFor(camera, x, grabPoint.Y), grabPoint.Y) });

        var limit = host.Run.Time.FrameCount + (long)(TimeLimit / FrameTime);
        string outcome = "TIMEOUT";
        while (host.Run.Time.FrameCount < limit)
        {
            var mode = GlobalDataScript.GameMode;
            if (mode == GlobalDataScript.E_GAME_MODE.CLEAR)
            {
                outcome = "CLEAR";
                break;
            }
            if (mode == GlobalDataScript.E_GAME_MODE.FAILED)
            {
                outcome = "FAILED";
                break;
            }
            host.Step();
            if (trace != null && host.Run.Time.FrameCount % 10 == 0 && !body.IsDestroyed)
                trace(host.Run.Time.FrameCount, body.Transform.Position, body.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero);
        }
        var required = GameObject.Find("GameMain")?.GetComponent<GameMainScript>()?.LevelStage?.GetComponent<StageController>()?.ClearFishAmount ?? 0;
        return new LaunchResult(stage, x, wait, outcome, StageController.EatFishCount, required,
            GlobalDataScript.TempCoin, GlobalDataScript.TempStar, host.Run.Time.FrameCount);
    }

    /// <summary>A run of the play scene on a stage, with the given parsed assets (or this thread's own), a quiet log and a fixed seed.</summary>
    private static RunOptions OptionsFor(int stage, string? assetsRoot, ResourceStore? store)
    {
        var log = new LogBook { Capacity = 200 };
        store ??= _store ??= new ResourceStore(assetsRoot ?? AssetPaths.FindAssetsRoot(), log);
        var prefs = new MemoryPreferenceStore { RecordWrites = false };
        prefs.SetInt("NowLevel", stage);
        prefs.SetInt("StageNum", stage);
        return new RunOptions { Game = new ReefBounceGame(), Preferences = prefs, Resources = store, LogBook = log, Seed = 1, SystemLanguage = "en" };
    }

    /// <summary>The width of the window the game opens with by default, in pixels.</summary>
    public const float DefaultWindowWidth = 540f;

    /// <summary>
    /// Where a player can put the creature: its world x with the pointer at the picture's left and right edges (over
    /// the bars beside the picture the pointer is held at the edge), and the pointer's pixels per unit of x in the
    /// default window. Taken from the play scene's main camera, as the game places a held creature.
    /// </summary>
    public static Reach ReachOf(int stage = 1, string? assetsRoot = null, ResourceStore? store = null)
    {
        var host = new HeadlessHost(OptionsFor(stage, assetsRoot, store), "GameMain");
        host.Step();
        var body = GameObject.FindWithTag("Player");
        var camera = Camera.Main;
        if (body == null || camera == null)
        {
            ReleasePhysics(host);
            return new Reach(0f, 0f, 0f);
        }
        var grabY = camera.WorldToScreenPoint(body.Transform.Position).Y;
        var w = Run.Current.Input.ScreenWidth;
        float XAt(float sx) => camera.ScreenToWorldPoint(new Vector3(sx, grabY, 10f)).X * PlayerScript.PLAYER_MOVE_AMO;
        var min = XAt(0f);
        var max = XAt(w);
        ReleasePhysics(host);
        return new Reach(min, max, DefaultWindowWidth / (max - min));
    }

    /// <summary>The screen x at which a held creature is placed at world x (1.5 × the pointer's world x at depth 10).</summary>
    public static float ScreenXFor(Camera camera, float x, float screenY)
    {
        var w = Run.Current.Input.ScreenWidth;
        var a = camera.ScreenToWorldPoint(new Vector3(w / 2, screenY, 10f)).X;
        var b = camera.ScreenToWorldPoint(new Vector3(w / 2 + 100, screenY, 10f)).X;
        return w / 2 + (x / PlayerScript.PLAYER_MOVE_AMO - a) / ((b - a) / 100f);
    }
}
