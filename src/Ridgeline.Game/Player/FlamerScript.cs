using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Player;

/// <summary>
/// The mission HUD's flamethrower power-up: it charges over the first 30 s of the level, then its button hands the
/// player the flamethrower for a burst (1.5 s to bring it up, 5 s of flame) and gives the previous gun back. It also
/// carries the flamethrower panel (opened while charging, pausing the game) and the reward that makes the
/// flamethrower owned for good.
/// </summary>
public class FlamerScript : Behaviour
{
    /// <summary>The first power-up of the running scene; one left over from an earlier scene does not count.</summary>
    public static FlamerScript? instance { get => SessionState.InstanceOf<FlamerScript>(); set => SessionState.SetInstance(value); }

    public const int FlamerSlot = 16;
    public const int ChargeSeconds = 30;
    public const float EquipTime = 1.5f;
    public const float BurstTime = 5f;

    public int timer;
    public Text? RemainingTime;
    public Image? Filler;
    public SceneObject? FlamerButtonInner;
    public SceneObject? FlamerPanelOpenBtn;
    public float val;
    public PlayerWeapons? WeaponScr;
    public bool flag;
    public ControlButton? FireTouch;
    public SceneObject? FlamerBuyPanel;
    public Template? RewardPrefab, NoInternetConnectionPrefab;
    public int a;

    /// <summary>From the press of the ready button until the previous gun is handed back.</summary>
    public bool IsBursting { get; private set; }

    bool _flameLogged;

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
        timer = ChargeSeconds;
        val = 0f;
        flag = false;
        var weapons = World.Find("FPS Weapons");
        WeaponScr = weapons.IsPresent() ? weapons.Get<PlayerWeapons>() : null;
        if (!WeaponScr.IsPresent()) Log.Warning("FlamerScript: no weapon inventory on 'FPS Weapons'; the power-up hands out nothing.");
        SetOpenButton(true);
        CallLater(nameof(DecreaseCounter), 1f);
    }

    public void DecreaseCounter()
    {
        timer -= 1;
        val += 0.033f;
        if (timer <= 0)
        {
            GameStat.SetText(RemainingTime, "Ready");
            GameStat.Show(FlamerButtonInner, true);
            SetOpenButton(false);
            return;
        }
        CallLater(nameof(DecreaseCounter), 1f);
        GameStat.SetText(RemainingTime, "00:" + GameStat.Num(timer));
    }

    void SetOpenButton(bool on)
    {
        if (FlamerPanelOpenBtn.IsPresent() && FlamerPanelOpenBtn.Get<Button>() is { } button) button.Enabled = on;
    }

    protected override void OnUpdate()
    {
        if (Filler.IsPresent()) Filler.Fill = val;
        if (!flag) return;
        var weapon = WeaponScr.IsPresent() ? WeaponScr.CurrentWeaponBehaviorComponent : null;
        if (!weapon.IsPresent() || !weapon.isFlamer) return;
        weapon.FlameThrowerFunction();
        if (_flameLogged) return;
        _flameLogged = true;
        Log.Info("its working");
    }

    /// <summary>The ready button: the flamethrower now, its flame once it is up.</summary>
    public void FlamerButtonWork()
    {
        var weapons = WeaponScr;
        if (!weapons.IsPresent()) return;
        // A second press during a burst would take the flamethrower for the gun to give back.
        if (IsBursting) return;
        IsBursting = true;
        a = weapons.currentWeapon;
        if (weapons.BehaviourOf(FlamerSlot) is { } flamer) flamer.haveWeapon = true;
        weapons.PickupGunWork(FlamerSlot);
        CallLater(nameof(DoThis), EquipTime);
        if (FireTouch.IsPresent()) FireTouch.Enabled = false;
    }

    public void DoThis()
    {
        var weapon = WeaponScr.IsPresent() ? WeaponScr.CurrentWeaponBehaviorComponent : null;
        if (weapon.IsPresent() && weapon.FirePrefab.IsPresent()) weapon.FirePrefab.SetActive(true);
        CallLater(nameof(DoThis2), BurstTime);
        flag = true;
        _flameLogged = false;
    }

    public void DoThis2()
    {
        flag = false;
        IsBursting = false;
        if (FireTouch.IsPresent()) FireTouch.Enabled = true;
        // The flame goes out with the burst, or it would still burn the next time the flamethrower comes up.
        if (WeaponScr.IsPresent() && WeaponScr.BehaviourOf(FlamerSlot) is { } flamer && flamer.FirePrefab.IsPresent())
            flamer.FirePrefab.SetActive(false);
        if (WeaponScr.IsPresent()) WeaponScr.RevivalGun(a);
    }

    public void OpenFlamerPanel()
    {
        GameStat.Show(FlamerBuyPanel, true);
        Time.Scale = 0f;
    }

    /// <summary>Closes the flamethrower panel without a reward.</summary>
    public void CloseFlamerPanel()
    {
        GameStat.Show(FlamerBuyPanel, false);
        Time.Scale = 1f;
    }

    /// <summary>The reward: the flamethrower owned from now on, in hand, and the panel closed.</summary>
    public void HandleShowResult()
    {
        // Owned before it comes up: a switch early in the level is immediate, and the flamethrower shows its
        // own fire button only when it comes up owned.
        Progress.Current.SetGunBought(FlamerSlot, true);
        if (WeaponScr.IsPresent())
        {
            if (WeaponScr.BehaviourOf(FlamerSlot) is { } flamer) flamer.haveWeapon = true;
            WeaponScr.PickupGunWork(FlamerSlot);
        }
        GameStat.Show(FlamerBuyPanel, false);
        Time.Scale = 1f;
    }

    public void GiveFlamerReward()
    {
        var strike = SpawnAirStrike.instance;
        if (strike.IsPresent()) strike.HandleShowResult();
    }

    public void ShowRewardedAd() { }
}
