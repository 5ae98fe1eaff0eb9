/*
 * Start lays the control out from the stored vibration flag and PointerUpUI flips that flag, both
 * drawing through ShowSprite; nothing here polls, so a flag changed elsewhere does not redraw the
 * image by itself.
 */
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>The vibration setting: shown only once a setting is stored; the image shows the current one.</summary>
public sealed class BtnSelectVibeScript : Script
{
    /// <summary>Scene data.</summary>
    public Image? ImgVibe;

    public override void Start()
    {
        switch (GlobalDataScript.VibeSelectFlg)
        {
            case GlobalDataScript.VIBE_SELECT_FLG_NULL:
                GameObject.SetActive(false);
                break;
            case GlobalDataScript.VIBE_SELECT_FLG_ON:
                GameObject.SetActive(true);
                ShowSprite(GlobalDataScript.RESOURCE_SPRITE_VIBE_ON);
                break;
            case GlobalDataScript.VIBE_SELECT_FLG_OFF:
                GameObject.SetActive(true);
                ShowSprite(GlobalDataScript.RESOURCE_SPRITE_VIBE_OFF);
                break;
            // Any other stored value: the control stays as the scene made it.
        }
    }

    /// <summary>
    /// Each case draws the setting being switched to, then stores it: from ON, the off sprite is
    /// shown and the flag becomes OFF, so the next press takes the other case. An unset or unknown
    /// flag matches no case and stays unchanged.
    /// </summary>
    public void PointerUpUI()
    {
        switch (GlobalDataScript.VibeSelectFlg)
        {
            case GlobalDataScript.VIBE_SELECT_FLG_ON:
                ShowSprite(GlobalDataScript.RESOURCE_SPRITE_VIBE_OFF);
                GlobalDataScript.VibeSelectFlg = GlobalDataScript.VIBE_SELECT_FLG_OFF;
                break;
            case GlobalDataScript.VIBE_SELECT_FLG_OFF:
                ShowSprite(GlobalDataScript.RESOURCE_SPRITE_VIBE_ON);
                GlobalDataScript.VibeSelectFlg = GlobalDataScript.VIBE_SELECT_FLG_ON;
                break;
        }
    }

    /// <summary>
    /// Without an image only the drawing is skipped; PointerUpUI still flips the flag.
    /// </summary>
    private void ShowSprite(string path)
    {
        if (ImgVibe != null)
            ImgVibe.Sprite = Resources.Load<Sprite>(path);
    }
}
