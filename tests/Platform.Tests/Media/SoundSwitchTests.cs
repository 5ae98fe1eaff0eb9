/*
 * Checks the M key that mutes and unmutes the sound, and that the choice is kept in the
 * preferences. The first test hands one store to two hosts in turn, which stands for closing and
 * restarting the game. The second makes sure that a focused text field takes the key instead.
 */
using ReefBounce.Platform.Tests.Ui;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Media;

public class SoundSwitchTests
{
    private static FrameInput Key(string key)
    {
        var input = new FrameInput { TypedText = key.ToLowerInvariant() };
        // The press arrives both as a key and as typed text, so the switch and a text field could
        // each react to it.
        input.KeysDown.Add(key);
        return input;
    }

    [Fact]
    public void M_turns_the_sound_off_and_on_and_the_choice_outlives_the_run()
    {
        var store = new MemoryPreferenceStore();
        var host = new HeadlessHost(new RunOptions { Preferences = store });
        var audio = (RecordingAudioBackend)host.Run.Audio;
        Assert.False(audio.Muted);

        host.Step(Key("M"));
        Assert.True(audio.Muted);
        Assert.Equal(1, store.GetInt(SoundSwitch.SaveKey));
        Assert.Contains("sound off (M turns it on again)", host.Run.LogBook.Lines(LogLevel.Info));

        // The next start is as quiet as this one was left.
        var again = new HeadlessHost(new RunOptions { Preferences = store });
        // Checked before the first step: the saved choice applies as soon as the run is built.
        Assert.True(again.Run.Audio.Muted);
        again.Step(Key("N"));
        Assert.True(again.Run.Audio.Muted);
        again.Step(Key("M"));
        Assert.False(again.Run.Audio.Muted);
        // The default of −1 tells a stored 0 from a missing entry.
        Assert.Equal(0, store.GetInt(SoundSwitch.SaveKey, -1));
    }

    [Fact]
    public void An_M_typed_into_a_text_field_is_a_letter_not_the_switch()
    {
        using var ui = new UiStage();
        var field = UiStage.Rect("name", 0, 0, 600, 100).AddComponent<TextInput>();
        ui.Tap(0, 0);
        Assert.True(field.IsFocused);
        ui.Frame(Key("M"));
        Assert.Equal("m", field.Text);
        Assert.False(ui.Host.Run.Audio.Muted);
        Assert.False(ui.Host.Run.Preferences.HasKey(SoundSwitch.SaveKey));
    }
}
