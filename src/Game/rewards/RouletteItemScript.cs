using System.Globalization;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// One slot of the star roulette's dial: a skin (its icon, "x1") or a number of coins (the roulette coin,
/// "x" and the amount). It lights its frame with a tick while the arrow is over it and grants itself on a payout.
/// </summary>
public sealed class RouletteItemScript : Script
{
    /// <summary>Scene data: the highlight frame.</summary>
    public GameObject? ImgFrame;

    /// <summary>Scene data: the slot's picture.</summary>
    public Image? ImgItem;

    /// <summary>Scene data: the slot's amount.</summary>
    public TextLabel? TxtNum;

    /// <summary>The skin of the slot; null for a coin slot.</summary>
    public ItemObjScript? ItemObj;

    /// <summary>1 for a skin slot, else the coins of the slot.</summary>
    public int Num;

    public override void Start()
    {
        ImgFrame?.SetActive(false);
    }

    public void Init(ItemObjScript? itemObj, int num)
    {
        ItemObj = itemObj;
        Num = num;
        if (TxtNum != null)
            TxtNum.Text = "x" + num.ToString(CultureInfo.InvariantCulture);
        if (ImgItem != null)
            ImgItem.Sprite = Resources.Load<Sprite>(GetIconFile());
    }

    /// <summary>Lights the frame and ticks (the sound on the slot's own object).</summary>
    public void SelectItem()
    {
        ImgFrame?.SetActive(true);
        GetComponent<AudioSource>()?.Play();
    }

    public void NoSelectItem()
    {
        ImgFrame?.SetActive(false);
    }

    /// <summary>The picture of the slot: the skin's icon, or the roulette coin.</summary>
    public string GetIconFile() => ItemObj != null ? ItemObj.IconFile : GlobalDataScript.RESOURCE_SPRITE_ROULETTE_COIN;

    public int GetNum() => Num;

    /// <summary>Grants the slot: its coins go into the saved total (clamped there), or its skin becomes owned (not worn).</summary>
    public void OpenItem()
    {
        if (ItemObj == null)
            GlobalDataScript.CoinCount = Num + GlobalDataScript.CoinCount;
        else
            ItemObj.OpenItem();
    }
}
