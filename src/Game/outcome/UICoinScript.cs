using System.Globalization;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// The coin counter: the saved coins plus those of the level in play, or, while a coin fly-in runs,
/// the fly-in's running count.
/// </summary>
public sealed class UICoinScript : Script
{
    private TextLabel? txt;

    /// <summary>The running count of a fly-in; 0 while none runs. Written only by <see cref="CoinGetAnimScript"/>.</summary>
    public int TmpNum;

    public override void Start()
    {
        txt = GetComponent<TextLabel>();
        if (txt != null)
            txt.Text = "0";
        TmpNum = 0;
    }

    public override void Update()
    {
        if (txt == null)
            return;
        var shown = TmpNum != 0 ? TmpNum : GlobalDataScript.CoinCount + GlobalDataScript.TempCoin;
        txt.Text = NumberText.Of(shown, txt.Text);
    }
}
