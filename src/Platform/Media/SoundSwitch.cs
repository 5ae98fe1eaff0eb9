namespace ReefBounce.Platform;

/// <summary>
/// The sound's on/off switch: the key M turns all sound off and on again (not while a text field takes the typing),
/// and the choice is saved under "SoundMute" (1 off, 0 or absent on), so the next start is as quiet as this one.
/// </summary>
public static class SoundSwitch
{
    public const string SaveKey = "SoundMute";
    public const string ToggleKey = "M";

    /// <summary>At the start of a run: the sound as it was left.</summary>
    internal static void Restore(Run run) => run.Audio.Muted = run.Preferences.GetInt(SaveKey, 0) == 1;

    /// <summary>In the input step of every frame.</summary>
    internal static void Frame(Run run)
    {
        if (!run.Input.KeysDown.Contains(ToggleKey))
            return;
        if (run.Scene.FindSystem<UiControls>()?.Focused != null)
            return; // an M typed into a field is a letter
        Set(run, !run.Audio.Muted);
    }

    /// <summary>Turns the sound off (true) or on, and saves the choice.</summary>
    public static void Set(Run run, bool muted)
    {
        run.Audio.Muted = muted;
        run.Preferences.SetInt(SaveKey, muted ? 1 : 0);
        run.LogBook.Write(LogLevel.Info, muted ? "sound off (M turns it on again)" : "sound on");
    }
}
