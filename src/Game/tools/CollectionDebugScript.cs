using System.Globalization;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// The developer's panel on the collection screen: edits the saved progress by hand (through the same setters and
/// clamps as play, so every change is saved at once), resets or unlocks the skins, flips the language and the
/// video-recording layout, and shows the framework version. Its controls call the handlers below from scene data.
/// </summary>
public sealed class CollectionDebugScript : Script
{
    private const string LANGUAGE_JP_LABEL = "日本語";
    private const string LANGUAGE_EN_LABEL = "英語";
    private const string VERSION_PREFIX = "FW : ";

    /// <summary>Scene data: the panel itself.</summary>
    public GameObject? Pnl;

    /// <summary>Scene data: the inputs of <see cref="GlobalDataScript.CoinCount"/>, <see cref="GlobalDataScript.StarCount"/>,
    /// <see cref="GlobalDataScript.NowLevel"/>, <see cref="GlobalDataScript.GameProgress"/> and <see cref="GlobalDataScript.TutorialFlg"/>.</summary>
    public TextInput? IptCoin;
    public TextInput? IptStar;
    public TextInput? IptLevel;
    public TextInput? IptProgress;
    public TextInput? IptTutorial;

    /// <summary>Scene data: the language switch; the first label on it or below it names the current language.</summary>
    public Button? BtnLanguage;

    /// <summary>Scene data: the version label.</summary>
    public TextLabel? txtVer;

    /// <summary>Scene data: shown on the panel; nothing reads or writes it.</summary>
    public Toggle? TglAdSkip;

    /// <summary>Scene data: mirrors <see cref="GlobalDataScript.VideoRecordingFlg"/>.</summary>
    public Toggle? TglVideoRecording;

    public override void Start()
    {
        SetText(IptCoin, GlobalDataScript.CoinCount);
        SetText(IptStar, GlobalDataScript.StarCount);
        SetText(IptLevel, GlobalDataScript.NowLevel);
        SetText(IptProgress, GlobalDataScript.GameProgress);
        SetText(IptTutorial, GlobalDataScript.TutorialFlg);
        SetLanguageLabel(LanguageScript.LanguageNo != 0 ? LANGUAGE_EN_LABEL : LANGUAGE_JP_LABEL);
        if (TglVideoRecording != null)
            TglVideoRecording.IsOn = GlobalDataScript.VideoRecordingFlg;
        if (txtVer != null)
            txtVer.Text = VERSION_PREFIX + GlobalDataScript.FRAMEWORK_VER;
    }

    /// <summary>The debug entry: opens the panel, or closes it.</summary>
    public void PointerUpImgDebug()
    {
        if (Pnl != null)
            Pnl.SetActive(!Pnl.ActiveSelf);
    }

    /// <summary>
    /// Stores the five inputs in order through their setters (which clamp from above only). A text that is not a
    /// whole number in the 32-bit range stops it there: the inputs before it are stored, it and the rest are not.
    /// The inputs keep showing what was typed.
    /// </summary>
    public void OnClickBtnOk()
    {
        if (!TryRead(IptCoin, "coins", out var coins))
            return;
        GlobalDataScript.CoinCount = coins;
        if (!TryRead(IptStar, "stars", out var stars))
            return;
        GlobalDataScript.StarCount = stars;
        if (!TryRead(IptLevel, "level", out var level))
            return;
        GlobalDataScript.NowLevel = level;
        if (!TryRead(IptProgress, "progress", out var progress))
            return;
        GlobalDataScript.GameProgress = progress;
        if (!TryRead(IptTutorial, "tutorial", out var tutorial))
            return;
        GlobalDataScript.TutorialFlg = tutorial;
    }

    /// <summary>Reset collection: every skin not owned, then skin 1 owned and worn. The gacha price is left alone.</summary>
    public void OnClickBtnInitGacha()
    {
        var items = GlobalDataScript.ItemObjList;
        if (items.Count == 0)
        {
            // The play scene builds the catalogue before the collection can be reached; a scene opened on its own has none.
            Log.Error("debug panel: the skin catalogue is empty; nothing to reset");
            return;
        }
        foreach (var item in items)
            item.DebugInitGetFlg();
        items[0].OpenItem();
        GlobalDataScript.SelectItemKeyName = items[0].KeyName;
    }

    /// <summary>Unlock all: every skin owned; the worn skin stays.</summary>
    public void OnClickBtnOpenGacha()
    {
        foreach (var item in GlobalDataScript.ItemObjList)
            item.OpenItem();
    }

    /// <summary>Flips between Japanese and English and reloads the text table. The choice is not saved.</summary>
    public void OnClickBtnLanguage()
    {
        if (LanguageScript.LanguageNo != 0)
        {
            LanguageScript.LanguageNo = LanguageScript.SYSTEM_LANGUAGE_JP;
            SetLanguageLabel(LANGUAGE_JP_LABEL);
        }
        else
        {
            LanguageScript.LanguageNo = LanguageScript.SYSTEM_LANGUAGE_NO_JP;
            SetLanguageLabel(LANGUAGE_EN_LABEL);
        }
        LanguageScript.LoadCsv();
    }

    /// <summary>The video-recording toggle changed: the flag follows it, for this run only.</summary>
    public void OnClickTglVideoRecordingChange()
    {
        if (TglVideoRecording != null)
            GlobalDataScript.VideoRecordingFlg = TglVideoRecording.IsOn;
    }

    /// <summary>Close: hides the panel and loads the collection scene again, rebuilt from the changed state.</summary>
    public void OnClickBtnClose()
    {
        Pnl?.SetActive(false);
        SceneManager.LoadScene(GlobalDataScript.SCENE_ITEM_COLLECTION);
    }

    private static void SetText(TextInput? input, int value)
    {
        if (input != null)
            input.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    private void SetLanguageLabel(string text)
    {
        var label = BtnLanguage?.GetComponentInChildren<TextLabel>();
        if (label != null)
            label.Text = text;
    }

    /// <summary>The input's text as a signed 32-bit decimal number (white space around it and a sign allowed).</summary>
    private static bool TryRead(TextInput? input, string what, out int value)
    {
        var text = input?.Text ?? "";
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
            return true;
        Log.Error($"debug panel: the {what} \"{text}\" is not a whole number from {int.MinValue} to {int.MaxValue}; stopped before storing it");
        return false;
    }
}
