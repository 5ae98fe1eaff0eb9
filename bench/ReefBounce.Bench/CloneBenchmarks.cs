/*
 * Measures the time and memory needed to clone a 300-object template and remove it again. Setup
 * writes two JSON templates into a temporary folder of their own, loads the stage through a
 * resource store and keeps it in _stage, which each benchmark call then clones. Cleanup deletes
 * the folder.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using ReefBounce.Platform;

namespace ReefBounce.Bench;

/// <summary>A stand-in for a stage part's script: a few fields of the usual kinds.</summary>
public class BenchPart : Script
{
    public int Amount;
    public float Speed;
    public System.Numerics.Vector3 Offset;
    public string Label = "";
    public GameObject? Target;
}

/// <summary>Cloning a stage-sized template: 300 objects built from nested part templates with overrides.</summary>
[MemoryDiagnoser]
public class CloneBenchmarks
{
    private string _root = "";
    private HeadlessHost _host = null!;
    private Template _stage = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "reefbounce-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "Resources", "Parts"));
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        File.WriteAllText(Path.Combine(_root, "Resources", "Parts", "Wall.json"), """
            { "name": "Wall", "tag": "Stone", "components": [ { "type": "BenchPart", "Amount": 1, "Speed": 2.5, "Label": "wall" } ],
              "children": [ { "name": "Cap", "position": [0, 1, 0] } ] }
            """);
        var stage = new StringBuilder();
        // The reference is a path from the stage root: W0 is the first wall of the loop below, and
        // Cap is the child that Wall.json gives it.
        stage.Append("""{ "name": "Stage", "components": [ { "type": "BenchPart", "Target": { "ref": "W0/Cap" } } ], "children": [""");
        // 1 root + 149 walls × 2 objects + 1 = 300 objects
        for (var i = 0; i < 149; i++)
        {
            if (i > 0)
                stage.Append(',');
            // Only Amount is overridden per wall. The positions form rows of ten, so wall 148
            // stands at x 8, z 14.
            stage.Append($$"""{ "template": "Parts/Wall", "name": "W{{i}}", "position": [{{i % 10}}, 0, {{i / 10}}], "set": { "BenchPart": { "Amount": {{i}} } } }""");
        }
        stage.Append(""", { "name": "Goal" } ] }""");
        File.WriteAllText(Path.Combine(_root, "Resources", "Stage.json"), stage.ToString());

        var registry = new ComponentRegistry();
        // The JSON names the component by the string BenchPart, so the type is registered before
        // the stage is loaded.
        registry.Register<BenchPart>();
        var log = new LogBook();
        var store = new ResourceStore(_root, log) { Registry = registry };
        _host = new HeadlessHost(new RunOptions { Resources = store, LogBook = log });
        _stage = store.Load<Template>("Stage") ?? throw new InvalidOperationException(string.Join("\n", log.Lines(LogLevel.Error)));
        if (_stage.Root.CountObjects() != 300)
            throw new InvalidOperationException($"the stage has {_stage.Root.CountObjects()} objects");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, true);

    /// <summary>One clone of the 300-object stage, then its removal at the end of a frame.</summary>
    [Benchmark]
    public GameObject CloneStage()
    {
        // Removing the clone in the same call keeps clones from piling up in the world between
        // invocations.
        var clone = World.Instantiate(_stage)!;
        World.DestroyImmediate(clone);
        return clone;
    }
}
