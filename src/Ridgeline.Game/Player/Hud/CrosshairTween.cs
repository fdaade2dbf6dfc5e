using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Game.Player;

/// <summary>The crosshair's two sizes ("CrosshairSmall" while still, "CrosshairLarge" while moving) as a short scale ease.</summary>
public class CrosshairTween : Behaviour
{
    public float smallScale = 0.75f;
    public float largeScale = 1.25f;
    /// <summary>Seconds to reach the new size (real time, so it also eases while time is slowed).</summary>
    public float duration = 0.15f;
    public string state = "CrosshairSmall";

    float _target = 0.75f;

    protected override void OnCreate()
    {
        _target = state == "CrosshairLarge" ? largeScale : smallScale;
        Transform.LocalScale = new Vector3(_target);
    }

    public void Play(string stateName)
    {
        if (stateName != "CrosshairSmall" && stateName != "CrosshairLarge") return;
        state = stateName;
        _target = stateName == "CrosshairLarge" ? largeScale : smallScale;
    }

    protected override void OnUpdate()
    {
        float current = Transform.LocalScale.X;
        if (current == _target) return;
        float speed = duration > 0f ? MathF.Abs(largeScale - smallScale) / duration : float.PositiveInfinity;
        float next = MathX.MoveTowards(current, _target, speed * Time.UnscaledDelta);
        Transform.LocalScale = new Vector3(next, next, 1f);
    }
}
