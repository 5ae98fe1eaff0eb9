using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>A coin with a flat 2D trigger area: counts once, sparkles, chimes; its picture goes after 0.2 s and the rest after a second.</summary>
public sealed class Coin2dControlScript : Script
{
    public GameObject? Coin;
    public ParticleEffect? KiraParticle;
    public bool GetFlg;

    public override void Start()
    {
        GetFlg = false;
        Coin = Transform.Find("Coin2D")?.GameObject;
        KiraParticle = Transform.Find("kirakira")?.GameObject.GetComponent<ParticleEffect>();
        KiraParticle?.Stop();
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (GetFlg)
            return;
        GetFlg = true;
        KiraParticle?.Play();
        Destroy(Coin, 0.2f);
        GlobalDataScript.TempCoin = GlobalDataScript.TempCoin + 1;
        Destroy(GameObject, 1.0f);
        GetComponent<AudioSource>()?.Play();
    }
}
