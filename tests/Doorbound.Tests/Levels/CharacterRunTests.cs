using Doorbound.Engine.Maths;
using Doorbound.Tests.Flow;

namespace Doorbound.Tests.Levels;

/// <summary>The character as the player sees it run: turned along its run, its legs swinging along it.</summary>
[Collection(AnalyticsCollection.Name)]
public sealed class CharacterRunTests
{
    [Fact]
    public void The_character_faces_its_run_and_its_feet_swing_along_it()
    {
        var level = new ContentLevel(1);
        var wall = level.Find("Wall");
        level.World.Step(20);
        level.Drag(wall, new Vec3(6f, wall.Position.Y, 0));
        Assert.True(level.StepUntil(() => level.Player.IsRunning, 60));
        level.World.Step(10);

        var body = level.Player.Owner;
        var leg = level.Find("LegL");
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < 30 && !level.Exit.HasWon; i++)
        {
            // The run goes toward +x here: the character's front (its +z) points that way, not at the camera.
            Assert.True(Vec3.Dot(body.Forward, Vec3.Right) > 0.99f, $"the character faces {body.Forward}");
            var foot = leg.Position + leg.Rotation * new Vec3(0, -0.74f, 0) - body.Position;
            minX = MathF.Min(minX, foot.X); maxX = MathF.Max(maxX, foot.X);
            minZ = MathF.Min(minZ, foot.Z); maxZ = MathF.Max(maxZ, foot.Z);
            level.World.Step();
        }
        Assert.True(maxX - minX > 0.3f, $"the foot swings only {maxX - minX:0.00} along the run");
        Assert.True(maxZ - minZ < 0.02f, $"the foot swings {maxZ - minZ:0.00} toward the camera");
    }
}
