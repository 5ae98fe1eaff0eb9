using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>Skips the level: the next level, with no coins, stars or progress for this one.</summary>
public sealed class BtnSkipScript : Script
{
    public void PointerUpUI() => GlobalDataScript.RewardID = GlobalDataScript.E_REWARD_ID.SKIP;

    public override void Update()
    {
        if (!GlobalDataScript.CheckRewardFlg(GlobalDataScript.E_REWARD_ID.SKIP))
            return;
        GlobalDataScript.TempCoin = 0;
        GlobalDataScript.TempStar = 0;
        GlobalDataScript.NowLevel = GlobalDataScript.NextLevel;
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.NEXT;
    }
}
