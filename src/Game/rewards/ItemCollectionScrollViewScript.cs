using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// The skin list of the collection screen: one frame per skin of the catalogue, in catalogue order, under the
/// list's content (whose layout arranges them), and the large picture of the worn skin. The frames follow the
/// worn skin one frame behind: whatever changes it (a tap on a frame, a gacha hop) is picked up by the next
/// frame hook, and nothing is redrawn while it stays the same, with one exception: the worn skin itself becoming owned
/// (a gacha's prize that was also its last candidate, as when one skin is left) is brought up at once.
/// </summary>
public sealed class ItemCollectionScrollViewScript : Script
{
    /// <summary>Scene data: the content of the scrolling list; the frames become its children.</summary>
    public UiRect? RContent;

    /// <summary>Scene data: the template of one frame, with an <see cref="ItemControlScript"/> on its root.</summary>
    public Template? ImgItemFramePrefab;

    /// <summary>Scene data: the large picture of the worn skin.</summary>
    public Image? ImgSelectItem;

    /// <summary>The frames, in catalogue order.</summary>
    public List<GameObject> ItemList = new();

    /// <summary>The worn skin's key that the frames were last brought up to date with.</summary>
    public string KeyName = "";

    // The frame of the worn skin at the last refresh, and whether its skin was owned then.
    private ItemControlScript? _worn;
    private bool _wornOwned;

    public override void Start()
    {
        KeyName = GlobalDataScript.SelectItemKeyName;
        if (ImgItemFramePrefab == null || RContent == null)
        {
            Log.Error("the skin list has no frame template or no content to put the frames in");
            return;
        }
        foreach (var item in GlobalDataScript.ItemObjList)
        {
            // Cloned under the content with the template's own local values; the layout puts it in place.
            var frame = Instantiate(ImgItemFramePrefab, RContent.Transform);
            if (frame == null)
                continue;
            var control = frame.GetComponent<ItemControlScript>();
            if (control != null)
            {
                control.Init(item);
                control.UpdateItem();
            }
            ItemList.Add(frame);
            if (string.Equals(item.KeyName, GlobalDataScript.SelectItemKeyName, StringComparison.Ordinal))
            {
                ShowLarge(item);
                Remember(control);
            }
        }
    }

    public override void Update()
    {
        var selected = GlobalDataScript.SelectItemKeyName;
        if (string.Equals(selected, KeyName, StringComparison.Ordinal) && !WornJustOwned())
            return;
        KeyName = selected;
        Remember(null);
        foreach (var frame in ItemList)
        {
            var control = frame.GetComponent<ItemControlScript>();
            if (control == null)
                continue;
            control.UpdateItem();
            var item = control.ItemObj;
            if (item != null && string.Equals(item.KeyName, selected, StringComparison.Ordinal))
            {
                ShowLarge(item);
                Remember(control);
            }
        }
    }

    // The gacha wears each candidate as it hops. With one skin left every hop and the prize are the same skin, so
    // the award changes no selection, and the prize would stay dimmed in the list until the next one.
    private bool WornJustOwned() =>
        _worn is { ItemObj: { } item } && !_wornOwned && item.GetFlg == ItemObjScript.GET_FLG_TRUE;

    private void Remember(ItemControlScript? worn)
    {
        _worn = worn;
        _wornOwned = worn?.ItemObj?.GetFlg == ItemObjScript.GET_FLG_TRUE;
    }

    private void ShowLarge(ItemObjScript item)
    {
        if (ImgSelectItem != null)
            ImgSelectItem.Sprite = Resources.Load<Sprite>(item.IconFile);
    }
}
