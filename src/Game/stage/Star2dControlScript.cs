using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>A star with a flat 2D trigger area: counts once, sparkles, chimes; its picture goes after 0.2 s and the rest after a second.</summary>
public sealed class Star2dControlScript : Script
{
    public GameObject? Star;
    public ParticleEffect? KiraParticle;
    public bool GetFlg;

    public override void Start()
    {
        GetFlg = false;
        Star = Transform.Find("Star2D")?.GameObject;
        KiraParticle = Transform.Find("kirakira")?.GameObject.GetComponent<ParticleEffect>();
        KiraParticle?.Stop();
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (GetFlg)
            return;
        GetFlg = true;
        KiraParticle?.Play();
        Destroy(Star, 0.2f);
        GlobalDataScript.TempStar = GlobalDataScript.TempStar + 1;
        Destroy(GameObject, 1.0f);
        GetComponent<AudioSource>()?.Play();
    }
}
