/*
 * Pointer release loads whichever scene the shared state names.
 */
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>Back to the play scene.</summary>
public sealed class BtnGameBackScript : Script
{
    public void PointerUpUI()
    {
        ResultControls.ClickSound(this);
        // The name starts empty each run, so it must be set first.
        SceneManager.LoadScene(GlobalDataScript.GameSceneName);
    }
}
