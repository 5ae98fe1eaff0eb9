/*
 * Supplies what the platform tests share: a temporary assets folder with a host on it, and small
 * scripts that scene and template data can name. The constructor makes the folders, registry, log
 * and store, while the host waits for the first use of Host, so a test can register types and
 * write files beforehand. Probe and Spawner report their hooks to one static journal, which lets a
 * test compare the order across objects but also means that it must clear old entries itself.
 */
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests;

/// <summary>
/// A throwaway assets folder with its own component registry and a headless host on it.
/// Files are written with <see cref="Write"/> before the first load.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld()
    {
        // A new Guid for each instance keeps tests that run side by side from sharing a folder or
        // deleting each other's files.
        Root = Path.Combine(Path.GetTempPath(), "reefbounce-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Resources"));
        Directory.CreateDirectory(Path.Combine(Root, "Scenes"));
        Registry = new ComponentRegistry();
        Registry.Register<Probe>();
        Registry.Register<Holder>();
        Registry.Register<Spawner>();
        Registry.Register<Thrower>();
        Registry.Register<Clicker>();
        // Made before the store, which reports load problems to it; Errors reads them from there.
        Log = new LogBook();
        Store = new ResourceStore(Root, Log) { Registry = Registry };
    }

    public string Root { get; }
    public ComponentRegistry Registry { get; }
    public LogBook Log { get; }
    public ResourceStore Store { get; }

    private HeadlessHost? _host;

    /// <summary>
    /// Created once and then reused, with a fixed seed so that random draws repeat from run to run.
    /// </summary>
    public HeadlessHost Host => _host ??= new HeadlessHost(new RunOptions { Resources = Store, LogBook = Log, Seed = 1 });

    /// <summary>
    /// LoadScene only files the request; the Step carries it out and also runs the scene's first
    /// frame, so enable, begin and frame hooks have already run on return.
    /// </summary>
    public HeadlessHost StartScene(string name)
    {
        Host.Host.LoadScene(name);
        Host.Step();
        return Host;
    }

    /// <summary>Writes a file under Resources/ (path without extension gets ".json") or Scenes/ ("Scenes/X").</summary>
    public void Write(string path, string text)
    {
        // "Ui/Button" becomes Resources/Ui/Button.json and "Scenes/One" becomes Scenes/One.json.
        // An extension given under Resources is kept, but a scene path gets ".json" added
        // regardless.
        var file = path.StartsWith("Scenes/") ? Path.Combine(Root, path + ".json") : Path.Combine(Root, "Resources", path + (Path.HasExtension(path) ? "" : ".json"));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public Template Template(string path)
    {
        // Touching the property creates the host, so a run exists before the template is loaded
        // and instantiated.
        _ = Host;
        var t = Store.Load<Template>(path);
        // Puts the logged errors into the failure message, so a broken file explains itself
        // instead of ending in a null reference later.
        Assert.True(t != null, "template did not load: " + string.Join("\n", Log.Lines(LogLevel.Error)));
        return t!;
    }

    public string Errors => string.Join("\n", Log.Lines(LogLevel.Error));

    public void Dispose()
    {
        // A folder that is still in use or already gone must not fail a test that passed; other
        // kinds of exception still surface.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

public enum ProbeKind
{
    Small,
    Large,
}

/// <summary>
/// Values are powers of two, so they combine without clashing: Red with Blue is 5.
/// </summary>
[Flags]
public enum ProbeFlags
{
    None = 0,
    Red = 1,
    Green = 2,
    Blue = 4,
}

/// <summary>Records every hook into a shared journal as "name:hook".</summary>
public class Probe : Script
{
    public static readonly List<string> Journal = new();

    public int Number;
    public float Speed;
    public string Label = "";
    public bool Flag;
    public ProbeKind Kind;
    public ProbeFlags Colours;
    public System.Numerics.Vector3 Offset;
    public Color Tint;
    public int[] Values = Array.Empty<int>();
    public List<string> Words = new();
    public TextAsset? Text;
    public Template? Spawn;
    /// <summary>
    /// Nothing here assigns this private field; it carries the attribute instead, and Secret lets a
    /// test read it back.
    /// </summary>
    [SceneData] private int _secret;

    public int Secret => _secret;
    public int Updates;

    private void Note(string hook) => Journal.Add($"{Name}:{hook}");

    public override void Start() => Note("begin");
    public override void OnEnable() => Note("enable");
    public override void OnDisable() => Note("disable");
    public override void Update()
    {
        Updates++;
        Note("frame");
    }
    public override void OnDestroy() => Note("teardown");
    public override void OnApplicationPause(bool paused) => Note(paused ? "pause" : "resume");

    /// <summary>
    /// Called by its name through Invoke after a delay, so renaming it means following the nameof
    /// uses.
    /// </summary>
    public void Later() => Note("later");
}

/// <summary>Holds references to other objects of its file.</summary>
public class Holder : Script
{
    public GameObject? Target;
    public Probe? TargetProbe;
    public Transform? TargetTransform;
    public GameObject[] Many = Array.Empty<GameObject>();
}

/// <summary>Clones its template in the hook named by <see cref="When"/>.</summary>
public class Spawner : Script
{
    public Template? Spawn;
    public string When = "frame";
    public GameObject? Made;

    public override void Start()
    {
        // Written before the clone is made, so the spawner's entry precedes anything the clone
        // writes.
        Probe.Journal.Add($"{Name}:begin");
        if (When == "begin")
            Made = Instantiate(Spawn!);
    }

    public override void Update()
    {
        Probe.Journal.Add($"{Name}:frame");
        // The null check limits this to one clone, since Update comes round each frame. A When
        // other than "begin" or "frame" clones nothing.
        if (When == "frame" && Made == null)
            Made = Instantiate(Spawn!);
    }
}

public class Thrower : Script
{
    public override void Update() => throw new InvalidOperationException("boom");
}

public class Clicker : Script
{
    public int Clicks;
    public void OnClickGo() => Clicks++;
    /// <summary>
    /// Adds 10 where OnClickGo adds 1, so one number tells which handlers ran: 11 means one call of
    /// each.
    /// </summary>
    public void PointerUpGo() => Clicks += 10;
    public void Explode() { }
}
