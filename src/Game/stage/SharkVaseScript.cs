using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>A shark vase: stops the creature dead and turns it to the vase's heading; the thrust drives it out again.</summary>
public sealed class SharkVaseScript : Script
{
    /// <summary>The local Euler angles of the vase's parent; its angle about y is the exit heading.</summary>
    public Vector3 SharkVaseRot;

    public override void Start()
    {
        SharkVaseRot = Transform.Parent?.LocalEulerAngles ?? Vector3.Zero;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != PlayerScript.PLAYER_TAG)
            return;
        var body = other.GameObject.GetComponent<Rigidbody>();
        if (body != null)
            body.Velocity = Vector3.Zero;
        var angles = other.Transform.LocalEulerAngles;
        other.Transform.LocalEulerAngles = new Vector3(angles.X, SharkVaseRot.Y, angles.Z);
    }
}
