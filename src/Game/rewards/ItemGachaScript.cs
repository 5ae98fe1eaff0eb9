using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// The collection's gacha: a picture hops through the skins not yet owned, quickly for a random 2.5 to 3.5 s and
/// then slowly for 2 s, each hop wearing the candidate; the skin after the last hop is the prize. It is owned and
/// worn, the fanfare plays and the rays shine for 2 s, and only then is the draw charged and the price stepped up,
/// and only by a gacha that shows a price. Leaving the scene during a draw charges nothing and grants nothing.
/// </summary>
public sealed class ItemGachaScript : Script
{
    public const float ANIME_START_TIME_MIN = 2.5f;
    public const float ANIME_START_TIME_MAX = 3.5f;
    public const float ANIME_START_SWITCHING_TIME = 0.1f;
    public const float ANIME_DECELERATE_TIME = 2.0f;
    public const float ANIME_DECELERATE_SWITCHING_TIME = 0.5f;

    public const int ANIME_IDLE = 0;
    public const int ANIME_START = 1;
    public const int ANIME_DECELERATE = 2;
    public const int ANIME_END = 3;

    /// <summary>Scene data: holds this gacha's controls; hidden once no skin is left to draw.</summary>
    public GameObject? GachaParent;

    /// <summary>Scene data: the rays behind the prize.</summary>
    public GameObject? EffectRay;

    /// <summary>Scene data: the panel shown while a draw runs.</summary>
    public GameObject? PnlFilter;

    /// <summary>Scene data, may be left out: the price of the next draw. Only a gacha that has it charges.</summary>
    public TextLabel? TxtGachaPrice;

    /// <summary>Scene data: the picture of the candidate, then of the prize.</summary>
    public Image? ImgGachaItemSelect;

    public int AnimMode;

    /// <summary>The length of this draw's fast phase.</summary>
    public float AnimeStartTime = 2.5f;

    /// <summary>Time since the scene loaded when the current phase began.</summary>
    public float StartTime;

    /// <summary>Seconds left until the next hop.</summary>
    public float StopTime;

    /// <summary>The next candidate's place in <see cref="NotGetItems"/>; kept from one draw to the next.</summary>
    public int SelectItemNum;

    public AudioSource? MyAudio;

    /// <summary>Scene data: the tick of each hop.</summary>
    public SoundClip? AcpGachaSelect;

    /// <summary>Scene data: the prize fanfare.</summary>
    public SoundClip? AcpGachaGet;

    /// <summary>The skins not owned when the draw began, in catalogue order.</summary>
    public List<ItemObjScript> NotGetItems = new();

    /// <summary>After each hop, for what only shows the draw (the picture's jump).</summary>
    public event Action<ItemGachaScript>? Hopped;

    /// <summary>After the award, for what only shows the draw (the burst).</summary>
    public event Action<ItemGachaScript>? Awarded;

    public override void Start()
    {
        EffectRay?.SetActive(false);
        PnlFilter?.SetActive(false);
        MyAudio = GetComponent<AudioSource>();
        if (TxtGachaPrice != null)
            TxtGachaPrice.Text = ResultControls.Number(GlobalDataScript.GetNowGachaPrice());
    }

    public override void Update()
    {
        switch (AnimMode)
        {
            case ANIME_IDLE:
                if (GlobalDataScript.CheckRewardFlg(GlobalDataScript.E_REWARD_ID.ITEM_GET_GACHA))
                    InitGachaAnim();
                break;
            case ANIME_START:
                GachaSelectItemAnim(AnimeStartTime, ANIME_START_SWITCHING_TIME, ANIME_DECELERATE);
                break;
            case ANIME_DECELERATE:
                GachaSelectItemAnim(ANIME_DECELERATE_TIME, ANIME_DECELERATE_SWITCHING_TIME, ANIME_END);
                break;
            case ANIME_END:
                Award();
                break;
        }
    }

    /// <summary>Bound to the paid control: a draw, if idle and the player holds the price. Nothing is charged yet.</summary>
    public void PointerUpGacha()
    {
        if (AnimMode != ANIME_IDLE)
            return;
        var price = GlobalDataScript.GetNowGachaPrice();
        if (GlobalDataScript.CoinCount >= price)
            InitGachaAnim();
    }

    /// <summary>Bound to the repeat control: asks for a draw through the reward claim, which the frame hook takes.</summary>
    public void PointerUpGachaRe()
    {
        if (AnimMode != ANIME_IDLE)
            return;
        GlobalDataScript.RewardID = GlobalDataScript.E_REWARD_ID.ITEM_GET_GACHA;
    }

    /// <summary>Starts a draw over the skins not owned now; with none left, nothing starts.</summary>
    public void InitGachaAnim()
    {
        NotGetItems.Clear();
        foreach (var item in GlobalDataScript.ItemObjList)
        {
            if (item.GetFlg == ItemObjScript.GET_FLG_FALSE)
                NotGetItems.Add(item);
        }
        if (NotGetItems.Count == 0)
            return;
        StartTime = Time.TimeSinceSceneLoad;
        EffectRay?.SetActive(false);
        AnimMode = ANIME_START;
        AnimeStartTime = Rng.Range(ANIME_START_TIME_MIN, ANIME_START_TIME_MAX);
        if (ImgGachaItemSelect != null)
            ImgGachaItemSelect.Color = GlobalDataScript.UnownedItemColor;
        PnlFilter?.SetActive(true);
    }

    /// <summary>One frame of a hopping phase: past <paramref name="modeTime"/> the next phase begins; else a hop every <paramref name="animTime"/>.</summary>
    public void GachaSelectItemAnim(float modeTime, float animTime, int nextMode)
    {
        var now = Time.TimeSinceSceneLoad;
        if (now - StartTime > modeTime)
        {
            AnimMode = nextMode;
            StartTime = now;
            return;
        }
        StopTime -= Time.DeltaTime;
        if (StopTime > 0f)
            return;
        // What ran over is dropped: hops fall on whole frames, at least animTime apart.
        StopTime = animTime;
        if (SelectItemNum >= NotGetItems.Count)
            SelectItemNum = 0;
        var candidate = NotGetItems[SelectItemNum];
        ShowIcon(candidate);
        // The candidate is worn while it is shown, so the list's marker and the large picture follow the hops.
        GlobalDataScript.SelectItemKeyName = candidate.KeyName;
        SelectItemNum += 1;
        if (MyAudio != null)
        {
            MyAudio.Clip = AcpGachaSelect;
            MyAudio.Play();
        }
        Hopped?.Invoke(this);
    }

    /// <summary>The prize is the candidate after the last one shown. Charged only now, and only with a price label.</summary>
    private void Award()
    {
        AnimMode = ANIME_IDLE;
        if (SelectItemNum >= NotGetItems.Count)
            SelectItemNum = 0;
        var prize = NotGetItems[SelectItemNum];
        ShowIcon(prize);
        foreach (var item in GlobalDataScript.ItemObjList)
        {
            if (!string.Equals(item.KeyName, prize.KeyName, StringComparison.Ordinal))
                continue;
            item.OpenItem();
            GlobalDataScript.SelectItemKeyName = item.KeyName;
            if (ImgGachaItemSelect != null)
                ImgGachaItemSelect.Color = Color.White;
            break;
        }
        if (MyAudio != null)
        {
            MyAudio.Clip = AcpGachaGet;
            MyAudio.Play();
        }
        EffectRay?.SetActive(true);
        PnlFilter?.SetActive(false);
        Invoke(nameof(HideEffect), 2f);
        if (TxtGachaPrice != null)
        {
            GlobalDataScript.CoinCount = GlobalDataScript.CoinCount - GlobalDataScript.GetNowGachaPrice();
            GlobalDataScript.UpdateGachaPrice();
            TxtGachaPrice.Text = ResultControls.Number(GlobalDataScript.GetNowGachaPrice());
        }
        if (GlobalDataScript.GetNotHaveItem() == null)
            GachaParent?.SetActive(false);
        Awarded?.Invoke(this);
    }

    /// <summary>Hides the rays; called by name 2 s after an award.</summary>
    public void HideEffect()
    {
        EffectRay?.SetActive(false);
    }

    private void ShowIcon(ItemObjScript item)
    {
        if (ImgGachaItemSelect != null)
            ImgGachaItemSelect.Sprite = Resources.Load<Sprite>(item.IconFile);
    }
}
