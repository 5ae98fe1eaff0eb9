using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>A star in the stage: spins about its own y until something swims into it.</summary>
public sealed class StarControllerScript : SpinningPickupScript
{
    public GameObject? Star => Visible;
    public AnimationPlayer? StarAnim => VisibleAnim;

    protected override string VisibleName => "Star";
    protected override Vector3 SpinAxis => Vector3.UnitY;
    protected override void Count() => GlobalDataScript.TempStar = GlobalDataScript.TempStar + 1;
}
