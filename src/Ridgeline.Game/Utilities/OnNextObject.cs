using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Utilities;

/// <summary>Hands over to the next object after a delay, optionally switching itself off.</summary>
public class OnNextObject : Behaviour
{
    public float _timeToOnNextObject;
    public SceneObject? _objectToOn;
    public bool isDeActivateThisObject;

    protected override void OnStart() => CallLater(nameof(ActiveNewObject), _timeToOnNextObject);

    public void ActiveNewObject()
    {
        if (_objectToOn is { IsDestroyed: false }) _objectToOn.SetActive(true);
        if (isDeActivateThisObject) Object.SetActive(false);
    }
}
