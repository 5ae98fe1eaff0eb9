using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// A coin or star lying in the stage: something swims into it, it counts itself once into the level's total,
/// sparkles, plays its sound and goes a second later. The 3D kind spins its visible child until then and plays
/// that child's animation; the flat (2D) kind drops its visible child after a fifth of a second.
/// </summary>
public abstract class PickupScript : Script
{
    /// <summary>How long the pickup stays after it was taken.</summary>
    public const float REMOVE_DELAY = 1.0f;

    public ParticleEffect? KiraParticle;

    /// <summary>Taken already: each pickup counts once.</summary>
    public bool GetFlg;

    /// <summary>The visible child, found by its name.</summary>
    protected GameObject? Visible;

    /// <summary>The name of the visible child ("Coin", "Star", "Coin2D", "Star2D").</summary>
    protected abstract string VisibleName { get; }

    /// <summary>Adds this pickup to the level's running total.</summary>
    protected abstract void Count();

    public override void Start()
    {
        GetFlg = false;
        Visible = Transform.Find(VisibleName)?.GameObject;
        KiraParticle = Transform.Find("kirakira")?.GameObject.GetComponent<ParticleEffect>();
        KiraParticle?.Stop();
    }

    /// <summary>The pickup itself; <paramref name="onTaken"/> is what this kind does to its visible child.</summary>
    protected void Take(Action onTaken)
    {
        if (GetFlg)
            return;
        GetFlg = true;
        KiraParticle?.Play();
        onTaken();
        Count();
        Destroy(GameObject, REMOVE_DELAY);
        GetComponent<AudioSource>()?.Play();
    }
}

/// <summary>A pickup with a 3D trigger volume whose visible child spins until it is taken.</summary>
public abstract class SpinningPickupScript : PickupScript
{
    /// <summary>Spin rate, degrees per second.</summary>
    public const float ROTATE_SPEED = 50.0f;

    /// <summary>The visible child's animation player, switched on at the pickup.</summary>
    protected AnimationPlayer? VisibleAnim;

    /// <summary>The spin per second about the visible child's own x, y and z axes.</summary>
    protected abstract System.Numerics.Vector3 SpinAxis { get; }

    public override void Start()
    {
        base.Start();
        VisibleAnim = Visible?.GetComponent<AnimationPlayer>();
        if (VisibleAnim != null)
            VisibleAnim.Enabled = false;
    }

    public override void Update()
    {
        if (GetFlg || Visible == null)
            return;
        var turn = SpinAxis * ROTATE_SPEED * Time.DeltaTime;
        Visible.Transform.LocalRotation = Visible.Transform.LocalRotation * Rotation.Euler(turn);
    }

    public override void OnTriggerEnter(Collider other) => Take(() =>
    {
        if (VisibleAnim != null)
            VisibleAnim.Enabled = true;
    });
}

/// <summary>A pickup with a flat 2D trigger area; its visible child goes 0.2 s after the pickup.</summary>
public abstract class FlatPickupScript : PickupScript
{
    public const float HIDE_DELAY = 0.2f;

    public override void OnTriggerEnter2D(Collider2D other) => Take(() => Destroy(Visible, HIDE_DELAY));
}
