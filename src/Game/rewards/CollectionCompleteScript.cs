using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// Shows its "complete" mark, where the gacha stood, once every skin of the catalogue is owned: from the start of the
/// scene, or from the award of the last one.
/// </summary>
public sealed class CollectionCompleteScript : Script
{
    /// <summary>Scene data: shown while no skin is left to draw.</summary>
    public GameObject? TxtComplete;

    public override void Update()
    {
        if (TxtComplete == null)
            return;
        var complete = GlobalDataScript.ItemObjList.Count > 0 && GlobalDataScript.GetNotHaveItem() == null;
        if (TxtComplete.ActiveSelf != complete)
            TxtComplete.SetActive(complete);
    }
}
