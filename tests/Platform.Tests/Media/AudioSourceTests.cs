/*
 * Checks when an audio source starts, stops and changes what is heard, by reading the events that
 * a recording backend writes down instead of playing sound. xUnit builds a new instance for each
 * test, so a test starts with its own world, its own sound files and an empty record. The tests
 * step the headless host, act on a source, then compare the record through the Journal helper,
 * whose lines carry the frame number. That makes the order and the frame of an event part of what
 * is checked.
 */
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Media;

public class AudioSourceTests : IDisposable
{
    private readonly TestWorld _world = new();

    public AudioSourceTests()
    {
        // The template below names its component by the string "AudioSource", so the registry has
        // to know the media components before a test instantiates it.
        MediaComponents.Register(_world.Registry);
        // The files hold four letters of header and no sound, so these clips have no known length
        // and play until something stops them.
        _world.Write("Sound/Swim.wav", "RIFF");
        _world.Write("Sound/Grab.wav", "RIFF");
        _world.Write("Sound/Bgm.ogg", "OggS");
        // The creature with its swim loop on a child that the launch switches on.
        _world.Write("Player", """
            { "name": "Player", "children": [
                { "name": "SwimSound", "active": false,
                  "components": [ { "type": "AudioSource", "Clip": "Sound/Swim", "Loop": true, "PlayOnEnable": true, "Volume": 0.8 } ] } ] }
            """);
    }

    public void Dispose() => _world.Dispose();

    private HeadlessHost Host => _world.Host;
    /// <summary>
    /// The cast holds only while the headless host runs with the recording backend; with another
    /// one it throws here.
    /// </summary>
    private RecordingAudioBackend Audio => (RecordingAudioBackend)Host.Run.Audio;
    private long Frame => Host.Run.Time.FrameCount;
    private SoundClip Sound(string path) => _world.Store.Load<SoundClip>(path)!;

    /// <summary>
    /// One line per event, with the volume cut to two decimals and " loop" only for looping voices,
    /// for example "7 Start Sound/Swim 0.8 loop".
    /// </summary>
    private string[] Journal(string source) =>
        Audio.EventsOf(source).Select(e => $"{e.Frame} {e.Kind} {e.Clip} {e.Volume:0.##}{(e.Loop ? " loop" : "")}").ToArray();

    [Fact]
    public void One_shots_are_recorded_at_the_sources_volume_times_their_scale_and_overlap()
    {
        Host.Step();
        var source = new GameObject("Player").AddComponent<AudioSource>();
        var grab = Sound("Sound/Grab");
        // The recorded volume is the source's volume times the scale: 1 × 2 = 2, then 0.5 × 2 = 1,
        // then 0.5 × 1 = 0.5. The 2 shows that the product is not capped at 1, and the null clip
        // leaves no entry.
        source.PlayOneShot(grab, 2f);
        source.Volume = 0.5f;
        source.PlayOneShot(grab, 2f);
        source.PlayOneShot(grab);
        source.PlayOneShot(null);

        var f = Frame;
        Assert.Equal(new[] { $"{f} OneShot Sound/Grab 2", $"{f} OneShot Sound/Grab 1", $"{f} OneShot Sound/Grab 0.5" }, Journal("Player"));
        Assert.False(source.IsPlaying); // one-shots are not the source's voice
        Assert.Empty(Audio.Sounding);
    }

    [Fact]
    public void A_loop_with_play_on_enable_plays_exactly_while_its_object_is_active()
    {
        Host.Step();
        var player = World.Instantiate(_world.Template("Player"))!;
        var sound = player.Transform.Find("SwimSound")!.GameObject;
        var source = sound.GetComponent<AudioSource>()!;
        Host.Step();
        Assert.Empty(Audio.Events); // built inactive: silent
        Assert.False(source.IsPlaying);

        // Read before the switch, because the start is recorded under the current frame number and
        // not under that of the next step.
        var launch = Frame;
        sound.SetActive(true);
        Host.RunFrames(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(new[] { ("SwimSound", "Sound/Swim", true) }, Audio.Sounding);

        var levelEnd = Frame;
        sound.SetActive(false);
        Host.Step();
        Assert.False(source.IsPlaying);

        var again = Frame;
        sound.SetActive(true);
        // Off and on within one frame is not merged into nothing: the journal gets a Stop and a
        // second Start with the same frame number.
        source.Enabled = false; // a disabled source is as silent as an inactive one
        source.Enabled = true;
        Host.Step();

        World.Destroy(player); // the parent goes, and the loop with it, at the end of the coming frame
        Assert.True(source.IsPlaying);
        Host.Step();
        // Read after the step, unlike the frames above: Destroy only takes effect during that
        // step, so the Stop carries the new number.
        var destroyed = Frame;

        Assert.Equal(new[]
        {
            $"{launch} Start Sound/Swim 0.8 loop",
            $"{levelEnd} Stop Sound/Swim 0.8 loop",
            $"{again} Start Sound/Swim 0.8 loop",
            $"{again} Stop Sound/Swim 0.8 loop",
            $"{again} Start Sound/Swim 0.8 loop",
            $"{destroyed} Stop Sound/Swim 0.8 loop",
        }, Journal("SwimSound"));
        Assert.False(source.IsPlaying);
        Assert.Empty(Audio.Sounding);
    }

    [Fact]
    public void Changing_the_clip_while_it_plays_switches_to_the_new_one_and_otherwise_waits_for_the_next_play()
    {
        Host.Step();
        var source = new GameObject("Bgm").AddComponent<AudioSource>();
        source.Loop = true;
        source.Clip = Sound("Sound/Swim");
        Assert.Empty(Audio.Events);

        source.Play();
        // A new clip on a playing source stops the old voice and starts the new one in the same
        // frame, without another Play.
        source.Clip = Sound("Sound/Bgm");
        Assert.True(source.IsPlaying);
        source.Clip = Sound("Sound/Bgm"); // the same clip again: nothing happens
        // Null ends the voice with a Stop and no Start after it, so the source no longer counts as
        // playing and the next clip has to wait for Play.
        source.Clip = null;
        Assert.False(source.IsPlaying);

        source.Clip = Sound("Sound/Grab"); // not playing: nothing until the next play
        source.Loop = false;
        source.Play();

        var f = Frame;
        Assert.Equal(new[]
        {
            $"{f} Start Sound/Swim 1 loop",
            $"{f} Stop Sound/Swim 1 loop",
            $"{f} Start Sound/Bgm 1 loop",
            $"{f} Stop Sound/Bgm 1 loop",
            $"{f} Start Sound/Grab 1",
        }, Journal("Bgm"));
    }

    [Fact]
    public void Volume_changes_reach_the_playing_voice_and_the_switch_and_master_volume_are_recorded()
    {
        Host.Step();
        var source = new GameObject("Bgm").AddComponent<AudioSource>();
        source.Clip = Sound("Sound/Bgm");
        source.Volume = 0.4f; // nothing playing: nothing to tell
        source.Play();
        source.Volume = 0.2f;
        // The 3 is recorded as 1: the source's own volume is capped, while the scale of a one-shot
        // is not.
        source.Volume = 3f; // at most 1
        AudioOutput.Muted = true;
        // Setting the value it already has adds no second Mute entry to the list below.
        AudioOutput.Muted = true;
        AudioOutput.Volume = 0.5f;
        AudioOutput.Muted = false;

        // The whole record is compared and not one source's journal, since the mute and master
        // volume entries come from the shared output.
        Assert.Equal(new[] { "Start 0.4", "Volume 0.2", "Volume 1", "Mute 0", "MasterVolume 0.5", "Unmute 0" },
            Audio.Events.Select(e => $"{e.Kind} {e.Volume:0.##}"));
        Assert.True(source.IsPlaying); // muting silences; it stops nothing
    }

    [Fact]
    public void A_clip_played_once_ends_after_its_length_and_one_of_unknown_length_plays_until_stopped()
    {
        // This clip is registered directly because it needs a length. At 0.25 s a frame its 0.5 s
        // last two steps: still playing after the first, over after the second.
        _world.Store.Register(new SoundClip("Sound/Chime", null, length: 0.5f));
        Host.FrameTime = 0.25f;
        Host.Step();
        var known = new GameObject("Chime").AddComponent<AudioSource>();
        known.Clip = Sound("Sound/Chime");
        var unknown = new GameObject("Grab").AddComponent<AudioSource>();
        unknown.Clip = Sound("Sound/Grab");
        known.Play();
        unknown.Play();

        Host.Step();
        Assert.True(known.IsPlaying);
        Host.Step();
        Assert.False(known.IsPlaying);
        Assert.True(unknown.IsPlaying);
        unknown.Stop();
        Assert.False(unknown.IsPlaying);
    }

    [Fact]
    public void A_source_that_is_not_live_plays_nothing()
    {
        Host.Step();
        var o = new GameObject("Off");
        var source = o.AddComponent<AudioSource>();
        source.Clip = Sound("Sound/Grab");
        // Set while the object is already active, so it starts nothing by itself; the object is
        // then switched off before either play call.
        source.PlayOnEnable = true;
        o.SetActive(false);
        source.Play();
        source.PlayOneShot(Sound("Sound/Grab"));
        Assert.Empty(Audio.Events);
        Assert.False(source.IsPlaying);
    }
}
