using System.Globalization;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>The HUD's level number: follows the saved level every frame.</summary>
public sealed class UILevelScript : Script
{
    private TextLabel? txt;

    public override void Start()
    {
        txt = GetComponent<TextLabel>();
        if (txt != null)
            txt.Text = "1";
    }

    public override void Update()
    {
        if (txt != null)
            txt.Text = NumberText.Of(GlobalDataScript.NowLevel, txt.Text);
    }
}
