using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>A diver: bobs up and down; when the creature touches it, it lunges one unit forward and the creature freezes.</summary>
public sealed class DiverScript : Script
{
    /// <summary>Angular frequency of the bob, radians per second.</summary>
    public float Speed = 2.0f;

    /// <summary>Amplitude of the bob, world units.</summary>
    public float Height = 1.0f;

    public Vector3 DiverPos;
    public float Wobbling;

    /// <summary>The diver has lunged and no longer bobs.</summary>
    public bool MoveStop;

    public override void Start()
    {
        DiverPos = Transform.Position;
    }

    public override void Update()
    {
        Wobbling += Time.DeltaTime;
        if (!MoveStop)
            MoveVertical();
    }

    public void MoveVertical()
    {
        var s = MathF.Sin(Wobbling * Speed) * Height;
        Transform.Position = new Vector3(DiverPos.X, DiverPos.Y + s, DiverPos.Z);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != PlayerScript.PLAYER_TAG)
            return;
        Transform.Position = Transform.Position + Transform.Forward;
        Log.Info("接触");
        var body = other.GameObject.GetComponent<Rigidbody>();
        if (body != null)
            body.IsKinematic = true;
        MoveStop = true;
    }
}
