using Ridgeline.Platform.Maths;
using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Menus;

/// <summary>
/// One gun model of the weapon page: it turns slowly, turns under a drag, eases the page's three stat bars toward its
/// values and sets the page's price, video counter and actions for itself. The press, drag and release arrive on the
/// model's collider.
/// </summary>
public class GunScript : Behaviour, IWorldPointerHandler
{
    /// <summary>The slow turn the step settles back to after a drag (degrees per frame).</summary>
    const float RestingStep = 0.5f;
    const float StepEase = 0.05f;

    public float f_lastX;
    public float f_difX = RestingStep;
    public int i_direction = 1;
    public bool flag, flag1;
    public Animator? Anim;

    public float DamageValue, ClipSize, Accuracy;
    public Image? DamageBar, ClipBar, AccuracyBar;

    /// <summary>Lock object of this gun, shown by the menu's lock check while the gun is not owned.</summary>
    public SceneObject? LockButton;

    public SceneObject? BuyButton;
    public SceneObject? WatchVideo;
    public SceneObject? SelectButton;
    public Text? PriceText;
    public Text? WatchVideoCount;

    public int GunPriceForCoins;
    public bool isUnlocked;
    public int GunNumber;
    public string str = "";

    protected override void OnCreate()
    {
        if (Progress.Current.GetGunBought(GunNumber) != 0) isUnlocked = true;
    }

    /// <summary>Reads ownership from the store ("anything but 0" owns the gun) into <see cref="isUnlocked"/>.</summary>
    public bool ReadOwnership() => isUnlocked = Progress.Current.GetGunBought(GunNumber) != 0;

    public void CheckUnlocking()
    {
        bool owned = ReadOwnership();
        if (BuyButton.IsPresent()) BuyButton.SetActive(!owned);
        if (WatchVideo.IsPresent()) WatchVideo.SetActive(!owned);
        if (SelectButton.IsPresent()) SelectButton.SetActive(owned);
        if (!owned && PriceText.IsPresent()) PriceText.String = PriceLabel(GunPriceForCoins);
    }

    /// <summary>A coin price with thousands grouping; a price of 0 shows nothing.</summary>
    public static string PriceLabel(int price) => price.ToString("#,#");

    protected override void OnUpdate()
    {
        str = GunNumber.ToString();
        if (WatchVideoCount.IsPresent())
            WatchVideoCount.String = (2 - Progress.Current.GetRewardedAdsForGun(GunNumber)) + "/2";

        float t = Math.Clamp(3f * Time.Delta, 0f, 1f);
        Ease(DamageBar, DamageValue, t);
        Ease(ClipBar, ClipSize, t);
        Ease(AccuracyBar, Accuracy, t);

        f_difX = NextStep(f_difX);
        Turn(f_difX * i_direction);

        if (World.Controls.RawAxis("Mouse X") == 0f && flag1)
        {
            Anim?.SetBool("isRotating", false);
            flag1 = false;
        }
    }

    /// <summary>The turning step after a frame: it eases down to the resting step, or up to it from below.</summary>
    public static float NextStep(float step)
    {
        if (step > RestingStep)
        {
            float next = step - StepEase;
            return next < RestingStep ? step : next;
        }
        if (step < RestingStep) return step + StepEase;
        return step;
    }

    static void Ease(Image? bar, float value, float t)
    {
        if (bar.IsPresent()) bar.Fill += (value - bar.Fill) * t;
    }

    void Turn(float degrees) =>
        Transform.LocalRotation = Rotation.AboutAxis(degrees, VectorX.Up) * Transform.LocalRotation;

    public void WorldPointerDown(PointerInfo pointer)
    {
        Anim?.SetBool("isRotating", true);
        flag = true;
        f_difX = 0f;
    }

    public void WorldPointerDrag(PointerInfo pointer) => Drag(World.Controls.RawAxis("Mouse X"));

    /// <summary>One held frame of a drag, with the pointer's horizontal movement axis.</summary>
    public void Drag(float axis)
    {
        Anim?.SetBool("isRotating", true);
        flag = true;
        f_difX = Math.Abs(f_lastX - axis);
        if (f_lastX < axis)
        {
            i_direction = -1;
            Turn(-f_difX);
        }
        else if (f_lastX > axis)
        {
            i_direction = 1;
            Turn(f_difX);
        }
        f_lastX = -axis;
    }

    public void WorldPointerUp(PointerInfo pointer) => flag1 = true;
}
