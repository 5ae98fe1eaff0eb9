using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>A coin reward of <see cref="GlobalDataScript.CollectionCoinNum"/>; hidden while that is 0 or less.</summary>
public sealed class BtnRewardCoinScript : Script
{
    /// <summary>Scene data: shows the coins of the reward.</summary>
    public TextLabel? TxtNum;

    /// <summary>The fly-in on this control's own object.</summary>
    public CoinGetAnimScript? CoinAnim;

    public override void Start()
    {
        CoinAnim = GetComponent<CoinGetAnimScript>();
        if (GlobalDataScript.CollectionCoinNum < 1)
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        if (TxtNum != null)
            TxtNum.Text = "+" + ResultControls.Number(GlobalDataScript.CollectionCoinNum);
    }

    /// <summary>Ignored while coins are still flying.</summary>
    public void PointerUpUI()
    {
        if (CoinAnim != null && CoinAnim.AnimMode == CoinGetAnimScript.E_ANIM_MODE.IDLE)
            GlobalDataScript.RewardID = GlobalDataScript.E_REWARD_ID.COINT_GET;
    }

    public override void Update()
    {
        if (GlobalDataScript.CheckRewardFlg(GlobalDataScript.E_REWARD_ID.COINT_GET) && CoinAnim != null)
        {
            CoinAnim.AnimStart(GlobalDataScript.CoinCount, GlobalDataScript.CollectionCoinNum);
            GlobalDataScript.CoinCount = GlobalDataScript.CoinCount + GlobalDataScript.CollectionCoinNum;
        }
        if (CoinAnim != null && CoinAnim.AnimMode == CoinGetAnimScript.E_ANIM_MODE.END)
            CoinAnim.AnimMode = CoinGetAnimScript.E_ANIM_MODE.IDLE;
    }
}
