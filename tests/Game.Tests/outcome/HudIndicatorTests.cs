/*
 * Checks the level label, the progress count-up and the three stars by adding each script to
 * hand-built elements and stepping frames through the fixture's host. The inputs are static
 * members of GlobalDataScript, so a test starts the fixture first, then sets the values, then
 * steps and reads the elements. BuildProgress and BuildStars create the elements, while Fill and
 * Pattern give the asserts something simple to compare.
 */
using ReefBounce.Platform;

namespace ReefBounce.Game.Tests.Outcome;

public class HudIndicatorTests
{
    /// <summary>
    /// Maps 0 to 0.05 and 100 to 0.98 without clamping, so 45 gives 0.4685 and 103 gives 1.0079.
    /// Dividing by 100f keeps the fraction that an integer division would drop.
    /// </summary>
    private static float Fill(int progress) => 0.05f + (progress / 100f) * 0.93f;

    [Fact]
    public void LevelLabel_follows_the_level_from_the_next_frame()
    {
        var ui = UiFixture.Start(new() { ["NowLevel"] = 7 });
        var label = UiFixture.Label("TxtLevel");
        label.GameObject.AddComponent<UILevelScript>();

        ui.Host.Step();
        Assert.Equal("7", label.Text);

        GlobalDataScript.NowLevel = 12;
        // Changing the static value alone leaves the old text, since the label is written during a
        // frame.
        Assert.Equal("7", label.Text);
        ui.Host.Step();
        Assert.Equal("12", label.Text);
    }

    private sealed class ProgressHud
    {
        public required TextLabel Label;
        public required Image Box;
        public required UIProgressScript Script;
    }

    private static ProgressHud BuildProgress(int progress, int up)
    {
        // Both values are in place before the script is added, so its first frame counts from
        // them.
        GlobalDataScript.GameProgress = progress;
        GlobalDataScript.GameUpProgress = up;
        var box = UiFixture.Element("ColorPresentBox").AddComponent<Image>();
        // Zero is not a fill the formula gives, even for progress 0 (0.05), so a script that never
        // wrote the fill would fail every row.
        box.FillAmount = 0f;
        var label = UiFixture.Label("TxtProgress");
        var script = label.GameObject.AddComponent<UIProgressScript>();
        script.ColorPresentBox = box.GameObject;
        return new ProgressHud { Label = label, Box = box, Script = script };
    }

    [Fact]
    public void Progress_counts_up_over_one_second_truncating_then_rests()
    {
        var ui = UiFixture.Start();
        // A quarter is exact in binary, so the elapsed times add up to exactly 1.0 on the fifth
        // frame.
        ui.Host.FrameTime = 0.25f;
        var hud = BuildProgress(40, 5);

        // Elapsed 0, 0.25, 0.5, 0.75, 1.0, 1.25: k = 0, 1.25, 2.5, 3.75, 5 truncated, then the end value.
        var expected = new[] { 40, 41, 42, 43, 45, 45 };
        foreach (var value in expected)
        {
            ui.Host.Step();
            Assert.Equal(value.ToString(), hud.Label.Text);
            Assert.Equal(Fill(value), hud.Box.FillAmount, 5);
        }

        // At rest a later change of the saved progress is not shown.
        GlobalDataScript.GameProgress = 60;
        // Eight frames are two seconds, long enough for a restarted count to show.
        ui.Host.RunFrames(8);
        Assert.Equal("45", hud.Label.Text);
        Assert.Equal(Fill(45), hud.Box.FillAmount, 5);
    }

    [Fact]
    public void Progress_at_sixty_frames_a_second_shows_42_at_half_a_second_and_45_after_one()
    {
        var ui = UiFixture.Start();
        var hud = BuildProgress(40, 5);

        ui.Host.Step();
        Assert.Equal("40", hud.Label.Text);
        // The first frame showed elapsed 0, so thirty more reach half a second: 5 * 0.5 = 2.5,
        // truncated to 2.
        ui.Host.RunFrames(30);
        Assert.Equal("42", hud.Label.Text);
        Assert.Equal(Fill(42), hud.Box.FillAmount, 5);

        // One frame more than the second needs, so rounding in the summed frame times cannot leave
        // the count at 44.
        ui.Host.RunFrames(31);
        Assert.Equal("45", hud.Label.Text);
        Assert.Equal(Fill(45), hud.Box.FillAmount, 5);
        ui.Host.RunFrames(120);
        Assert.Equal("45", hud.Label.Text);
    }

    [Theory]
    [InlineData(40, 5, 45)]
    [InlineData(98, 5, 103)]
    [InlineData(0, 0, 0)]
    [InlineData(100, 0, 100)]
    public void Progress_ends_at_the_unclamped_sum(int progress, int up, int end)
    {
        var ui = UiFixture.Start();
        var hud = BuildProgress(progress, up);

        ui.Host.RunFrames(70);

        Assert.Equal(end.ToString(), hud.Label.Text);
        Assert.Equal(Fill(end), hud.Box.FillAmount, 5);
    }

    [Fact]
    public void Progress_over_full_gives_a_fill_above_one()
    {
        var ui = UiFixture.Start();
        // 103 is the lowest whole progress whose fill passes one; 102 still gives 0.9986.
        var hud = BuildProgress(98, 5);
        ui.Host.RunFrames(70);
        Assert.True(hud.Box.FillAmount > 1f);
    }

    [Fact]
    public void Progress_replays_from_the_new_saved_value_each_time_it_is_shown_again()
    {
        var ui = UiFixture.Start();
        ui.Host.FrameTime = 0.5f;
        var hud = BuildProgress(40, 5);
        ui.Host.RunFrames(4);
        Assert.Equal("45", hud.Label.Text);

        // The gain stays 5, so the replay has to run from 45 to 50.
        GlobalDataScript.GameProgress = 45;
        hud.Label.GameObject.SetActive(false);
        ui.Host.RunFrames(3);
        Assert.Equal("45", hud.Label.Text);
        hud.Label.GameObject.SetActive(true);

        // Unlike the very first showing, the first frame after reactivation already counts its 0.5
        // s: 45 + 2.5 is truncated to 47.
        ui.Host.Step();
        Assert.Equal("47", hud.Label.Text);
        Assert.Equal(Fill(47), hud.Box.FillAmount, 5);
        ui.Host.RunFrames(2);
        Assert.Equal("50", hud.Label.Text);
        Assert.Equal(Fill(50), hud.Box.FillAmount, 5);
    }

    /// <summary>
    /// Registers both sprites under the paths Pattern compares, before any frame runs, and returns
    /// the images in the order of their names.
    /// </summary>
    private static Image[] BuildStars(UiFixture ui)
    {
        ui.Run.Resources.Register(new Sprite(GlobalDataScript.RESOURCE_SPRITE_STARTRUE, null));
        ui.Run.Resources.Register(new Sprite(GlobalDataScript.RESOURCE_SPRITE_STARFALSE, null));
        var root = UiFixture.Element("Stars");
        // Made out of order, with a decoy, so that only the names place them.
        var three = UiFixture.Element("ImgStar3", root.Transform).AddComponent<Image>();
        UiFixture.Element("ImgStarX", root.Transform).AddComponent<Image>();
        var one = UiFixture.Element("ImgStar1", root.Transform).AddComponent<Image>();
        var two = UiFixture.Element("ImgStar2", root.Transform).AddComponent<Image>();
        root.AddComponent<UIStarScript>();
        return new[] { one, two, three };
    }

    /// <summary>
    /// Gives one letter per star; a missing or unknown sprite reads as "?", so an image never
    /// written cannot pass for an unlit star.
    /// </summary>
    private static string Pattern(Image[] stars) => string.Concat(stars.Select(s => s.Sprite?.Path switch
    {
        GlobalDataScript.RESOURCE_SPRITE_STARTRUE => "T",
        GlobalDataScript.RESOURCE_SPRITE_STARFALSE => "F",
        _ => "?",
    }));

    /// <summary>
    /// Star n is lit when the sum reaches n: 2 + 1 lights all three, 3 + 2 can light no more, and 0
    /// - 1 lights none.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "FFF")]
    [InlineData(1, 0, "TFF")]
    [InlineData(0, 1, "TFF")]
    [InlineData(1, 1, "TTF")]
    [InlineData(2, 1, "TTT")]
    [InlineData(3, 2, "TTT")]
    [InlineData(0, -1, "FFF")]
    public void Stars_show_saved_plus_level_stars(int saved, int level, string expected)
    {
        var ui = UiFixture.Start(new() { ["StarCount"] = saved });
        var stars = BuildStars(ui);
        GlobalDataScript.TempStar = level;

        ui.Host.Step();

        Assert.Equal(expected, Pattern(stars));
    }

    [Fact]
    public void Stars_are_set_again_every_frame()
    {
        var ui = UiFixture.Start(new() { ["StarCount"] = 1 });
        var stars = BuildStars(ui);
        ui.Host.Step();
        Assert.Equal("TFF", Pattern(stars));

        GlobalDataScript.TempStar = 1;
        ui.Host.Step();
        Assert.Equal("TTF", Pattern(stars));

        // Star one is lit before and after this step, so only a script that writes unchanged stars
        // too brings its sprite back.
        stars[0].Sprite = null;
        GlobalDataScript.TempStar = 0;
        ui.Host.Step();
        Assert.Equal("TFF", Pattern(stars));
    }
}
