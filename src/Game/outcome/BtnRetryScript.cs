using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>The same level again, without what it collected.</summary>
public sealed class BtnRetryScript : Script
{
    public void PointerUpUI()
    {
        ResultControls.ClickSound(this);
        GlobalDataScript.TempCoin = 0;
        GlobalDataScript.TempStar = 0;
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.NEXT;
    }
}
