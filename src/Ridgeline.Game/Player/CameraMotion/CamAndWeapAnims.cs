using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Game.Player;

/// <summary>
/// A procedural stand-in for the authored camera and weapon bob: a sinusoidal motion keyed on what the walker is
/// doing (walking, sprinting, crouching, crawling, swimming) and how fast. Sits on the look pivot. Each step of the
/// bob sounds a footstep.
/// </summary>
public class CamAndWeapAnims : Behaviour
{
    /// <summary>Camera offset: x sideways, y up (metres, before the aiming component's bob scale).</summary>
    public Vector3 camPosAnim;
    /// <summary>Camera angles: x yaw, y pitch, z roll (per-frame amounts, before the bob scale).</summary>
    public Vector3 camAngleAnim;
    /// <summary>Weapon angles: x pitch, y yaw, z roll.</summary>
    public Vector3 weapAngleAnim;
    /// <summary>Weapon offset: x sideways, y up.</summary>
    public Vector3 weapPosAnim;
    /// <summary>A slow breathing sway of the weapon while standing still.</summary>
    public float idleSway;

    /// <summary>Metres walked per full bob cycle (two steps) in each state.</summary>
    public float walkStride = 2.2f;
    public float sprintStride = 3.4f;
    public float crouchStride = 1.6f;
    public float proneStride = 1.1f;
    public float swimStride = 3f;
    public float camBobHeight = 0.035f;
    public float camBobSide = 0.025f;
    public float camBobAngle = 0.03f;
    public float weapBobHeight = 0.01f;
    public float weapBobSide = 0.008f;
    public float weapBobAngle = 1f;
    public bool footstepsFromBob = true;

    public FPSRigidBodyWalker? FPSWalkerComponent;
    public Footsteps? FootstepsComponent;

    /// <summary>Bob phase in radians; a step lands at every half turn.</summary>
    public float phase;
    /// <summary>0 standing still, 1 moving at full bob.</summary>
    public float moveAmt;
    float _idleTime;
    int _lastStep;

    protected override void OnCreate()
    {
        var player = World.Find("FPS Player");
        if (player.IsPresent()) FPSWalkerComponent = player.Get<FPSRigidBodyWalker>();
        FootstepsComponent = Object.Get<Footsteps>();
    }

    protected override void OnUpdate()
    {
        float dt = Time.Delta;
        if (!(dt > 0f)) return;
        var walker = FPSWalkerComponent;
        if (!walker.IsPresent())
        {
            moveAmt = MathX.MoveTowards(moveAmt, 0f, dt * 4f);
            Compose();
            return;
        }
        var v = walker.RigidbodyComponent.IsPresent() ? walker.RigidbodyComponent.Velocity : Vector3.Zero;
        float groundSpeed = new Vector2(v.X, v.Z).Length();
        bool bobbing = walker.moving && (walker.grounded || walker.swimming) && groundSpeed > 0.3f;
        float stride = walker.swimming ? swimStride : walker.prone ? proneStride : walker.crouched ? crouchStride
            : walker.canRun ? sprintStride : walkStride;
        moveAmt = MathX.MoveTowards(moveAmt, bobbing ? MathX.Clamp01(groundSpeed / 3f) : 0f, dt * 3f);

        if (bobbing) phase += groundSpeed / MathF.Max(0.1f, stride) * MathF.Tau * dt;
        else if (moveAmt <= 0f) phase = 0f;
        phase = MathX.Repeat(phase, MathF.Tau * 1000f);

        // A step sounds at every half cycle of the bob.
        int step = (int)MathF.Floor(phase / MathF.PI);
        if (step != _lastStep)
        {
            _lastStep = step;
            if (bobbing && footstepsFromBob && FootstepsComponent.IsPresent()) FootstepsComponent.FootstepSfx();
        }

        _idleTime += dt;
        Compose();
    }

    void Compose()
    {
        float s = MathF.Sin(phase);
        float bounce = -MathF.Abs(MathF.Cos(phase)); // lowest as each foot lands
        camPosAnim = new Vector3(s * camBobSide, (bounce + 0.5f) * camBobHeight, 0f) * moveAmt;
        camAngleAnim = new Vector3(s * camBobAngle * 0.5f, (bounce + 0.5f) * camBobAngle, s * camBobAngle) * moveAmt;
        weapPosAnim = new Vector3(s * weapBobSide, (bounce + 0.5f) * weapBobHeight, 0f) * moveAmt;
        weapAngleAnim = new Vector3((bounce + 0.5f) * weapBobAngle, s * weapBobAngle, s * weapBobAngle) * moveAmt;
        idleSway = MathF.Sin(_idleTime * 1.6f) * 0.002f * (1f - moveAmt);
    }
}
