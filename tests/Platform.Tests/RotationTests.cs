using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests;

public class RotationTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    public static TheoryData<float, float, float, Vector3, Vector3> Turns => new()
    {
        // Euler angles, the axis turned, where it ends up.
        { 0, 90, 0, Vector3.UnitZ, Vector3.UnitX },     // yaw takes forward to the right
        { 90, 0, 0, Vector3.UnitY, Vector3.UnitZ },     // pitch takes up to forward
        { 90, 0, 0, Vector3.UnitZ, -Vector3.UnitY },    // ... and forward down
        { 0, 0, 90, Vector3.UnitX, Vector3.UnitY },     // roll takes right to up
        { 90, 90, 0, Vector3.UnitZ, -Vector3.UnitY },   // x before y: forward goes down and stays down
        { 0, 90, 90, Vector3.UnitX, Vector3.UnitY },    // z before y: right goes up and stays up
        { 90, 0, 90, Vector3.UnitX, Vector3.UnitZ },    // z before x: right goes up, then up goes forward
        { -90, 0, 0, Vector3.UnitY, -Vector3.UnitZ },   // a creature pitched -90 swims along -up = +z
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Euler_angles_turn_z_then_x_then_y_in_a_left_handed_world(float x, float y, float z, Vector3 axis, Vector3 expected)
    {
        Near(expected, Rotation.Rotate(Rotation.Euler(x, y, z), axis));
    }

    [Fact]
    public void Euler_angles_survive_a_round_trip()
    {
        for (var x = -80; x <= 80; x += 20)
        for (var y = 0; y < 360; y += 45)
        for (var z = 0; z < 360; z += 60)
        {
            var q = Rotation.Euler(x, y, z);
            var back = Rotation.ToEuler(q);
            var again = Rotation.Euler(back);
            Assert.True(MathF.Abs(Quaternion.Dot(q, again)) > 0.99999f, $"({x},{y},{z}) came back as {back}");
            Assert.InRange(back.X, 0f, 360f);
            Assert.InRange(back.Y, 0f, 360f);
        }
    }

    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-1f, 0f, 270f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(1f, 1f, 45f)]
    public void Look_rotation_in_the_plane_has_yaw_atan2_x_z_and_no_roll(float vx, float vz, float yaw)
    {
        var angles = Rotation.ToEuler(Rotation.LookRotation(new Vector3(vx, 0, vz)));
        Assert.Equal(yaw, angles.Y, 3);
        Assert.Equal(0f, angles.X, 3);
        Assert.Equal(0f, angles.Z, 3);
    }

    [Fact]
    public void Look_rotation_along_zero_is_the_identity()
    {
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero));
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_vector_and_keeps_up_up()
    {
        var v = new Vector3(3, 2, -1);
        var q = Rotation.LookRotation(v);
        Near(Vector3.Normalize(v), Rotation.Rotate(q, Vector3.UnitZ));
        Assert.True(Rotation.Rotate(q, Vector3.UnitY).Y > 0);
        Assert.True(MathF.Abs(Vector3.Dot(Rotation.Rotate(q, Vector3.UnitX), Vector3.UnitY)) < 1e-5f);
    }

    [Fact]
    public void Reflect_mirrors_about_the_normal_and_lerp_clamps()
    {
        Near(new Vector3(1, 0, 1), Rotation.Reflect(new Vector3(1, 0, -1), new Vector3(0, 0, 2)));
        Assert.Equal(10f, Rotation.Lerp(0, 10, 1.5f));
        Assert.Equal(0f, Rotation.Lerp(0, 10, -1f));
    }
}
