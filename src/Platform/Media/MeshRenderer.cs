using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// Draws a mesh on its object: one of the renderer's named meshes, sized, turned and placed in the object's space,
/// tinted with a main and a second colour. The desktop renderer draws every live renderer of the scene; the headless
/// host only keeps the data, so tests can see what would be drawn. Colour tracks of animations recolour it.
/// </summary>
/// <remarks>
/// <para>A mesh is modelled in a unit cube centred on its origin: the primitives (Box, Sphere, Capsule, Cylinder, Cone,
/// Plane) fill it, and long models (the creatures, Fish, Hand) are one unit long along the mesh's own +z, which is
/// where they face, with +y their up, keeping their own proportions inside the cube. Plants and floor dressing
/// (Seaweed, Coral, Kelp, Shell, Starfish) stand on their origin and grow up to y = 1. <see cref="Size"/> stretches
/// that cube along the mesh's own axes.</para>
/// <para>A few meshes are built to fit their box instead of being stretched (StoneWall, SeaFloor, GoalGate): their
/// stones, sand ripples and tubes keep their size in the world however the object is scaled.</para>
/// </remarks>
public sealed class MeshRenderer : Behaviour, IColorTarget
{
    /// <summary>Scene data: the name of the mesh (see <see cref="KnownMeshes"/>); an unknown name is drawn as a box.</summary>
    public string Mesh = "Box";

    /// <summary>Scene data: the size of the mesh's unit cube in the object's space, before the object's scale.</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>Scene data: where the mesh's origin sits in the object's space.</summary>
    public Vector3 Offset;

    /// <summary>Scene data: the mesh's own turn in the object (Euler angles in degrees, z then x then y), applied after <see cref="Size"/>.</summary>
    public Vector3 Rotation;

    /// <summary>Scene data: the main tint; its alpha below 1 draws the mesh see-through.</summary>
    [SceneData]
    public Color Color { get; set; } = Color.White;

    /// <summary>Scene data: the tint of the parts a mesh paints in its second colour (a belly, stripes, spots, an accent).</summary>
    public Color SecondColor = Color.White;

    /// <summary>Scene data: 0..1, how much the mesh glows by itself rather than being lit.</summary>
    public float Emissive;

    /// <summary>Scene data: lit by the scene's lights; off draws the flat colours (still fogged).</summary>
    public bool Shaded = true;

    /// <summary>Scene data: 0..1, how glossy the surface is (a wet highlight).</summary>
    public float Gloss = 0.3f;

    /// <summary>Scene data: the radius of the soft shadow blob cast straight down on the sea floor; 0 casts none.</summary>
    public float Shadow;

    /// <summary>Scene data: how far the mesh sways or wags by itself (seaweed in the current, a fish's tail); 0 keeps it still.</summary>
    public float Sway;

    /// <summary>
    /// Scene data: the object stays where it is and keeps its colours (reef dressing, the stage's walls), so the
    /// renderer may merge it with other still meshes into one draw. One that moves or is recoloured after all is
    /// drawn on its own from then on.
    /// </summary>
    public bool Static;

    /// <summary>Scene data: a seed for meshes that come in variants (rocks, corals, seaweed); the same seed gives the same shape.</summary>
    public int Variant;

    /// <summary>The names of the meshes the renderer knows.</summary>
    public static readonly IReadOnlyList<string> KnownMeshes = Array.AsReadOnly(new[]
    {
        "Box", "Sphere", "Capsule", "Cylinder", "Cone", "Plane", "Torus", "Net",
        "Rock", "StoneWall", "SeaFloor", "GoalGate", "GoalPortal",
        "Fish", "Creature1", "Creature2", "Creature3", "Creature4", "Creature5",
        "Seaweed", "Kelp", "Coral", "FanCoral", "Shell", "Starfish", "Hand", "Bubble",
    });

    private static readonly RunLocal<HashSet<string>> Reported = new(() => new HashSet<string>(StringComparer.Ordinal));
    private MeshRendererSystem? _system;

    /// <summary>True when the renderer knows <see cref="Mesh"/> by that name.</summary>
    public bool HasKnownMesh => KnownMeshes.Contains(Mesh);

    /// <summary>The matrix (row vectors) that takes the mesh's unit cube into the object's space: size, then turn, then offset.</summary>
    public Matrix4x4 MeshMatrix =>
        Matrix4x4.CreateScale(Size) * Matrix4x4.CreateFromQuaternion(Platform.Rotation.Euler(Rotation)) * Matrix4x4.CreateTranslation(Offset);

    internal override void Activated()
    {
        var scene = GameObject.Scene;
        if (scene == null || GameObject.IsDestroyPending)
            return;
        if (!HasKnownMesh && Reported.Value.Add(Mesh))
            Log.Error($"{this}: no mesh named \"{Mesh}\"; it is drawn as a box");
        _system ??= scene.GetSystem(_ => new MeshRendererSystem());
        _system.Add(this);
    }

    internal override void Deactivated() => _system?.Remove(this);

    internal override void DestroyRequested() => Deactivated();

    internal override void Removed() => Deactivated();

    /// <summary>Set while the renderer is in its scene's list of live renderers.</summary>
    internal bool InSystem { get; set; }
}

/// <summary>The scene's live mesh renderers (active objects, enabled renderers), in the order they went live: what a renderer draws.</summary>
public sealed class MeshRendererSystem
{
    private readonly List<MeshRenderer> _live = new();

    public ListView<MeshRenderer> Live => new(_live);

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.InSystem)
            return;
        renderer.InSystem = true;
        _live.Add(renderer);
    }

    internal void Remove(MeshRenderer renderer)
    {
        if (!renderer.InSystem)
            return;
        renderer.InSystem = false;
        _live.Remove(renderer);
    }
}
