using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// A stored object hierarchy of the resource store, parsed once from its file and cloned as often as
/// the game likes. Clones are built straight from the parsed tree: no file is read again.
/// </summary>
public sealed class Template : Asset
{
    public Template(string path, NodeDef root) : base(path)
    {
        Root = root;
    }

    public NodeDef Root { get; }

    /// <summary>
    /// Clones the template into <paramref name="scene"/>. With a parent, the template's own values become
    /// the clone's local values under it; with a position and rotation, those are the clone's world pose.
    /// Enable hooks run once the whole clone is built; begin hooks wait until before its first frame hook.
    /// </summary>
    public GameObject Instantiate(Scene scene, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var builder = new TemplateBuilder(scene, Run.Current.Resources);
        var root = builder.Build(Root, parent);
        if (position is Vector3 p)
            root.Transform.Position = p;
        if (rotation is Quaternion r)
            root.Transform.Rotation = r;
        builder.Finish();
        if (root.ActiveInHierarchy)
            GameObject.NotifySubtree(root, true);
        return root;
    }
}

/// <summary>A parsed scene file: its top-level objects.</summary>
public sealed class SceneDef
{
    public SceneDef(string name, string file, List<NodeDef> roots)
    {
        Name = name;
        File = file;
        Roots = roots;
    }

    public string Name { get; }
    public string File { get; }
    public List<NodeDef> Roots { get; }

    /// <summary>Builds every object of the scene into <paramref name="scene"/>, then activates them.</summary>
    public void Populate(Scene scene)
    {
        var builder = new TemplateBuilder(scene, Run.Current.Resources);
        var built = builder.BuildScene(Roots);
        builder.Finish();
        foreach (var o in built)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy)
                GameObject.NotifySubtree(o, true);
        }
    }
}

/// <summary>Where references of one file resolve: from the root of that file's clone (or the scene's top level).</summary>
public sealed class BuildScope
{
    private readonly GameObject? _root;
    private readonly List<GameObject>? _sceneRoots;

    internal BuildScope(ResourceStore store, GameObject root)
    {
        Store = store;
        _root = root;
    }

    internal BuildScope(ResourceStore store, List<GameObject> sceneRoots)
    {
        Store = store;
        _sceneRoots = sceneRoots;
    }

    public ResourceStore Store { get; }

    /// <summary>The object at <paramref name="path"/> for a field of <paramref name="holder"/> (see <see cref="References"/>).</summary>
    public GameObject? Resolve(string path, GameObject holder) =>
        References.Resolve(path, holder, static (o, p) => p.Length == 0 ? o : o.Transform.Find(p)?.GameObject, FromRoot);

    private GameObject? FromRoot(string path)
    {
        if (_root != null)
            return path.Length == 0 || path == "." ? _root : _root.Transform.Find(path)?.GameObject;
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        var top = _sceneRoots!.FirstOrDefault(o => o.Name == first);
        if (top == null || slash < 0)
            return top;
        return top.Transform.Find(path[(slash + 1)..])?.GameObject;
    }
}

/// <summary>Builds objects from parsed nodes without hooks; references are filled in once everything exists.</summary>
internal sealed class TemplateBuilder
{
    private readonly Scene _scene;
    private readonly ResourceStore _store;
    private readonly List<(Component Target, FieldAssign Assign, BuildScope Scope)> _deferred = new();

    public TemplateBuilder(Scene scene, ResourceStore store)
    {
        _scene = scene;
        _store = store;
    }

    public GameObject Build(NodeDef node, Transform? parent) => BuildNode(node, parent, scope: null);

    public List<GameObject> BuildScene(List<NodeDef> roots)
    {
        var built = new List<GameObject>();
        var scope = new BuildScope(_store, built);
        foreach (var node in roots)
            built.Add(BuildNode(node, null, scope));
        return built;
    }

    public void Finish()
    {
        foreach (var (target, assign, scope) in _deferred)
            assign.Field.SetValue(target, assign.Value.Produce(scope, target.GameObject));
        _deferred.Clear();
    }

    /// <param name="scope">The scope of the file that lists this node; null when the node is a file's root.</param>
    private GameObject BuildNode(NodeDef node, Transform? parent, BuildScope? scope)
    {
        GameObject obj;
        BuildScope ownScope;
        if (node.Nested != null)
        {
            // The nested template is a file of its own: its references resolve from its root.
            obj = BuildNode(node.Nested.Root, parent, scope: null);
            ownScope = scope ?? new BuildScope(_store, obj);
        }
        else
        {
            obj = new GameObject(node.Name ?? "GameObject", _scene);
            if (parent != null)
                obj.Transform.SetParent(parent, worldPositionStays: false);
            ownScope = scope ?? new BuildScope(_store, obj);
        }
        if (node.Name != null)
            obj.Name = node.Name;
        if (node.Layer is int layer)
            obj.Layer = layer;
        ApplyPose(obj, node);

        foreach (var def in node.Components)
        {
            var component = def.Type.Create();
            if (def.Enabled is bool enabled && component is Behaviour b)
                b.SetEnabledSilently(enabled);
            obj.AttachSilently(component);
            Assign(component, def.Fields, ownScope);
        }
        foreach (var ov in node.ChildOverrides)
        {
            var child = ov.Path.Length == 0 ? obj : obj.Transform.Find(ov.Path)?.GameObject;
            if (child == null)
            {
                Log.Error($"{node.File}: at {ov.Place}: no child \"{ov.Path}\" to set");
                continue;
            }
            ApplyPose(child, ov);
        }
        foreach (var ov in node.Overrides)
        {
            var target = ov.Path.Length == 0 ? obj : obj.Transform.Find(ov.Path)?.GameObject;
            var component = target?.GetComponent(ov.Type.Type);
            if (component == null)
            {
                Log.Error($"{node.File}: at {ov.Place}: no {ov.Type.Name} to set at \"{ov.Path}\"");
                continue;
            }
            if (ov.Enabled is bool enabled && component is Behaviour b)
                b.SetEnabledSilently(enabled);
            Assign(component, ov.Fields, ownScope);
        }
        foreach (var child in node.Children)
            BuildNode(child, obj.Transform, ownScope);
        return obj;
    }

    /// <summary>Sets what a node or a child override gives of the object itself (its active flag silently, before any hook).</summary>
    private static void ApplyPose(GameObject obj, IPoseDef pose)
    {
        if (pose.Tag != null)
            obj.Tag = pose.Tag;
        if (pose.Position is Vector3 p)
            obj.Transform.LocalPosition = p;
        if (pose.Rotation is Quaternion r)
            obj.Transform.LocalRotation = r;
        if (pose.Scale is Vector3 s)
            obj.Transform.LocalScale = s;
        if (pose.Active is bool active)
            obj.SetActiveSilently(active);
    }

    private void Assign(Component component, List<FieldAssign> fields, BuildScope scope)
    {
        foreach (var assign in fields)
        {
            if (assign.Value.NeedsObjects)
                _deferred.Add((component, assign, scope));
            else
                assign.Field.SetValue(component, assign.Value.Produce(scope, component.GameObject));
        }
    }
}
