using System.Globalization;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// Developer switches (--switch NAME[=VALUE]): turn on the game's dormant features for a run, so they can be tried
/// and looked at in the window, and by tests and the tools in a headless run. They change only the run's shared
/// state, never the saved game. Given to the game (<see cref="ReefBounceGame"/>), they are set when a host starts and
/// run after each of its frames, in the window and headless alike.
/// </summary>
public sealed class DevSwitches
{
    /// <summary>The longest test catalogue of skins="N".</summary>
    public const int MaxSkins = 99;

    public const string Names = "game-skip, failed-skip, one-more, no-skins, video-recording, debug, collection-gacha, skins=N, reward-coins=N, clear-mode=bonus|review";

    private GlobalDataScript.E_GAME_MODE? _clearMode;
    private GameObject? _convertedStage;
    private int _skins;

    private readonly List<Action> _apply = new();
    private readonly List<string> _given = new();

    public bool Any => _given.Count > 0;

    /// <summary>The switches as they were given ("game-skip", "reward-coins=50"), in order.</summary>
    public IReadOnlyList<string> Given => _given;

    /// <summary>Adds one switch; null when it was taken, else what is wrong with it.</summary>
    public string? Add(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return "--switch needs a name: " + Names;
        var eq = text.IndexOf('=');
        var name = eq < 0 ? text : text[..eq];
        var value = eq < 0 ? null : text[(eq + 1)..];
        if (name is not ("reward-coins" or "clear-mode" or "skins") && value != null)
            return $"--switch {name} takes no value";
        if (name == "clear-mode")
        {
            _clearMode = value switch
            {
                "bonus" => GlobalDataScript.E_GAME_MODE.BONUS_CLEAR,
                "review" => GlobalDataScript.E_GAME_MODE.REVIEW_CLEAR,
                _ => null,
            };
            if (_clearMode == null)
                return $"--switch clear-mode takes bonus or review, not \"{value}\"";
            _given.Add(text);
            return null;
        }
        if (name == "skins")
        {
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var skins) || skins < 1 || skins > MaxSkins)
                return $"--switch skins=N needs a whole number of skins from 1 to {MaxSkins}, not \"{value}\"";
            _skins = skins;
            _apply.Add(() => GameMainScript.InitSkinCatalogue(skins));
            _given.Add(text);
            return null;
        }
        Action? apply = name switch
        {
            "game-skip" => () => GlobalDataScript.GameSkipFlg = true,
            "one-more" => () => GlobalDataScript.OneMoreFlg = true,
            "failed-skip" => () => GlobalDataScript.FailedSkipFlg = true,
            "no-skins" => () => GlobalDataScript.SkinsFlg = false,
            "video-recording" => () => GlobalDataScript.VideoRecordingFlg = true,
            "debug" => () => GlobalDataScript.DebugFlg = true,
            "collection-gacha" => () => GlobalDataScript.CollectionGachaFlg = true,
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

    /// <summary>Sets the switches in the host's run and runs <see cref="AfterFrame"/> after each of its frames.</summary>
    public void Install(GameHost host)
    {
        Apply();
        host.FrameEnded += AfterFrame;
    }

    /// <summary>Sets the switches in the current run; call it before the first frame.</summary>
    public void Apply()
    {
        foreach (var apply in _apply)
            apply();
        if (_given.Count > 0)
            Log.Info("developer switches on: " + string.Join(", ", _given));
    }

    /// <summary>
    /// Run after every frame: with clear-mode, a clear becomes the bonus clear or the review clear (nothing in the
    /// game leads there by itself). The creature may swim through the goal again, which clears once more: the bonus
    /// is offered again (it cannot be taken twice), the review prompt only after a level's first clear.
    /// </summary>
    public void AfterFrame()
    {
        // The play scene puts the game's five skins back each time it starts; the test catalogue takes their place again.
        if (_skins > 0 && GlobalDataScript.ItemObjList.Count != _skins)
            GameMainScript.InitSkinCatalogue(_skins);
        if (_clearMode is not { } mode || GlobalDataScript.GameMode != GlobalDataScript.E_GAME_MODE.CLEAR)
            return;
        var stage = GameMainScript.CurrentStage;
        if (stage == null || (mode == GlobalDataScript.E_GAME_MODE.REVIEW_CLEAR && ReferenceEquals(stage, _convertedStage)))
            return;
        _convertedStage = stage;
        GlobalDataScript.GameMode = mode;
    }

    private static Action? RewardCoins(string? value)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var coins) || coins < 1 || coins > GlobalDataScript.COIN_MAX)
            return null;
        return () => GlobalDataScript.CollectionCoinNum = coins;
    }
}
