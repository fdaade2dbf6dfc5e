using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Player;

/// <summary>
/// Keeps an enemy's enlarged detection box enabled exactly while auto-assist is on ("AutoAssist" reads 0, as it
/// does on a fresh install). Read every frame, so a change in the settings reaches every enemy, later ones too.
/// </summary>
public class EnablingOfCollidersToDetect : Behaviour
{
    BoxCollider? _box;

    protected override void OnCreate() => _box = Get<BoxCollider>();

    protected override void OnUpdate()
    {
        if (!_box.IsPresent()) return;
        bool on = Progress.Current.AutoAssist == 0;
        if (_box.Enabled != on) _box.Enabled = on;
    }
}
