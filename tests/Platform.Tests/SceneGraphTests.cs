/*
 * Checks the object tree: how local and world transforms convert into each other, what a change of
 * parent preserves, and which lookups skip inactive objects. xUnit builds a new instance of the
 * class for each test, so the constructor starts a run before every one and objects made with new
 * GameObject have a current scene to join. Transform tests compare through a tolerance, while
 * lookup tests compare references or ordered names, so a wrong search order fails as surely as a
 * wrong result.
 */
using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests;

public class SceneGraphTests
{
    public SceneGraphTests()
    {
        Run.Start(new RunOptions());
    }

    /// <summary>
    /// Allows a distance below 1e-4, since rotations worked out in floats leave small rounding
    /// errors that exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_follow_a_moved_turned_and_scaled_parent()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Scale applies first, then rotation, then position: (0,0,1) doubles to (0,0,2), the 90
        // degree turn about Y makes it (2,0,0), and adding (10,0,0) gives (12,0,0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        // Setting the world position runs the same steps backwards: the offset from the parent is
        // (0,4,0), the turn about Y leaves it alone, and halving gives a local (0,2,0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_values()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 5);
        parent.Transform.Rotation = Rotation.Euler(0, 180, 0);

        var kept = new GameObject("kept");
        kept.Transform.Position = new Vector3(1, 2, 3);
        kept.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), kept.Transform.Position);

        var moved = new GameObject("moved");
        moved.Transform.Position = new Vector3(1, 2, 3);
        moved.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(new Vector3(1, 2, 3), moved.Transform.LocalPosition);
        // Half a turn about Y negates x and z, so the kept local (1,2,3) becomes (-1,2,-3), and
        // adding (5,0,5) gives (4,2,2).
        Near(new Vector3(4, 2, 2), moved.Transform.Position);

        // Under the parent the local position of kept is (4,2,2). Without the flag the call must
        // still preserve the world pose, or that local value would show up as the world position.
        kept.Transform.SetParent(null);
        Near(new Vector3(1, 2, 3), kept.Transform.Position);
        Assert.Contains(kept, World.CurrentScene.Roots);
        Assert.DoesNotContain(moved, World.CurrentScene.Roots);
    }

    [Fact]
    public void An_object_cannot_become_a_child_of_its_own_descendant()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.Transform.SetParent(a.Transform);
        // Accepting this would make a loop, and a walk up the parents of either object would never
        // reach a root.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Children_are_found_by_name_and_by_path()
    {
        var root = new GameObject("root");
        var body = new GameObject("Body");
        var net = new GameObject("Net");
        body.Transform.SetParent(root.Transform);
        net.Transform.SetParent(body.Transform);
        Assert.Same(body.Transform, root.Transform.Find("Body"));
        Assert.Same(net.Transform, root.Transform.Find("Body/Net"));
        // A bare name matches direct children, and Net is a grandchild, so it needs the path
        // through Body.
        Assert.Null(root.Transform.Find("Net"));
        Assert.Null(root.Transform.Find("Body/Nope"));
    }

    [Fact]
    public void Finding_by_name_and_tag_sees_only_active_objects()
    {
        var parent = new GameObject("parent");
        var fish = new GameObject("fish") { Tag = "Fish" };
        fish.Transform.SetParent(parent.Transform);
        var other = new GameObject("other") { Tag = "Fish" };
        var stone = new GameObject("stone") { Tag = "Stone" };

        // Order counts in this comparison: fish, a child of the earlier root, comes before the
        // later root other.
        Assert.Equal(new[] { fish, other }, GameObject.FindGameObjectsWithTag("Fish"));
        // Switching the parent off leaves the own flag of fish set; only its effective state
        // changes, and the lookups go by that.
        parent.SetActive(false);
        Assert.False(fish.ActiveInHierarchy);
        Assert.True(fish.ActiveSelf);
        Assert.Equal(new[] { other }, GameObject.FindGameObjectsWithTag("Fish"));
        Assert.Null(GameObject.Find("fish"));
        Assert.Same(stone, GameObject.FindWithTag("Stone"));
        Assert.Null(GameObject.FindWithTag("stone")); // tags are case-sensitive
    }

    [Fact]
    public void Components_in_children_are_found_depth_first_with_the_object_itself_first()
    {
        //   root(Holder)
        //    ├─ a(Probe)
        //    │   └─ a1(Probe)
        //    ├─ off(Probe, inactive)
        //    └─ b(Probe)
        var root = new GameObject("root");
        root.AddComponent<Holder>();
        GameObject Child(string name, GameObject parent)
        {
            var o = new GameObject(name);
            o.Transform.SetParent(parent.Transform);
            o.AddComponent<Probe>();
            return o;
        }
        var a = Child("a", root);
        Child("a1", a);
        var off = Child("off", root);
        off.SetActive(false);
        Child("b", root);

        Assert.Equal(new[] { "a", "a1", "b" }, root.GetComponentsInChildren<Probe>().Select(p => p.Name));
        Assert.Equal(new[] { "a", "a1", "off", "b" }, root.GetComponentsInChildren<Probe>(includeInactive: true).Select(p => p.Name));
        Assert.Equal("a", root.GetComponentInChildren<Probe>()!.Name);
        // Holder and Probe both derive from Script, so asking for the base type shows that the
        // object itself is tried before its children.
        Assert.Same(root.GetComponent<Holder>(), root.GetComponentInChildren<Script>());
        Assert.Same(root.GetComponent<Holder>(), a.GetComponentInParent<Holder>());
    }
}
