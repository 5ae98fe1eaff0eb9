using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>A coin with a flat 2D trigger area.</summary>
public sealed class Coin2dControlScript : FlatPickupScript
{
    public GameObject? Coin => Visible;

    protected override string VisibleName => "Coin2D";
    protected override void Count() => GlobalDataScript.TempCoin = GlobalDataScript.TempCoin + 1;
}
