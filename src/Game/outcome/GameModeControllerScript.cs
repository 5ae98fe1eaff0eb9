using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// The outcome screens of the play scene. At the start it hands over to a pending reward scene; every
/// frame it lays out the result panels and buttons for the game mode, so whatever else hid or showed one
/// is put back. In the review-clear mode it also opens the store-review prompt.
/// </summary>
public sealed class GameModeControllerScript : Script
{
    public const string REVIEW_URL = "market://details?id=";
    public const string REVIEW_OK = "\u2605" + "5";
    public const string REVIEW_CANCEL = "no thanks";
    public const float REVIEW_DELAY = 1f;

    public GameObject? GameClearUI;
    public GameObject? GameFailedUI;

    /// <summary>Scene data: the message box template cloned for the review prompt.</summary>
    public Template? GameReview;

    public GameObject? ClearBonusBtn;
    public GameObject? ClearBonusNoThanks;
    public GameObject? ClearRetry;
    public GameObject? ClearNext;
    public GameObject? PnlBg;
    public GameObject? BtnSkins;
    public GameObject? GameBtnSkip;
    public GameObject? FailedBtnSkip;
    public GameObject? PresentBox;
    public GameObject? BtnRetry2;
    public GameObject? ImgFailed;

    /// <summary>Where the failure image sits in the video-recording layout; fixed, not scene data.</summary>
    public Vector2 RectImgFailedPos { get; } = new(0f, 530f);

    /// <summary>The open review prompt, or null.</summary>
    public GameObject? MsgBox;

    public override void Start()
    {
        if (GlobalDataScript.GameProgress >= GlobalDataScript.PROGRESS_MAX)
        {
            SceneManager.LoadScene(GlobalDataScript.SCENE_PROGRESS_RESULT);
            return;
        }
        if (GlobalDataScript.StarCount == GlobalDataScript.STAR_MAX)
            SceneManager.LoadScene(GlobalDataScript.SCENE_STAR_ROULETTE);
    }

    public override void Update()
    {
        switch (GlobalDataScript.GameMode)
        {
            case GlobalDataScript.E_GAME_MODE.PLAY:
                Set(GameClearUI, false);
                Set(GameFailedUI, false);
                Set(PnlBg, false);
                Set(BtnSkins, GlobalDataScript.SkinsFlg);
                Set(PresentBox, true);
                Set(GameBtnSkip, GlobalDataScript.GameSkipFlg);
                Set(FailedBtnSkip, GlobalDataScript.FailedSkipFlg);
                break;
            case GlobalDataScript.E_GAME_MODE.CLEAR:
                Set(PnlBg, true);
                Set(GameFailedUI, false);
                Set(GameClearUI, true);
                Set(ClearBonusBtn, false);
                Set(ClearBonusNoThanks, false);
                Set(ClearRetry, true);
                Set(ClearNext, true);
                Set(PresentBox, true);
                Set(BtnSkins, false);
                Set(GameBtnSkip, false);
                break;
            case GlobalDataScript.E_GAME_MODE.BONUS_CLEAR:
                BonusClearLayout();
                break;
            case GlobalDataScript.E_GAME_MODE.REVIEW_CLEAR:
                BonusClearLayout();
                Invoke(nameof(ReviewShow), REVIEW_DELAY);
                GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.CLEAR;
                break;
            case GlobalDataScript.E_GAME_MODE.FAILED:
                if (GlobalDataScript.VideoRecordingFlg)
                {
                    // The recording layout leaves the background as it is and moves the failure image up.
                    Set(GameFailedUI, true);
                    if (ImgFailed?.GetComponent<UiRect>() is { } rect)
                        rect.AnchoredPosition = RectImgFailedPos;
                    Set(BtnRetry2, false);
                    Set(BtnSkins, false);
                }
                else
                {
                    Set(PnlBg, true);
                    Set(GameFailedUI, true);
                    Set(BtnSkins, false);
                }
                break;
        }
    }

    private void BonusClearLayout()
    {
        Set(PnlBg, true);
        Set(GameFailedUI, false);
        Set(GameClearUI, true);
        Set(ClearBonusBtn, true);
        Set(ClearBonusNoThanks, true);
        Set(PresentBox, true);
        Set(ClearRetry, false);
        Set(ClearNext, false);
        Set(BtnSkins, false);
        Set(GameBtnSkip, false);
    }

    private static void Set(GameObject? obj, bool active) => obj?.SetActive(active);

    /// <summary>Opens the store-review prompt over the canvas; does nothing while one is open.</summary>
    public void ReviewShow()
    {
        if (MsgBox != null)
            return;
        MsgBox = World.Instantiate(GameReview);
        if (MsgBox == null)
        {
            Log.Error("no message box template for the review prompt");
            return;
        }
        var canvas = GameObject.Find("Canvas");
        if (canvas != null)
            MsgBox.Transform.SetParent(canvas.Transform, worldPositionStays: false);

        var box = MsgBox.GetComponent<MsgboxScript>();
        if (box == null)
            return;
        box.Init(LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.REVIEW_MESSAGE), REVIEW_OK, REVIEW_CANCEL);
        box.ImgBtnOk?.GetComponent<Button>()?.AddListener(ReviewEvent);
        box.ImgBtnCancel?.GetComponent<Button>()?.AddListener(CancelEvent);
    }

    /// <summary>OK on the prompt: the store page, then the prompt closes.</summary>
    public void ReviewEvent()
    {
        Application.OpenUrl(REVIEW_URL + Application.Identifier);
        CloseMsgBox();
    }

    /// <summary>Cancel on the prompt: it just closes.</summary>
    public void CancelEvent() => CloseMsgBox();

    private void CloseMsgBox()
    {
        Destroy(MsgBox);
        MsgBox = null;
    }
}
