using ReefBounce.Game.Tests.Outcome;
using ReefBounce.Platform;

namespace ReefBounce.Game.Tests.Rewards;

/// <summary>
/// The collection scene "ItemCollection" on the real assets in a headless host, over a catalogue of any length
/// (its icons and creatures cycle through the five real skins): a fresh memory store holding the given saved
/// values, the scene loaded and its first frame run. Controls are pressed where the player sees them.
/// </summary>
internal sealed class CollectionScene
{
    private CollectionScene(HeadlessHost host, MemoryPreferenceStore store)
    {
        Host = host;
        Store = store;
    }

    public HeadlessHost Host { get; }
    public MemoryPreferenceStore Store { get; }
    public Run Run => Host.Run;
    public RecordingAudioBackend Audio => (RecordingAudioBackend)Run.Audio;
    public IReadOnlyList<string> Errors => Run.LogBook.Lines(LogLevel.Error).ToList();

    /// <param name="skins">The catalogue's length.</param>
    /// <param name="owned">Skin numbers (1-based) owned at the start; skin 1 always is.</param>
    /// <param name="setup">Runs in the new run before the scene loads (switches of the shared state).</param>
    /// <param name="language">The system language the run starts in.</param>
    public static CollectionScene Start(int skins = 5, int[]? owned = null, Dictionary<string, object>? preset = null,
        Action? setup = null, int seed = 1, MemoryPreferenceStore? store = null, string language = "en-US")
    {
        preset = new Dictionary<string, object>(preset ?? new Dictionary<string, object>());
        foreach (var n in owned ?? Array.Empty<int>())
            preset["ItemObj" + n] = 1;
        store = GameRun.Preset(store, preset);
        var host = new HeadlessHost(new RunOptions { Game = new ReefBounceGame(), Preferences = store, Seed = seed, SystemLanguage = language, LogBook = new LogBook() });
        GameMainScript.InitSkinCatalogue(skins);
        GlobalDataScript.GameSceneName = "GameMain";
        setup?.Invoke();
        store.Writes.Clear();
        host.Host.LoadScene(GlobalDataScript.SCENE_ITEM_COLLECTION);
        host.Step();
        var scene = new CollectionScene(host, store);
        Assert.True(scene.Errors.Count == 0, string.Join("\n", scene.Errors));
        Assert.Equal(GlobalDataScript.SCENE_ITEM_COLLECTION, host.Scene.Name);
        return scene;
    }

    public static GameObject Ui(string path) => UiFixture.Ui(path);

    public static bool Shown(string path) => UiFixture.Shown(path);

    public ItemCollectionScrollViewScript List => Ui("ScrollView").GetComponent<ItemCollectionScrollViewScript>()!;

    public ItemControlScript Frame(int index) => List.ItemList[index].GetComponent<ItemControlScript>()!;

    public Image LargePicture => Ui("Picture/ImgSelectItem").GetComponent<Image>()!;

    public ItemGachaScript PaidGacha => Ui("ImgGacha").GetComponent<ItemGachaScript>()!;

    public ItemGachaScript RepeatGacha => Ui("ImgGachaRe").GetComponent<ItemGachaScript>()!;

    public string PriceLabel => Ui("ImgGacha/BtnGacha/TxtGachaPrice").GetComponent<TextLabel>()!.Text;

    public string CoinLabel => Ui("TopBar/TxtCoin").GetComponent<TextLabel>()!.Text;

    /// <summary>Presses and lets go in the middle of the element, as a player's tap does.</summary>
    public void Press(GameObject element)
    {
        var (min, size) = element.GetComponent<UiRect>()!.CanvasRect;
        var centre = min + size / 2f;
        Host.Tap(UiFixture.Screen(centre.X, centre.Y));
    }

    public void Press(string path) => Press(Ui(path));

    /// <summary>Scrolls the list so that the frame is inside the view, then taps it.</summary>
    public void PressFrame(int index)
    {
        var view = Ui("ScrollView").GetComponent<ScrollView>()!;
        var frame = List.ItemList[index].GetComponent<UiRect>()!;
        var viewRect = view.GetComponent<UiRect>()!.CanvasRect;
        var (min, size) = frame.CanvasRect;
        // How far the frame's centre lies below the view's centre; scrolling up by that brings it to the middle.
        var below = viewRect.Min.Y + viewRect.Size.Y / 2f - (min.Y + size.Y / 2f);
        view.ScrollOffset += below;
        Host.Step();
        Press(List.ItemList[index]);
    }

    /// <summary>Runs frames until the draws of every gacha are over (at most 10 s).</summary>
    public int RunDraw()
    {
        var frames = 0;
        while (PaidGacha.AnimMode != ItemGachaScript.ANIME_IDLE || RepeatGacha.AnimMode != ItemGachaScript.ANIME_IDLE)
        {
            Host.Step();
            Assert.True(++frames < 600, "the draw did not end within 10 s");
        }
        return frames;
    }

    /// <summary>How many hop ticks the gacha's own sound played so far.</summary>
    public int Ticks(string gacha = "ImgGacha") =>
        Audio.EventsOf(gacha).Count(e => e.Kind == AudioEventKind.Start && e.Clip == "Sound/GachaTick");
}
