using System.Globalization;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Menus;

/// <summary>The coin balance in the text on its own object, kept current every frame.</summary>
public class SetScore : Behaviour
{
    Text? _text;
    int _shown;
    bool _any;

    protected override void OnEnable() => UpdateScore();

    protected override void OnUpdate() => UpdateScore();

    public void UpdateScore()
    {
        int coins = Progress.Current.ScoreCoins;
        if (_any && coins == _shown) return;
        _text ??= Get<Text>();
        if (!_text.IsPresent()) return;
        _text.String = coins.ToString(CultureInfo.InvariantCulture);
        _shown = coins;
        _any = true;
    }
}
