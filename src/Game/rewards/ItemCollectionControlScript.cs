using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// The collection screen's controls: the debug entry (only with the debug switch; its panel starts hidden) and
/// which gacha control is offered: none once every skin is owned, the repeat draw behind its switch, else the paid one.
/// </summary>
public sealed class ItemCollectionControlScript : Script
{
    /// <summary>Scene data: the repeat-gacha control.</summary>
    public GameObject? ImgGachaRe;

    /// <summary>Scene data: the paid gacha control.</summary>
    public GameObject? ImgGacha;

    /// <summary>Scene data: the control that opens and closes the debug panel.</summary>
    public GameObject? ImgDebug;

    /// <summary>Scene data: the debug panel's background.</summary>
    public GameObject? PnlDebugBG;

    public override void Start()
    {
        PnlDebugBG?.SetActive(false);
        ImgDebug?.SetActive(GlobalDataScript.DebugFlg);
        if (GlobalDataScript.GetNotHaveItem() == null)
        {
            ImgGachaRe?.SetActive(false);
            ImgGacha?.SetActive(false);
        }
        else if (GlobalDataScript.CollectionGachaFlg)
        {
            ImgGachaRe?.SetActive(true);
            ImgGacha?.SetActive(false);
        }
        else
        {
            ImgGachaRe?.SetActive(false);
            ImgGacha?.SetActive(true);
        }
    }
}
