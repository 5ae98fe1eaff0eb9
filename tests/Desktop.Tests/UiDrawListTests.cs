using System.Numerics;
using ReefBounce.Desktop;
using ReefBounce.Game;
using ReefBounce.Platform;
using PColor = ReefBounce.Platform.Color;

namespace ReefBounce.Desktop.Tests;

public class UiDrawListTests
{
    private static readonly PColor Track = new(0.1f, 0.2f, 0.3f);
    private static readonly PColor Orange = new(1f, 0.6f, 0.1f);
    private static readonly PColor Panel = new(1f, 1f, 1f, 0.9f);

    /// <summary>A canvas holding a panel image, a gauge (slider with a fill child) and a label, in that order.</summary>
    private sealed class Hud
    {
        /// <param name="first">Makes objects that come before the HUD in the scene.</param>
        public Hud(Action? first = null)
        {
            Run.Start(new RunOptions());
            first?.Invoke();
            Canvas = Element("Canvas", null, Vector2.Zero, new Vector2(1080, 1920));
            Canvas.AddComponent<Canvas>();
            PanelObject = Element("Panel", Canvas, new Vector2(0, 800), new Vector2(700, 100));
            PanelObject.AddComponent<Image>().Color = Panel;
            var gauge = Element("Gauge", Canvas, new Vector2(0, 800), new Vector2(600, 40));
            Slider = gauge.AddComponent<Slider>();
            Slider.BackgroundColor = Track;
            Slider.CornerRadius = 20;
            Slider.MaxValue = 4;
            var fillObject = Element("Fill", gauge, Vector2.Zero, new Vector2(10, 10));
            Fill = fillObject.AddComponent<Image>();
            Fill.Color = Orange;
            Fill.CornerRadius = 20;
            Slider.FillImage = Fill;
            var text = Element("Amount", Canvas, new Vector2(400, 800), new Vector2(100, 100));
            Label = text.AddComponent<TextLabel>();
            Label.Text = "3";
        }

        public GameObject Canvas { get; }
        public GameObject PanelObject { get; }
        public Slider Slider { get; }
        public Image Fill { get; }
        public TextLabel Label { get; }

        public IReadOnlyList<UiItem> Items() => new UiDrawList().Build(World.CurrentScene).ToList();

        private static GameObject Element(string name, GameObject? parent, Vector2 position, Vector2 size)
        {
            var o = new GameObject(name);
            if (parent != null)
                o.Transform.SetParent(parent.Transform, worldPositionStays: false);
            o.Transform.LocalPosition = new Vector3(position, 0);
            o.AddComponent<UiRect>().Size = size;
            return o;
        }
    }

    [Fact]
    public void Elements_draw_in_hierarchy_order_and_a_slider_draws_its_track_then_its_fill_across_the_value()
    {
        var hud = new Hud();
        hud.Slider.Value = 1; // a quarter of 0..4

        var items = hud.Items();
        Assert.Equal(new[] { Panel, Track, Orange, PColor.White }, items.Select(i => i.Color));
        var track = items[1];
        var fill = items[2];
        Assert.Equal(new Vector2(-300, 780), track.Min);
        Assert.Equal(new Vector2(600, 40), track.Size);
        Assert.Equal(20f, track.CornerRadius);
        Assert.Equal(track.Min, fill.Min);
        Assert.Equal(new Vector2(150, 40), fill.Size);
        Assert.Equal(0.25f, fill.Shown);
        Assert.Same(hud.Label, items[3].Label);
    }

    [Fact]
    public void The_fill_image_is_drawn_only_by_its_slider_and_only_while_it_is_enabled_and_there_is_something_to_fill()
    {
        var hud = new Hud();
        hud.Slider.Value = 2;
        Assert.Single(hud.Items(), i => i.Color == Orange);

        hud.Fill.Enabled = false; // the stage hides the fill until the first fish is eaten
        Assert.DoesNotContain(hud.Items(), i => i.Color == Orange);

        hud.Fill.Enabled = true;
        hud.Slider.Value = 0;
        Assert.DoesNotContain(hud.Items(), i => i.Color == Orange);

        // A slider that is switched off draws neither its track nor its fill, and its fill does not show on its own.
        hud.Slider.Value = 2;
        hud.Slider.Enabled = false;
        Assert.DoesNotContain(hud.Items(), i => i.Color == Orange || i.Color == Track);
    }

    [Fact]
    public void Inactive_objects_hide_everything_below_them_and_objects_without_a_rectangle_are_not_drawn()
    {
        var hud = new Hud();
        hud.Slider.Value = 2;
        hud.Slider.GameObject.SetActive(false);
        Assert.Equal(new[] { Panel, PColor.White }, hud.Items().Select(i => i.Color));

        hud.Canvas.SetActive(false);
        Assert.Empty(hud.Items());

        hud.Canvas.SetActive(true);
        var loose = new GameObject("no rect");
        loose.AddComponent<Image>();
        loose.AddComponent<TextLabel>().Text = "hidden";
        hud.Label.Text = "";
        Assert.Equal(new[] { Panel }, hud.Items().Select(i => i.Color));
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_draws_over_one_that_comes_later_in_the_scene()
    {
        Canvas? popup = null;
        var hud = new Hud(() =>
        {
            var top = new GameObject("Popup");
            popup = top.AddComponent<Canvas>();
            top.AddComponent<UiRect>();
            top.AddComponent<Image>().Color = PColor.Black;
        });
        Assert.Equal(PColor.Black, hud.Items()[0].Color); // same order: the scene's order

        popup!.SortingOrder = 5;
        Assert.Equal(PColor.Black, hud.Items()[^1].Color);
    }

    [Fact]
    public void A_turned_element_turns_about_its_position_and_a_partial_image_shows_the_left_share()
    {
        var hud = new Hud();
        hud.PanelObject.Transform.LocalRotation = Rotation.Euler(0, 0, 45);
        var panel = hud.PanelObject.GetComponent<Image>()!;
        panel.FillAmount = 0.5f;

        var item = hud.Items()[0];
        Assert.Equal(45f, item.Angle, 3);
        Assert.Equal(new Vector2(0, 800), item.Origin);
        Assert.Equal(new Vector2(350, 100), item.Size);
        Assert.Equal(new Vector2(-350, 750), item.Min);
    }

    [Fact]
    public void The_play_scene_shows_the_fish_gauge_the_game_binds_at_the_top_of_the_canvas()
    {
        GameSetup.RegisterDefaults();
        var host = new HeadlessHost(new RunOptions { Seed = 1, SystemLanguage = "en-US", LogBook = new LogBook() }, Program.FirstScene);
        host.RunFrames(2);
        Assert.Empty(host.Run.LogBook.Lines(LogLevel.Error));

        var items = new UiDrawList().Build(host.Scene);
        var gauge = GameObject.Find("EatFishGage")!.GetComponent<Slider>()!;
        var amount = GameObject.Find("TxtClearFishAmount")!.GetComponent<TextLabel>()!;
        Assert.NotNull(gauge.FillImage);
        Assert.Same(GameObject.FindWithTag("EatFishGageFill")!.GetComponent<Image>(), gauge.FillImage);
        Assert.Contains(items, i => i.Label == amount);
        Assert.NotEqual("0", amount.Text); // the stage wrote its required amount

        // Everything of the HUD (all but the tutorial's caption) lies in the top eighth of the canvas, and inside it sideways.
        foreach (var item in items.Where(i => i.Label?.GameObject.Name != "Caption"))
        {
            Assert.InRange(item.Min.Y, 960 - 240, 960 - item.Size.Y);
            Assert.InRange(item.Min.X, -540, 540 - item.Size.X);
        }

        // Nothing eaten yet: the required share shows on the track, the orange fill does not.
        var required = GameObject.Find("ClearEatFishGage")!.GetComponent<Slider>()!;
        var track = gauge.GetComponent<UiRect>()!.CanvasRect.Min;
        Assert.Contains(items, i => i.Min == track && i.Color == required.BackgroundColor);
        Assert.Contains(items, i => i.Min == track && i.Color == required.FillImage!.Color && i.Shown > 0f);
        Assert.DoesNotContain(items, i => i.Min == track && i.Color == gauge.FillImage!.Color);
    }
}
