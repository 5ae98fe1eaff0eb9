/*
 * Checks how an animation key's ease bends the way to the next key, first by sampling the loaded
 * clip and then by playing it on an object. Clips are written as JSON into a test world and loaded
 * through its store, so reading the ease is tested along with its curve. Bad eases must make the
 * load fail with a message.
 */
using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Media;

public class EaseTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The named eases are cubic: "in" gives 0.5³ = 0.125, "out" 1 − 0.5³ = 0.875, and "inOut" 4 ×
    /// 0.25³ = 0.0625 at a quarter. Four numbers are the control points x1, y1, x2, y2 of a Bézier
    /// curve.
    /// </summary>
    public static TheoryData<string, float, float> Shapes => new()
    {
        // ease, share of the time, share of the way
        { "linear", 0.25f, 0.25f },
        { "in", 0.5f, 0.125f },
        { "out", 0.5f, 0.875f },
        { "inOut", 0.25f, 0.0625f },
        { "inOut", 0.75f, 0.9375f },
        { "[0, 0, 1, 1]", 0.3f, 0.3f },
        { "[0.25, 0.1, 0.25, 1]", 0.5f, 0.8024f },   // the style sheets' "ease"
        { "[0.3, 1.6, 0.7, 1]", 0.5f, 1.1f },         // a hop overshoots
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_key_shapes_the_way_to_the_next_key_with_its_ease_and_the_angle_track_turns_about_z(string ease, float time, float way)
    {
        // A named ease needs JSON quotes, while a list goes in as it stands.
        var json = ease.StartsWith('[') ? ease : $"\"{ease}\"";
        _world.Write("Anim/Spin.clip.json", $$"""
            { "length": 1, "tracks": [
              { "property": "angle", "keys": [ { "time": 0, "value": 0, "ease": {{json}} }, { "time": 1, "value": 1000 } ] } ] }
            """);
        _ = _world.Host;
        var clip = _world.Store.Load<AnimationClip>("Anim/Spin")!;
        Assert.True(clip != null, _world.Errors);
        // The tolerance of 1 in 1000 leaves room for the rounded 0.8024.
        Assert.Equal(way * 1000f, clip.Tracks[0].Sample(time).X, 1f);

        // Played on an object it turns it about z, counter-clockwise on the canvas: 1000 degrees in all.
        var dial = new GameObject("dial");
        var player = dial.AddComponent<AnimationPlayer>();
        player.Controller = new AnimationController("spin", new[] { new AnimationState("spin", clip) });
        // Runs past the clip's 1 s, so the angle rests on the last key whatever the ease. 1000
        // degrees is two turns and 280, which puts the right axis near (0.17, −0.98).
        _world.Host.RunSeconds(1.2f);
        var right = dial.Transform.Right;
        var expected = 1000f * MathF.PI / 180f;
        Assert.Equal(MathF.Cos(expected), right.X, 0.05f);
        Assert.Equal(MathF.Sin(expected), right.Y, 0.05f);
    }

    [Theory]
    [InlineData("\"bounce\"", "\"bounce\" is not an ease")]
    [InlineData("[2, 0, 1, 1]", "x1 and x2 lie within 0..1")]
    [InlineData("[0, 0, 1]", "$.tracks[0].keys[0].ease")]
    public void A_bad_ease_refuses_the_clip_with_its_place(string ease, string problem)
    {
        _world.Write("Anim/Bad.clip.json", $$"""{ "length": 1, "tracks": [ { "property": "angle", "keys": [ { "time": 0, "value": 0, "ease": {{ease}} } ] } ] }""");
        _ = _world.Host;
        // A refused clip loads as null and does not throw; the reason is found in the world's
        // errors.
        Assert.Null(_world.Store.Load<AnimationClip>("Anim/Bad"));
        Assert.Contains(problem, _world.Errors);
    }
}
