using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// The clear bonus: multiplies the level's coins, flies the extra coins in, banks the level and, once the
/// coins have landed, moves on like the next-level control.
/// </summary>
public sealed class BtnGameClearBonusScript : Script
{
    /// <summary>Scene data: shows the multiplier.</summary>
    public TextLabel? TxtNum;

    /// <summary>The fly-in on this control's own object.</summary>
    public CoinGetAnimScript? CoinAnim;

    // Set at the grant. The bonus banks the level with ClearStage, so it may be taken once per control;
    // presses after that (while the coins fly, or before the panel hides) raise no claim.
    private bool _granted;

    public override void Start()
    {
        CoinAnim = GetComponent<CoinGetAnimScript>();
        if (TxtNum != null)
            TxtNum.Text = "x" + ResultControls.Number(GlobalDataScript.BonusUpGameCoinRate);
    }

    /// <summary>The clear panel is hidden for play and shown again after the next level: that showing may offer the bonus again.</summary>
    public override void OnEnable() => _granted = false;

    public void PointerUpUI()
    {
        if (_granted || ResultControls.LevelBanked)
            return;
        GlobalDataScript.RewardID = GlobalDataScript.E_REWARD_ID.CLEAR_BONUS;
    }

    public override void Update()
    {
        if (GlobalDataScript.CheckRewardFlg(GlobalDataScript.E_REWARD_ID.CLEAR_BONUS))
        {
            _granted = true;
            var rate = GlobalDataScript.BonusUpGameCoinRate;
            var nowCoin = GlobalDataScript.CoinCount + GlobalDataScript.TempCoin;
            var t = GlobalDataScript.TempCoin;
            GlobalDataScript.TempCoin = GlobalDataScript.TempCoin * rate;
            CoinAnim?.AnimStart(nowCoin, t * rate - t);
            ResultControls.BankLevel();
            // Without a fly-in on the control there is nothing to wait for.
            if (CoinAnim == null)
                ResultControls.NextSceneChoice();
        }
        if (CoinAnim != null && CoinAnim.AnimMode == CoinGetAnimScript.E_ANIM_MODE.END)
        {
            CoinAnim.AnimMode = CoinGetAnimScript.E_ANIM_MODE.IDLE;
            ResultControls.NextSceneChoice();
        }
    }
}
