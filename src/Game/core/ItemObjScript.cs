using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// One skin of the collection: its preference key, icon, player template and whether the player owns it.
/// The owned flag is read from the preference store when the record is made and written back on every change.
/// </summary>
public class ItemObjScript
{
    public const int GET_FLG_TRUE = 1;
    public const int GET_FLG_FALSE = 0;

    private readonly string _keyName;
    private string _iconFile;
    private string _objPrefab;
    private int _getFlg;

    public ItemObjScript(string key_name)
    {
        _keyName = key_name;
        _iconFile = "";
        _objPrefab = "";
        _getFlg = Prefs.GetInt(key_name, GET_FLG_FALSE);
    }

    /// <summary>"ItemObj" and the skin's number; also the key of its owned flag.</summary>
    public string KeyName => _keyName;

    /// <summary>Resource path of the skin's icon sprite.</summary>
    public string IconFile => _iconFile;

    /// <summary>Resource path of the skin's player template.</summary>
    public string ObjPrefab => _objPrefab;

    /// <summary><see cref="GET_FLG_TRUE"/> when owned, <see cref="GET_FLG_FALSE"/> when not.</summary>
    public int GetFlg => _getFlg;

    public void Init(string icon_file, string obj_prefab)
    {
        _iconFile = icon_file;
        _objPrefab = obj_prefab;
    }

    /// <summary>Gives the skin to the player. An owned skin is left alone and nothing is written.</summary>
    public void OpenItem()
    {
        if (_getFlg != GET_FLG_FALSE)
            return;
        _getFlg = GET_FLG_TRUE;
        Prefs.SetInt(_keyName, _getFlg);
    }

    /// <summary>Takes the skin away again (debug panel reset). The key stays in the store, holding 0.</summary>
    public void DebugInitGetFlg()
    {
        _getFlg = GET_FLG_FALSE;
        Prefs.SetInt(_keyName, _getFlg);
    }
}
