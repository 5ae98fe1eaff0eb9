using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>A star in the stage: spins until something swims into it, then counts once, sparkles, chimes and goes a second later.</summary>
public sealed class StarControllerScript : Script
{
    /// <summary>Spin rate, degrees per second.</summary>
    public const float ROTATE_SPEED = 50.0f;

    public GameObject? Star;
    public AnimationPlayer? StarAnim;
    public ParticleEffect? KiraParticle;
    public bool GetFlg;

    public override void Start()
    {
        GetFlg = false;
        Star = Transform.Find("Star")?.GameObject;
        StarAnim = Star?.GetComponent<AnimationPlayer>();
        if (StarAnim != null)
            StarAnim.Enabled = false;
        KiraParticle = Transform.Find("kirakira")?.GameObject.GetComponent<ParticleEffect>();
        KiraParticle?.Stop();
    }

    public override void Update()
    {
        if (!GetFlg)
            Pickups.Spin(Star, 0f, ROTATE_SPEED * Time.DeltaTime, 0f);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (GetFlg)
            return;
        GetFlg = true;
        KiraParticle?.Play();
        if (StarAnim != null)
            StarAnim.Enabled = true;
        GlobalDataScript.TempStar = GlobalDataScript.TempStar + 1;
        Destroy(GameObject, 1.0f);
        GetComponent<AudioSource>()?.Play();
    }
}
