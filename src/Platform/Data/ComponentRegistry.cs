using System.Reflection;

namespace ReefBounce.Platform;

/// <summary>
/// The component types that scene data may name, each registered explicitly by the platform or the game.
/// A type name in a file is looked up here and nowhere else, so data can never load other code. Each resource store
/// (so each run, unless runs share a store) has its own: the platform's types, then the game's (<see cref="IGame"/>).
/// </summary>
public sealed class ComponentRegistry
{
    /// <summary>A registry that knows the platform's own component types.</summary>
    public static ComponentRegistry WithPlatform()
    {
        var registry = new ComponentRegistry();
        PlatformComponents.Register(registry);
        return registry;
    }

    private readonly Dictionary<string, ComponentType> _byName = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    /// <summary>
    /// Lets data name <typeparamref name="T"/> (by its class name unless given another). Registering a type again under
    /// the name it has is a no-op: every run registers its game's types, and runs that share a store (the stage solver's
    /// thousands of launches) would otherwise read each type's fields by reflection again on each run.
    /// </summary>
    public void Register<T>(string? name = null) where T : Component, new()
    {
        name ??= typeof(T).Name;
        lock (_gate)
        {
            if (_byName.TryGetValue(name, out var existing))
            {
                if (existing.Type != typeof(T))
                    throw new InvalidOperationException($"component name {name} is taken by {existing.Type.FullName}");
                return;
            }
        }
        var type = new ComponentType(name, typeof(T), () => new T());
        lock (_gate)
        {
            if (_byName.TryGetValue(name, out var existing) && existing.Type != typeof(T))
                throw new InvalidOperationException($"component name {name} is taken by {existing.Type.FullName}");
            _byName.TryAdd(name, type);
        }
    }

    public ComponentType? Find(string name)
    {
        lock (_gate)
            return _byName.TryGetValue(name, out var t) ? t : null;
    }

    public ComponentType? Find(Type type)
    {
        lock (_gate)
            return _byName.Values.FirstOrDefault(t => t.Type == type);
    }

    public IReadOnlyCollection<string> Names
    {
        get
        {
            lock (_gate)
                return _byName.Keys.ToArray();
        }
    }
}

/// <summary>A registered component type: its name in data, its factory and the fields data may fill.</summary>
public sealed class ComponentType
{
    private readonly Func<Component> _create;
    private readonly Dictionary<string, DataMember> _fields = new(StringComparer.Ordinal);

    internal ComponentType(string name, Type type, Func<Component> create)
    {
        Name = name;
        Type = type;
        _create = create;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral)
                    continue;
                if (!f.IsPublic && f.GetCustomAttribute<SceneDataAttribute>() == null)
                    continue;
                _fields.TryAdd(f.Name, new DataMember(f.Name, f.FieldType, f.SetValue));
            }
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (p.GetCustomAttribute<SceneDataAttribute>() == null || p.SetMethod == null)
                    continue;
                _fields.TryAdd(p.Name, new DataMember(p.Name, p.PropertyType, p.SetValue));
            }
        }
    }

    public string Name { get; }
    public Type Type { get; }

    public Component Create() => _create();

    public DataMember? Field(string name) => _fields.TryGetValue(name, out var f) ? f : null;

    public IEnumerable<string> FieldNames => _fields.Keys;
}

/// <summary>A field, or a property marked [SceneData], that scene data may set.</summary>
public sealed class DataMember
{
    private readonly Action<object, object?> _set;

    public DataMember(string name, Type type, Action<object, object?> set)
    {
        Name = name;
        FieldType = type;
        _set = set;
    }

    public string Name { get; }
    public Type FieldType { get; }

    public void SetValue(object target, object? value) => _set(target, value);
}
