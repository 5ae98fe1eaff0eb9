/*
 * Checks when a requested scene takes effect, what the change tears down, and how a failed first
 * load differs from a later one. Two scenes with one Probe each are written to a temporary assets
 * folder, and the tests advance a headless host frame by frame. LoadScene records a request and
 * the next Step carries it out, so assertions placed between the two still see the old scene. The
 * order of hooks is read from the Probe journal.
 */
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests;

public class SceneManagerTests : IDisposable
{
    private readonly TestWorld _world = new();

    public SceneManagerTests()
    {
        // The journal is static and outlives a test, so entries left by an earlier one would spoil
        // the comparisons.
        Probe.Journal.Clear();
        _world.Write("Scenes/One", """{ "name": "One", "objects": [ { "name": "a", "components": [ { "type": "Probe" } ] } ] }""");
        _world.Write("Scenes/Two", """{ "name": "Two", "objects": [ { "name": "b", "components": [ { "type": "Probe" } ] } ] }""");
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_scene_asked_for_loads_after_the_current_frame_and_replaces_every_object()
    {
        var host = _world.StartScene("One");
        var a = GameObject.Find("a")!;
        var loose = new GameObject("made in code");
        host.RunFrames(30);
        // Thirty frames of 1/60 s make 0.5 s; the step that loaded the scene adds nothing.
        Assert.Equal(30 / 60f, Time.TimeSinceSceneLoad, 4);

        SceneManager.LoadScene("Two");
        Assert.Same(a, GameObject.Find("a")); // nothing changes until the next frame
        // Drops what scene One wrote, so the list below holds the entries of the switching step
        // alone.
        Probe.Journal.Clear();
        host.Step();

        Assert.True(a.IsDestroyed);
        Assert.True(loose.IsDestroyed);
        Assert.Equal("Two", SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("b"));
        Assert.Equal(0f, Time.TimeSinceSceneLoad);
        // The old scene is torn down before the new one starts, and the new scene gets its first
        // frame within the same step, while its clock still reads 0.
        Assert.Equal(new[] { "a:disable", "a:teardown", "b:enable", "b:begin", "b:frame" }, Probe.Journal);
        host.Step();
        Assert.Equal(1 / 60f, Time.TimeSinceSceneLoad, 5);
    }

    [Fact]
    public void An_unknown_scene_is_an_error_line_and_the_current_scene_stays()
    {
        var host = _world.StartScene("One");
        SceneManager.LoadScene("Nowhere");
        host.Step();
        Assert.Equal("One", SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("a"));
        Assert.Contains("no scene named \"Nowhere\"", _world.Errors);
    }

    [Theory]
    [InlineData("Nowhere", "Nowhere.json is missing")]
    [InlineData("Broken", "Broken.json: at $.objects[0].components[0].type: unknown component type")]
    public void A_first_scene_that_does_not_load_stops_the_run_with_the_file_and_the_place(string name, string expected)
    {
        _world.Write("Scenes/Broken", """{ "name": "Broken", "objects": [ { "name": "x", "components": [ { "type": "Nope" } ] } ] }""");
        // The name goes to the constructor as the first scene, and the load happens in the first
        // Step, which is why the exception is expected there.
        var host = new HeadlessHost(new RunOptions { Resources = _world.Store, LogBook = _world.Log }, name);

        var e = Assert.Throws<FirstSceneException>(() => host.Step());

        Assert.Equal(name, e.Scene);
        Assert.Contains(expected, e.Message);
        Assert.Contains(expected, _world.Errors);
        // A later scene that fails is not fatal once a scene has loaded.
        host.Host.LoadScene("One");
        host.Step();
        SceneManager.LoadScene(name);
        host.Step();
        Assert.Equal("One", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Delayed_calls_of_the_old_scene_do_not_run_in_the_new_one()
    {
        var host = _world.StartScene("One");
        GameObject.Find("a")!.GetComponent<Probe>()!.Invoke(nameof(Probe.Later), 0.1f);
        SceneManager.LoadScene("Two");
        // Twenty frames last a third of a second, well past the 0.1 s delay, so a surviving call
        // would have shown up.
        host.RunFrames(20);
        Assert.DoesNotContain(Probe.Journal, l => l.EndsWith(":later"));
    }
}
