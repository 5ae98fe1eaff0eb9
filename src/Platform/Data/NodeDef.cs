using System.Numerics;
using System.Reflection;

namespace ReefBounce.Platform;

/// <summary>One object of a parsed template or scene file, or an instance of another template with overrides.</summary>
public sealed class NodeDef : IPoseDef
{
    public required string File { get; init; }
    public required string Place { get; init; }
    public string? Name { get; set; }
    public string? Tag { get; set; }
    public int? Layer { get; set; }
    public bool? Active { get; set; }
    public Vector3? Position { get; set; }
    public Quaternion? Rotation { get; set; }
    public Vector3? Scale { get; set; }
    public List<ComponentDef> Components { get; } = new();
    public List<NodeDef> Children { get; } = new();

    /// <summary>For an instance of another template: that template.</summary>
    public Template? Nested { get; set; }

    /// <summary>For an instance: field values set on the nested template's components.</summary>
    public List<OverrideDef> Overrides { get; } = new();

    /// <summary>For an instance: the pose, active flag or tag of one of the nested template's children ("Child:GameObject").</summary>
    public List<ChildOverrideDef> ChildOverrides { get; } = new();

    /// <summary>The name the object gets: its own, else the nested template's.</summary>
    public string EffectiveName => Name ?? Nested?.Root.EffectiveName ?? "GameObject";

    /// <summary>The children as the built object has them: the nested template's first, then its own.</summary>
    public IEnumerable<NodeDef> EffectiveChildren =>
        Nested == null ? Children : Nested.Root.EffectiveChildren.Concat(Children);

    /// <summary>The component types the built object carries.</summary>
    public IEnumerable<ComponentType> EffectiveComponents =>
        (Nested == null ? Enumerable.Empty<ComponentType>() : Nested.Root.EffectiveComponents).Concat(Components.Select(c => c.Type));

    public int CountObjects() => 1 + EffectiveChildren.Sum(c => c.CountObjects());

    /// <summary>Follows a path of names ("Body/Net", "./Body/Net") from this node; "" or "." is the node itself.</summary>
    public NodeDef? Resolve(string path)
    {
        path = References.WithoutDot(path);
        if (path.Length == 0)
            return this;
        var node = this;
        foreach (var part in path.Split('/'))
        {
            node = node.EffectiveChildren.FirstOrDefault(c => c.EffectiveName == part);
            if (node == null)
                return null;
        }
        return node;
    }
}

/// <summary>A component of a node with the field values the file gives it.</summary>
public sealed class ComponentDef
{
    public required ComponentType Type { get; init; }
    public required string Place { get; init; }
    public bool? Enabled { get; set; }
    public List<FieldAssign> Fields { get; } = new();
}

/// <summary>Field values for a component of a nested template: on its root, or on a child by path.</summary>
public sealed class OverrideDef
{
    public required string Path { get; init; }
    public required ComponentType Type { get; init; }
    public required string Place { get; init; }
    public bool? Enabled { get; set; }
    public List<FieldAssign> Fields { get; } = new();
}

public sealed record FieldAssign(DataMember Field, ValueDef Value);

/// <summary>A value from a file, ready to be produced for each clone.</summary>
public abstract class ValueDef
{
    /// <summary>True when the value points at objects of the clone and must wait until the whole tree exists.</summary>
    public virtual bool NeedsObjects => false;

    /// <summary>The value for one clone; <paramref name="owner"/> is the object whose component gets it (references start there).</summary>
    public abstract object? Produce(BuildScope scope, GameObject owner);
}

/// <summary>A number, text, vector, colour or enum: the same boxed value for every clone.</summary>
public sealed class ConstValue : ValueDef
{
    public ConstValue(object? value)
    {
        Value = value;
    }

    public object? Value { get; }

    public override object? Produce(BuildScope scope, GameObject owner) => Value;
}

/// <summary>A sprite, sound, text or template by resource path, looked up (cached) when a clone is made.</summary>
public sealed class AssetValue : ValueDef
{
    public AssetValue(Type type, string path)
    {
        Type = type;
        Path = path;
    }

    public Type Type { get; }
    public string Path { get; }

    public override object? Produce(BuildScope scope, GameObject owner) => scope.Store.Load(Type, Path);
}

/// <summary>An array or list of values; a fresh one for every clone.</summary>
public sealed class ArrayValue : ValueDef
{
    public ArrayValue(Type collectionType, Type elementType, ValueDef[] items)
    {
        CollectionType = collectionType;
        ElementType = elementType;
        Items = items;
    }

    public Type CollectionType { get; }
    public Type ElementType { get; }
    public ValueDef[] Items { get; }

    public override bool NeedsObjects => Items.Any(i => i.NeedsObjects);

    public override object? Produce(BuildScope scope, GameObject owner)
    {
        var array = System.Array.CreateInstance(ElementType, Items.Length);
        for (var i = 0; i < Items.Length; i++)
            array.SetValue(Items[i].Produce(scope, owner), i);
        if (CollectionType.IsArray)
            return array;
        var list = (System.Collections.IList)Activator.CreateInstance(CollectionType)!;
        foreach (var item in array)
            list.Add(item);
        return list;
    }
}

/// <summary>An object of the same file by path (see <see cref="References"/>), or one of its components.</summary>
public sealed class RefValue : ValueDef
{
    public RefValue(string path, Type targetType, string file, string place)
    {
        Path = path;
        TargetType = targetType;
        File = file;
        Place = place;
    }

    public string Path { get; }
    public Type TargetType { get; }
    public string File { get; }
    public string Place { get; }

    public override bool NeedsObjects => true;

    public override object? Produce(BuildScope scope, GameObject owner)
    {
        var target = scope.Resolve(Path, owner);
        if (target == null)
        {
            Log.Error($"{File}: at {Place}: no object at \"{Path}\" in the clone");
            return null;
        }
        if (TargetType == typeof(GameObject))
            return target;
        if (TargetType == typeof(Transform))
            return target.Transform;
        var component = target.GetComponent(TargetType);
        if (component == null)
            Log.Error($"{File}: at {Place}: {target.Name} has no {TargetType.Name}");
        return component;
    }
}

/// <summary>A control handler: a PointerUp… or OnClick… method of a script on an object of the same file.</summary>
public sealed class HandlerValue : ValueDef
{
    public HandlerValue(string path, ComponentType script, MethodInfo method, Type handlerType, string file, string place)
    {
        Path = path;
        Script = script;
        Method = method;
        HandlerType = handlerType;
        File = file;
        Place = place;
    }

    public string Path { get; }
    public ComponentType Script { get; }
    public MethodInfo Method { get; }

    /// <summary><see cref="ControlHandler"/>, or the <see cref="ControlHandler{T}"/> of the value the control tells.</summary>
    public Type HandlerType { get; }

    public string File { get; }
    public string Place { get; }

    public override bool NeedsObjects => true;

    public override object? Produce(BuildScope scope, GameObject owner)
    {
        var target = scope.Resolve(Path, owner);
        var script = target?.GetComponent(Script.Type) as Script;
        if (script == null)
        {
            Log.Error($"{File}: at {Place}: no {Script.Name} at \"{Path}\" in the clone");
            return null;
        }
        return HandlerType == typeof(ControlHandler)
            ? new ControlHandler(script, Method)
            : Activator.CreateInstance(HandlerType, script, Method);
    }
}

/// <summary>
/// A bound control handler: calling it runs the script's method. The method takes no parameter, or (for a handler of
/// a control that tells a value: a toggle's state, a field's text, a slider's value) that value.
/// </summary>
public class ControlHandler
{
    private readonly bool _takesValue;

    public ControlHandler(Script target, MethodInfo method)
    {
        Target = target;
        Method = method;
        _takesValue = method.GetParameters().Length == 1;
    }

    public Script Target { get; }
    public MethodInfo Method { get; }
    public string MethodName => Method.Name;

    /// <summary>True for the names a control may call: those beginning with PointerUp or OnClick.</summary>
    public static bool IsHandlerName(string name) =>
        name.StartsWith("PointerUp", StringComparison.Ordinal) || name.StartsWith("OnClick", StringComparison.Ordinal);

    /// <summary>The type of the value the handler's control tells, or null for a control that tells none.</summary>
    public static Type? ValueTypeOf(Type handlerType) =>
        handlerType.IsGenericType && handlerType.GetGenericTypeDefinition() == typeof(ControlHandler<>) ? handlerType.GetGenericArguments()[0] : null;

    public void Invoke() => Call(null);

    private protected void Call(object? value)
    {
        if (Target.IsDestroyed)
            return;
        var scene = Target.GameObject.Scene;
        if (scene == null)
            return;
        scene.CallHook(Target, Method.Name, s => Method.Invoke(s, _takesValue ? new[] { value } : null));
    }
}

/// <summary>A handler of a control that tells a value when it calls: its method may take that value.</summary>
public sealed class ControlHandler<T> : ControlHandler
{
    public ControlHandler(Script target, MethodInfo method) : base(target, method)
    {
    }

    public void Invoke(T value) => Call(value);
}
