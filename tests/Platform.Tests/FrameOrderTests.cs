/*
 * Pins the order of work inside one frame by comparing a complete journal. The host's
 * PhaseObserver, the Recorder system and the Probe components all add to the shared Probe.Journal,
 * so their entries interleave as they really ran. The journal is static and has to be cleared
 * before each stretch to be compared.
 */
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests;

public class FrameOrderTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Recorder : IPhysicsPhase, IControlPhase
    {
        public void Simulate(float deltaTime)
        {
            Probe.Journal.Add("physics");
            // A clone made by a contact hook begins before the frame hooks of the same frame.
            if (Spawn != null)
            {
                World.Instantiate(Spawn);
                Spawn = null;
            }
        }

        public void ProcessControls(InputState input) => Probe.Journal.Add("controls");

        /// <summary>
        /// Works once: Simulate clears it after cloning, so later frames add no further clones.
        /// </summary>
        public Template? Spawn;
    }

    [Fact]
    public void One_frame_runs_input_scene_change_begin_physics_controls_delayed_calls_frame_hooks_end_of_frame()
    {
        _world.Write("Scenes/Main", """{ "name": "Main", "objects": [ { "name": "p", "components": [ { "type": "Probe" } ] } ] }""");
        _world.Write("Spawned", """{ "name": "spawned", "components": [ { "type": "Probe" } ] }""");
        Probe.Journal.Clear();
        var host = _world.Host;
        var phases = new List<FramePhase>();
        host.Host.PhaseObserver = phases.Add;
        host.Host.LoadScene("Main");
        host.Step();
        // GetValues returns the phases in order of value, so the enum itself is the expected
        // sequence.
        Assert.Equal(Enum.GetValues<FramePhase>(), phases);

        var recorder = host.Scene.GetSystem(_ => new Recorder());
        recorder.Spawn = _world.Template("Spawned");
        var p = host.Scene.Roots.Single().GetComponent<Probe>()!;
        // A delay of zero still waits for the delayed-calls phase of the next step. Destroy is
        // deferred as well: p runs its call and its frame hook before it is disabled and torn down
        // at the end.
        p.Invoke(nameof(Probe.Later), 0f);
        World.Destroy(p.GameObject);
        Probe.Journal.Clear();
        host.Host.PhaseObserver = ph => Probe.Journal.Add("<" + ph + ">");
        host.Step();

        Assert.Equal(new[]
        {
            "<Input>", "<SceneChange>", "<Begin>",
            "<Physics>", "physics", "spawned:enable",
            "<Controls>", "controls",
            "<DelayedCalls>", "p:later",
            "<FrameHooks>", "spawned:begin", "p:frame", "spawned:frame",
            "<EndOfFrame>", "p:disable", "p:teardown",
        }, Probe.Journal);
    }
}
