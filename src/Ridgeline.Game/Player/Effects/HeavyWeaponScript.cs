using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Player;

/// <summary>Marks a "Flesh"-tagged collider that is really armour (a mounted heavy gun): it sprays and sounds like metal.</summary>
public sealed class HeavyWeaponScript : Behaviour
{
}
