using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>Banks the cleared level and goes on, through a reward scene when one is due.</summary>
public sealed class BtnNextLvScript : Script
{
    public void PointerUpUI()
    {
        ResultControls.ClickSound(this);
        ResultControls.BankLevel();
        ResultControls.NextSceneChoice();
    }
}
