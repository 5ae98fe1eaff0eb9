/*
 * Turns the JSON text of a template or scene into a NodeDef tree that no longer needs the text.
 * ParseTemplate and ParseScene set the current file, walk the nodes through ParseNode, and only
 * then run CheckReferences, since a reference may name an object further down the file. Each field
 * value is read by the declared type of the component's field, found through the store's registry.
 * Nested templates come from the store in the middle of the walk. The current file is kept in
 * fields, so an instance must finish one file before it starts another.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace ReefBounce.Platform;

/// <summary>
/// Reads template and scene files. A node is an object with optional "name", "tag", "layer", "active",
/// "position", "rotation" (Euler degrees), "scale", "components" and "children"; or an instance of
/// another template ("template": path) with overrides of those and "set" for field values of its
/// components. Every problem is a <see cref="SceneDataException"/> that names the file and the place.
/// </summary>
public sealed class TemplateParser
{
    private static readonly string[] NodeKeys =
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "set", "$comment",
    };

    /// <summary>
    /// Holds the paths of the templates being parsed on this thread, shared by all parser instances
    /// so that a nested load through another parser is seen too. It has no initializer because one
    /// on a thread-static field runs for the first thread only; ParseTemplate creates the set
    /// instead.
    /// </summary>
    [ThreadStatic] private static HashSet<string>? _parsing;

    private readonly ResourceStore _store;
    private string _file = "";
    /// <summary>
    /// Set together with _file at the start of a parse, so that errors name the right file.
    /// </summary>
    private JsonData _json = new("");

    public TemplateParser(ResourceStore store)
    {
        _store = store;
    }

    public Template ParseTemplate(string path, string file, string json)
    {
        _file = file;
        _json = new JsonData(file);
        _parsing ??= new HashSet<string>(StringComparer.Ordinal);
        // If A nests B and B nests A, the second attempt to add A returns false and stops the
        // recursion. The throw stands before the try on purpose: inside it, the finally block
        // would remove the entry that the outer parse of A still needs.
        if (!_parsing.Add(path))
            throw new SceneDataException(file, "$", $"template {path} contains itself");
        try
        {
            // The document can be disposed on return because the nodes hold converted values and
            // strings, not JSON elements.
            using var doc = _json.Parse(json);
            var root = ParseNode(doc.RootElement, "$");
            var template = new Template(path, root);
            // The root node is both where the walk starts and where paths from the file's root
            // begin.
            CheckReferences(root, root, "$");
            return template;
        }
        finally
        {
            // Runs after a failed parse as well; a path left in the set would make the next
            // attempt on this thread report a cycle.
            _parsing.Remove(path);
        }
    }

    public SceneDef ParseScene(string name, string file, string json)
    {
        _file = file;
        _json = new JsonData(file);
        using var doc = _json.Parse(json);
        var top = doc.RootElement;
        if (top.ValueKind != JsonValueKind.Object)
            throw Error("$", "a scene file must hold an object with \"objects\"");
        foreach (var p in top.EnumerateObject())
        {
            if (p.Name is not ("name" or "objects" or "$comment"))
                throw Error("$." + p.Name, $"unknown key \"{p.Name}\" (a scene has \"name\" and \"objects\")");
        }
        if (!top.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw Error("$", "a scene file must have an \"objects\" array");
        var roots = new List<NodeDef>();
        var i = 0;
        foreach (var o in objects.EnumerateArray())
            roots.Add(ParseNode(o, $"$.objects[{i++}]"));
        // A scene's references start at the name of a top-level object.
        var sceneRoot = new NodeDef { File = file, Place = "$", Name = "" };
        // This extra node only serves the check and does not enter the SceneDef. With it,
        // "Canvas/Button" resolves by the same NodeDef.Resolve as in a template: first a top-level
        // object "Canvas", then its child "Button".
        sceneRoot.Children.AddRange(roots);
        for (var k = 0; k < roots.Count; k++)
            CheckReferences(roots[k], sceneRoot, $"$.objects[{k}]");
        return new SceneDef(name, file, roots);
    }

    private NodeDef ParseNode(JsonElement e, string place)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Error(place, "an object node must be a JSON object");
        foreach (var p in e.EnumerateObject())
        {
            if (!NodeKeys.Contains(p.Name))
                throw Error($"{place}.{p.Name}", $"unknown key \"{p.Name}\" (a node has {string.Join(", ", NodeKeys.Where(k => k != "$comment"))})");
        }
        // File and Place stay with the node so that the builder can still say where a problem lies
        // when the JSON is gone.
        var node = new NodeDef { File = _file, Place = place };
        if (e.TryGetProperty("template", out var t))
        {
            var path = _json.String(t, place + ".template");
            // Tested before the store is asked, so a path that fails the test is not looked up.
            if (!AssetPaths.IsSafeRelative(path))
                throw Error(place + ".template", $"\"{path}\" is not a resource path");
            var nested = _store.Load<Template>(path);
            if (nested == null)
                throw Error(place + ".template", $"no template at \"{path}\" (or it does not load: see the error above)");
            // The instance points at the loaded template and does not copy it. Its changes must go
            // into this node's own values, Overrides and ChildOverrides; writing to nested.Root
            // would change every other user of that template object.
            node.Nested = nested;
        }
        else if (e.TryGetProperty("set", out _))
        {
            throw Error(place + ".set", "\"set\" belongs to an instance of a template (\"template\": path)");
        }
        // A key that is absent leaves its property null, meaning "not given", and the builder then
        // keeps what the nested template or the new object has. A missing name makes EffectiveName
        // fall back to the nested template's name, then to "GameObject".
        if (e.TryGetProperty("name", out var name))
            node.Name = _json.String(name, place + ".name");
        if (e.TryGetProperty("layer", out var layer))
            node.Layer = _json.Int(layer, place + ".layer");
        ParsePose(node, e, place);
        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array)
                throw Error(place + ".components", "must be an array of components");
            var i = 0;
            foreach (var c in comps.EnumerateArray())
                node.Components.Add(ParseComponent(c, $"{place}.components[{i++}]"));
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                throw Error(place + ".children", "must be an array of nodes");
            var i = 0;
            // Each level adds its index to the place, so the third child of the first child is
            // "$.children[0].children[2]".
            foreach (var c in children.EnumerateArray())
                node.Children.Add(ParseNode(c, $"{place}.children[{i++}]"));
        }
        // Must follow the template and the components: ParseOverrides looks up its targets with
        // Resolve and EffectiveComponents, which read what was stored above.
        if (e.TryGetProperty("set", out var set))
            ParseOverrides(node, set, place + ".set");
        return node;
    }

    private ComponentDef ParseComponent(JsonElement e, string place)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Error(place, "a component must be a JSON object with \"type\"");
        if (!e.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw Error(place, "a component needs \"type\"");
        // The type is fetched by key before the loop because every field needs it, so "type" may
        // stand anywhere in the object.
        var type = FindType(typeName.GetString()!, place + ".type");
        var def = new ComponentDef { Type = type, Place = place };
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name is "type" or "$comment")
                continue;
            // Taken here as the component's own flag and not looked up among the type's fields.
            // ParseOverrides treats the key the same way.
            if (p.Name == "enabled")
            {
                def.Enabled = _json.Bool(p.Value, $"{place}.enabled");
                continue;
            }
            def.Fields.Add(ParseField(type, p, $"{place}.{p.Name}"));
        }
        return def;
    }

    private void ParseOverrides(NodeDef node, JsonElement set, string place)
    {
        if (set.ValueKind != JsonValueKind.Object)
            throw Error(place, "\"set\" must map component types to field values");
        foreach (var entry in set.EnumerateObject())
        {
            // "Type" sets the instance's own component, "Child/Path:Type" one of a child's.
            var key = entry.Name;
            // The last colon separates the two, so a child's name may hold one: "A:B:Door" gives
            // path "A:B" and type "Door". Without a colon the path is "", which Resolve answers
            // with the instance itself.
            var colon = key.LastIndexOf(':');
            var path = colon < 0 ? "" : key[..colon];
            var typeName = colon < 0 ? key : key[(colon + 1)..];
            var entryPlace = $"{place}.{key}";
            // Resolve goes through EffectiveChildren, so the path also reaches objects inside
            // templates that the nested template itself nests.
            var target = node.Resolve(path);
            if (target == null)
                throw Error(entryPlace, $"no child \"{path}\" in {node.EffectiveName}");
            // A reserved word for the object itself, tested before the registry is asked for a
            // component type of that name.
            if (typeName == "GameObject")
            {
                node.ChildOverrides.Add(ParseChildOverride(path, entry.Value, entryPlace));
                continue;
            }
            var type = FindType(typeName, entryPlace);
            // A base type's name also matches a derived component. The fields are then looked up
            // on the named type, so those that only the derived class declares need its own name
            // in the key.
            if (!target.EffectiveComponents.Any(c => type.Type.IsAssignableFrom(c.Type)))
                throw Error(entryPlace, $"{target.EffectiveName} has no {typeName} to set");
            if (entry.Value.ValueKind != JsonValueKind.Object)
                throw Error(entryPlace, "must be an object of field values");
            var ov = new OverrideDef { Path = path, Type = type, Place = entryPlace };
            foreach (var p in entry.Value.EnumerateObject())
            {
                if (p.Name == "enabled")
                    ov.Enabled = _json.Bool(p.Value, $"{entryPlace}.enabled");
                else
                    ov.Fields.Add(ParseField(type, p, $"{entryPlace}.{p.Name}"));
            }
            node.Overrides.Add(ov);
        }
    }

    /// <summary>
    /// Fewer keys than a node has: ChildOverrideDef has no name or layer, and components or
    /// children cannot be added to a nested template's child from here.
    /// </summary>
    private static readonly string[] ChildOverrideKeys = { "tag", "active", "position", "rotation", "scale", "$comment" };

    private ChildOverrideDef ParseChildOverride(string path, JsonElement e, string place)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Error(place, "must be an object of \"position\", \"rotation\", \"scale\", \"active\" or \"tag\"");
        _json.CheckKeys(e, place, ChildOverrideKeys);
        var ov = new ChildOverrideDef { Path = path, Place = place };
        ParsePose(ov, e, place);
        return ov;
    }

    /// <summary>"tag", "active", "position", "rotation" (Euler degrees) and "scale", where given.</summary>
    private void ParsePose(IPoseDef into, JsonElement e, string place)
    {
        // Only keys that are present are written, because the builder skips null. A "position" of
        // [0, 0, 0] therefore moves the object to its parent's origin, while leaving the key out
        // keeps the position it had.
        if (e.TryGetProperty("tag", out var tag))
            into.Tag = _json.String(tag, place + ".tag");
        if (e.TryGetProperty("active", out var active))
            into.Active = _json.Bool(active, place + ".active");
        if (e.TryGetProperty("position", out var pos))
            into.Position = _json.Vector3(pos, place + ".position");
        // Converted once here, so that building a clone only copies the quaternion.
        if (e.TryGetProperty("rotation", out var rot))
            into.Rotation = Rotation.Euler(_json.Vector3(rot, place + ".rotation"));
        if (e.TryGetProperty("scale", out var scale))
            into.Scale = _json.Vector3(scale, place + ".scale");
    }

    private FieldAssign ParseField(ComponentType type, JsonProperty p, string place)
    {
        // Field returns null for a name the type lacks, and also for read-only fields and for
        // non-public ones without [SceneData], so all of these end in the same error.
        var field = type.Field(p.Name) ?? throw Error(place, $"{type.Name} has no field \"{p.Name}\" that data may set");
        return new FieldAssign(field, ParseValue(field.FieldType, p.Value, place));
    }

    private ValueDef ParseValue(Type type, JsonElement v, string place)
    {
        // Comes before the type tests so that null works alike for texts, assets, references,
        // handlers and arrays, whose readers below would refuse it.
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType)
                throw Error(place, $"null is not a {TypeName(type)}");
            return new ConstValue(null);
        }
        if (type == typeof(int))
            return new ConstValue(_json.Int(v, place));
        if (type == typeof(long))
        {
            // Same rule as JsonData.Int with the wider range: a fraction or an overflow fails.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l))
                return new ConstValue(l);
            throw Error(place, $"expected a whole number, found {JsonData.Show(v)}");
        }
        if (type == typeof(float))
            return new ConstValue(_json.Float(v, place));
        if (type == typeof(double))
            return new ConstValue((double)_json.Float(v, place));
        if (type == typeof(bool))
            return new ConstValue(_json.Bool(v, place));
        if (type == typeof(string))
            return new ConstValue(_json.String(v, place));
        if (type.IsEnum)
        {
            // A flags enum takes several names: "FreezePositionY, FreezeRotation".
            var s = _json.String(v, place);
            var flags = type.GetCustomAttribute<FlagsAttribute>() != null;
            // For an enum without [Flags] the whole text is one name, so "A, B" is refused there.
            var names = flags ? s.Split(',', StringSplitOptions.TrimEntries) : new[] { s };
            foreach (var n in names)
            {
                // Enum.Parse alone would also take numbers such as "7", so each piece must first
                // be an exact, case-sensitive name. An empty piece, as after the comma in "A,", is
                // refused too.
                if (!Enum.GetNames(type).Contains(n, StringComparer.Ordinal))
                    throw Error(place, $"\"{n}\" is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
            }
            // Enum.Parse joins the names with a bitwise or: values 1 and 4 give 5.
            return new ConstValue(Enum.Parse(type, string.Join(", ", names)));
        }
        if (type == typeof(Vector3))
            return new ConstValue(_json.Vector3(v, place));
        if (type == typeof(Vector2))
        {
            var f = _json.Floats(v, place, 2, 2);
            return new ConstValue(new Vector2(f[0], f[1]));
        }
        if (type == typeof(Quaternion))
            return new ConstValue(Rotation.Euler(_json.Vector3(v, place)));
        if (type == typeof(Color))
        {
            var f = _json.Floats(v, place, 3, 4);
            // Alpha may be left out and is then opaque: [1, 0, 0] becomes (1, 0, 0, 1).
            return new ConstValue(new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f));
        }
        if (typeof(Asset).IsAssignableFrom(type))
        {
            var path = _json.String(v, place);
            if (!AssetPaths.IsSafeRelative(path))
                throw Error(place, $"\"{path}\" is not a resource path");
            if (!_store.Exists(type, path))
            {
                // A missing picture or sound costs the player only that picture or sound: say so and go on without it.
                if (type == typeof(Sprite) || type == typeof(SoundClip))
                {
                    // The exception is created for its message only and not thrown, so the log
                    // line has the same form as a real parse error.
                    _store.LogBook.Write(LogLevel.Error, Error(place, $"no {type.Name} at \"{path}\"; left empty").Message);
                    return new ConstValue(null);
                }
                throw Error(place, $"no {type.Name} at \"{path}\"");
            }
            // Keeps only type and path; the asset is loaded in AssetValue.Produce when a clone is
            // made.
            return new AssetValue(type, path);
        }
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("ref", out var r) || r.ValueKind != JsonValueKind.String)
                throw Error(place, $"expected {{\"ref\": \"path/in/this/file\"}} for a {type.Name}, found {JsonData.Show(v)}");
            // The path is not resolved yet, because its object may not have been parsed.
            // CheckReferences tests it once the tree is complete, and RefValue.Produce finds the
            // real object in each clone.
            return new RefValue(r.GetString()!, type, _file, place);
        }
        if (type == typeof(ControlHandler) || ControlHandler.ValueTypeOf(type) != null)
            return ParseHandler(type, v, place);
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            if (v.ValueKind != JsonValueKind.Array)
                throw Error(place, $"expected an array, found {JsonData.Show(v)}");
            var items = new List<ValueDef>();
            var i = 0;
            // Items go through ParseValue again, so lists of references, handlers or further
            // arrays work, and an error names the item, as in "items[2]". An empty array gives an
            // empty collection, not null.
            foreach (var item in v.EnumerateArray())
                items.Add(ParseValue(element, item, $"{place}[{i++}]"));
            return new ArrayValue(type, element, items.ToArray());
        }
        throw Error(place, $"a field of type {TypeName(type)} cannot be set from data");
    }

    private ValueDef ParseHandler(Type handlerType, JsonElement v, string place)
    {
        if (v.ValueKind != JsonValueKind.Object)
            throw Error(place, "a handler is {\"ref\": path, \"script\": type, \"method\": name}");
        var path = v.TryGetProperty("ref", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString()! : References.Self;
        if (!v.TryGetProperty("script", out var s) || s.ValueKind != JsonValueKind.String)
            throw Error(place, "a handler needs \"script\"");
        if (!v.TryGetProperty("method", out var m) || m.ValueKind != JsonValueKind.String)
            throw Error(place, "a handler needs \"method\"");
        var script = FindType(s.GetString()!, place + ".script");
        // ControlHandler calls its method on a Script, so another kind of component could not be
        // bound when the clone is built.
        if (!typeof(Script).IsAssignableFrom(script.Type))
            throw Error(place + ".script", $"{script.Name} is not a script");
        var methodName = m.GetString()!;
        // The lookup below finds non-public methods as well, so this name test is what limits the
        // methods that data can bind.
        if (!ControlHandler.IsHandlerName(methodName))
            throw Error(place + ".method", $"\"{methodName}\" cannot be bound to a control: only methods named PointerUp… or OnClick… can");
        // A control that tells a value (a toggle's state, a field's text) may call a method that takes it.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var valueType = ControlHandler.ValueTypeOf(handlerType);
        // The overload that takes the value wins: for a ControlHandler<bool>, OnClickMute(bool) is
        // chosen before OnClickMute(). ControlHandler later counts the parameters to decide
        // whether to pass the value. GetMethod does not return private methods of a base class, so
        // an inherited handler must be at least protected.
        var method = (valueType == null ? null : script.Type.GetMethod(methodName, flags, new[] { valueType }))
            ?? script.Type.GetMethod(methodName, flags, Type.EmptyTypes);
        if (method == null)
        {
            var wanted = valueType == null ? "without parameters" : $"without parameters or taking one {valueType.Name}";
            throw Error(place + ".method", $"{script.Name} has no method {methodName} {wanted}");
        }
        return new HandlerValue(path, script, method, handlerType, _file, place);
    }

    /// <summary>Every reference of a file must name an object of that file.</summary>
    private void CheckReferences(NodeDef node, NodeDef root, string place)
    {
        foreach (var c in node.Components)
        {
            foreach (var f in c.Fields)
                CheckValue(f.Value, root, node);
        }
        foreach (var o in node.Overrides)
        {
            // An override's references start at the child whose component receives them, as they
            // do at build time, when Produce is given that component's object. The root stays that
            // of the file which wrote the override.
            var holder = node.Resolve(o.Path) ?? node;
            foreach (var f in o.Fields)
                CheckValue(f.Value, root, holder);
        }
        // Walks Children and not EffectiveChildren: a nested template's nodes belong to another
        // file, and their references resolve from that file's root.
        foreach (var child in node.Children)
            CheckReferences(child, root, child.Place);
    }

    /// <summary>
    /// Uses the same References.Resolve as BuildScope, on nodes instead of built objects, so the
    /// check follows the search order that a clone will use.
    /// </summary>
    private static NodeDef? Find(string path, NodeDef root, NodeDef holder) =>
        References.Resolve(path, holder, static (n, p) => n.Resolve(p), root.Resolve);

    private void CheckValue(ValueDef value, NodeDef root, NodeDef holder)
    {
        // Constants and assets match no case because they point at no object.
        switch (value)
        {
            case RefValue r:
                var target = Find(r.Path, root, holder) ?? throw Error(r.Place, $"no object at \"{r.Path}\" in this file");
                // Only component targets need this test, since GameObject and Transform references
                // are met by any object found. A field of a base type accepts a derived component.
                if (typeof(Component).IsAssignableFrom(r.TargetType) && !target.EffectiveComponents.Any(c => r.TargetType.IsAssignableFrom(c.Type)))
                    throw Error(r.Place, $"{target.EffectiveName} has no {r.TargetType.Name}");
                break;
            case HandlerValue h:
                var owner = Find(h.Path, root, holder) ?? throw Error(h.Place, $"no object at \"{h.Path}\" in this file");
                if (!owner.EffectiveComponents.Any(c => h.Script.Type.IsAssignableFrom(c.Type)))
                    throw Error(h.Place, $"{owner.EffectiveName} has no {h.Script.Name}");
                break;
            case ArrayValue a:
                // Items share the array's holder, so "." inside a list still means the object that
                // has the field.
                foreach (var item in a.Items)
                    CheckValue(item, root, holder);
                break;
        }
    }

    /// <summary>
    /// The registry compares names ordinally, so a difference in case alone makes a type unknown.
    /// </summary>
    private ComponentType FindType(string name, string place) =>
        _store.Registry.Find(name) ?? throw Error(place, $"unknown component type \"{name}\"");

    private SceneDataException Error(string place, string problem) => _json.Error(place, problem);

    private static string TypeName(Type t) => t.Name;
}
