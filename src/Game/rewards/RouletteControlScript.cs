using System.Globalization;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// The star roulette: a start label, the arrow spins up, runs at full speed until stop is pressed, slows down in two
/// phases and rests on one of six slots, which is paid out (coins through the fly-in, or a skin). The layout of a
/// roulette that has not paid out yet is kept in the preference store, so coming back shows the same dial.
/// </summary>
public sealed class RouletteControlScript : Script
{
    public enum ROULETTE_MODE
    {
        START = 0,
        SPEED_UP = 1,
        SPEED_MAX = 2,
        SPEED_DOWN = 3,
        SPEED_DOWN_2 = 4,
        STOP = 5,
        ONE_MORE = 6,
    }

    // Each slot's sector begins above its angle; the arrow's zero angle is the middle of slot 0.
    public const float ITEM_AREA_1 = 330.0f;
    public const float ITEM_AREA_2 = 30.0f;
    public const float ITEM_AREA_3 = 90.0f;
    public const float ITEM_AREA_4 = 150.0f;
    public const float ITEM_AREA_5 = 210.0f;
    public const float ITEM_AREA_6 = 270.0f;

    /// <summary>Full speed in degrees per second; negative, so the arrow turns clockwise.</summary>
    public const float ROTATE_SPEED_MAX = -1000.0f;

    /// <summary>The slow speed of the last phase, degrees per second.</summary>
    public const float ROTATE_SPEED_LAST = -50.0f;

    public const float MODE_TIME_START = 1.0f;
    public const float MODE_TIME_UP = 2.0f;
    public const float MODE_TIME_DOWN = 2.0f;
    public const float MODE_TIME_DOWN_2 = 2.0f;

    public const string SAVE_ROULETTE_STATUS = "RouletteStatus";
    public const string SAVE_ROULETTE_POSITION = "RoulettePosition";

    /// <summary>
    /// The arrow's angle is read back from its rotation, which carries float noise of a few 1e-5 degrees; it is
    /// rounded to thousandths of a degree first, so that an arrow set to a boundary angle falls on the side the rule gives.
    /// </summary>
    private const float ANGLE_STEPS_PER_DEGREE = 1000f;

    /// <summary>Scene data: the arrow; it turns about its own z axis.</summary>
    public GameObject? ImgArrow;

    /// <summary>Scene data: the six slots, by slot number.</summary>
    public RouletteItemScript?[] RItems;

    /// <summary>Scene data: the light burst shown when the arrow comes to rest.</summary>
    public GameObject? Effect;

    /// <summary>Scene data: the big picture of the prize; its sound is the win sound.</summary>
    public GameObject? ImgSelectItem;

    /// <summary>Scene data: the stop control, shown at full speed.</summary>
    public GameObject? ImgStopBtn;

    /// <summary>Scene data: the one-more control, shown after a payout when the one-more spin is switched on.</summary>
    public GameObject? ImgOnemoreBtn;

    /// <summary>Scene data: the prize's amount.</summary>
    public TextLabel? TxtSelectNum;

    /// <summary>Scene data: shown with the back control after the payout.</summary>
    public GameObject? TxtNoThanks;

    /// <summary>Scene data: the way back to the play scene, shown after the payout.</summary>
    public GameObject? ImgBackBtn;

    /// <summary>Scene data: the start label.</summary>
    public GameObject? TxtRouletteStart;

    /// <summary>The coin fly-in on the controller's own object.</summary>
    public CoinGetAnimScript? CoinAnim;

    /// <summary>The angle the arrow turns in this frame, degrees.</summary>
    public float RotateSpeed;

    /// <summary>The layout: 0 marks the skin slot, any other value is that slot's coins.</summary>
    public int[] ItemNum;

    /// <summary>The slot under the arrow.</summary>
    public int SelectIndex;

    public ROULETTE_MODE RouletteMode;

    /// <summary>Time since scene load at which the current timed state began.</summary>
    public float StartTime;

    public RouletteControlScript()
    {
        RItems = new RouletteItemScript?[GlobalDataScript.ROULETTE_NUM];
        ItemNum = new int[GlobalDataScript.ROULETTE_NUM];
    }

    public override void Start()
    {
        CoinAnim = GetComponent<CoinGetAnimScript>();
        SelectIndex = 0;
        ImgStopBtn?.SetActive(false);
        ImgBackBtn?.SetActive(false);
        ImgOnemoreBtn?.SetActive(false);
        TxtNoThanks?.SetActive(false);
        TxtRouletteStart?.SetActive(false);

        if (Prefs.HasKey(SAVE_ROULETTE_STATUS) && ReadSavedLayout())
            InitItemsNum();
        else
        {
            var values = GlobalDataScript.RouletteItemNum;
            for (var i = 0; i < ItemNum.Length; i++)
                ItemNum[i] = i < values.Length ? values[i] : GlobalDataScript.RouletteBlank;
            // j is drawn over the whole dial every time, not only over the places not yet visited.
            for (var i = 0; i < ItemNum.Length; i++)
            {
                var j = Rng.Range(0, ItemNum.Length);
                (ItemNum[i], ItemNum[j]) = (ItemNum[j], ItemNum[i]);
            }
            InitItemsNum();
            for (var i = 0; i < ItemNum.Length; i++)
                Prefs.SetInt(PositionKey(i), ItemNum[i]);
            SaveRoulette();
        }

        RouletteMode = ROULETTE_MODE.START;
        StartTime = Time.TimeSinceSceneLoad;
    }

    public override void Update()
    {
        var e = Time.TimeSinceSceneLoad - StartTime;
        var dt = Time.DeltaTime;
        switch (RouletteMode)
        {
            case ROULETTE_MODE.START:
                if (e <= MODE_TIME_START)
                {
                    TxtRouletteStart?.SetActive(true);
                }
                else
                {
                    TxtRouletteStart?.SetActive(false);
                    RouletteMode = ROULETTE_MODE.SPEED_UP;
                    StartTime = Time.TimeSinceSceneLoad;
                }
                break;

            case ROULETTE_MODE.SPEED_UP:
                if (e <= MODE_TIME_UP)
                {
                    RotateSpeed = ROTATE_SPEED_MAX * e / MODE_TIME_UP * dt;
                    TurnAndSelect(RotateSpeed);
                }
                else
                {
                    RotateSpeed = ROTATE_SPEED_MAX * dt;
                    TurnAndSelect(RotateSpeed);
                    ImgStopBtn?.SetActive(true);
                    RouletteMode = ROULETTE_MODE.SPEED_MAX;
                }
                break;

            case ROULETTE_MODE.SPEED_MAX:
                TurnAndSelect(ROTATE_SPEED_MAX * dt);
                break;

            case ROULETTE_MODE.SPEED_DOWN:
                if (e <= MODE_TIME_DOWN)
                {
                    RotateSpeed = (ROTATE_SPEED_MAX * (1f - e / MODE_TIME_DOWN) + ROTATE_SPEED_LAST) * dt;
                    TurnAndSelect(RotateSpeed);
                }
                else
                {
                    RotateSpeed = ROTATE_SPEED_LAST * dt;
                    TurnAndSelect(RotateSpeed);
                    RouletteMode = ROULETTE_MODE.SPEED_DOWN_2;
                    StartTime = Time.TimeSinceSceneLoad;
                }
                break;

            case ROULETTE_MODE.SPEED_DOWN_2:
                if (e <= MODE_TIME_DOWN_2)
                {
                    RotateSpeed = ROTATE_SPEED_LAST * (1f - e / MODE_TIME_DOWN_2) * dt;
                    TurnAndSelect(RotateSpeed);
                }
                else
                {
                    StopStep();
                }
                break;

            case ROULETTE_MODE.STOP:
                if (CoinAnim != null && CoinAnim.AnimMode == CoinGetAnimScript.E_ANIM_MODE.END)
                {
                    CoinAnim.AnimMode = CoinGetAnimScript.E_ANIM_MODE.IDLE;
                    RouletteResult();
                }
                break;

            case ROULETTE_MODE.ONE_MORE:
                if (GlobalDataScript.CheckRewardFlg(GlobalDataScript.E_REWARD_ID.STAR_ROULETTE))
                    OneMoreStep();
                break;
        }
    }

    /// <summary>Fills the six slots from the layout; the skin slot takes the first skin not owned, or becomes a blank coin slot.</summary>
    private void InitItemsNum()
    {
        for (var i = 0; i < RItems.Length && i < ItemNum.Length; i++)
        {
            var item = RItems[i];
            if (item == null)
                continue;
            if (ItemNum[i] != 0)
            {
                item.Init(null, ItemNum[i]);
                continue;
            }
            var skin = GlobalDataScript.GetNotHaveItem();
            if (skin != null)
                item.Init(skin, 1);
            else
                item.Init(null, GlobalDataScript.RouletteBlank);
        }
    }

    /// <summary>Finds the slot under the arrow and, when it changed, moves the highlight there (with its tick).</summary>
    public void UpdateSelectItem()
    {
        if (ImgArrow == null)
            return;
        var index = SlotAt(ImgArrow.Transform.LocalEulerAngles.Z);
        if (index == SelectIndex)
            return;
        SelectIndex = index;
        foreach (var item in RItems)
            item?.NoSelectItem();
        RItems[index]?.SelectItem();
    }

    /// <summary>The slot whose sector holds an angle (degrees); each boundary belongs to the sector that ends there.</summary>
    public static int SlotAt(float angle)
    {
        var z = Rotation.Wrap(MathF.Round(angle * ANGLE_STEPS_PER_DEGREE) / ANGLE_STEPS_PER_DEGREE);
        if (z > ITEM_AREA_1)
            return 0;
        if (z > ITEM_AREA_6)
            return 5;
        if (z > ITEM_AREA_5)
            return 4;
        if (z > ITEM_AREA_4)
            return 3;
        if (z > ITEM_AREA_3)
            return 2;
        if (z > ITEM_AREA_2)
            return 1;
        return 0;
    }

    /// <summary>Pays out the slot under the arrow, ends the stars' run and shows the way back.</summary>
    private void RouletteResult()
    {
        ImgSelectItem?.GetComponent<AudioSource>()?.Play();
        ImgBackBtn?.SetActive(true);
        ImgOnemoreBtn?.SetActive(GlobalDataScript.OneMoreFlg);
        TxtNoThanks?.SetActive(true);
        RItems[SelectIndex]?.OpenItem();
        GlobalDataScript.StarCount = 0;
        DeleteRoulette();
    }

    public void PointerUpStop()
    {
        ImgStopBtn?.SetActive(false);
        RouletteMode = ROULETTE_MODE.SPEED_DOWN;
        StartTime = Time.TimeSinceSceneLoad;
    }

    public void PointerUpOnemore()
    {
        GlobalDataScript.RewardID = GlobalDataScript.E_REWARD_ID.STAR_ROULETTE;
        RouletteMode = ROULETTE_MODE.ONE_MORE;
    }

    private static void SaveRoulette() => Prefs.SetInt(SAVE_ROULETTE_STATUS, 0);

    private static void DeleteRoulette() => Prefs.DeleteKey(SAVE_ROULETTE_STATUS);

    /// <summary>Hides the start label; the start state does it by itself, this is for scene data that wants to.</summary>
    public void RouletteStart()
    {
        TxtRouletteStart?.SetActive(false);
    }

    private void TurnAndSelect(float degrees)
    {
        if (ImgArrow != null)
        {
            var t = ImgArrow.Transform;
            t.LocalRotation *= Rotation.Euler(0f, 0f, degrees);
        }
        UpdateSelectItem();
    }

    /// <summary>The last frame of the slow-down: the arrow rests, the prize is shown, and paid (a skin at once, coins after the fly-in).</summary>
    private void StopStep()
    {
        RotateSpeed = 0f;
        UpdateSelectItem();
        Effect?.SetActive(true);
        var slot = RItems[SelectIndex];
        var amount = slot?.GetNum() ?? 0;
        if (TxtSelectNum != null)
            TxtSelectNum.Text = "x" + amount.ToString(CultureInfo.InvariantCulture);
        if (ImgSelectItem != null && slot != null)
        {
            var image = ImgSelectItem.GetComponent<Image>();
            if (image != null)
                image.Sprite = Resources.Load<Sprite>(slot.GetIconFile());
        }
        ImgSelectItem?.SetActive(true);
        RouletteMode = ROULETTE_MODE.STOP;
        if (amount == 1 || CoinAnim == null)
            RouletteResult();
        else
            CoinAnim.AnimStart(GlobalDataScript.CoinCount, amount);
    }

    /// <summary>The second spin: the won slot becomes a blank one, the stars come back and the layout is saved again.</summary>
    private void OneMoreStep()
    {
        GlobalDataScript.StarCount = GlobalDataScript.STAR_MAX;
        RItems[SelectIndex]?.Init(null, GlobalDataScript.RouletteBlank);
        Prefs.SetInt(PositionKey(SelectIndex), GlobalDataScript.RouletteBlank);
        SaveRoulette();
        RotateSpeed = 0f;
        ImgBackBtn?.SetActive(false);
        ImgOnemoreBtn?.SetActive(false);
        TxtNoThanks?.SetActive(false);
        Effect?.SetActive(false);
        ImgSelectItem?.SetActive(false);
        RouletteMode = ROULETTE_MODE.START;
        StartTime = Time.TimeSinceSceneLoad;
    }

    /// <summary>
    /// Reads the pending layout into <see cref="ItemNum"/>; false (with an error line) when a slot holds an amount no
    /// prize can have, below nothing or above what the coin purse holds (a damaged or hand-edited save), so that a
    /// fresh layout is drawn in its place instead of paying it.
    /// </summary>
    private bool ReadSavedLayout()
    {
        for (var i = 0; i < ItemNum.Length; i++)
        {
            ItemNum[i] = Prefs.GetInt(PositionKey(i), 0);
            if (ItemNum[i] < 0 || ItemNum[i] > GlobalDataScript.COIN_MAX)
            {
                Log.Error($"the saved roulette holds {ItemNum[i]} coins in slot {i} ({PositionKey(i)}), not a prize it can pay; a new layout is drawn");
                return false;
            }
        }
        return true;
    }

    private static string PositionKey(int index) => SAVE_ROULETTE_POSITION + index.ToString(CultureInfo.InvariantCulture);
}
