/*
 * Checks the life of a particle effect: what starts it, how its play time counts, and what ends
 * it. A recording backend keeps the play and stop events, and the scene's particle system lists
 * the effects now playing; the tests compare both with the component's own state. Frames are fixed
 * at 0.25 s, so play times are exact multiples that can be compared without tolerance.
 */
using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Media;

public class ParticleEffectTests : IDisposable
{
    private readonly TestWorld _world = new();

    public ParticleEffectTests()
    {
        MediaComponents.Register(_world.Registry);
        // Built inactive, so PlayOnEnable has no effect until a test switches the object on and
        // thereby picks the starting frame.
        _world.Write("Star", """
            { "name": "Star", "position": [1, 2, 0], "active": false,
              "components": [ { "type": "ParticleEffect", "Effect": "Sparkle", "PlayOnEnable": true, "Duration": 0.5 } ] }
            """);
        _world.Host.FrameTime = 0.25f;
    }

    public void Dispose() => _world.Dispose();

    private HeadlessHost Host => _world.Host;
    private RecordingEffectsBackend Effects => (RecordingEffectsBackend)Host.Run.Effects;
    private long Frame => Host.Run.Time.FrameCount;

    private string[] Journal() => Effects.Events.Select(e => $"{e.Frame} {e.Kind} {e.Effect} {e.Source} {e.PlayTime:0.##}").ToArray();

    [Fact]
    public void A_play_is_recorded_keeps_its_own_time_and_stops_by_itself_after_its_duration()
    {
        Host.Step();
        var star = World.Instantiate(_world.Template("Star"))!;
        var effect = star.GetComponent<ParticleEffect>()!;
        Host.Step();
        Assert.Empty(Effects.Events);

        var shown = Frame;
        star.SetActive(true);
        Assert.True(effect.IsPlaying);
        Host.Step();
        Assert.Equal(0f, effect.PlayTime); // the frame it began in
        Assert.Same(effect, Host.Scene.FindSystem<ParticleEffectSystem>()!.Playing.Single());
        Host.Step();
        Assert.Equal(0.25f, effect.PlayTime);
        Host.Step();

        // The three steps bring the play time to 0, 0.25 and 0.5. The last equals the duration, so
        // the effect ends in that step and its Stop is recorded at shown + 3.
        Assert.False(effect.IsPlaying);
        Assert.Empty(Host.Scene.FindSystem<ParticleEffectSystem>()!.Playing);
        Assert.Equal(new[] { $"{shown} Play Sparkle Star 0", $"{shown + 3} Stop Sparkle Star 0.5" }, Journal());
        Assert.Equal(new Vector3(1, 2, 0), Effects.Events[0].Position);
    }

    [Fact]
    public void A_looping_effect_plays_until_stopped_and_any_effect_stops_with_its_object()
    {
        Host.Step();
        var net = new GameObject("Net");
        var bubbles = net.AddComponent<ParticleEffect>();
        bubbles.Effect = "Bubbles";
        bubbles.Loop = true;
        var splash = new GameObject("Splash").AddComponent<ParticleEffect>();
        splash.Effect = "Splash";
        splash.Duration = 0f; // until stopped

        var start = Frame;
        bubbles.Play();
        splash.Play();
        Host.RunFrames(6);
        Assert.True(bubbles.IsPlaying);
        // Six frames count as five, since the first one stays at 0: 5 × 0.25 = 1.25.
        Assert.Equal(1.25f, bubbles.PlayTime); // past its 1 s duration, still counting
        Assert.True(splash.IsPlaying);

        // Playing again resets the time and records a new Play with no Stop before it. Of the two
        // stops that follow, only the first is recorded.
        bubbles.Play(); // again: from the start
        Assert.Equal(0f, bubbles.PlayTime);
        bubbles.Stop();
        bubbles.Stop();
        splash.Enabled = false;
        var stop = Frame;
        bubbles.Play();
        // Destruction waits for the coming step, so this Stop is recorded at stop + 1. Its play
        // time is still 0 because that step is the effect's first frame.
        World.Destroy(net);
        Host.Step();

        Assert.Equal(new[]
        {
            $"{start} Play Bubbles Net 0",
            $"{start} Play Splash Splash 0",
            $"{stop} Play Bubbles Net 0",
            $"{stop} Stop Bubbles Net 0",
            $"{stop} Stop Splash Splash 1.25",
            $"{stop} Play Bubbles Net 0",
            $"{stop + 1} Stop Bubbles Net 0",
        }, Journal());
        Assert.Empty(Host.Scene.FindSystem<ParticleEffectSystem>()!.Playing);
    }

    [Fact]
    public void An_effect_that_is_not_live_does_not_play()
    {
        Host.Step();
        var star = World.Instantiate(_world.Template("Star"))!;
        var effect = star.GetComponent<ParticleEffect>()!;
        // Three ways that must all stay silent: Play on an inactive object, activation with the
        // component disabled in spite of PlayOnEnable, and Play on a disabled component. The first
        // call is not kept for later either.
        effect.Play();
        effect.Enabled = false;
        star.SetActive(true);
        effect.Play();
        Assert.False(effect.IsPlaying);
        Assert.Empty(Effects.Events);
    }
}
