using System.Globalization;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// The HUD's progress number and the coloured fill of the present box. Each time the label is shown it
/// counts up over one second from the saved progress to what clearing this level will make of it, then rests.
/// </summary>
public sealed class UIProgressScript : Script
{
    private bool AnimFlg;

    /// <summary>Length of the count-up in seconds.</summary>
    public const float PROGRESS_TIME = 1.0f;

    private float StartTime;
    private TextLabel? TxtProgress;

    /// <summary>The coloured fill of the present box.</summary>
    public GameObject? ColorPresentBox;

    private Image? ImgColorPresentBox;

    public UIProgressScript()
    {
        AnimFlg = true;
    }

    public override void Start()
    {
        TxtProgress = GetComponent<TextLabel>();
        if (TxtProgress != null)
            TxtProgress.Text = GlobalDataScript.GameProgress.ToString(CultureInfo.InvariantCulture);
        StartTime = Time.TimeSinceSceneLoad;
        AnimFlg = true;
        ImgColorPresentBox = ColorPresentBox?.GetComponent<Image>();
    }

    public override void OnEnable()
    {
        StartTime = Time.TimeSinceSceneLoad;
        AnimFlg = true;
    }

    public override void Update()
    {
        if (!AnimFlg)
            return;

        var elapsed = Time.TimeSinceSceneLoad - StartTime;
        int shown;
        if (elapsed <= PROGRESS_TIME)
        {
            var k = (int)(elapsed * GlobalDataScript.GameUpProgress);
            shown = GlobalDataScript.GameProgress + k;
        }
        else
        {
            shown = GlobalDataScript.GameProgress + GlobalDataScript.GameUpProgress;
            AnimFlg = false;
        }

        if (TxtProgress != null)
            TxtProgress.Text = NumberText.Of(shown, TxtProgress.Text);
        if (ImgColorPresentBox != null)
            ImgColorPresentBox.FillAmount = FillFor(shown);
    }

    /// <summary>0.05 for an empty box up to 0.98 for a full one (more than full past 100).</summary>
    private static float FillFor(int progress) => 0.05f + (progress / 100f) * 0.93f;
}
