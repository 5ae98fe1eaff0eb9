using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>A fish: bobs up and down, and is eaten when the creature touches it.</summary>
public sealed class FishScript : Script
{
    /// <summary>Angular frequency of the bob, radians per second.</summary>
    public float Speed = 2.0f;

    /// <summary>Amplitude of the bob, world units.</summary>
    public float Height = 2.0f;

    /// <summary>Sign of the motion; 0 stops it.</summary>
    public int Direction = 1;

    /// <summary>The fish rides on a school's motion instead of bobbing by itself.</summary>
    public bool UseParentMove;

    public Vector3 FishPos;
    public float Wobbling;

    public override void Start()
    {
        FishPos = Transform.Position;
    }

    public override void Update()
    {
        Wobbling += Time.DeltaTime;
        if (!UseParentMove)
            MoveVertical();
    }

    public void MoveVertical()
    {
        var s = MathF.Sin(Wobbling * Speed) * Height * Direction;
        Transform.Position = new Vector3(FishPos.X, FishPos.Y + s, FishPos.Z);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != PlayerScript.PLAYER_TAG)
            return;
        Log.Info("接触");
        other.GameObject.GetComponent<PlayerScript>()?.AnimationPlay((int)PlayerScript.E_PlayerAnimState.KAMI, 1.0f);
        StageController.EatFishCount = StageController.EatFishCount + 1;
        Destroy(GameObject);
    }
}
