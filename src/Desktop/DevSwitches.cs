using System.Globalization;
using ReefBounce.Game;
using ReefBounce.Platform;

namespace ReefBounce.Desktop;

/// <summary>
/// Developer switches (--switch NAME[=VALUE]): turn on the game's dormant features for a run, so they can be tried
/// and looked at in the window. They change only the run's shared state, never the saved game.
/// </summary>
public sealed class DevSwitches
{
    public const string Names = "game-skip, failed-skip, no-skins, video-recording, reward-coins=N";

    private readonly List<Action> _apply = new();
    private readonly List<string> _given = new();

    public bool Any => _apply.Count > 0;

    /// <summary>Adds one switch; null when it was taken, else what is wrong with it.</summary>
    public string? Add(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return "--switch needs a name: " + Names;
        var eq = text.IndexOf('=');
        var name = eq < 0 ? text : text[..eq];
        var value = eq < 0 ? null : text[(eq + 1)..];
        if (name != "reward-coins" && value != null)
            return $"--switch {name} takes no value";
        Action? apply = name switch
        {
            "game-skip" => () => GlobalDataScript.GameSkipFlg = true,
            "failed-skip" => () => GlobalDataScript.FailedSkipFlg = true,
            "no-skins" => () => GlobalDataScript.SkinsFlg = false,
            "video-recording" => () => GlobalDataScript.VideoRecordingFlg = true,
            "reward-coins" => RewardCoins(value),
            _ => null,
        };
        if (apply == null)
        {
            return name == "reward-coins"
                ? $"--switch reward-coins=N needs a whole number of coins from 1 to {GlobalDataScript.COIN_MAX}, not \"{value}\""
                : $"unknown switch \"{name}\": one of {Names}";
        }
        _apply.Add(apply);
        _given.Add(text);
        return null;
    }

    /// <summary>Sets the switches in the current run; call it before the first frame.</summary>
    public void Apply()
    {
        foreach (var apply in _apply)
            apply();
        if (_given.Count > 0)
            Log.Info("developer switches on: " + string.Join(", ", _given));
    }

    private static Action? RewardCoins(string? value)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var coins) || coins < 1 || coins > GlobalDataScript.COIN_MAX)
            return null;
        return () => GlobalDataScript.CollectionCoinNum = coins;
    }
}
