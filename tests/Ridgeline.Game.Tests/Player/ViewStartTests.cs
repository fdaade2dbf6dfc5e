using System.Numerics;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Game.Tests.Player;

/// <summary>The view starts on the heading the body was placed with (a level start turns only the body).</summary>
public class ViewStartTests
{
    static float Heading(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;

    [Theory]
    [InlineData(-92.8f)]
    [InlineData(45f)]
    [InlineData(180f)]
    public void The_camera_and_the_body_keep_the_heading_the_body_was_placed_with(float yaw)
    {
        using var rig = new MovementFixture(Vector3.Zero, tune: r => r.PlayerObj.Transform.Euler = new Vector3(0f, yaw, 0f));
        rig.Step(10);
        Assert.InRange(MathX.DeltaAngle(yaw, Heading(rig.MainCamera.Transform.Forward)), -1f, 1f);
        Assert.InRange(MathX.DeltaAngle(yaw, Heading(rig.PlayerObj.Transform.Forward)), -1f, 1f);
    }
}
