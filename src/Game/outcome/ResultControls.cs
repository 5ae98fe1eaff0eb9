using System.Globalization;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>What the result controls share: the click sound and the choice of scene after a cleared level.</summary>
internal static class ResultControls
{
    private sealed class Banked
    {
        public GameObject? Stage;
    }

    // The stage whose level was banked last. A level is banked once: the goal may set the clear mode again after
    // the bonus was taken (the creature swims on through it), and NEXT must not bank that level a second time.
    private static readonly RunLocal<Banked> LastBanked = new(() => new Banked());

    /// <summary>The level on screen has been banked already (by the clear bonus or NEXT).</summary>
    public static bool LevelBanked => IsBanked(GameMainScript.CurrentStage);

    /// <summary>Banks the level with <see cref="GlobalDataScript.ClearStage"/>, unless it was banked already.</summary>
    public static void BankLevel()
    {
        var stage = GameMainScript.CurrentStage;
        if (IsBanked(stage))
        {
            Log.Info("this level is banked already");
            return;
        }
        GlobalDataScript.ClearStage();
        LastBanked.Value.Stage = stage;
    }

    private static bool IsBanked(GameObject? stage) =>
        stage != null && !stage.IsDestroyed && ReferenceEquals(LastBanked.Value.Stage, stage);

    /// <summary>Starts the control's own audio source from the beginning, if it has one.</summary>
    public static void ClickSound(Script control) => control.GetComponent<AudioSource>()?.Play();

    /// <summary>
    /// Run right after <see cref="GlobalDataScript.ClearStage"/>: a full progress bar wins over three stars
    /// (the roulette is then offered when the play scene starts again). The mode is NEXT in every case.
    /// </summary>
    public static void NextSceneChoice()
    {
        if (GlobalDataScript.GameProgress >= GlobalDataScript.PROGRESS_MAX)
            SceneManager.LoadScene(GlobalDataScript.SCENE_PROGRESS_RESULT);
        else if (GlobalDataScript.StarCount == GlobalDataScript.STAR_MAX)
            SceneManager.LoadScene(GlobalDataScript.SCENE_STAR_ROULETTE);
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.NEXT;
    }

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
