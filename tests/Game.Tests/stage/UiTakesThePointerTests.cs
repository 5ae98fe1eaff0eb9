/*
 * Checks that pointer input goes to the UI before the world. A helper lays a button or a plain
 * image over the creature, and the tests then press the same screen point with and without that
 * cover. They look at both ends: whether the creature is grabbed, and what the Input state reports
 * to world code.
 */
using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Game.Tests.Stage;

/// <summary>The UI takes the pointer first: a press on a control that lies over the creature never reaches it.</summary>
public class UiTakesThePointerTests
{
    /// <summary>A button of the play scene's canvas over the creature, its presses counted.</summary>
    private static (Button Button, List<string> Presses) ButtonOverTheCreature(PlayScene play, bool image)
    {
        var screen = play.CreatureOnScreen;
        var input = play.Run.Input;
        // The cover is placed in canvas coordinates, so the creature's pixel position has to be
        // converted first.
        var canvasPoint = UiRect.ScreenToCanvas(screen, input.ScreenWidth, input.ScreenHeight);
        var o = new GameObject("Cover");
        o.Transform.SetParent(GameObject.Find("Canvas")!.Transform, false);
        o.Transform.Position = new Vector3(canvasPoint.X, canvasPoint.Y, 0f);
        o.AddComponent<UiRect>().Size = new Vector2(300f, 300f);
        var presses = new List<string>();
        Button button;
        if (image)
        {
            o.AddComponent<Image>().RaycastTarget = true;
            // An image has no button to return, so callers that pass image: true must ignore
            // Button, and their press list stays empty.
            button = null!;
        }
        else
        {
            button = o.AddComponent<Button>();
            button.AddListener(() => presses.Add("cover"));
        }
        play.Host.Step();
        return (button, presses);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_on_a_control_or_a_blocking_image_over_the_creature_does_not_grab_it(bool image)
    {
        var play = PlayScene.Start();
        var (_, presses) = ButtonOverTheCreature(play, image);
        var at = play.CreatureOnScreen;

        // The slide of 80 pixels ends while still over the 300-wide cover, so a button counts it
        // as a click.
        play.Host.Slide(at, at + new Vector2(80f, 0f), frames: 6);
        play.Host.RunFrames(30);
        Assert.Equal(PlayerScript.E_PlayerMode.NO_MOVE, PlayerScript.PlayerMode);
        Assert.False(play.Player.IsRay);
        if (!image)
        {
            play.Host.Tap(at);
            Assert.Equal(new[] { "cover", "cover" }, presses); // the slide ended on it too
            Assert.Equal(PlayerScript.E_PlayerMode.NO_MOVE, PlayerScript.PlayerMode);
        }

        // Uncovered, the same press grabs and launches it.
        GameObject.Find("Canvas")!.Transform.Find("Cover")!.GameObject.SetActive(false);
        play.Host.Step();
        play.Host.Slide(at, at + new Vector2(80f, 0f), frames: 6);
        Assert.Equal(PlayerScript.E_PlayerMode.MOVE, PlayerScript.PlayerMode);
    }

    [Fact]
    public void The_world_sees_the_press_that_the_ui_took_neither_go_down_nor_come_up()
    {
        var play = PlayScene.Start();
        ButtonOverTheCreature(play, image: false);
        var at = play.CreatureOnScreen;
        play.Host.PointerDown(at);
        // The press is hidden from the world, and PointerOverUi tells why.
        Assert.Equal((false, true), (Input.PointerDown, Input.PointerOverUi));
        play.Host.PointerMove(at);
        play.Host.PointerUp(at);
        // On release PointerOverUi is already false although PointerUp is still withheld, so world
        // code cannot use that flag to recognise a release the UI took.
        Assert.Equal((false, false), (Input.PointerUp, Input.PointerOverUi));

        // Away from the UI the world sees both.
        var free = new Vector2(at.X, at.Y + 400f);
        play.Host.PointerDown(free);
        Assert.Equal((true, false), (Input.PointerDown, Input.PointerOverUi));
        play.Host.PointerUp(free);
        Assert.True(Input.PointerUp);
    }
}
