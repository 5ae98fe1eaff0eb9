/*
 * Builds small UI scenes, or runs the real play scene, and checks the flat list of draw items that
 * UiTree makes from them: order, colour, place, scale, clipping and text. Hud gives a fixed panel,
 * gauge and label without a host; Stage gives an empty hosted scene whose controls get their
 * states from pointer and key input. A test arranges objects, optionally sends input, then builds
 * the list anew and compares it with the one before or with worked numbers. Both helpers start
 * their run before making objects, because the list is built from the run's current scene.
 */
using System.Numerics;
using ReefBounce.Desktop;
using ReefBounce.Game;
using ReefBounce.Platform;
using PColor = ReefBounce.Platform.Color;

namespace ReefBounce.Desktop.Tests;

public class UiDrawListTests
{
    /// <summary>
    /// The colours double as identities: tests pick out items by colour, so elements that must be
    /// told apart need different ones.
    /// </summary>
    private static readonly PColor Track = new(0.1f, 0.2f, 0.3f);
    private static readonly PColor Orange = new(1f, 0.6f, 0.1f);
    private static readonly PColor Panel = new(1f, 1f, 1f, 0.9f);

    /// <summary>A canvas holding a panel image, a gauge (slider with a fill child) and a label, in that order.</summary>
    private sealed class Hud
    {
        /// <param name="first">Makes objects that come before the HUD in the scene.</param>
        public Hud(Action? first = null)
        {
            // The run has to start before anything is made, and the caller's objects come next so
            // that they precede the canvas in the scene.
            Run.Start(new RunOptions { Game = new ReefBounceGame() });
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
            // This size never shows: the slider lays its fill over its own rectangle by value, so
            // at 1 of 4 the fill is 150 × 40.
            var fillObject = Element("Fill", gauge, Vector2.Zero, new Vector2(10, 10));
            Fill = fillObject.AddComponent<Image>();
            Fill.Color = Orange;
            Fill.CornerRadius = 20;
            // From here on the image belongs to the slider and is no longer drawn as an ordinary
            // child.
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

        /// <summary>
        /// The list is copied and comes from a new tree, so one taken earlier stays valid for
        /// comparison after the scene changes.
        /// </summary>
        public IReadOnlyList<UiItem> Items() => new UiTree().Build(World.CurrentScene).ToList();

        private static GameObject Element(string name, GameObject? parent, Vector2 position, Vector2 size) =>
            UiElement.Make(name, parent, position, size);
    }

    [Fact]
    public void The_focus_ring_is_drawn_last_around_the_focused_control_and_only_while_the_keys_work_the_ui()
    {
        var host = new HeadlessHost(new RunOptions { Game = new ReefBounceGame() });
        var o = new GameObject("Ok");
        o.Transform.Position = new Vector3(100, -200, 0);
        o.AddComponent<UiRect>().Size = new Vector2(300, 120);
        o.AddComponent<Image>().Color = Panel;
        o.AddComponent<Button>();
        // A frame without input first, to show that a control alone brings no ring.
        host.Step();
        Assert.DoesNotContain(new UiTree().Build(host.Scene), i => i.Kind == UiItemKind.Ring);

        // Tab hands control to the keys and moves the focus to the button, the one control made
        // here.
        var tab = new FrameInput();
        tab.KeysDown.Add("Tab");
        host.Step(tab);
        var items = new UiTree().Build(host.Scene);
        Assert.Equal(new[] { UiItemKind.Ring, UiItemKind.Ring }, items.TakeLast(2).Select(i => i.Kind));
        var ring = items[^1];
        // The button is centred on (100, −200) and measures 300 × 120, so its lower left corner is
        // (−50, −260). The margin pushes that corner out once and widens each dimension twice.
        Assert.Equal(new Vector2(100 - 150 - UiTree.RingMargin, -200 - 60 - UiTree.RingMargin), ring.Min);
        Assert.Equal(new Vector2(300 + 2 * UiTree.RingMargin, 120 + 2 * UiTree.RingMargin), ring.Size);
        Assert.Equal(UiTree.RingColor, ring.Color);
        // Items draw in list order, so the thicker ring must come before the bright one to show as
        // a rim around it.
        Assert.True(items[^2].Thickness > ring.Thickness, "a dark rim under the bright ring");

        host.Tap(new Vector2(10, 10)); // the mouse: no ring
        Assert.DoesNotContain(new UiTree().Build(host.Scene), i => i.Kind == UiItemKind.Ring);
    }

    [Fact]
    public void Elements_draw_in_hierarchy_order_and_a_slider_draws_its_track_then_its_fill_across_the_value()
    {
        var hud = new Hud();
        hud.Slider.Value = 1; // a quarter of 0..4

        var items = hud.Items();
        // The label was given no colour, so it appears in the default white and closes the list.
        Assert.Equal(new[] { Panel, Track, Orange, PColor.White }, items.Select(i => i.Color));
        var track = items[1];
        var fill = items[2];
        // The gauge is centred on (0, 800) and 600 × 40, so its corner is (0 − 300, 800 − 20).
        Assert.Equal(new Vector2(-300, 780), track.Min);
        Assert.Equal(new Vector2(600, 40), track.Size);
        Assert.Equal(20f, track.CornerRadius);
        Assert.Equal(track.Min, fill.Min);
        // One of 0..4 is 0.25, and 600 × 0.25 = 150; the height stays that of the track.
        Assert.Equal(new Vector2(150, 40), fill.Size);
        Assert.Equal(0.25f, fill.Shown);
        Assert.Same(hud.Label, items[3].Label);
    }

    [Fact]
    public void The_fill_image_is_drawn_only_by_its_slider_and_only_while_it_is_enabled_and_there_is_something_to_fill()
    {
        var hud = new Hud();
        hud.Slider.Value = 2;
        // Single also rules out a double draw, once by the slider and once as a plain child image.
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
        // Switching the gauge object off takes its track and its fill child away; the panel and
        // the label are its siblings and stay.
        Assert.Equal(new[] { Panel, PColor.White }, hud.Items().Select(i => i.Color));

        hud.Canvas.SetActive(false);
        Assert.Empty(hud.Items());

        hud.Canvas.SetActive(true);
        // Neither the image nor the text of this object may give an item, since without a UiRect
        // it has no place on the canvas.
        var loose = new GameObject("no rect");
        loose.AddComponent<Image>();
        loose.AddComponent<TextLabel>().Text = "hidden";
        // An empty text gives no item either, so just the panel is left.
        hud.Label.Text = "";
        Assert.Equal(new[] { Panel }, hud.Items().Select(i => i.Color));
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_draws_over_one_that_comes_later_in_the_scene()
    {
        // Filled in by the callback while Hud is being built, hence the null start and the later
        // null-forgiving mark.
        Canvas? popup = null;
        var hud = new Hud(() =>
        {
            var top = new GameObject("Popup");
            popup = top.AddComponent<Canvas>();
            top.AddComponent<UiRect>();
            top.AddComponent<Image>().Color = PColor.Black;
        });
        Assert.Equal(PColor.Black, hud.Items()[0].Color); // same order: the scene's order

        // The other canvas keeps its default order, which 5 exceeds, so the popup moves from first
        // drawn to last although its place in the scene is unchanged.
        popup!.SortingOrder = 5;
        Assert.Equal(PColor.Black, hud.Items()[^1].Color);
    }

    [Fact]
    public void A_turned_element_turns_about_its_position_and_a_partial_image_shows_the_left_share()
    {
        var hud = new Hud();
        hud.PanelObject.Transform.LocalRotation = Rotation.Euler(0, 0, 45);
        var panel = hud.PanelObject.GetComponent<Image>()!;
        // Half of 700 is 350, kept from the left edge at −350. Min and Size describe the rectangle
        // before turning; Angle and Origin carry the turn, so the 45 degrees leave these numbers
        // alone.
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
        var host = new HeadlessHost(new RunOptions { Game = new ReefBounceGame(), Seed = 1, SystemLanguage = "en-US", LogBook = new LogBook() }, Program.FirstScene);
        // The gauge is bound and its amount written by the game's own scripts, so some frames must
        // run before the scene is read.
        host.RunFrames(2);
        Assert.Empty(host.Run.LogBook.Lines(LogLevel.Error));

        var items = new UiTree().Build(host.Scene);
        var gauge = GameObject.Find("EatFishGage")!.GetComponent<Slider>()!;
        var amount = GameObject.Find("TxtClearFishAmount")!.GetComponent<TextLabel>()!;
        Assert.NotNull(gauge.FillImage);
        Assert.Same(GameObject.FindWithTag("EatFishGageFill")!.GetComponent<Image>(), gauge.FillImage);
        Assert.Contains(items, i => i.Label == amount);
        Assert.NotEqual("0", amount.Text); // the stage wrote its required amount

        // Everything drawn lies on the canvas; the gauge and the bar above it lie in its top sixth.
        foreach (var item in items)
        {
            // Min is the lower left corner, so the upper bound leaves room for the item's size: a
            // 40 high item on the 1920 high canvas may start at 920 at most.
            Assert.InRange(item.Min.Y, -960, 960 - item.Size.Y);
            Assert.InRange(item.Min.X, -540, 540 - item.Size.X);
        }
        var gaugeParts = new[] { "GaugeFrame", "ClearEatFishGage", "EatFishGage", "FishBadge", "TxtClearFishAmount", "CoinBar", "TxtLevel", "Stars" };
        foreach (var name in gaugeParts)
        {
            var part = GameObject.Find(name)!;
            foreach (var rect in part.GetComponentsInChildren<UiRect>())
            {
                var (min, size) = rect.CanvasRect;
                // A sixth of 1920 is 320, so the band runs from y = 640 up to the canvas top at
                // 960.
                Assert.InRange(min.Y, 960 - 1920 / 6f, 960 - size.Y);
                // An image is recognised by its corner. A label is matched by its object instead,
                // so the check does not depend on where its text box starts.
                Assert.Contains(items, i => i.Min == min || i.Label?.GameObject == rect.GameObject);
            }
        }

        // Nothing eaten yet: the required share shows on the track, the orange fill does not.
        var required = GameObject.Find("ClearEatFishGage")!.GetComponent<Slider>()!;
        // The two gauges lie on the same corner, so position alone cannot tell their tracks and
        // fills apart; the colours below do.
        var track = gauge.GetComponent<UiRect>()!.CanvasRect.Min;
        Assert.Contains(items, i => i.Min == track && i.Color == required.BackgroundColor);
        Assert.Contains(items, i => i.Min == track && i.Color == required.FillImage!.Color && i.Shown > 0f);
        Assert.DoesNotContain(items, i => i.Min == track && i.Color == gauge.FillImage!.Color);
    }

    /// <summary>
    /// An empty scene on a headless host, so that controls get their states from a real pointer: the screen is as big
    /// as the canvas, and the pointer works in canvas units.
    /// </summary>
    private sealed class Stage
    {
        public Stage()
        {
            // The host comes before the canvas, because it starts the run that the canvas is made
            // in.
            Host = new HeadlessHost(new RunOptions { Game = new ReefBounceGame(), LogBook = new LogBook() });
            Canvas = new GameObject("Canvas");
            Canvas.AddComponent<Canvas>();
        }

        public HeadlessHost Host { get; }
        public GameObject Canvas { get; }

        public List<UiItem> Items() => new UiTree().Build(Host.Scene).ToList();

        /// <summary>
        /// Single throws when the label gives no item or several, so a caller also proves that it
        /// is drawn exactly once.
        /// </summary>
        public UiItem ItemOf(TextLabel label) => Items().Single(i => i.Label == label);

        public void Move(float x, float y) => Host.PointerMove(Screen(x, y));
        /// <summary>
        /// Leaves the pointer held, so that items can be read in the middle of a press; Up ends it,
        /// and Tap does both.
        /// </summary>
        public void Down(float x, float y) => Host.PointerDown(Screen(x, y));
        public void Up(float x, float y) => Host.PointerUp(Screen(x, y));
        public void Tap(float x, float y) => Host.Tap(Screen(x, y));
        /// <summary>
        /// Text and keys reach the host in one frame. An empty text with a key name sends the key
        /// press alone.
        /// </summary>
        public void Type(string text, params string[] keys)
        {
            var input = new FrameInput { TypedText = text };
            input.KeysDown.AddRange(keys);
            Host.Step(input);
        }

        /// <summary>
        /// Canvas coordinates start at the centre and screen ones at a corner, so half the screen
        /// is added: canvas (0, 0) becomes the middle of the screen.
        /// </summary>
        private static Vector2 Screen(float x, float y) => new(x + InputState.DefaultScreenWidth / 2f, y + InputState.DefaultScreenHeight / 2f);

        /// <summary>An element centred on a canvas point (in the parent's space), under the canvas unless another parent is given.</summary>
        public GameObject Element(string name, float x, float y, float width, float height, GameObject? parent = null)
        {
            var o = new GameObject(name);
            // With worldPositionStays false the object takes on the parent's space, and the
            // position set next counts from the parent: an icon at (−150, 0) follows its button
            // wherever that stands.
            o.Transform.SetParent((parent ?? Canvas).Transform, worldPositionStays: false);
            o.Transform.LocalPosition = new Vector3(x, y, 0);
            o.AddComponent<UiRect>().Size = new Vector2(width, height);
            return o;
        }

        public Image Image(GameObject o, PColor color, float radius = 0f)
        {
            var image = o.AddComponent<Image>();
            image.Color = color;
            image.CornerRadius = radius;
            return image;
        }

        public TextLabel Label(GameObject o, string text)
        {
            var label = o.AddComponent<TextLabel>();
            label.Text = text;
            return label;
        }
    }

    private static readonly PColor Face = new(0.5f, 1f, 0.8f);
    private static readonly PColor Icon = new(0.2f, 0.4f, 0.6f);

    /// <summary>
    /// Scaled and turned positions carry rounding errors, so they are compared by distance within a
    /// thousandth of a unit instead of exactly.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The tint rule the tests expect: channel by channel, alpha included. The face (0.5, 1, 0.8)
    /// under a tint of (1, 0.9, 0.5) gives (0.5, 0.9, 0.4).
    /// </summary>
    private static PColor Times(PColor a, PColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>A control of each kind with a face image on its object and an icon image on a child.</summary>
    private static (UiControl Control, Image Face, Image Icon) Control(Stage stage, string kind)
    {
        // The control spans x −200..200 and y −100..100 and its icon x −180..−120, so a pointer at
        // (100, 0) hits the face and misses the icon.
        var o = stage.Element(kind, 0, 0, 400, 200);
        var face = stage.Image(o, Face, 24);
        // A kind other than button or toggle falls through to a text field.
        UiControl control = kind switch
        {
            "button" => o.AddComponent<Button>(),
            "toggle" => o.AddComponent<Toggle>(),
            _ => o.AddComponent<TextInput>(),
        };
        var icon = stage.Image(stage.Element("Icon", -150, 0, 60, 60, o), Icon);
        return (control, face, icon);
    }

    public static TheoryData<string, string> States => new()
    {
        // control, state
        { "button", "normal" }, { "button", "hovered" }, { "button", "pressed" }, { "button", "disabled" },
        { "toggle", "normal" }, { "toggle", "hovered" }, { "toggle", "pressed" }, { "toggle", "disabled" },
        { "input", "normal" }, { "input", "hovered" }, { "input", "pressed" }, { "input", "disabled" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void A_controls_own_images_take_the_tint_of_its_state_and_the_images_below_it_keep_their_colour(string kind, string state)
    {
        var stage = new Stage();
        var (control, face, icon) = Control(stage, kind);
        // Four different tints, so that a state drawn with the wrong one cannot pass by chance.
        control.NormalColor = new PColor(0.9f, 0.9f, 0.9f);
        control.HoverColor = new PColor(1f, 0.9f, 0.5f);
        control.PressedColor = new PColor(0.6f, 0.6f, 0.6f);
        control.DisabledColor = new PColor(0.7f, 0.7f, 0.7f, 0.5f);
        var tint = state switch
        {
            "hovered" => control.HoverColor,
            "pressed" => control.PressedColor,
            "disabled" => control.DisabledColor,
            _ => control.NormalColor,
        };
        // The pointer is first parked outside the control, so the normal case is surely not
        // hovered.
        stage.Move(500, 900);
        if (state == "disabled")
            control.Interactable = false;
        if (state is "hovered" or "disabled")
            stage.Move(100, 0); // a field that is not interactable cannot be hovered: it is drawn disabled all the same
        if (state == "pressed")
            stage.Down(100, 0);

        var items = stage.Items();
        // Just face and icon: the text field has no label and the toggle no mark, so neither adds
        // an item.
        Assert.Equal(2, items.Count);
        Assert.Equal(Times(Face, tint), items[0].Color);
        // A pressed button is drawn smaller and its corners shrink along with it, so the radius is
        // checked against the item's own scale.
        Assert.Equal(24f * items[0].Scale, items[0].CornerRadius);
        Assert.Equal(Icon, items[1].Color);
    }

    [Fact]
    public void The_default_disabled_tint_greys_out_a_button_and_half_hides_it()
    {
        var stage = new Stage();
        var (control, _, _) = Control(stage, "button");
        control.Interactable = false;
        // The default tint is 0.78 grey at half alpha. Multiplied into the face it gives (0.39,
        // 0.78, 0.624, 0.5).
        Assert.Equal(new PColor(0.5f * 0.78f, 0.78f, 0.8f * 0.78f, 0.5f), stage.Items()[0].Color);
    }

    [Fact]
    public void A_held_button_shrinks_with_everything_below_it_about_its_pivot_but_takes_the_pointer_over_its_whole_rectangle()
    {
        var stage = new Stage();
        var o = stage.Element("Play", 100, 200, 400, 200);
        // A quarter of 400 lies left of the pivot and half of 200 below it, so y runs from 100 to
        // 300.
        o.GetComponent<UiRect>()!.Pivot = new Vector2(0.25f, 0.5f); // the pivot is (100, 200); the rectangle spans x 0..400
        stage.Image(o, Face, 40);
        var button = o.AddComponent<Button>();
        button.PressedScale = 0.9f;
        stage.Image(stage.Element("Icon", 200, 50, 40, 40, o), Icon); // centred on (300, 250)
        var caption = stage.Label(stage.Element("Caption", 0, -50, 200, 50, o), "Play");
        caption.FontSize = 50;
        // A sibling of the button, there to show that the press changes nothing outside the
        // button.
        stage.Image(stage.Element("Beside", 100, -300, 100, 100), PColor.Black);
        var before = stage.Items();

        // At 0.9 about (100, 200) the drawn button spans x 10..370 and y 110..290, so this point
        // is hit only if the full rectangle still counts.
        stage.Down(395, 295); // inside the rectangle at its top-right corner, outside the shrunk one
        Assert.True(button.IsPressed);
        var held = stage.Items();
        var pivot = new Vector2(100, 200);
        // Items 0 to 2 are the face, the icon and the caption. Their offset from the button's
        // pivot, not from their own, is what shrinks.
        for (var i = 0; i < 3; i++)
        {
            Near(pivot + (before[i].Min - pivot) * 0.9f, held[i].Min);
            Near(before[i].Size * 0.9f, held[i].Size);
            Assert.Equal(0.9f, held[i].Scale);
        }
        Near(new Vector2(10, 110), held[0].Min); // 100 − 0.9 × 100 ; 200 − 0.9 × 100
        Assert.Equal(36f, held[0].CornerRadius, 3);
        Assert.Same(caption, held[2].Label);
        Assert.Equal(before[3], held[3]); // not below the button: as it was

        stage.Up(395, 295); // let go with the mouse still over it: a little larger than at rest, and lit
        var after = stage.Items();
        // The expected place is worked out from the list taken at rest, not from the held one, so
        // the two scales must not pile up.
        for (var i = 0; i < 3; i++)
            Near(pivot + (before[i].Min - pivot) * button.HoverScale, after[i].Min);
        Assert.Equal(Times(Face, button.HoverColor), after[0].Color);
        Assert.Equal((Icon, PColor.Black), (after[1].Color, after[3].Color));
        Assert.Equal(before[3], after[3]);

        // Far outside the button, which ends the hover; place, size and scale must return exactly,
        // with no remainder from the press.
        stage.Move(-400, -800); // the mouse goes: as it was
        Assert.Equal(before.Select(i => (i.Min, i.Size, i.Scale)), stage.Items().Select(i => (i.Min, i.Size, i.Scale)));
    }

    [Fact]
    public void A_turned_held_button_shrinks_toward_its_pivot_and_keeps_its_turn()
    {
        var stage = new Stage();
        var o = stage.Element("Play", 100, 0, 200, 100);
        o.Transform.LocalRotation = Rotation.Euler(0, 0, 30);
        stage.Image(o, Face);
        o.AddComponent<Button>();
        stage.Image(stage.Element("Dot", 50, 0, 20, 20, o), Icon);
        var before = stage.Items();

        stage.Down(100, 0);
        var held = stage.Items();
        Assert.Equal(new Vector2(100, 0), held[0].Origin);
        Assert.Equal(30f, held[0].Angle, 3);
        // The dot sits 50 to the right, which 30 degrees turn into (43.3, 25) from the pivot. The
        // default pressed scale of 0.94 makes that (40.7, 23.5), so the distance shrinks while the
        // direction stays.
        var dot = before[1].Origin; // the dot's own pivot, turned about the button's
        Near(new Vector2(100, 0) + (dot - new Vector2(100, 0)) * 0.94f, held[1].Origin);
    }

    [Fact]
    public void A_text_field_does_not_shrink_when_held_and_a_scale_of_one_keeps_a_button_as_it_is()
    {
        var stage = new Stage();
        var (field, _, _) = Control(stage, "input");
        stage.Down(0, 0);
        // Proves that the press arrived, since a missed one would leave the scale at 1 as well.
        Assert.True(field.IsPressed);
        Assert.All(stage.Items(), i => Assert.Equal(1f, i.Scale));
    }

    [Fact]
    public void A_toggles_mark_shows_only_while_it_is_on_and_the_mark_image_itself_is_never_switched()
    {
        var stage = new Stage();
        var o = stage.Element("Sound", 0, 0, 120, 120);
        stage.Image(o, Face, 60);
        var toggle = o.AddComponent<Toggle>();
        var mark = stage.Image(stage.Element("Tick", 0, 0, 80, 80, o), Icon);
        // Links the mark to the toggle. Drawing then depends on IsOn as well as on the image's own
        // Enabled flag, which the toggle leaves as it is.
        toggle.Graphic = mark;

        // Off at first, so the face is the one item and the mark is left out.
        Assert.Single(stage.Items());
        stage.Tap(0, 0);
        Assert.True(toggle.IsOn);
        var on = stage.Items();
        Assert.Equal(2, on.Count);
        Assert.Equal(Icon, on[1].Color); // the mark is not the toggle's face: no tint
        Assert.True(mark.Enabled);

        stage.Tap(0, 0);
        Assert.Single(stage.Items());
        Assert.True(mark.Enabled);

        // Set from code, the mark follows too.
        toggle.IsOn = true;
        Assert.Equal(2, stage.Items().Count);
    }

    /// <summary>A text field 600 × 100 at (0, 300) with a frame image and a text label inset on a child.</summary>
    private static (TextInput Field, TextLabel Label) Field(Stage stage)
    {
        var o = stage.Element("Name", 0, 300, 600, 100);
        stage.Image(o, PColor.White, 20);
        var field = o.AddComponent<TextInput>();
        field.Placeholder = "your name";
        field.PlaceholderColor = new PColor(0.5f, 0.5f, 0.5f, 0.7f);
        field.FocusedColor = new PColor(0.8f, 0.9f, 1f);
        // The field's text goes into the draw item and not into the label, so this string must
        // neither be drawn nor overwritten.
        var label = stage.Label(stage.Element("Text", 0, 0, 560, 80, o), "(never shown)");
        label.Color = PColor.Black;
        label.Align = TextAlign.Left;
        field.TextComponent = label;
        return (field, label);
    }

    [Fact]
    public void A_text_field_shows_its_placeholder_in_the_placeholders_colour_then_the_typed_text_with_a_caret_while_focused()
    {
        var stage = new Stage();
        var (field, label) = Field(stage);
        // Centred on (0, 300) and 600 × 100. The text is clipped to the field's rectangle, not to
        // the smaller one of its label.
        var fieldBox = new UiBox(new Vector2(-300, 250), new Vector2(600, 100));

        var idle = stage.ItemOf(label);
        // A caret of −1 means none is drawn; from 0 on it counts the characters before it.
        Assert.Equal(("your name", true, -1), (idle.Text, idle.IsPlaceholder, idle.Caret));
        Assert.Equal(field.PlaceholderColor, idle.Color);
        Assert.False(idle.ShowEnd); // a long placeholder shows its start
        Assert.Equal(fieldBox, idle.Clip);
        Assert.Equal("(never shown)", label.Text);

        stage.Tap(0, 300);
        var focused = stage.Items();
        Assert.Equal(field.FocusedColor, focused[0].Color); // the frame lights up
        // Focus alone does not remove the placeholder: it stays while the text is empty, with the
        // caret at 0 in front of it.
        Assert.Equal(("your name", true, 0), (focused[1].Text, focused[1].IsPlaceholder, focused[1].Caret));

        stage.Type("Nemo");
        var typing = stage.ItemOf(label);
        // Four characters typed put the caret at 4. ShowEnd is now set, so that a long text keeps
        // the end with the caret in view.
        Assert.Equal(("Nemo", false, 4, true), (typing.Text, typing.IsPlaceholder, typing.Caret, typing.ShowEnd));
        Assert.Equal(PColor.Black, typing.Color);
        Assert.Equal(fieldBox, typing.Clip);

        // Enter ends the editing: the text stays and the caret goes.
        stage.Type("", TextInput.EnterKey);
        var done = stage.Items();
        Assert.Equal(field.HoverColor, done[0].Color); // no focus; the pointer is still over it
        Assert.Equal(("Nemo", -1), (done[1].Text, done[1].Caret));
        stage.Move(0, -600);
        Assert.Equal(field.NormalColor, stage.Items()[0].Color); // the pointer went away
    }

    [Fact]
    public void An_empty_field_without_a_placeholder_shows_only_its_caret_and_a_field_without_a_text_label_uses_its_own()
    {
        var stage = new Stage();
        var (field, label) = Field(stage);
        field.Placeholder = "";
        // Without text, placeholder or focus there is nothing to draw, so the label gives no item
        // at all.
        Assert.DoesNotContain(stage.Items(), i => i.Label == label);
        stage.Tap(0, 300);
        var caretOnly = stage.ItemOf(label);
        // Focus brings the item back with an empty text, because the caret needs a place.
        Assert.Equal(("", 0), (caretOnly.Text, caretOnly.Caret));

        var own = stage.Element("Code", 0, -300, 400, 100);
        var code = own.AddComponent<TextInput>();
        code.Text = "A1";
        // TextComponent is left unset here, so the field falls back on the label on its own object
        // and shows its text in place of the empty one.
        var ownLabel = stage.Label(own, "");
        Assert.Equal("A1", stage.ItemOf(ownLabel).Text);
    }

    [Fact]
    public void A_scroll_views_content_is_clipped_to_the_view_and_a_view_inside_it_to_both()
    {
        var stage = new Stage();
        var viewObject = stage.Element("List", 0, 0, 600, 400); // x −300..300, y −200..200
        stage.Image(viewObject, Panel);
        var view = viewObject.AddComponent<ScrollView>();
        var content = stage.Element("Content", 0, 0, 600, 1200, viewObject);
        // Naming the content is what makes this object scroll under the view.
        view.Content = content.GetComponent<UiRect>();
        stage.Image(stage.Element("Row", 0, 100, 500, 100, content), Orange);
        stage.Image(stage.Element("Far", 0, -500, 500, 100, content), Track); // wholly below the view
        var inner = stage.Element("Inner", 200, 150, 400, 200, content); // x 0..400, y 50..250 on the canvas before scrolling
        inner.AddComponent<ScrollView>();
        stage.Image(stage.Element("Deep", 0, 0, 380, 180, inner), Icon);
        stage.Image(stage.Element("Outside", 0, 700, 100, 100), PColor.Black);
        stage.Host.Step();

        var items = stage.Items();
        var viewBox = new UiBox(new Vector2(-300, -200), new Vector2(600, 400));
        // Read back after the step instead of worked out by hand, so that it reflects where the
        // scroll view has put its content.
        var innerRect = inner.GetComponent<UiRect>()!.CanvasRect;
        var innerBox = new UiBox(innerRect.Min, innerRect.Size);
        Assert.Null(items.Single(i => i.Color == Panel).Clip); // the view's own background is not cut
        Assert.Equal(viewBox, items.Single(i => i.Color == Orange).Clip);
        Assert.DoesNotContain(items, i => i.Color == Track); // scrolled out of sight: not drawn at all
        var deepItem = items.Single(i => i.Color == Icon);
        // Nested clips intersect. By the unscrolled numbers, x −300..300 with 0..400 leaves
        // 0..300, and y −200..200 with 50..250 leaves 50..200.
        Assert.Equal(viewBox.Intersect(innerBox), deepItem.Clip);
        Assert.Equal(viewBox.Max.Y, deepItem.Clip!.Value.Max.Y); // the inner view sticks out of the top: cut by the outer
        Assert.Null(items.Single(i => i.Color == PColor.Black).Clip);

        // Scrolled up, the far row comes into the view, still clipped to it.
        view.ScrollOffset = view.MaxOffset;
        Assert.Equal(viewBox, stage.Items().Single(i => i.Color == Track).Clip);
    }

    [Fact]
    public void A_text_field_in_a_scroll_view_is_clipped_to_both_and_a_view_switched_off_clips_nothing()
    {
        var stage = new Stage();
        var viewObject = stage.Element("List", 0, 0, 600, 400);
        var view = viewObject.AddComponent<ScrollView>();
        var o = stage.Element("Name", 0, 180, 500, 100, viewObject); // y 130..230: its top is out of the view
        var field = o.AddComponent<TextInput>();
        field.Text = "Dory";
        var label = stage.Label(stage.Element("Text", 0, 0, 480, 90, o), "");
        field.TextComponent = label;

        // The field's own box is y 130..230 and the view ends at y = 200, so 70 of its 100 are
        // left.
        Assert.Equal(new UiBox(new Vector2(-250, 130), new Vector2(500, 70)), stage.ItemOf(label).Clip);
        view.Enabled = false;
        // With the view off, the field still clips its text to itself, so the full height of 100
        // returns.
        Assert.Equal(new UiBox(new Vector2(-250, 130), new Vector2(500, 100)), stage.ItemOf(label).Clip);
    }

    /// <summary>
    /// A quarter of 400 is 100 and of 200 is 50. Filling from the end starts at 200 − 100 = 100
    /// across, or 100 − 50 = 50 upward, and shows the sprite from 0.75 on. The expected numbers are
    /// the same with and without a sprite.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, bool, float[], float[]> Fills => new()
    {
        // method, origin, with a sprite, drawn rectangle (x, y, w, h), part of the sprite (x, y, w, h; y up)
        // The image spans x −200..200, y −100..100, a quarter shown.
        { FillMethod.Horizontal, FillOrigin.Start, false, new[] { -200f, -100, 100, 200 }, new[] { 0f, 0, 0.25f, 1 } },
        { FillMethod.Horizontal, FillOrigin.End, false, new[] { 100f, -100, 100, 200 }, new[] { 0.75f, 0, 0.25f, 1 } },
        { FillMethod.Vertical, FillOrigin.Start, false, new[] { -200f, -100, 400, 50 }, new[] { 0f, 0, 1, 0.25f } },
        { FillMethod.Vertical, FillOrigin.End, false, new[] { -200f, 50, 400, 50 }, new[] { 0f, 0.75f, 1, 0.25f } },
        { FillMethod.Horizontal, FillOrigin.Start, true, new[] { -200f, -100, 100, 200 }, new[] { 0f, 0, 0.25f, 1 } },
        { FillMethod.Horizontal, FillOrigin.End, true, new[] { 100f, -100, 100, 200 }, new[] { 0.75f, 0, 0.25f, 1 } },
        { FillMethod.Vertical, FillOrigin.Start, true, new[] { -200f, -100, 400, 50 }, new[] { 0f, 0, 1, 0.25f } },
        { FillMethod.Vertical, FillOrigin.End, true, new[] { -200f, 50, 400, 50 }, new[] { 0f, 0.75f, 1, 0.25f } },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_part_filled_image_covers_the_strip_of_its_fill_and_shows_the_matching_strip_of_its_sprite(
        FillMethod method, FillOrigin origin, bool sprite, float[] drawn, float[] part)
    {
        var stage = new Stage();
        var image = stage.Image(stage.Element("Gift", 0, 0, 400, 200), Orange, 30);
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.25f;
        if (sprite)
            image.Sprite = new Sprite("Gift/Box", null);

        var item = stage.Items().Single();
        Assert.Equal(new Vector2(drawn[0], drawn[1]), item.Min);
        Assert.Equal(new Vector2(drawn[2], drawn[3]), item.Size);
        Assert.Equal(new UiBox(new Vector2(part[0], part[1]), new Vector2(part[2], part[3])), item.Source);
        Assert.Equal(0.25f, item.Shown);
        // The radius is not reduced to suit the narrower strip.
        Assert.Equal(30f, item.CornerRadius);

        // Fully shown, method and origin no longer matter: whole rectangle, whole sprite.
        image.FillAmount = 1f;
        var whole = stage.Items().Single();
        Assert.Equal((new Vector2(-200, -100), new Vector2(400, 200), UiBox.Unit), (whole.Min, whole.Size, whole.Source));
    }

    [Fact]
    public void A_sliders_fill_shows_the_left_share_of_its_sprite()
    {
        var hud = new Hud();
        hud.Slider.Value = 3;
        // Three of 0..4 is 0.75. The sprite is cut to that share instead of being squeezed into
        // the shorter fill.
        Assert.Equal(new UiBox(Vector2.Zero, new Vector2(0.75f, 1f)), hud.Items().Single(i => i.Color == Orange).Source);
    }
    [Fact]
    public void A_hidden_panel_is_walked_as_it_will_show_while_what_it_hides_below_stays_hidden_and_the_pointer_is_left_alone()
    {
        var hud = new Hud();
        var panel = UiElement.Make("Failed", hud.Canvas, new Vector2(0, 200), new Vector2(500, 300));
        panel.AddComponent<Image>().Color = Panel;
        var title = UiElement.Make("Title", panel, new Vector2(0, 50), new Vector2(400, 100));
        var label = title.AddComponent<TextLabel>();
        label.Text = "FAILED";
        label.Outline = 6;
        var hiddenBelow = UiElement.Make("Skip", panel, new Vector2(0, -100), new Vector2(200, 80));
        hiddenBelow.AddComponent<TextLabel>().Text = "SKIP";
        // Switched off in its own right, unlike the title, which is hidden just because its panel
        // is.
        hiddenBelow.SetActive(false);
        panel.SetActive(false);

        var tree = new UiTree();
        var shown = tree.Build(World.CurrentScene).ToList();
        Assert.DoesNotContain(shown, i => i.Text == "FAILED");
        // Taken after the ordinary build and inside the hidden panel's rectangle, x −250..250 and
        // y 50..350, where a walk that recorded the panel could change the answer.
        var taker = tree.TakerAt(new Vector2(0, 200));

        // The panel is walked as if it were active, without being switched on; objects below it
        // that are off themselves are still skipped.
        var ahead = tree.BuildHidden(World.CurrentScene, panel).ToList();
        Assert.Equal(new[] { UiItemKind.Rect, UiItemKind.Text }, ahead.Select(i => i.Kind));
        Assert.Same(label, ahead[1].Label);
        Assert.DoesNotContain(ahead, i => i.Text == "SKIP");
        // The same tree is asked again: the hidden walk must not replace the pointer targets left
        // by the last real build.
        Assert.Same(taker, tree.TakerAt(new Vector2(0, 200)));

        // Once shown, the walk draws the same label where the hidden walk put it.
        panel.SetActive(true);
        var text = tree.Build(World.CurrentScene).Single(i => i.Text == "FAILED");
        // Corner and size must match exactly, so a layout worked out ahead of time still holds
        // once the panel appears.
        Assert.Equal(ahead[1].Min, text.Min);
        Assert.Equal(ahead[1].Size, text.Size);
    }
}
