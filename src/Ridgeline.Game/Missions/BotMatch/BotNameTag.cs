using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Missions.BotMatch;

/// <summary>
/// The name over a bot's head, on a child of the bot: its soldier's name, turned to face the camera that shows the
/// match. The soldier is the nearest brain up the hierarchy unless one is set.
/// </summary>
public class BotNameTag : Behaviour
{
    public Text? Label;
    public AI? Owner;
    string _shown = "";

    protected override void OnStart()
    {
        for (var t = Transform.Parent; !Owner.IsPresent() && t != null; t = t.Parent) Owner = t.Object.Get<AI>();
    }

    protected override void OnUpdate()
    {
        if (Owner.IsPresent() && Label.IsPresent() && !ReferenceEquals(_shown, Owner.EnemyName))
        {
            _shown = Owner.EnemyName;
            Label.String = _shown;
        }
        var camera = Camera.Main;
        if (!camera.IsPresent()) return;
        var away = Transform.Position - camera.Transform.Position;
        away.Y = 0f;
        if (away.LengthSquared() > 1e-6f) Transform.Rotation = Rotation.LookAlong(Vector3.Normalize(away));
    }
}
