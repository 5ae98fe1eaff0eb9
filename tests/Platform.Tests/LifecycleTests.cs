/*
 * Checks when a headless host calls the hooks of scripts: enable, begin, frame, disable, teardown,
 * pause and delayed calls. Probe scripts append "name:hook" lines to the static Probe.Journal, and
 * most tests compare that list, so the order of its lines is the result under test. xUnit makes a
 * new instance for each test, so the constructor empties the shared journal and sets up a fresh
 * world before it, and Dispose ends that world after it. Each test reads Host first, then makes
 * its objects, then steps frames by hand.
 */
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests;

public class LifecycleTests : IDisposable
{
    private readonly TestWorld _world = new();

    public LifecycleTests()
    {
        // The journal is static and outlives a test, so lines left by an earlier one would break
        // the exact list comparisons below.
        Probe.Journal.Clear();
        _world.Write("Spawned", """{ "name": "spawned", "components": [ { "type": "Probe" } ] }""");
    }

    public void Dispose() => _world.Dispose();

    private HeadlessHost Host => _world.Host;

    /// <summary>
    /// The parent is set before the Probe is added. Under an inactive parent the script is then
    /// never live, whereas the other order would add it to an active object first.
    /// </summary>
    private static Probe MakeProbe(string name, GameObject? parent = null)
    {
        var o = new GameObject(name);
        if (parent != null)
            o.Transform.SetParent(parent.Transform);
        return o.AddComponent<Probe>();
    }

    [Fact]
    public void Begin_runs_once_before_the_first_frame_hook_and_enable_at_each_activation()
    {
        _ = Host;
        var p = MakeProbe("p");
        Host.Step();
        Host.Step();
        p.GameObject.SetActive(false);
        Host.Step();
        p.GameObject.SetActive(true);
        Host.Step();
        // Two steps give enable, begin and two frames; the step while inactive adds nothing;
        // activation adds enable, and the last step adds a frame with no second begin.
        Assert.Equal(new[] { "p:enable", "p:begin", "p:frame", "p:frame", "p:disable", "p:enable", "p:frame" }, Probe.Journal);
    }

    [Fact]
    public void A_script_on_an_inactive_object_gets_no_hooks_and_begins_when_it_is_activated()
    {
        _ = Host;
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var p = MakeProbe("p", parent);
        Host.RunFrames(3);
        Assert.Empty(Probe.Journal);
        parent.SetActive(true);
        Host.Step();
        Assert.Equal(new[] { "p:enable", "p:begin", "p:frame" }, Probe.Journal);
        // The three frames run while the parent was inactive are not made up for: only the step
        // after activation counts.
        Assert.Equal(1, p.Updates);
    }

    [Fact]
    public void A_clone_made_in_a_frame_hook_begins_before_its_own_first_frame_hook_in_the_next_frame()
    {
        _ = Host;
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        spawner.Spawn = _world.Template("Spawned");
        Host.Step();
        // The clone is enabled inside the spawner's frame hook, yet its begin and frame hooks wait
        // for the next step.
        Assert.Equal(new[] { "spawner:begin", "spawner:frame", "spawned:enable" }, Probe.Journal);
        Probe.Journal.Clear();
        Host.Step();
        // Begin hooks run ahead of the frame hooks, so the clone's begin comes before the frame
        // hook of the older spawner.
        Assert.Equal(new[] { "spawned:begin", "spawner:frame", "spawned:frame" }, Probe.Journal);
    }

    [Fact]
    public void A_clone_made_in_a_begin_hook_begins_in_the_same_frame_before_any_frame_hook()
    {
        _ = Host;
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        spawner.Spawn = _world.Template("Spawned");
        // Moves the cloning from the frame hook, used when this is left unset, to the begin hook.
        spawner.When = "begin";
        Host.Step();
        Assert.Equal(new[] { "spawner:begin", "spawned:enable", "spawned:begin", "spawner:frame", "spawned:frame" }, Probe.Journal);
    }

    [Fact]
    public void Destroy_removes_the_object_and_its_children_at_the_end_of_the_frame_with_teardown_hooks()
    {
        _ = Host;
        var parent = MakeProbe("parent");
        var child = MakeProbe("child", parent.GameObject);
        Host.Step();
        // Drops the lines of the first frame, so that the six expected below come from the
        // destroying frame alone.
        Probe.Journal.Clear();

        World.Destroy(parent.GameObject);
        Assert.False(parent.IsDestroyed); // still there until the end of the frame
        Assert.Same(child.GameObject, GameObject.Find("child"));
        Host.Step();
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(GameObject.Find("child"));
        // Both objects still get their frame hook; then both are disabled before either is torn
        // down, parent first each time.
        Assert.Equal(new[] { "parent:frame", "child:frame", "parent:disable", "child:disable", "parent:teardown", "child:teardown" }, Probe.Journal);
        Host.Step();
        Assert.Equal(6, Probe.Journal.Count);
    }

    [Fact]
    public void A_timed_destroy_happens_at_the_end_of_the_first_frame_past_its_delay()
    {
        _ = Host;
        var p = MakeProbe("p");
        Host.Step(); // t = 1/60, due at 31/60
        World.Destroy(p.GameObject, 0.5f);
        // With the step above this makes 30 frames, so the time is 30/60, one frame short of
        // 31/60.
        Host.RunFrames(29);
        Assert.False(p.IsDestroyed);
        Assert.NotNull(GameObject.Find("p"));
        Host.Step();
        Assert.True(p.IsDestroyed);
        Assert.Contains("p:teardown", Probe.Journal);
    }

    [Fact]
    public void Destroy_now_runs_teardown_at_once()
    {
        _ = Host;
        var p = MakeProbe("p");
        // No frame is stepped in this test, so the teardown line can only come from this call.
        World.DestroyImmediate(p.GameObject);
        Assert.True(p.IsDestroyed);
        Assert.Contains("p:teardown", Probe.Journal);
    }

    [Fact]
    public void Delayed_calls_run_by_name_once_due_and_not_for_destroyed_scripts()
    {
        _ = Host;
        var a = MakeProbe("a");
        var b = MakeProbe("b");
        Host.Step();
        a.Invoke(nameof(Probe.Later), 1f);
        b.Invoke(nameof(Probe.Later), 1f);
        Assert.True(a.IsInvoking(nameof(Probe.Later)));
        World.Destroy(b.GameObject);
        // The calls are made at 1/60 with a delay of 1 s, so they are due at 61/60. These frames
        // end at 60/60 and the next step reaches it.
        Host.RunFrames(59);
        Assert.DoesNotContain("a:later", Probe.Journal);
        Host.Step();
        Assert.Contains("a:later", Probe.Journal);
        Assert.DoesNotContain("b:later", Probe.Journal);
        Assert.False(a.IsInvoking(nameof(Probe.Later)));
    }

    [Fact]
    public void A_delayed_call_of_a_method_that_does_not_exist_is_an_error_line()
    {
        _ = Host;
        var a = MakeProbe("a");
        // The method is named by a plain string that the compiler cannot check, so a wrong name
        // shows up only at run time, as a log line and not an exception.
        a.Invoke("NoSuchMethod", 0f);
        Host.Step();
        Assert.Contains("Probe has no method NoSuchMethod to call later", _world.Errors);
    }

    [Fact]
    public void A_script_that_throws_is_logged_and_the_others_keep_running()
    {
        _ = Host;
        new GameObject("bad").AddComponent<Thrower>();
        var good = MakeProbe("good");
        Host.RunFrames(2);
        // Two updates in two frames show that the exception costs the other script no frame, in
        // the first frame or after it.
        Assert.Equal(2, good.Updates);
        Assert.Contains("frame hook of Thrower on bad failed", _world.Errors);
    }

    [Fact]
    public void Pause_and_resume_reach_every_live_script()
    {
        _ = Host;
        MakeProbe("p");
        var off = MakeProbe("off");
        off.GameObject.SetActive(false);
        Host.Step();
        Host.Host.Pause(true);
        Host.Host.Pause(false);
        // The journal also holds enable, begin and frame lines, so it is filtered by ending. The
        // inactive "off" adds neither line.
        Assert.Equal(new[] { "p:pause", "p:resume" }, Probe.Journal.Where(l => l.EndsWith("pause") || l.EndsWith("resume")));
    }

    [Fact]
    public void Disabling_a_script_stops_its_frame_hooks_but_keeps_it()
    {
        _ = Host;
        var p = MakeProbe("p");
        Host.Step();
        p.Enabled = false;
        Host.RunFrames(3);
        Assert.Equal(1, p.Updates);
        p.Enabled = true;
        Host.Step();
        Assert.Equal(2, p.Updates);
    }
}
