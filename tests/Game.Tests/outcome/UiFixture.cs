using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Game.Tests.Outcome;

/// <summary>
/// A headless run with an empty scene, for building small pieces of the HUD by hand: a fresh memory store
/// (optionally holding saved values), fixed 1/60 s frames unless a test changes <see cref="HeadlessHost.FrameTime"/>.
/// </summary>
internal sealed class UiFixture
{
    private UiFixture(HeadlessHost host, MemoryPreferenceStore store)
    {
        Host = host;
        Store = store;
    }

    public HeadlessHost Host { get; }
    public MemoryPreferenceStore Store { get; }
    public Run Run => Host.Run;
    public List<string> OpenedUrls => ((RecordingUrlOpener)Run.UrlOpener).Opened;

    /// <summary>The scene a control asked for in this frame; it is loaded at the start of the next one.</summary>
    public string? PendingScene => Host.Host.PendingScene;

    public int? StoredInt(string key) => Store.Snapshot().TryGetValue(key, out var v) ? (int)v : null;
    public RecordingAudioBackend Audio => (RecordingAudioBackend)Run.Audio;
    public IReadOnlyList<string> Errors => Run.LogBook.Lines(LogLevel.Error).ToList();

    public static UiFixture Start(Dictionary<string, object>? preset = null, int seed = 1, string? assetsRoot = null)
    {
        var store = GameRun.Preset(null, preset);
        var host = new HeadlessHost(new RunOptions
        {
            Game = new ReefBounceGame(),
            Preferences = store,
            Seed = seed,
            SystemLanguage = "en",
            AssetsRoot = assetsRoot,
            LogBook = new LogBook(),
        });
        return new UiFixture(host, store);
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

    /// <summary>A button whose release calls <paramref name="handlerName"/> of <paramref name="target"/>, as scene data binds it.</summary>
    public static Button BindRelease(GameObject obj, Script target, string handlerName = "PointerUpUI")
    {
        var button = obj.GetComponent<Button>() ?? obj.AddComponent<Button>();
        button.OnRelease.Add(new ControlHandler(target, target.GetType().GetMethod(handlerName)!));
        return button;
    }

    /// <summary>A loaded scene's UI element by its path under the canvas; a missing one fails the test by name.</summary>
    public static GameObject Ui(string path) =>
        GameObject.Find("Canvas")!.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException("no UI element " + path);

    public static bool Shown(string path) => Ui(path).ActiveInHierarchy;

    /// <summary>The screen point over a canvas point (screen 1080 × 1920, origin bottom left; canvas origin at its centre).</summary>
    public static Vector2 Screen(float canvasX, float canvasY) => new(canvasX + 540f, canvasY + 960f);

    /// <summary>A control with the coin fly-in beside it, landing on a counter icon at the top left of the canvas.</summary>
    public static (GameObject Control, CoinGetAnimScript Anim, UICoinScript Counter) CoinControl(string name)
    {
        var control = Element(name, x: 200f, y: -300f);
        var anim = control.AddComponent<CoinGetAnimScript>();
        anim.ImgCoinPrefab = Resources.Load<Template>("Framework/Prefab/ImgCoin");
        anim.GoalObj = Element("ImgCoinIcon", x: -400f, y: 850f).GetComponent<UiRect>();
        var counter = new GameObject("TxtCoin").AddComponent<UICoinScript>();
        anim.CoinScript = counter;
        return (control, anim, counter);
    }
}
