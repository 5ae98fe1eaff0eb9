using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>A coin in the stage: spins until something swims into it, then counts once, sparkles, chimes and goes a second later.</summary>
public sealed class CoinControllerScript : Script
{
    /// <summary>Spin rate, degrees per second.</summary>
    public const float ROTATE_SPEED = 50.0f;

    public GameObject? Coin;
    public AnimationPlayer? CoinAnim;
    public ParticleEffect? KiraParticle;
    public bool GetFlg;

    public override void Start()
    {
        GetFlg = false;
        Coin = Transform.Find("Coin")?.GameObject;
        CoinAnim = Coin?.GetComponent<AnimationPlayer>();
        if (CoinAnim != null)
            CoinAnim.Enabled = false;
        KiraParticle = Transform.Find("kirakira")?.GameObject.GetComponent<ParticleEffect>();
        KiraParticle?.Stop();
    }

    public override void Update()
    {
        if (!GetFlg)
            Pickups.Spin(Coin, 0f, 0f, ROTATE_SPEED * Time.DeltaTime);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (GetFlg)
            return;
        GetFlg = true;
        KiraParticle?.Play();
        if (CoinAnim != null)
            CoinAnim.Enabled = true;
        GlobalDataScript.TempCoin = GlobalDataScript.TempCoin + 1;
        Destroy(GameObject, 1.0f);
        GetComponent<AudioSource>()?.Play();
    }
}
