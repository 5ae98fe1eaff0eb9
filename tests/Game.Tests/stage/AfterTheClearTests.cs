using System.Numerics;
using ReefBounce.Platform;
using static ReefBounce.Game.GlobalDataScript;

namespace ReefBounce.Game.Tests.Stage;

/// <summary>Behind the clear panel the creature swims on, but nothing it meets there changes the outcome or fills the log.</summary>
public class AfterTheClearTests
{
    [Theory]
    [InlineData(3, -3.1f)]
    [InlineData(7, -3.5f)]
    [InlineData(9, -3.2f)]
    public void A_cleared_level_stays_cleared_and_the_log_stays_quiet(int stage, float x)
    {
        var play = PlayScene.Start(new() { ["NowLevel"] = 3, ["StageNum"] = stage });
        if (stage == 9)
            play.Host.RunFrames(89); // the turning wall's clearing moment, 1.5 s in
        play.LaunchAt(x);
        Assert.Equal(E_GAME_MODE.CLEAR, play.RunToOutcome());
        var linesAtClear = play.Run.LogBook.Lines(LogLevel.Info).Count();

        // A net dropped right where the creature swims: its sensor is away, so the net catches nothing.
        World.Instantiate(Resources.Load<Template>("Parts/FishingNet")!, play.Player.Transform.Position + new Vector3(0, 0, 0.5f), Quaternion.Identity);
        play.Host.RunFrames(60 * 60);

        Assert.Equal(E_GAME_MODE.CLEAR, GameMode);
        Assert.Equal(FishingNetScript.E_FishingNetMode.NO_INVASION, FishingNetScript.FishingNetMode);
        Assert.Single(play.Info, l => l == "クリア");
        var later = play.Run.LogBook.Lines(LogLevel.Info).Count() - linesAtClear;
        Assert.True(later < 10, $"{later} log lines in a minute behind the clear panel");
        Assert.Empty(play.Errors);
    }
}
