using System.Numerics;
using ReefBounce.Desktop.Rendering;

namespace ReefBounce.Desktop.Tests.Rendering;

/// <summary>
/// The library hands out a mesh's data without uploading it (the still things are merged from their data alone), and
/// uploads only what is drawn on its own; so with no window at all it builds, keeps and lets go of its meshes.
/// </summary>
public class MeshLibraryTests
{
    [Theory]
    [InlineData("Rock", 2, "Rock", 2)]
    [InlineData("Sphere", 3, "Sphere", 0)] // a mesh without variants has one
    [InlineData("NoSuchMesh", 1, "Box", 0)] // an unknown name is a box
    [InlineData("Seaweed", 7, "Seaweed", 7)] // a variant past the preloaded ones is built when asked for
    public void The_data_is_built_once_per_mesh_and_variant(string name, int variant, string sameAsName, int sameAsVariant)
    {
        using var library = new MeshLibrary();
        library.Preload();
        var data = library.GetData(name, variant);
        Assert.Same(data, library.GetData(sameAsName, sameAsVariant));
        Assert.True(data.Indices.Count > 0);
    }

    [Fact]
    public void The_preloaded_data_is_handed_out_without_building_it_again()
    {
        using var library = new MeshLibrary();
        library.Preload();
        var rock = library.GetData("Rock", 1);
        Assert.Equal(MeshLibrary.Build("Rock", 1, Models.Detail.Play).Indices, rock.Indices);
        Assert.Same(rock, library.GetData("Rock", 1));
    }

    [Fact]
    public void Meshes_built_to_size_are_kept_per_size_to_five_centimetres()
    {
        using var library = new MeshLibrary();
        library.PrepareSized(new List<(string, Vector3, int)> { ("StoneWall", new Vector3(1f, 3f, 48f), 0) });
        var wall = library.GetSizedData("StoneWall", new Vector3(1.01f, 3f, 48f), 0);
        Assert.Same(wall, library.GetSizedData("StoneWall", new Vector3(1f, 3f, 48f), 0));
        var shorter = library.GetSizedData("StoneWall", new Vector3(1f, 3f, 40f), 0);
        Assert.NotSame(wall, shorter);
        var (min, max) = wall.Bounds();
        var (shortMin, shortMax) = shorter.Bounds();
        Assert.InRange(max.Z - min.Z - (shortMax.Z - shortMin.Z), 7.5f, 8.5f);
    }
}
