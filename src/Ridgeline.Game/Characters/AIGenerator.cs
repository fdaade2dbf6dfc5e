using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Game.Characters;

/// <summary>A one-shot spawner: becomes a random enemy of the scene's manager when it starts, then goes.</summary>
public class AIGenerator : Behaviour
{
    protected override void OnStart()
    {
        var manager = AIManager.Instance;
        var templates = manager.IsPresent() ? manager.EnemiesObjects : Array.Empty<Ridgeline.Platform.Scenes.Template>();
        if (templates.Length == 0)
            Log.Warning($"AIGenerator '{Object.Name}': no enemy manager with templates; it spawns nothing.");
        else
        {
            var template = templates[Rand.Range(0, templates.Length)];
            if (template != null) template.Instantiate(World, Transform.Position, Transform.Rotation);
        }
        World.Destroy(Object);
    }
}
