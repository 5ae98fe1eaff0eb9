using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// How a gacha draw looks, never what it does: the dimming filter fades in, the picture jumps with every hop (quick
/// little jumps, then slow high ones), and the prize lands with a pop, a white flash, a ring of sparkles flying out
/// and the rays turning behind it. It listens to the gachas' hops and awards.
/// </summary>
public sealed class GachaEffectScript : Script
{
    private const float FastHopLength = 0.09f;
    private const float SlowHopLength = 0.42f;
    private const float FastHopHeight = 22f;
    private const float SlowHopHeight = 70f;
    private const float PopLength = 0.5f;
    private const float PopScale = 1.35f;
    private const float FlashLength = 0.35f;
    private const float BurstLength = 1.2f;
    private const float FilterFadeLength = 0.25f;
    private const float RaySpin = 35f;

    /// <summary>The prize's pop: past its size and back, as a style sheet's "back out" curve.</summary>
    private static readonly Ease PopEase = Ease.Cubic(0.34f, 1.56f, 0.64f, 1f);

    /// <summary>Scene data: the gachas whose draws this shows.</summary>
    public List<ItemGachaScript> Gachas = new();

    /// <summary>Scene data: the picture that jumps and pops.</summary>
    public UiRect? Picture;

    /// <summary>Scene data: turns while it is shown.</summary>
    public Transform? Rays;

    /// <summary>Scene data: the dimming filter's image, faded in each time it is shown.</summary>
    public Image? Filter;

    /// <summary>Scene data: a white cover that flashes at the award.</summary>
    public Image? Flash;

    /// <summary>Scene data: its children are the sparkles that fly out from the prize.</summary>
    public GameObject? Burst;

    /// <summary>Scene data: how far the sparkles fly, in canvas units.</summary>
    public float BurstRadius = 420f;

    private Vector3 _pictureHome;
    private float _hopStart = float.NegativeInfinity;
    private float _hopLength = FastHopLength;
    private float _hopHeight;
    private float _popStart = float.NegativeInfinity;
    private float _filterAlpha;
    private bool _filterShown;
    private float _filterSince;
    private float _flashAlpha;

    public override void Start()
    {
        if (Picture != null)
            _pictureHome = Picture.Transform.LocalPosition;
        if (Filter != null)
            _filterAlpha = Filter.Color.A;
        if (Flash != null)
        {
            _flashAlpha = Flash.Color.A;
            Flash.GameObject.SetActive(false);
        }
        Burst?.SetActive(false);
        foreach (var gacha in Gachas)
        {
            if (gacha == null)
                continue;
            gacha.Hopped += OnHop;
            gacha.Awarded += OnAward;
        }
    }

    public override void OnDestroy()
    {
        foreach (var gacha in Gachas)
        {
            if (gacha == null)
                continue;
            gacha.Hopped -= OnHop;
            gacha.Awarded -= OnAward;
        }
    }

    private void OnHop(ItemGachaScript gacha)
    {
        var slow = gacha.AnimMode == ItemGachaScript.ANIME_DECELERATE;
        _hopStart = Time.TimeSinceSceneLoad;
        _hopLength = slow ? SlowHopLength : FastHopLength;
        _hopHeight = slow ? SlowHopHeight : FastHopHeight;
    }

    private void OnAward(ItemGachaScript gacha)
    {
        var now = Time.TimeSinceSceneLoad;
        _hopStart = float.NegativeInfinity;
        _popStart = now;
        Flash?.GameObject.SetActive(true);
        Burst?.SetActive(true);
    }

    public override void Update()
    {
        var now = Time.TimeSinceSceneLoad;
        ShowFilter(now);
        ShowPicture(now);
        var sincePop = now - _popStart;
        if (Flash != null && Flash.GameObject.ActiveSelf)
        {
            var u = sincePop / FlashLength;
            if (u >= 1f)
                Flash.GameObject.SetActive(false);
            else
                Flash.Color = Flash.Color with { A = _flashAlpha * (1f - u) * (1f - u) };
        }
        if (Burst != null && Burst.ActiveSelf)
            ShowBurst(sincePop / BurstLength);
        if (Rays != null && Rays.GameObject.ActiveInHierarchy)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, now * RaySpin * MathF.PI / 180f);
            Rays.LocalRotation = turn;
            var pulse = 1f + 0.06f * MathF.Sin(now * 4f);
            Rays.LocalScale = new Vector3(pulse, pulse, 1f);
        }
    }

    private void ShowFilter(float now)
    {
        if (Filter == null)
            return;
        var shown = Filter.GameObject.ActiveInHierarchy;
        if (shown && !_filterShown)
            _filterSince = now;
        _filterShown = shown;
        if (shown)
        {
            var u = Math.Clamp((now - _filterSince) / FilterFadeLength, 0f, 1f);
            Filter.Color = Filter.Color with { A = _filterAlpha * u };
        }
    }

    private void ShowPicture(float now)
    {
        if (Picture == null)
            return;
        var offset = 0f;
        var scale = 1f;
        var hop = (now - _hopStart) / _hopLength;
        if (hop is >= 0f and < 1f)
        {
            var lift = MathF.Sin(MathF.PI * hop);
            offset = _hopHeight * lift;
            // A little stretch on the way up, a squash as it lands.
            scale = 1f + 0.05f * (_hopHeight / SlowHopHeight) * (lift - 0.5f);
        }
        var pop = (now - _popStart) / PopLength;
        if (pop is >= 0f and < 1f)
            scale = PopScale + (1f - PopScale) * PopEase.Apply(pop);
        Picture.Transform.LocalPosition = _pictureHome + new Vector3(0f, offset, 0f);
        Picture.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    private void ShowBurst(float u)
    {
        if (u >= 1f)
        {
            Burst!.SetActive(false);
            return;
        }
        var sparks = Burst!.Transform;
        var count = sparks.ChildCount;
        var reach = Ease.Out.Apply(u);
        for (var i = 0; i < count; i++)
        {
            var spark = sparks.GetChild(i);
            var angle = 2f * MathF.PI * i / count + 0.3f * (i % 2);
            var radius = BurstRadius * (0.25f + 0.75f * reach) * (i % 2 == 0 ? 1f : 0.72f);
            spark.LocalPosition = new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f);
            var size = (1f - u) * (i % 2 == 0 ? 1f : 0.7f);
            spark.LocalScale = new Vector3(size, size, 1f);
            spark.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle + u * 3f);
        }
    }
}
