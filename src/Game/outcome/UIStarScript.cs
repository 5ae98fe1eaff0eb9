/*
 * Start loads both sprites and looks up the star images by child name, then Update gives each
 * image found its sprite from the star total.
 */
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>The HUD's three stars: the saved stars plus those picked up in this level, set every frame.</summary>
public sealed class UIStarScript : Script
{
    /// <summary>
    /// Empty until Start fills it, so Update's loop has nothing to do before then.
    /// </summary>
    private Image?[] imgStars = Array.Empty<Image?>();
    private Sprite? StarFalse;
    private Sprite? StarTrue;

    public override void Start()
    {
        StarFalse = Resources.Load<Sprite>(GlobalDataScript.RESOURCE_SPRITE_STARFALSE);
        StarTrue = Resources.Load<Sprite>(GlobalDataScript.RESOURCE_SPRITE_STARTRUE);
        imgStars = new Image?[3];
        // A missing child or Image leaves null in its slot, which Update skips without shifting
        // the other stars.
        imgStars[0] = Transform.Find("ImgStar1")?.GameObject.GetComponent<Image>();
        imgStars[1] = Transform.Find("ImgStar2")?.GameObject.GetComponent<Image>();
        imgStars[2] = Transform.Find("ImgStar3")?.GameObject.GetComponent<Image>();
    }

    public override void Update()
    {
        var stars = GlobalDataScript.StarCount + GlobalDataScript.TempStar;
        for (var i = 0; i < imgStars.Length; i++)
        {
            // With 1 saved and 1 picked up, stars is 2: indexes 0 and 1 light, index 2 does not.
            if (imgStars[i] is { } img)
                img.Sprite = stars > i ? StarTrue : StarFalse;
        }
    }
}
