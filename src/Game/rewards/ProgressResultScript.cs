using System.Globalization;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// The reward of a full progress bar: the first skin not owned, or coins when every skin is owned. The get control
/// raises the claim and the frame hook grants it; declining empties the bar and goes back at once. Either way the
/// bar is emptied and the play scene comes back (two seconds after a grant).
/// </summary>
public sealed class ProgressResultScript : Script
{
    /// <summary>Scene data: the prize's amount.</summary>
    public TextLabel? TxtNum;

    /// <summary>Scene data: the congratulation picture, shown while the prize is on offer.</summary>
    public GameObject? ImgCongra;

    /// <summary>Scene data: the result label shown after the grant; its audio source is the prize sound.</summary>
    public GameObject? TxtSkinGet;

    /// <summary>Scene data: the get control.</summary>
    public GameObject? ImgGetBtn;

    /// <summary>Scene data: the decline control.</summary>
    public GameObject? TxtNoThanks;

    /// <summary>The skin on offer; null: the coin prize.</summary>
    public ItemObjScript? ItemObj;

    public const string TXTCOIN = "Coin Get !";

    private const float RETURN_DELAY = 2.0f;

    public override void Start()
    {
        ImgCongra?.SetActive(true);
        TxtSkinGet?.SetActive(false);
        ImgGetBtn?.SetActive(true);
        TxtNoThanks?.SetActive(true);

        ItemObj = GlobalDataScript.GetNotHaveItem();
        var image = GetComponent<Image>();
        if (ItemObj != null)
        {
            if (image != null)
                image.Sprite = Resources.Load<Sprite>(ItemObj.IconFile);
            if (TxtNum != null)
                TxtNum.Text = "x1";
        }
        else
        {
            if (image != null)
                image.Sprite = Resources.Load<Sprite>(GlobalDataScript.RESOURCE_SPRITE_ROULETTE_COIN);
            if (TxtNum != null)
                TxtNum.Text = "x" + GlobalDataScript.ProgressCoinNum.ToString(CultureInfo.InvariantCulture);
        }
    }

    public override void Update()
    {
        if (!GlobalDataScript.CheckRewardFlg(GlobalDataScript.E_REWARD_ID.PROGRESS_RESULT))
            return;

        ImgCongra?.SetActive(false);
        TxtSkinGet?.SetActive(true);
        if (ItemObj == null)
        {
            var label = TxtSkinGet?.GetComponent<TextLabel>();
            if (label != null)
                label.Text = TXTCOIN;
            GlobalDataScript.CoinCount = GlobalDataScript.CoinCount + GlobalDataScript.ProgressCoinNum;
        }
        else if (ItemObj.GetFlg == ItemObjScript.GET_FLG_FALSE)
        {
            ItemObj.OpenItem();
        }
        TxtSkinGet?.GetComponent<AudioSource>()?.Play();
        GlobalDataScript.GameProgress = 0;
        ImgGetBtn?.SetActive(false);
        TxtNoThanks?.SetActive(false);
        Invoke(nameof(ReturnGameScene), RETURN_DELAY);
    }

    public void PointerUpGet()
    {
        GlobalDataScript.RewardID = GlobalDataScript.E_REWARD_ID.PROGRESS_RESULT;
    }

    public void PointerUpNoThanks()
    {
        GlobalDataScript.GameProgress = 0;
        SceneManager.LoadScene(GlobalDataScript.GameSceneName);
    }

    private void ReturnGameScene()
    {
        SceneManager.LoadScene(GlobalDataScript.GameSceneName);
    }
}
