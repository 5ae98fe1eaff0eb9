using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// One per stage: counts the fish eaten in the level, shows the count and the required amount on the HUD's
/// fish gauge, and raises the clear flag once enough fish are eaten.
/// </summary>
public sealed class StageController : Script
{
    /// <summary>Why the level was failed, for the failure panel's reason line.</summary>
    public enum E_FAIL_REASON
    {
        NONE = 0,
        TOO_EARLY = 1,
        NET = 2,
        DIVER = 3,
        AWAY = 4,
    }

    private sealed class Shared
    {
        public int _eatfishCount;
        public bool _initFlg;
        public bool GameClearFlg;
        public E_FAIL_REASON FailReason;
        public int FailFishShort;
    }

    private static readonly RunLocal<Shared> _shared = new(() => new Shared());

    /// <summary>Fish eaten in the current level.</summary>
    public static int EatFishCount
    {
        get => _shared.Value._eatfishCount;
        set => _shared.Value._eatfishCount = value;
    }

    /// <summary>A pending request to bind the HUD; reading it clears it.</summary>
    public static bool InitFlg
    {
        get
        {
            var value = _shared.Value._initFlg;
            _shared.Value._initFlg = false;
            return value;
        }
        set => _shared.Value._initFlg = value;
    }

    /// <summary>Enough fish are eaten; stays up until the next stage begins.</summary>
    public static bool GameClearFlg
    {
        get => _shared.Value.GameClearFlg;
        set => _shared.Value.GameClearFlg = value;
    }

    /// <summary>Why the current level was failed; <see cref="E_FAIL_REASON.NONE"/> until it is.</summary>
    public static E_FAIL_REASON FailReason
    {
        get => _shared.Value.FailReason;
        set => _shared.Value.FailReason = value;
    }

    /// <summary>When the goal was reached too early: how many more fish were needed.</summary>
    public static int FailFishShort
    {
        get => _shared.Value.FailFishShort;
        set => _shared.Value.FailFishShort = value;
    }

    /// <summary>How many fish the creature must eat before it reaches the goal.</summary>
    public int ClearFishAmount;

    public GameObject[] FishObjects = Array.Empty<GameObject>();
    public Slider? EatFishGage;
    public Slider? ClearEatFishGage;
    public Image? FillObj;
    public TextLabel? TxtClearFishAmount;

    private int _loggedFishCount = -1;

    public override void Start()
    {
        InitFlg = true;
        EatFishCount = 0;
        GameClearFlg = false;
        FailReason = E_FAIL_REASON.NONE;
        FailFishShort = 0;
        FillObj = GameObject.FindWithTag("EatFishGageFill")?.GetComponent<Image>();
        if (FillObj != null)
            FillObj.Enabled = false;
    }

    public override void Update()
    {
        if (InitFlg)
            Init();

        // The fish count goes to the verbose log when it changes, not in every frame, so the log stays readable.
        if (Log.VerboseEnabled && FishObjects.Length != _loggedFishCount)
        {
            _loggedFishCount = FishObjects.Length;
            Log.Verbose("魚数" + FishObjects.Length);
        }

        if (EatFishCount >= 1 && FillObj != null)
            FillObj.Enabled = true;

        if (EatFishGage != null)
        {
            if (EatFishGage.Value > EatFishGage.MaxValue)
                EatFishGage.Value = EatFishGage.MaxValue;
            EatFishGage.Value = EatFishCount;
        }

        if (EatFishCount >= ClearFishAmount)
            GameClearFlg = true;
    }

    /// <summary>Binds the HUD's gauges and scales them to the stage's fish.</summary>
    public void Init()
    {
        EatFishGage = GameObject.Find("EatFishGage")?.GetComponent<Slider>();
        ClearEatFishGage = GameObject.Find("ClearEatFishGage")?.GetComponent<Slider>();
        TxtClearFishAmount = GameObject.Find("TxtClearFishAmount")?.GetComponent<TextLabel>();
        if (TxtClearFishAmount != null)
            TxtClearFishAmount.Text = ClearFishAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        FishObjects = GameObject.FindGameObjectsWithTag("Fish");
        if (EatFishGage != null)
            EatFishGage.MaxValue = FishObjects.Length;
        if (ClearEatFishGage != null)
        {
            ClearEatFishGage.MaxValue = FishObjects.Length;
            ClearEatFishGage.Value = ClearFishAmount;
        }
    }
}
