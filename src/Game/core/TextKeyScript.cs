using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// Gives the text label on its object the text table's row named <see cref="Key"/>, in the player's language,
/// each time the object is shown and whenever the table is loaded again (a language switch). Scene data names a
/// label's text this way rather than writing it out.
/// </summary>
public sealed class TextKeyScript : Script
{
    /// <summary>Scene data: the key of a row of the text table (its third column).</summary>
    public string Key = "";

    private int _tableVersion = -1;

    public override void OnEnable() => Apply();

    public override void Update()
    {
        if (_tableVersion != LanguageScript.TableVersion)
            Apply();
    }

    /// <summary>Puts the row's text on the label.</summary>
    public void Apply()
    {
        _tableVersion = LanguageScript.TableVersion;
        var label = GameObject.GetComponent<TextLabel>();
        if (label == null || Key.Length == 0)
            return;
        label.Text = LanguageScript.GetStr(Key);
    }
}
