/*
 * Runs the collection scene headless and checks what a player would see and what gets saved. Most
 * tests start CollectionScene on a chosen number of skins, owned numbers and save, press a frame
 * by its index, step the host, then read the list, the large picture, the sound log and the
 * preference store. Marks and pictures are brought up to date on the frame after a tap, so a test
 * has to step before reading them. The worn skin lives in the static
 * GlobalDataScript.SelectItemKeyName and under the key SelectObj. The last test enters from the
 * play scene instead and goes back to it, to show that the choice reaches the creature.
 */
using ReefBounce.Game.Tests.Outcome;
using ReefBounce.Game.Tests.Stage;
using ReefBounce.Platform;

namespace ReefBounce.Game.Tests.Rewards;

/// <summary>The collection scene on its real scene file: the list of skins, wearing one, and which gacha control shows.</summary>
public class CollectionTests
{
    /// <summary>
    /// The tint of a list frame whose skin is not owned: dark and half transparent. It is compared
    /// exactly, so a small change of the tint in the game fails these tests.
    /// </summary>
    private static readonly Color Dimmed = new(0.3f, 0.3f, 0.3f, 0.5f);

    /// <summary>
    /// Number of skins, owned skin numbers, worn skin number. The row of 30 goes past the five
    /// icons, so the icon numbers have to wrap round.
    /// </summary>
    public static TheoryData<int, int[], int> Catalogues => new()
    {
        { 1, new[] { 1 }, 1 },
        { 5, new[] { 1, 3, 4 }, 3 },
        { 30, new[] { 1, 2, 17, 30 }, 17 },
    };

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void Every_skin_has_a_frame_in_catalogue_order_bright_when_owned_and_the_worn_one_marked(int skins, int[] owned, int worn)
    {
        // The worn skin comes from the save here, so the marks are tested without a tap.
        var scene = CollectionScene.Start(skins, owned, new() { ["SelectObj"] = "ItemObj" + worn });

        var content = CollectionScene.Ui("ScrollView/RContent").Transform;
        Assert.Equal(skins, content.ChildCount);
        Assert.Equal(skins, scene.List.ItemList.Count);
        for (var i = 0; i < skins; i++)
        {
            Assert.Same(content.GetChild(i).GameObject, scene.List.ItemList[i]);
            var frame = scene.Frame(i);
            // Frames count from 0 and skin keys from 1, so frame 16 belongs to ItemObj17.
            var number = i + 1;
            Assert.Equal("ItemObj" + number, frame.ItemObj!.KeyName);
            // Five icons serve the whole catalogue in turn: frame 16 gives 16 % 5 + 1 = 2, so skin
            // 17 shows Icon/Player_2.
            Assert.Equal("Icon/Player_" + (i % 5 + 1), frame.ImgItem!.Sprite!.Path);
            Assert.Equal(owned.Contains(number) ? Color.White : Dimmed, frame.ImgItem.Color);
            Assert.Equal(number == worn, frame.ImgSelect!.ActiveSelf);
        }
        Assert.Equal("Icon/Player_" + ((worn - 1) % 5 + 1), scene.LargePicture.Sprite!.Path);
        // The grid puts the frames in reading order: along a row, then the next row down.
        var corners = scene.List.ItemList.Select(f => f.GetComponent<UiRect>()!.CanvasRect.Min).ToList();
        // Canvas Y grows upwards, so descending Y goes from the top row down. Rounding Y keeps
        // tiny differences inside one row from splitting it and spoiling the order by X.
        Assert.Equal(corners.OrderByDescending(c => MathF.Round(c.Y)).ThenBy(c => c.X), corners);
    }

    [Fact]
    public void A_list_of_thirty_scrolls_by_a_drag_that_coasts_on_and_by_the_wheel_and_its_last_skin_can_be_worn()
    {
        var scene = CollectionScene.Start(30, new[] { 1, 30 });
        var view = CollectionScene.Ui("ScrollView").GetComponent<ScrollView>()!;
        var (min, size) = view.GetComponent<UiRect>()!.CanvasRect;
        // The hidden part must be taller than the view itself, which leaves room for the flick and
        // the coasting below.
        Assert.True(view.MaxOffset > size.Y, $"a list of 30 scrolls only {view.MaxOffset}");
        Assert.Equal(0f, view.ScrollOffset);

        // A quick flick upwards over the frames: the list follows the pointer, then coasts after the release.
        var x = min.X + size.X / 2f;
        // The pointer travels 300 canvas units, so the offset should be near 300 on release; the
        // range leaves some slack on both sides.
        scene.Host.Slide(UiFixture.Screen(x, min.Y + 150f), UiFixture.Screen(x, min.Y + 450f), frames: 5);
        var released = view.ScrollOffset;
        Assert.InRange(released, 250f, 320f);
        scene.Host.RunFrames(30);
        Assert.True(view.ScrollOffset > released + 100f, $"no coasting: {released} then {view.ScrollOffset}");
        // Long enough for the coasting to end. One more frame must then leave the offset exactly
        // as it was, which a list still creeping would fail.
        scene.Host.RunFrames(240);
        var settled = view.ScrollOffset;
        scene.Host.Step();
        Assert.Equal(settled, view.ScrollOffset);
        Assert.Equal("ItemObj1", GlobalDataScript.SelectItemKeyName); // a drag presses no frame

        // Two notches of the wheel towards the player scroll further down the list, one back up again.
        var centre = UiFixture.Screen(x, min.Y + size.Y / 2f);
        scene.Host.Step(new FrameInput { PointerPosition = centre, Wheel = -2f });
        // A negative wheel value scrolls down the list. The offset stops at MaxOffset, so the
        // expected value is capped the same way in case the flick ended near the end.
        Assert.Equal(Math.Min(view.MaxOffset, settled + 2f * view.WheelStep), view.ScrollOffset, 0.01f);
        var down = view.ScrollOffset;
        scene.Host.Step(new FrameInput { PointerPosition = centre, Wheel = 1f });
        Assert.Equal(down - view.WheelStep, view.ScrollOffset, 0.01f);

        // Index 29 is skin 30, which the start call made owned; a skin not owned would ignore the
        // press.
        scene.PressFrame(29);
        Assert.Equal("ItemObj30", GlobalDataScript.SelectItemKeyName);
        scene.Host.Step();
        Assert.True(scene.Frame(29).ImgSelect!.ActiveSelf);
        Assert.False(scene.Frame(0).ImgSelect!.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_an_owned_skin_wears_it_with_a_sound_and_the_list_follows_one_frame_later()
    {
        var scene = CollectionScene.Start(5, new[] { 1, 4 });
        Assert.Equal("Icon/Player_1", scene.LargePicture.Sprite!.Path);

        // Index 3 is skin 4, the only owned skin here besides the worn one.
        scene.PressFrame(3);
        Assert.Equal("ItemObj4", GlobalDataScript.SelectItemKeyName);
        Assert.Equal("ItemObj4", scene.Store.GetString("SelectObj"));
        Assert.Contains(scene.Audio.EventsOf(scene.List.ItemList[3].Name), e => e.Clip == "Sound/ItemSelect");
        // The selection and the store change with the press, but the list takes over the new key
        // in its next frame, so the marks are read only after this step.
        scene.Host.Step();
        Assert.Equal("ItemObj4", scene.List.KeyName);
        Assert.True(scene.Frame(3).ImgSelect!.ActiveSelf);
        Assert.False(scene.Frame(0).ImgSelect!.ActiveSelf);
        Assert.Equal("Icon/Player_4", scene.LargePicture.Sprite!.Path);
    }

    [Fact]
    public void A_tap_on_a_skin_not_owned_changes_nothing_and_plays_nothing()
    {
        var scene = CollectionScene.Start(5, new[] { 1 });
        // Counted before the press, so sounds from the start of the scene do not matter and only a
        // new one fails the test.
        var sounds = scene.Audio.Events.Count;

        scene.PressFrame(2);
        scene.Host.Step();
        Assert.Equal("ItemObj1", GlobalDataScript.SelectItemKeyName);
        // Writes are logged as "key=value", so the prefixes catch a changed selection as well as a
        // skin granted by mistake.
        Assert.DoesNotContain(scene.Store.Writes, w => w.StartsWith("SelectObj") || w.StartsWith("ItemObj"));
        Assert.Equal(sounds, scene.Audio.Events.Count);
        Assert.Equal(Dimmed, scene.Frame(2).ImgItem!.Color);
        Assert.True(scene.Frame(0).ImgSelect!.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_the_worn_skin_plays_the_sound_and_stores_the_same_key_again()
    {
        var scene = CollectionScene.Start(5, new[] { 1, 2 }, new() { ["SelectObj"] = "ItemObj2" });

        scene.PressFrame(1);
        // The key is written although its value does not change, and exactly once. Leaving out
        // equal writes in the game would break this.
        Assert.Equal(new[] { "SelectObj=ItemObj2" }, scene.Store.Writes.Where(w => w.StartsWith("SelectObj")));
        Assert.Contains(scene.Audio.EventsOf(scene.List.ItemList[1].Name), e => e.Clip == "Sound/ItemSelect");
        Assert.Equal("ItemObj2", scene.List.KeyName);
    }

    [Fact]
    public void A_stored_selection_naming_no_skin_marks_no_frame_and_keeps_the_scene_s_own_picture()
    {
        // The key differs from ItemObj2 in case only, and skin 2 is owned. Matching without regard
        // to case would mark frame 1 and show Icon/Player_2.
        var scene = CollectionScene.Start(5, new[] { 1, 2 }, new() { ["SelectObj"] = "itemobj2" });

        Assert.All(Enumerable.Range(0, 5), i => Assert.False(scene.Frame(i).ImgSelect!.ActiveSelf));
        Assert.Equal("Icon/Player_1", scene.LargePicture.Sprite!.Path); // what the scene file gives it
        // Later frames must not quietly repair the selection or mark a frame either.
        scene.Host.RunFrames(3);
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(scene.Frame(i).ImgSelect!.ActiveSelf));
    }

    /// <summary>
    /// With a skin still missing, the repeat switch alone picks the control: on shows the repeat
    /// one, off the paid one. With all five owned neither shows, whatever the switches say. The
    /// debug switch affects only the debug entry.
    /// </summary>
    public static TheoryData<int[], bool, bool, bool, bool> GachaControls => new()
    {
        // owned of 5, repeat switch, debug switch → paid shown, repeat shown
        { new[] { 1, 2, 3, 4, 5 }, false, false, false, false },
        { new[] { 1, 2, 3, 4, 5 }, true, true, false, false },
        { new[] { 1, 2 }, true, false, false, true },
        { new[] { 1, 2 }, false, true, true, false },
        { new[] { 1 }, false, false, true, false },
    };

    [Theory]
    [MemberData(nameof(GachaControls))]
    public void The_gacha_control_on_offer_and_the_debug_entry_follow_the_skins_and_the_switches(
        int[] owned, bool repeatSwitch, bool debugSwitch, bool paidShown, bool repeatShown)
    {
        CollectionScene.Start(5, owned, setup: () =>
        {
            GlobalDataScript.CollectionGachaFlg = repeatSwitch;
            GlobalDataScript.DebugFlg = debugSwitch;
        });
        Assert.Equal(paidShown, CollectionScene.Shown("ImgGacha"));
        Assert.Equal(repeatShown, CollectionScene.Shown("ImgGachaRe"));
        Assert.Equal(debugSwitch, CollectionScene.Shown("ImgDebug"));
        // Five is the catalogue size given to Start, so the completion text belongs to the first
        // two rows only.
        Assert.Equal(owned.Length == 5, CollectionScene.Shown("TxtComplete"));
        Assert.False(CollectionScene.Shown("PnlFilter"));
        Assert.False(CollectionScene.Shown("Picture/EffectRay"));
    }

    [Fact]
    public void Skins_from_play_then_wear_another_skin_and_back_and_the_next_level_s_creature_is_that_skin()
    {
        // The save owns skin 3 but names no selection, so play begins with skin 1 worn.
        var play = PlayScene.Start(new() { ["ItemObj3"] = 1 });
        Assert.Equal("Creature1", CreatureModel());
        var skins = CollectionScene.Ui("BtnSkins");
        var (min, size) = skins.GetComponent<UiRect>()!.CanvasRect;
        play.Host.Tap(UiFixture.Screen(min.X + size.X / 2f, min.Y + size.Y / 2f));
        // The tap only asks for the other scene; it is loaded in the following frame. The way back
        // below needs the same extra step.
        play.Host.Step();
        Assert.Equal("ItemCollection", play.Host.Scene.Name);
        Assert.Equal(5, GameObject.Find("Canvas")!.Transform.Find("ScrollView/RContent")!.ChildCount);

        var list = CollectionScene.Ui("ScrollView").GetComponent<ItemCollectionScrollViewScript>()!;
        // Index 2 is skin 3, the one the save owns.
        var frame = list.ItemList[2].GetComponent<UiRect>()!.CanvasRect;
        play.Host.Tap(UiFixture.Screen(frame.Min.X + frame.Size.X / 2f, frame.Min.Y + frame.Size.Y / 2f));
        Assert.Equal("ItemObj3", GlobalDataScript.SelectItemKeyName);

        var back = CollectionScene.Ui("ImgBackBtn").GetComponent<UiRect>()!.CanvasRect;
        play.Host.Tap(UiFixture.Screen(back.Min.X + back.Size.X / 2f, back.Min.Y + back.Size.Y / 2f));
        play.Host.Step();
        Assert.Equal("GameMain", play.Host.Scene.Name);
        Assert.Equal("Creature3", CreatureModel());
        Assert.Empty(play.Errors);
    }

    /// <summary>Which skin's creature the play scene shows: the model its meshes are drawn with ("Creature1" ...).</summary>
    private static string CreatureModel()
    {
        var player = GameObject.Find("GameMain")!.GetComponent<GameMainScript>()!.LevelStage!.Transform.Find("Player")!;
        // The player may hold other meshes too, so the first one whose name starts with "Creature"
        // decides. First throws when there is none, which fails the test rather than returning an
        // empty name.
        return player.GameObject.GetComponentsInChildren<MeshRenderer>().Select(m => m.Mesh).First(m => m.StartsWith("Creature"));
    }
}
