using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>Off to the skin collection; what the level collected is dropped.</summary>
public sealed class BtnNextCollectionScript : Script
{
    public void PointerUpUI()
    {
        ResultControls.ClickSound(this);
        GlobalDataScript.TempCoin = 0;
        GlobalDataScript.TempStar = 0;
        SceneManager.LoadScene(GlobalDataScript.SCENE_ITEM_COLLECTION);
    }
}
