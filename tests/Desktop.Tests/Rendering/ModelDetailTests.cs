using System.Numerics;
using ReefBounce.Desktop.Rendering;

namespace ReefBounce.Desktop.Tests.Rendering;

/// <summary>
/// The creatures and the fish come in two details: in full for the big pictures of the skins, and lighter for play,
/// where only their small round parts lose facets. The lighter one must take the same room (the same body and fins,
/// so the same size once fitted to its length) and the big pictures must keep every facet.
/// </summary>
public class ModelDetailTests
{
    [Theory]
    [InlineData("Fish")]
    [InlineData("Creature1")]
    [InlineData("Creature2")]
    [InlineData("Creature3")]
    [InlineData("Creature4")]
    [InlineData("Creature5")]
    public void Play_detail_is_lighter_and_the_same_size(string name)
    {
        var full = MeshLibrary.Build(name, 0, Models.Detail.Full);
        var play = MeshLibrary.Build(name, 0, Models.Detail.Play);
        Assert.True(play.Indices.Count < full.Indices.Count, $"{name}: {play.Indices.Count / 3} triangles in play against {full.Indices.Count / 3}");
        var (fullMin, fullMax) = full.Bounds();
        var (playMin, playMax) = play.Bounds();
        // Within 1 % of the length: under a pixel of a creature a hundred pixels long.
        Assert.True(Vector3.Distance(fullMin, playMin) < 0.01f && Vector3.Distance(fullMax, playMax) < 0.01f,
            $"{name}: full {fullMin}..{fullMax}, play {playMin}..{playMax}");
    }

    [Theory]
    [InlineData("Fish")]
    [InlineData("Creature1")]
    [InlineData("Creature5")]
    public void The_skin_pictures_are_built_in_full(string name)
    {
        // The skin pictures are made from the plain build; it must not be the play detail.
        Assert.Equal(MeshLibrary.Build(name, 0, Models.Detail.Full).Indices.Count, MeshLibrary.Build(name, 0).Indices.Count);
    }
}
