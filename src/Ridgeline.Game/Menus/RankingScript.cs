using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Menus;

/// <summary>The profile page's controller; the profile issue fills it in.</summary>
public class RankingScript : Behaviour
{
    public void RankingButtonClick(int n) { }
}
