using System.Numerics;
using ReefBounce.Platform;
using static ReefBounce.Game.GlobalDataScript;

namespace ReefBounce.Game.Tests.Stage;

/// <summary>Pointer input that no real pointer gives: it must never break the physics or stop the game answering.</summary>
public class HostileInputTests
{
    public static TheoryData<float, float> BadPoints => new()
    {
        { float.NaN, 500f },
        { 500f, float.NaN },
        { float.PositiveInfinity, 500f },
        { float.NegativeInfinity, float.NegativeInfinity },
        { 1e30f, -1e30f },
        { float.MaxValue, float.MaxValue },
    };

    [Theory]
    [MemberData(nameof(BadPoints))]
    public void A_held_creature_dragged_to_a_point_that_is_not_a_number_stays_whole_and_the_game_goes_on(float x, float y)
    {
        var play = PlayScene.Start();
        var grab = play.CreatureOnScreen;
        play.Host.PointerDown(grab);
        play.Host.PointerMove(new Vector2(x, y));
        play.Host.PointerMove(new Vector2(x, y));
        play.Host.PointerUp(new Vector2(x, y));
        play.Host.RunFrames(120);

        var p = play.Body.Transform.Position;
        Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"the creature is at {p}");
        Assert.True(float.IsFinite(play.Run.Input.PointerPosition.X + play.Run.Input.PointerPosition.Y));

        // The level still plays: it ends, and the next one can be launched by a plain tap.
        play.RunToOutcome(30f);
        GameMode = E_GAME_MODE.NEXT;
        play.Host.Step();
        play.Host.Tap(play.CreatureOnScreen);
        Assert.Equal(PlayerScript.E_PlayerMode.MOVE, PlayerScript.PlayerMode);
        play.Host.RunFrames(30);
        Assert.True(play.Body.Velocity.Length() > 1f);
    }

    /// <summary>
    /// A bounded random run through the headless host: a fixed seed, some thousands of frames of pointer downs, drags
    /// and ups, on the creature, anywhere on the screen, far off it and at points that are not numbers, across level
    /// after level (a clear is followed by NEXT, whatever scene comes up is played at random too). Nothing may escape
    /// a frame or fail inside a hook, and every saved value stays within its bounds all along.
    /// </summary>
    [Fact]
    public void Thousands_of_frames_of_random_pointer_input_across_levels_break_nothing_and_keep_the_save_in_bounds()
    {
        const int Frames = 10000;
        var play = PlayScene.Start(seed: 7);
        var random = new Random(20261224);
        var w = play.Run.Input.ScreenWidth;
        var h = play.Run.Input.ScreenHeight;
        var last = new Vector2(w / 2, h / 2);

        Vector2 Point()
        {
            var roll = random.Next(100);
            var creature = GameObject.FindWithTag("Player");
            if (roll < 40 && creature != null && Camera.Main != null)
            {
                var s = Camera.Main.WorldToScreenPoint(creature.Transform.Position);
                return new Vector2(s.X, s.Y) + new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 120f;
            }
            if (roll < 55)
                return last + new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 200f; // a drag on
            if (roll < 80)
                return new Vector2(random.NextSingle() * w, random.NextSingle() * h);
            if (roll < 90)
                return new Vector2((random.NextSingle() * 7 - 3) * w, (random.NextSingle() * 7 - 3) * h); // off the screen
            if (roll < 94)
                return new Vector2(random.Next(2) == 0 ? float.MaxValue : -1e30f, random.Next(2) == 0 ? 1e30f : float.MinValue);
            float[] odd = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, 500f];
            return new Vector2(odd[random.Next(odd.Length)], odd[random.Next(3)]);
        }

        var held = false;
        var inResult = 0;
        var awayFromPlay = 0;
        var levels = new HashSet<GameObject>();
        var scenes = new HashSet<string>();
        for (var frame = 0; frame < Frames; frame++)
        {
            var input = new FrameInput();
            var roll = random.NextDouble();
            if (!held && roll < 0.05)
            {
                input.PointerDown = true;
                input.PointerPosition = Point();
                held = random.Next(3) != 0; // one press in three is a tap
                input.PointerUp = !held;
            }
            else if (held && roll < 0.07)
            {
                input.PointerUp = true;
                input.PointerPosition = Point();
                held = false;
            }
            else if (roll < 0.6)
            {
                input.PointerPosition = Point();
            }

            // Keep the levels coming: a clear that nobody has moved on from for a second and a half gets its NEXT.
            inResult = GlobalDataScript.GameMode is GlobalDataScript.E_GAME_MODE.CLEAR or GlobalDataScript.E_GAME_MODE.FAILED ? inResult + 1 : 0;
            if (inResult > 90 && !held && GameObject.Find("Canvas")?.Transform.Find("GameClearUI/ClearNext")?.GameObject is { ActiveInHierarchy: true } next)
            {
                var (min, size) = next.GetComponent<UiRect>()!.CanvasRect;
                input = new FrameInput { PointerDown = true, PointerUp = true, PointerPosition = min + size / 2f + new Vector2(540f, 960f) };
            }
            // And a reward scene that random taps have not left in twenty seconds is left the way its back control leaves it.
            awayFromPlay = SceneManager.ActiveSceneName == "GameMain" ? 0 : awayFromPlay + 1;
            if (awayFromPlay == 1200)
                SceneManager.LoadScene(GlobalDataScript.GameSceneName);

            if (input.PointerPosition is Vector2 p && float.IsFinite(p.X) && float.IsFinite(p.Y))
                last = Vector2.Clamp(p, Vector2.Zero, new Vector2(w, h));
            var escaped = Record.Exception(() => play.Host.Step(input));
            Assert.True(escaped == null, $"frame {frame}: {escaped}");

            scenes.Add(SceneManager.ActiveSceneName);
            if (SceneManager.ActiveSceneName == "GameMain" && GameObject.Find("GameMain")?.GetComponent<GameMainScript>()?.LevelStage is GameObject stage)
                levels.Add(stage);
            if (frame % 20 == 0)
                AssertSaveInBounds(play.Store.Snapshot(), frame);
            var body = GameObject.FindWithTag("Player");
            if (body != null)
            {
                var at = body.Transform.Position;
                Assert.True(float.IsFinite(at.X + at.Y + at.Z), $"frame {frame}: the creature is at {at}");
            }
        }

        AssertSaveInBounds(play.Store.Snapshot(), Frames);
        Assert.DoesNotContain(play.Errors, e => e.Contains(" failed: ", StringComparison.Ordinal)); // no hook threw
        Assert.True(levels.Count >= 10, $"only {levels.Count} levels were played");
        Assert.True(GlobalDataScript.NowLevel >= 2, $"the run never got past level {GlobalDataScript.NowLevel} ({levels.Count} levels, scenes {string.Join(", ", scenes)}, mode {GlobalDataScript.GameMode})");
    }

    private static void AssertSaveInBounds(IReadOnlyDictionary<string, object> save, int frame)
    {
        foreach (var (key, value) in save)
        {
            var ok = (key, value) switch
            {
                ("CoinCount", int v) => v is >= 0 and <= GlobalDataScript.COIN_MAX,
                ("StarCount", int v) => v is >= 0 and <= GlobalDataScript.STAR_MAX,
                ("GameProgress", int v) => v is >= 0 and <= GlobalDataScript.PROGRESS_MAX,
                ("NowLevel", int v) => v >= 1,
                ("StageNum", int v) => v >= 1 && (v <= 10 || v == (int)save["NowLevel"]),
                ("TutorialFlg" or "SoundMute", int v) => v is 0 or 1,
                ("VibeSelect", int v) => v is >= 0 and <= 2,
                ("GachaPriceIndex", int v) => v is >= 0 and <= 10,
                ("SelectObj", string v) => v is "ItemObj1" or "ItemObj2" or "ItemObj3" or "ItemObj4" or "ItemObj5",
                ("NowTime" or "RouletteStatus", int) => true,
                (_, int v) when key.StartsWith("ItemObj", StringComparison.Ordinal) => v is 0 or 1,
                (_, int v) when key.StartsWith("RoulettePosition", StringComparison.Ordinal) => v >= 0,
                _ => false,
            };
            Assert.True(ok, $"frame {frame}: saved {key} = {value} is out of bounds (or not a key of the game)");
        }
    }
}
