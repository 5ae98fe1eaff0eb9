using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// The coin fly-in: fifteen coins burst out around the control that paid them, fly to the coin counter and,
/// as each lands, the counter counts up to the new total. Display only; the payer changes the saved coins
/// itself, starts this with <see cref="AnimStart"/>, waits for <see cref="E_ANIM_MODE.END"/> and sets it back to idle.
/// </summary>
public sealed class CoinGetAnimScript : Script
{
    public enum E_ANIM_MODE
    {
        IDLE = 0,
        GENERATE_COIN = 1,
        COIN_MOVE = 2,
        END = 3,
    }

    /// <summary>Coins of every fly-in, whatever the amount.</summary>
    public const int COIN_INSTANCE_NUM = 15;

    /// <summary>Share of its remaining way a coin covers per second of frame time.</summary>
    public const float COIN_ANIME_SPEED = 5.0f;

    /// <summary>Half the side of the square the coins are scattered in.</summary>
    private const float COIN_SCATTER = 150f;

    /// <summary>How close to the counter's icon a coin counts as landed.</summary>
    private const float LANDING_MARGIN = 3f;

    /// <summary>Scene data: the coin template, an image with an audio source.</summary>
    public Template? ImgCoinPrefab;

    /// <summary>Scene data: where the coins land, normally the counter's coin icon.</summary>
    public UiRect? GoalObj;

    /// <summary>Scene data: played when the last coin has landed.</summary>
    public SoundClip? audioEnd;

    /// <summary>Scene data: the counter that shows the running count.</summary>
    public UICoinScript? CoinScript;

    /// <summary>The coins in flight, in the order they were made.</summary>
    public List<GameObject> ImgCoinList;

    public E_ANIM_MODE AnimMode;

    private UiRect? MyRectT;
    private AudioSource? audio;
    private int AddCoin;
    private int SumCoin;

    public CoinGetAnimScript()
    {
        ImgCoinList = new List<GameObject>();
    }

    public override void Start()
    {
        AnimMode = E_ANIM_MODE.IDLE;
        MyRectT = GetComponent<UiRect>();
    }

    /// <summary>Starts a fly-in that counts the counter from <paramref name="nowCoin"/> up by <paramref name="addCoin"/>.</summary>
    public void AnimStart(int nowCoin, int addCoin)
    {
        AnimMode = E_ANIM_MODE.GENERATE_COIN;
        ImgCoinList.Clear();
        if (CoinScript != null)
            CoinScript.TmpNum = nowCoin;
        AddCoin = addCoin;
        SumCoin = nowCoin + addCoin;
        if (addCoin == 0)
        {
            if (CoinScript != null)
                CoinScript.TmpNum = 0;
            AnimMode = E_ANIM_MODE.END;
        }
    }

    public override void Update()
    {
        switch (AnimMode)
        {
            case E_ANIM_MODE.GENERATE_COIN:
                GenerateCoin();
                break;
            case E_ANIM_MODE.COIN_MOVE:
                MoveCoins();
                break;
        }
    }

    /// <summary>One coin per frame until all of them are out, then the flight begins.</summary>
    private void GenerateCoin()
    {
        if (ImgCoinList.Count >= COIN_INSTANCE_NUM)
        {
            AnimMode = E_ANIM_MODE.COIN_MOVE;
            return;
        }

        var coin = World.Instantiate(ImgCoinPrefab);
        if (coin == null)
            return;
        coin.Transform.SetParent(MyRectT?.Transform.Parent, worldPositionStays: false);
        var dx = Rng.Range(-COIN_SCATTER, COIN_SCATTER);
        var dy = Rng.Range(-COIN_SCATTER, COIN_SCATTER);
        var home = MyRectT?.AnchoredPosition ?? Vector2.Zero;
        var rect = coin.GetComponent<UiRect>();
        if (rect != null)
            rect.AnchoredPosition = new Vector2(home.X + dx, home.Y + dy);
        else
            coin.Transform.LocalPosition = new Vector3(home.X + dx, home.Y + dy, coin.Transform.LocalPosition.Z);
        ImgCoinList.Add(coin);
    }

    private void MoveCoins()
    {
        if (ImgCoinList.Count == 0)
        {
            if (audio != null)
            {
                audio.Clip = audioEnd;
                audio.Play();
            }
            if (CoinScript != null)
                CoinScript.TmpNum = 0;
            AnimMode = E_ANIM_MODE.END;
            return;
        }

        var goal = GoalObj != null ? GoalObj.Transform.Position : Vector3.Zero;
        var t = Math.Clamp(Time.DeltaTime * COIN_ANIME_SPEED, 0f, 1f);
        for (var i = 0; i < ImgCoinList.Count;)
        {
            var coin = ImgCoinList[i];
            var p = Vector3.Lerp(coin.Transform.Position, goal, t);
            coin.Transform.Position = p;

            // One-sided on purpose: the coins come from below and to the right of the counter.
            var landed = p.Y >= goal.Y - LANDING_MARGIN && p.X <= goal.X + LANDING_MARGIN;
            if (!landed)
            {
                i++;
                continue;
            }

            audio = coin.GetComponent<AudioSource>();
            if (CoinScript != null)
            {
                CoinScript.TmpNum += AddCoin / ImgCoinList.Count;
                if (CoinScript.TmpNum >= SumCoin)
                    CoinScript.TmpNum = SumCoin;
            }
            Destroy(coin, 1f);
            ImgCoinList.RemoveAt(i);
        }
    }
}
