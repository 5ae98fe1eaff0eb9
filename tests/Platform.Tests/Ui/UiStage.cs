using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Ui;

/// <summary>A headless host with an empty scene to build UI in by code, and a pointer that works in canvas units.</summary>
public sealed class UiStage : IDisposable
{
    public UiStage()
    {
        Files = new TestWorld();
        UiComponents.Register(Files.Registry);
        Host = Files.Host;
    }

    public TestWorld Files { get; }
    public HeadlessHost Host { get; }

    /// <summary>The default screen is as big as the canvas, so a canvas point is the screen point shifted by half of it.</summary>
    public static Vector2 Screen(Vector2 canvas) => canvas + new Vector2(InputState.DefaultScreenWidth / 2f, InputState.DefaultScreenHeight / 2f);

    public void Tap(float x, float y) => Host.Tap(Screen(new(x, y)));
    public void Down(float x, float y) => Host.PointerDown(Screen(new(x, y)));
    public void Move(float x, float y) => Host.PointerMove(Screen(new(x, y)));
    public void Up(float x, float y) => Host.PointerUp(Screen(new(x, y)));

    public void Frame(FrameInput input) => Host.Step(input);

    /// <summary>An object with a rectangle centred on a canvas point.</summary>
    public static GameObject Rect(string name, float x, float y, float width = 200f, float height = 100f, GameObject? parent = null)
    {
        var o = new GameObject(name);
        if (parent != null)
            o.Transform.SetParent(parent.Transform, false);
        o.Transform.Position = new Vector3(x, y, 0f);
        o.AddComponent<UiRect>().Size = new Vector2(width, height);
        return o;
    }

    /// <summary>A button whose presses from code are written into the journal by its name.</summary>
    public static Button Button(string name, float x, float y, List<string> journal, float width = 200f, float height = 100f, GameObject? parent = null)
    {
        var button = Rect(name, x, y, width, height, parent).AddComponent<Button>();
        button.AddListener(() => journal.Add(name));
        return button;
    }

    public static GameObject Canvas(string name, int order)
    {
        var o = new GameObject(name);
        o.AddComponent<Canvas>().SortingOrder = order;
        return o;
    }

    public void Dispose() => Files.Dispose();
}
