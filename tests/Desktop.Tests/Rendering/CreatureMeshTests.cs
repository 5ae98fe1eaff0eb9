using ReefBounce.Desktop.Rendering;

namespace ReefBounce.Desktop.Tests.Rendering;

/// <summary>
/// A vertex's paint says in its alpha whether it takes the skin's tint or keeps a fixed colour. A triangle whose
/// corners disagree smears the fixed colour into the tint across the whole triangle, which on a coarse body reads as a
/// blurred square patch in the collection's large picture: markings must be parts of their own.
/// </summary>
public class CreatureMeshTests
{
    [Theory]
    [InlineData("Creature1")]
    [InlineData("Creature2")]
    [InlineData("Creature3")]
    [InlineData("Creature4")]
    [InlineData("Creature5")]
    public void No_triangle_blends_a_fixed_colour_into_the_tint(string creature)
    {
        var m = MeshLibrary.Build(creature, 0);
        var mixed = 0;
        for (var i = 0; i < m.Indices.Count; i += 3)
        {
            var fixedCorners = 0;
            for (var k = 0; k < 3; k++)
                fixedCorners += m.Paints[m.Indices[i + k]].A == Paint.NoTint ? 1 : 0;
            if (fixedCorners is 1 or 2)
                mixed++;
        }
        Assert.Equal(0, mixed);
    }
}
