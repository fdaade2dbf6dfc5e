/*
 * Refills Targets from the "Enemy" tag every frame, so the list holds what the world reports now
 * and nothing from earlier frames; a displayCamera left unset in the scene falls back to the main
 * camera.
 */
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Player;

/// <summary>Keeps the list of everything tagged "Enemy", as seen from <see cref="displayCamera"/>.</summary>
public class AutoDetection : Behaviour
{
    public Camera? displayCamera;
    public readonly List<SceneObject> Targets = new();
    public bool isEnemyInSight;
    public Transform? CamObjToRotate;
    public int i;

    protected override void OnStart()
    {
        if (!displayCamera.IsPresent()) displayCamera = Camera.Main;
    }

    protected override void OnUpdate()
    {
        Targets.Clear();
        World.FindAllWithTag("Enemy", Targets);
    }
}
