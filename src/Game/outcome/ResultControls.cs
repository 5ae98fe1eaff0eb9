using System.Globalization;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>What the result controls share: the click sound and the choice of scene after a cleared level.</summary>
internal static class ResultControls
{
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
