/*
 * Times one frame of a crowded stage in a headless host. Setup copies the assets to a temporary
 * folder, overwrites Stage1.json there with the output of BusyStage, starts the play scene and
 * taps the creature to launch it. SwimmingFrame then steps that same host, and watches the static
 * GlobalDataScript.GameMode to launch again once play has ended. Cleanup deletes the copied
 * assets.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using ReefBounce.Game;
using ReefBounce.Platform;

namespace ReefBounce.Bench;

/// <summary>
/// One headless frame of the play scene while the creature swims, on a copy of the real assets whose
/// first stage is replaced by a busy one of about a hundred objects (walls, fish, triggers).
/// </summary>
[MemoryDiagnoser]
public class StageFrameBenchmarks
{
    private string _assets = "";
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _assets = Path.Combine(Path.GetTempPath(), "reefbounce-bench-stage-" + Guid.NewGuid().ToString("N"));
        CopyDirectory(AssetPaths.FindAssetsRoot(), _assets);
        // Written after the copy, which would otherwise put the real stage back, and before the
        // host starts on _assets.
        File.WriteAllText(Path.Combine(_assets, "Resources", "StagePrefab", "Stage1.json"), BusyStage());

        _host = new HeadlessHost(new RunOptions { Game = new ReefBounceGame(), AssetsRoot = _assets, Seed = 1, SystemLanguage = "en" }, "GameMain");
        _host.Step();
        // Any mode but PLAY counts as 0 objects, so the check below also stops a run that never
        // reached play.
        var objects = GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.PLAY ? _host.Scene.Objects.Count : 0;
        if (objects < 100)
            throw new InvalidOperationException($"the bench scene has only {objects} objects");
        // Launch straight up the middle: the creature swims through the fish rows and bounces between the walls.
        var body = GameObject.FindWithTag("Player")!;
        var screen = Camera.Main!.WorldToScreenPoint(body.Transform.Position);
        _host.Tap(new Vector2(screen.X, screen.Y));
        _host.RunFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_assets, true);

    [Benchmark]
    public void SwimmingFrame()
    {
        _host.Step();
        // Keep it swimming for as long as the benchmark runs.
        if (GlobalDataScript.GameMode != GlobalDataScript.E_GAME_MODE.PLAY)
        {
            // The relaunch is part of the timed call: an invocation that gets here costs three
            // steps and a tap instead of one step.
            GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.NEXT;
            _host.Step();
            _host.Step();
            var body = GameObject.FindWithTag("Player")!;
            var screen = Camera.Main!.WorldToScreenPoint(body.Transform.Position);
            _host.Tap(new Vector2(screen.X, screen.Y));
        }
    }

    private static string BusyStage()
    {
        // The stage comes to 92 parts: these 8, 60 fish and 24 slanted walls. The rest of the 100
        // objects that setup asks for must come from the scene and the part templates.
        var parts = new List<string>
        {
            """{ "template": "Parts/Wall", "name": "WallLeft", "position": [-8.5, 0, 30], "scale": [1, 3, 64] }""",
            """{ "template": "Parts/Wall", "name": "WallRight", "position": [8.5, 0, 30], "scale": [1, 3, 64] }""",
            """{ "template": "Parts/Wall", "name": "WallFar", "position": [0, 0, 61], "scale": [16, 3, 1] }""",
            """{ "template": "Parts/OffScreen", "position": [0, 0, -8], "scale": [60, 20, 4] }""",
            """{ "template": "Parts/OffScreen", "position": [0, 0, 72], "scale": [60, 20, 4] }""",
            """{ "template": "Parts/OffScreen", "position": [-18, 0, 30], "scale": [4, 20, 90] }""",
            """{ "template": "Parts/OffScreen", "position": [18, 0, 30], "scale": [4, 20, 90] }""",
            """{ "template": "Parts/Goal", "position": [0, 0, 57] }""",
        };
        for (var row = 0; row < 10; row++)
        {
            // Six fish per row, 2.4 apart, from x -6 to 6; the ten rows run from z 12 to 48.
            for (var col = 0; col < 6; col++)
                parts.Add($$"""{ "template": "Parts/Fish", "position": [{{-6 + col * 2.4f}}, 0, {{12 + row * 4}}] }""");
        }
        // Even walls stand at x -7 and odd ones at 7, from z 10 to 56, just short of the goal at
        // 57.
        for (var i = 0; i < 24; i++)
            parts.Add($$"""{ "template": "Parts/Wall", "position": [{{(i % 2 == 0 ? -7 : 7)}}, 0, {{10 + i * 2}}], "rotation": [0, 45, 0], "scale": [1, 3, 1] }""");
        var sb = new StringBuilder();
        sb.Append("""{ "name": "Stage1", "components": [ { "type": "StageController", "ClearFishAmount": 30 } ], "children": [""");
        sb.Append(string.Join(",\n", parts));
        sb.Append("] }");
        return sb.ToString();
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Needed when the source has no subfolders: the loop above then creates nothing, and
        // File.Copy does not make folders.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
