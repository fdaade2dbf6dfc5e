using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Missions;

/// <summary>
/// The mission's air strike: ready one second into the level (full bar, "Ready", the strike button shown); each
/// press drops the strike template and, two seconds later, deals 200 to every active character with character
/// health, counted as the player's hit. The button stays up after a strike; the scene decides whether it is pressed again.
/// </summary>
public class SpawnAirStrike : Behaviour
{
    /// <summary>The first strike of the running scene; one left over from an earlier scene does not count.</summary>
    public static SpawnAirStrike? instance { get => SessionState.InstanceOf<SpawnAirStrike>(); set => SessionState.SetInstance(value); }

    public const float StrikeDamage = 200f;
    public const float StrikeDelay = 2f;

    public Template? AirStrikePrefab;
    public int timer;
    public Text? RemainingTime;
    public Image? Filler;
    public SceneObject? AirStrikeButton;
    public float val;
    public SceneObject? AirStrikeBuyPanel;
    public SceneObject? AirStrikePanelOpenBtn;
    public Template? NoInternetConnectionPrefab;
    public bool flag;

    readonly List<CharacterDamage> _targets = new();

    protected override void OnCreate()
    {
        if (!instance.IsPresent()) instance = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnStart()
    {
        timer = 1;
        val = 1f;
        CallLater(nameof(DecreaseCounter), 1f);
        EnableOpenButton();
    }

    // The bar is drawn full from 1 up: the value itself keeps climbing past it.
    protected override void OnUpdate()
    {
        if (Filler.IsPresent()) Filler.Fill = val;
    }

    public void DecreaseCounter()
    {
        val += 0.025f;
        timer -= 1;
        if (timer >= 1)
        {
            CallLater(nameof(DecreaseCounter), 1f);
            GameStat.SetText(RemainingTime, "00:" + GameStat.Num(timer));
            return;
        }
        GameStat.SetText(RemainingTime, "Ready");
        GameStat.Show(AirStrikeButton, true);
        EnableOpenButton();
    }

    void EnableOpenButton()
    {
        if (AirStrikePanelOpenBtn.IsPresent() && AirStrikePanelOpenBtn.Get<Button>() is { } button) button.Enabled = true;
    }

    /// <summary>The strike button: the strike's look now, its damage two seconds later.</summary>
    public void SpawnPrefab()
    {
        if (AirStrikePrefab != null) AirStrikePrefab.Instantiate(World, Transform.Position, Transform.Rotation);
        else Log.Warning("SpawnAirStrike: no strike template; the damage still comes.");
        CallLater(nameof(KillAllEnemies), StrikeDelay);
    }

    /// <summary>200 to every character with character health on an active object, whatever its side.</summary>
    public void KillAllEnemies()
    {
        var pos = Transform.Position;
        World.FindAll(false, _targets);
        // A death can switch other characters on or off; the snapshot is who was there when the bombs landed.
        for (int i = 0; i < _targets.Count; i++)
        {
            var c = _targets[i];
            if (c.IsPresent() && c.Object.ActiveInScene) c.ApplyDamage(StrikeDamage, pos, pos, Transform, true, false, null, 0f);
        }
        _targets.Clear();
    }

    public void OpenAirStrikePanel()
    {
        if (!AirStrikeBuyPanel.IsPresent()) return;
        AirStrikeBuyPanel.SetActive(true);
        Time.Scale = 0f;
    }

    /// <summary>The reward: the strike ready at once, the panel closed and time running again.</summary>
    public void HandleShowResult()
    {
        timer = 0;
        val = 1f;
        flag = true;
        Time.Scale = 1f;
        GameStat.Show(AirStrikeBuyPanel, false);
    }

    public void ShowRewardedAd() { }
}
