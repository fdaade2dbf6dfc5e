using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Menus;

/// <summary>
/// The lobby panel's controller (inactive until the lobby button opens it); the lobby issue adds the countdown and
/// the names. Last created wins.
/// </summary>
public class MultiplayerLoading : Behaviour
{
    public static MultiplayerLoading? instance { get => SessionState.InstanceOf<MultiplayerLoading>(); set => SessionState.SetInstance(value); }

    protected override void OnCreate() => instance = this;
}
