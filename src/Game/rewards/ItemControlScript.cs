using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// One frame of the skin list: the skin's icon, dimmed until the skin is owned, and the marker of the worn skin.
/// A tap on an owned skin wears it, with the frame's own sound; a tap on a skin not owned does nothing.
/// </summary>
public sealed class ItemControlScript : Script
{
    /// <summary>The icon's colour while the skin is not owned: dimmed and half see-through.</summary>
    private static readonly Color NotOwnedColor = new(0.3f, 0.3f, 0.3f, 0.5f);

    /// <summary>Scene data: the marker of the worn skin.</summary>
    public GameObject? ImgSelect;

    /// <summary>Scene data: the skin's icon.</summary>
    public Image? ImgItem;

    private ItemObjScript? _itemObj;

    /// <summary>The skin the frame shows; set by <see cref="Init"/>.</summary>
    public ItemObjScript? ItemObj => _itemObj;

    /// <summary>Binds the frame to a skin and draws it dimmed and unmarked.</summary>
    public void Init(ItemObjScript itemObj)
    {
        _itemObj = itemObj;
        if (ImgItem != null)
        {
            ImgItem.Sprite = Resources.Load<Sprite>(itemObj.IconFile);
            ImgItem.Color = NotOwnedColor;
        }
        ImgSelect?.SetActive(false);
    }

    /// <summary>Marks the worn skin and brightens an owned one. A frame is never dimmed again here.</summary>
    public void UpdateItem()
    {
        if (_itemObj == null)
            return;
        ImgSelect?.SetActive(string.Equals(_itemObj.KeyName, GlobalDataScript.SelectItemKeyName, StringComparison.Ordinal));
        if (_itemObj.GetFlg == ItemObjScript.GET_FLG_TRUE && ImgItem != null)
            ImgItem.Color = Color.White;
    }

    /// <summary>Bound to the frame: wears the frame's skin if the player owns it.</summary>
    public void PointerUpSelectItem()
    {
        if (_itemObj == null || _itemObj.GetFlg != ItemObjScript.GET_FLG_TRUE)
            return;
        GetComponent<AudioSource>()?.Play();
        GlobalDataScript.SelectItemKeyName = _itemObj.KeyName;
    }
}
