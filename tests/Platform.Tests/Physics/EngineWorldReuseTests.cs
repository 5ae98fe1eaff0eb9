using System.Globalization;
using System.Numerics;
using System.Text;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Physics;

public class EngineWorldReuseTests
{
    /// <summary>
    /// Plays a ball thrown (and pushed) through a trigger gate at a bouncy wall, lets the scene's physics go at the end as the stage
    /// solver does, and gives what happened frame by frame: the ball's place to the last bit, its contacts, its entries.
    /// </summary>
    private static string Play(float wallX, Vector3 velocity, Vector3 push, int frames)
    {
        using var stage = new PhysicsStage();
        var wall = PhysicsStage.Box("wall", new Vector3(wallX, 0, 0), new Vector3(1, 4, 4));
        wall.GetComponent<BoxCollider>()!.Bounciness = 0.5f;
        var gate = PhysicsStage.Log(PhysicsStage.Box("gate", new Vector3(1, 0, 0), new Vector3(0.2f, 4, 4), trigger: true));
        var ball = PhysicsStage.Ball("ball", Vector3.Zero, velocity);
        var log = PhysicsStage.Log(ball.GameObject);
        var trace = new StringBuilder();
        for (var i = 0; i < frames; i++)
        {
            ball.AddForce(push);
            stage.Frames(1);
            var p = ball.Transform.Position;
            trace.Append(CultureInfo.InvariantCulture, $"{p.X:R} {p.Y:R} {p.Z:R} {log.Collisions.Count} {gate.Entered.Count}\n");
        }
        stage.World.Dispose();
        return trace.ToString();
    }

    [Fact]
    public void Scenes_play_the_same_on_a_kept_engine_world_as_on_new_ones()
    {
        // One scene ends with the ball bounced off; the other with it still pressed against the wall, so its world is
        // emptied with a touch going on; the first one played again after it must not meet anything left over.
        string Bounce() => Play(3f, new Vector3(6, 0, 0.5f), Vector3.Zero, 90);
        string Pressed() => Play(2.5f, new Vector3(2, 0, 0), new Vector3(20, 0, 0), 60);
        var fresh = new[] { Bounce(), Pressed(), Bounce() };
        Assert.EndsWith(" 1 2\n", fresh[0]); // off the wall once, through the gate there and back
        Assert.Equal(fresh[0], fresh[2]);

        string[] kept;
        using (PhysicsWorld.ReuseEngineWorldsOnThisThread())
            kept = new[] { Bounce(), Pressed(), Bounce() };

        Assert.Equal(fresh, kept);
    }
}
