using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>What a track of a clip drives on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>The local position.</summary>
    Position,

    /// <summary>The local rotation as Euler degrees; the angles are interpolated, so 0 to 360 is a whole turn.</summary>
    Rotation,

    /// <summary>The local scale.</summary>
    Scale,

    /// <summary>The object's own active flag; it steps from key to key, it is never blended.</summary>
    Active,

    /// <summary>The colour of the object's <see cref="IColorTarget"/> (an image, a text label, a tinted mesh).</summary>
    Color,

    /// <summary>
    /// The turn about the local z axis in degrees, counter-clockwise on the canvas (x only); interpolated as a number,
    /// so 0 to 1800 spins five whole turns (a dial, a burst).
    /// </summary>
    Angle,
}

/// <summary>
/// A key of a track: a time in seconds from the clip's start and a value. Positions, rotations and scales
/// use x, y, z; colours use x, y, z, w as r, g, b, a; active flags use x (1 on, 0 off).
/// </summary>
public readonly record struct Keyframe(float Time, Vector4 Value)
{
    /// <summary>How the value travels from this key to the next one (straight by default).</summary>
    public Ease Ease { get; init; }

    public static Keyframe Of(float time, Vector3 value) => new(time, new Vector4(value, 0f));

    public static Keyframe Of(float time, Color value) => new(time, new Vector4(value.R, value.G, value.B, value.A));

    public static Keyframe Of(float time, bool active) => new(time, new Vector4(active ? 1f : 0f, 0f, 0f, 0f));
}

/// <summary>One property of one object, driven by keys: the object is a child by path from the player's object ("" is that object).</summary>
public sealed class AnimationTrack
{
    private readonly Keyframe[] _keys;

    public AnimationTrack(string path, AnimatedProperty property, IReadOnlyList<Keyframe> keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (keys.Count == 0)
            throw new ArgumentException($"the {property} track of \"{path}\" has no keys", nameof(keys));
        for (var i = 1; i < keys.Count; i++)
        {
            if (keys[i].Time < keys[i - 1].Time)
                throw new ArgumentException($"the keys of the {property} track of \"{path}\" are not in time order", nameof(keys));
        }
        Path = path;
        Property = property;
        _keys = keys.ToArray();
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>
    /// The value at <paramref name="time"/>: the first key's before it, the last key's after it, and in between
    /// a line from key to key shaped by the earlier key's <see cref="Keyframe.Ease"/> (for active flags: the value of
    /// the last key reached).
    /// </summary>
    public Vector4 Sample(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time)
            return keys[0].Value;
        var last = keys[^1];
        if (time >= last.Time)
            return last.Value;
        var i = 1;
        while (keys[i].Time <= time)
            i++;
        var a = keys[i - 1];
        if (Property == AnimatedProperty.Active)
            return a.Value;
        var b = keys[i];
        var span = b.Time - a.Time;
        return span <= 0f ? b.Value : Vector4.Lerp(a.Value, b.Value, a.Ease.Apply((time - a.Time) / span));
    }
}

/// <summary>
/// A clip of the resource store (a ".clip.json" file under Resources/) or one written inside a controller:
/// a length in seconds and the tracks it drives.
/// </summary>
public sealed class AnimationClip : Asset
{
    public AnimationClip(string path, float length, IReadOnlyList<AnimationTrack> tracks) : base(path)
    {
        if (!(length > 0f) || !float.IsFinite(length))
            throw new ArgumentException($"clip {path} must last longer than 0 seconds", nameof(length));
        Length = length;
        Tracks = tracks.ToArray();
    }

    /// <summary>Seconds from the start to the end of the clip.</summary>
    public float Length { get; }

    public IReadOnlyList<AnimationTrack> Tracks { get; }
}
