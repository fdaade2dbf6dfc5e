/*
 * Builds a world with a floor and a full player rig, and hands out its parts as fields so that
 * movement, camera and aiming tests can drive them directly. The constructor resets the session,
 * builds the rig within one build scope and then steps a few frames, so a test starts with a
 * settled player. Tests advance time through Step or StepSeconds and must dispose the fixture,
 * which resets the session again.
 */
using System.Numerics;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Tests.Player;

/// <summary>
/// A code-built yard for the movement, camera and aiming tests: a floor, optional extras, and the player laid out as
/// the template lays it out (player body, look pivot with the camera, weapon camera).
/// </summary>
sealed class MovementFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly World World;
    /// <summary>
    /// The null! fields are filled inside the constructor's build scope. The extras callback runs
    /// before that and gets only the world; the tune callback runs after it and may use them all.
    /// </summary>
    public SceneObject PlayerObj = null!;
    public FPSPlayer Player = null!;
    public InputControl Input = null!;
    public FPSRigidBodyWalker Walker = null!;
    public Ironsights Sights = null!;
    public SmoothMouseLook Look = null!;
    public CameraControl Cam = null!;
    public Camera MainCamera = null!;
    public Camera WeaponCamera = null!;
    public Animator CamAnimator = null!;
    public Footsteps Steps = null!;
    public CapsuleCollider Capsule = null!;
    public RigidBody Body = null!;

    public MovementFixture(Vector3 start, Action<World>? extras = null, Action<MovementFixture>? tune = null)
    {
        TestSession.Reset();
        // The seed is fixed so that runs repeat.
        World = TestWorld.Create(seed: 7);
        using (World.Build())
        {
            // Centred at -0.5 with a height of 1, the floor has its top at y = 0.
            Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(80f, 1f, 80f), "Dirt");
            extras?.Invoke(World);

            var main = World.CreateObject("PlayerMain");
            // The body's origin is placed 1 unit above the given start, so start names the point
            // at the feet.
            var body = TestPlayer.Build(World, main.Transform, start + new Vector3(0f, 1f, 0f));
            (PlayerObj, Input, Player, Walker, Sights, Body, Capsule) = (body.Object, body.Input, body.Player, body.Walker, body.Sights, body.Body, body.Capsule);

            var pivot = World.CreateObject("LookPivot", main.Transform);
            // The pivot is a sibling of the player body, not its child, so its height of 0.9 above
            // the body is set in world space.
            pivot.Transform.Position = PlayerObj.Transform.Position + new Vector3(0f, 0.9f, 0f);
            Look = pivot.Add<SmoothMouseLook>();
            pivot.Add<CamAndWeapAnims>();
            Steps = pivot.Add<Footsteps>();

            var camObj = World.CreateObject("Main Camera", pivot.Transform);
            camObj.Tag = "MainCamera";
            camObj.Transform.LocalPosition = Vector3.Zero;
            MainCamera = camObj.Add<Camera>();
            MainCamera.IsMain = true;
            MainCamera.FieldOfView = 75f;
            Cam = camObj.Add<CameraControl>();
            Cam.playerObj = PlayerObj;
            CamAnimator = camObj.Add<Animator>();
            camObj.Add<CameraMotion>();

            var weapCam = World.CreateObject("Weapon Camera", camObj.Transform);
            WeaponCamera = weapCam.Add<Camera>();
            WeaponCamera.FieldOfView = 55f;
            // Runs before the first frame, so a test can change settings ahead of any step.
            tune?.Invoke(this);
        }
        // Let start steps run and the body settle on the floor.
        Step(5);
    }

    public SceneObject Box(string name, Vector3 centre, Vector3 size, string tag = "Untagged", bool trigger = false, int layer = 0)
    {
        var o = World.CreateObject(name);
        o.Tag = tag;
        o.Layer = layer;
        o.Transform.Position = centre;
        // The size is given through the object's scale and the collider keeps its default shape,
        // so anything parented to the box is scaled too.
        o.Transform.LocalScale = size;
        var c = o.Add<BoxCollider>();
        c.IsTrigger = trigger;
        return o;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Dt);
    }

    /// <summary>
    /// Rounds up to whole frames, so at least the asked time passes: 0.11 s is 6.6 frames and runs
    /// 7.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Dt));

    public float FootY => Walker.FootPosition.Y;

    public void Dispose()
    {
        World.Dispose();
        // The session is reset here as well as at the start, so its state does not reach a later
        // test that does not reset it.
        TestSession.Reset();
    }
}
