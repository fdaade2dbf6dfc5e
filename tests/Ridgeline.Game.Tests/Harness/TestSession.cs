using Ridgeline.Game.Common;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Tests;

/// <summary>
/// The one reset every fixture runs before and after a test: the session table, the clock's time scale and the
/// damage-indicator hub, so no test sees what an earlier one left behind.
/// </summary>
public static class TestSession
{
    public static void Reset()
    {
        SessionState.Reset();
        Time.Scale = 1f;
        DamageIndicator.ClearListenersForTests();
        DamageIndicator.Reset();
    }
}
