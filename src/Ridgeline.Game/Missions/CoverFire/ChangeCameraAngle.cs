using System.Numerics;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Missions.CoverFire;

/// <summary>On a cover point: the camera offset used while the player runs to it.</summary>
public class ChangeCameraAngle : Behaviour
{
    public Vector2 NewCameraAngles;
}
