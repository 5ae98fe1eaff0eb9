using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>A star with a flat 2D trigger area.</summary>
public sealed class Star2dControlScript : FlatPickupScript
{
    public GameObject? Star => Visible;

    protected override string VisibleName => "Star2D";
    protected override void Count() => GlobalDataScript.TempStar = GlobalDataScript.TempStar + 1;
}
