using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// Keeps the debug entry out of a gacha draw. The entry is drawn above everything, its panel included, so that it can
/// also close the panel; that puts it above the draw's dimming too. While any gacha is drawing, the entry is hidden,
/// so the panel cannot open (and its close reload the scene) halfway through a draw; once the draw is over it shows
/// again, as long as the debug switch is on.
/// </summary>
public sealed class DebugEntryScript : Script
{
    /// <summary>Scene data: the control that opens and closes the debug panel.</summary>
    public GameObject? ImgDebug;

    /// <summary>Scene data: the gachas whose draws hide the entry.</summary>
    public List<ItemGachaScript> Gachas = new();

    public override void Update()
    {
        if (ImgDebug == null || !GlobalDataScript.DebugFlg)
            return;
        var drawing = Gachas.Any(g => g != null && g.AnimMode != ItemGachaScript.ANIME_IDLE);
        if (ImgDebug.ActiveSelf == drawing)
            ImgDebug.SetActive(!drawing);
    }
}
