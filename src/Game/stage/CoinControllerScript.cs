using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>A coin in the stage: spins about its own z until something swims into it.</summary>
public sealed class CoinControllerScript : SpinningPickupScript
{
    public GameObject? Coin => Visible;
    public AnimationPlayer? CoinAnim => VisibleAnim;

    protected override string VisibleName => "Coin";
    protected override Vector3 SpinAxis => Vector3.UnitZ;
    protected override void Count() => GlobalDataScript.TempCoin = GlobalDataScript.TempCoin + 1;
}
