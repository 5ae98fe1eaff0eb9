using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// The failure panel's reason line: says in the player's language why the level was failed (for a goal reached
/// too early, how many more fish were needed). Empty when no reason is known.
/// </summary>
public sealed class UIFailReasonScript : Script
{
    private TextLabel? _label;
    private StageController.E_FAIL_REASON _shown = (StageController.E_FAIL_REASON)(-1);
    private int _shownShort = -1;
    private int _tableVersion = -1;

    public override void OnEnable() => Refresh();

    public override void Update() => Refresh();

    /// <summary>The text table's key for a reason; null for none.</summary>
    public static string? KeyOf(StageController.E_FAIL_REASON reason) => reason switch
    {
        StageController.E_FAIL_REASON.TOO_EARLY => "FAIL_TOO_EARLY",
        StageController.E_FAIL_REASON.NET => "FAIL_NET",
        StageController.E_FAIL_REASON.DIVER => "FAIL_DIVER",
        StageController.E_FAIL_REASON.AWAY => "FAIL_AWAY",
        _ => null,
    };

    private void Refresh()
    {
        _label ??= GameObject.GetComponent<TextLabel>();
        var reason = StageController.FailReason;
        var fishShort = StageController.FailFishShort;
        if (_label == null || (reason == _shown && fishShort == _shownShort && _tableVersion == LanguageScript.TableVersion))
            return;
        _shown = reason;
        _shownShort = fishShort;
        _tableVersion = LanguageScript.TableVersion;
        var key = KeyOf(reason);
        _label.Text = key == null ? "" : LanguageScript.Format(key, fishShort);
    }
}
