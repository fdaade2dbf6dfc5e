/*
 * Reads the unlocked levels once at creation, turns them into a target share shortly after each
 * enabling, and eases the image's fill toward that target every frame.
 */
using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Menus;

/// <summary>A bar (the image on its own object) that eases from empty toward a share of the unlocked levels.</summary>
public class BarsFiller : Behaviour
{
    public enum BarType { Menu = 0, Mode_Warehouse = 1, Mode_Fort = 2, Mode_Sniper = 3 }

    public BarType _barVariables;
    public float dummy;
    public int UnlockedLevel_Map1, UnlockedLevel_Map2, UnlockedLevel_Map3;

    Image? _bar;

    protected override void OnCreate()
    {
        var progress = Progress.Current;
        UnlockedLevel_Map1 = progress.GetUnlockedLevel(1);
        UnlockedLevel_Map2 = progress.GetUnlockedLevel(2);
        UnlockedLevel_Map3 = progress.GetUnlockedLevel(3);
        _bar = Get<Image>();
    }

    protected override void OnEnable()
    {
        // Emptied on each enabling so the bar fills up again; until GetValue runs, it eases toward
        // the target left from before, 0 the first time.
        if (_bar.IsPresent()) _bar.Fill = 0f;
        CallLater(nameof(GetValue), 0.1f);
    }

    /// <summary>
    /// The menu bar's 50 is the sum of the three maps' 20, 20 and 10: levels 10, 5 and 5 give 20 /
    /// 50 = 0.4.
    /// </summary>
    public void GetValue() => dummy = _barVariables switch
    {
        BarType.Menu => (UnlockedLevel_Map1 + UnlockedLevel_Map2 + UnlockedLevel_Map3) / 50f,
        BarType.Mode_Warehouse => UnlockedLevel_Map1 / 20f,
        BarType.Mode_Fort => UnlockedLevel_Map2 / 20f,
        BarType.Mode_Sniper => UnlockedLevel_Map3 / 10f,
        _ => 0f,
    };

    protected override void OnUpdate()
    {
        if (!_bar.IsPresent()) return;
        // At 60 frames a second this closes a tenth of the gap per frame. The clamp keeps a frame
        // longer than a sixth of a second from overshooting the target.
        float t = Math.Clamp(6f * Time.Delta, 0f, 1f);
        _bar.Fill += (dummy - _bar.Fill) * t;
    }
}
