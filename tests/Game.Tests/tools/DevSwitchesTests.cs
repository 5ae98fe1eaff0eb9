/*
 * Passes developer switches to a play scene and checks that they change the static game values and
 * the kind of clear, then repeats the same launch without them as the counterpart.
 */
using ReefBounce.Game.Tests.Stage;
using ReefBounce.Platform;
using Mode = ReefBounce.Game.GlobalDataScript.E_GAME_MODE;

namespace ReefBounce.Game.Tests.Tools;

/// <summary>The developer switches run in a headless run as in the window: given to the game, the host runs them.</summary>
public class DevSwitchesTests
{
    /// <summary>
    /// Add returns null for a switch it accepts, so a misspelt name fails here and not later in the
    /// run.
    /// </summary>
    private static DevSwitches Switches(params string[] names)
    {
        var switches = new DevSwitches();
        foreach (var name in names)
            Assert.Null(switches.Add(name));
        return switches;
    }

    [Fact]
    public void Given_to_the_game_the_switches_are_set_when_the_host_starts_and_turn_a_real_clear_into_the_bonus_clear()
    {
        var play = PlayScene.Start(switches: Switches("clear-mode=bonus", "game-skip", "reward-coins=30"));
        Assert.True(GlobalDataScript.GameSkipFlg);
        Assert.Equal(30, GlobalDataScript.CollectionCoinNum);
        Assert.Contains(play.Info, l => l.Contains("developer switches on: clear-mode=bonus, game-skip, reward-coins=30"));

        play.LaunchAt(0f); // stage 1 clears straight ahead
        // Waits at most 20 * 60 = 1200 frames. FAILED also ends the wait, so a missed shot is
        // reported by the mode check below.
        Assert.True(play.Host.RunUntil(() => GlobalDataScript.GameMode is Mode.BONUS_CLEAR or Mode.FAILED, 20 * 60));
        Assert.Equal(Mode.BONUS_CLEAR, GlobalDataScript.GameMode);
        play.Host.Step(); // the outcome controller lays the panel out
        Assert.True(GameObject.Find("Canvas")!.Transform.Find("GameClearUI/ClearBonusBtn")!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_run_without_switches_keeps_the_games_own_values_and_a_plain_clear()
    {
        var play = PlayScene.Start();
        Assert.False(GlobalDataScript.GameSkipFlg);
        // The same straight launch as above, so the bonus clear there comes from the switches and
        // not from the shot.
        play.LaunchAt(0f);
        Assert.Equal(Mode.CLEAR, play.RunToOutcome());
    }
}
