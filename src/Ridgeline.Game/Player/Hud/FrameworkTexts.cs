using System.Globalization;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Player;

// Small HUD texts: each holds the value its writer last gave it and rewrites its text only when that value changed,
// so a text edited from outside keeps the edit until the value moves. -512 means "never shown".

/// <summary>"Ammo : " magazine " / " reserve, written by the weapon controller every frame.</summary>
public class AmmoText : Behaviour
{
    public int ammoGui;
    public int ammoGui2;
    public bool showMags = true;
    public int oldAmmo = -512;
    public int oldAmmo2 = -512;
    public Colour textColor = Colour.White;
    public Text? uiTextComponent;

    protected override void OnEnable()
    {
        uiTextComponent = Object.Get<Text>();
        oldAmmo = -512;
        oldAmmo2 = -512;
    }

    protected override void OnUpdate()
    {
        if (ammoGui == oldAmmo && ammoGui2 == oldAmmo2) return;
        if (uiTextComponent.IsPresent())
            uiTextComponent.String = showMags
                ? "Ammo : " + ammoGui.ToString(CultureInfo.InvariantCulture) + " / " + ammoGui2.ToString(CultureInfo.InvariantCulture)
                : "Ammo : " + ammoGui2.ToString(CultureInfo.InvariantCulture);
        oldAmmo = ammoGui;
        oldAmmo2 = ammoGui2;
    }
}

/// <summary>"Health : " and the player's rounded hit points.</summary>
public class HealthText : Behaviour
{
    public float healthGui;
    public float oldHealthGui = -512f;
    public Colour textColor = Colour.White;
    public bool showNegativeHP;
    public Text? guiTextComponent;

    protected override void OnEnable() => oldHealthGui = -512f;

    protected override void OnStart()
    {
        guiTextComponent = Object.Get<Text>();
        if (guiTextComponent.IsPresent()) guiTextComponent.Colour = textColor;
        oldHealthGui = -512f;
    }

    protected override void OnUpdate()
    {
        if (healthGui == oldHealthGui) return;
        if (!guiTextComponent.IsPresent()) guiTextComponent = Object.Get<Text>();
        if (guiTextComponent.IsPresent())
            guiTextComponent.String = healthGui >= 0f || showNegativeHP ? "Health : " + Format(healthGui) : "Health : 0";
        oldHealthGui = healthGui;
    }

    /// <summary>The shortest decimal form: 100 → "100", 37.5 → "37.5". A rounded -0.3 is -0, which reads as 0.</summary>
    public static string Format(float value) => (value + 0f).ToString("R", CultureInfo.InvariantCulture);
}

/// <summary>"Hunger : " and the hunger meter.</summary>
public class HungerText : Behaviour
{
    public float hungerGui;
    public float oldHungerGui = -512f;
    public Colour textColor = Colour.White;
    public Text? uiTextComponent;

    protected override void OnEnable() => oldHungerGui = -512f;

    protected override void OnStart()
    {
        uiTextComponent = Object.Get<Text>();
        if (uiTextComponent.IsPresent()) uiTextComponent.Colour = textColor;
        oldHungerGui = -512f;
    }

    protected override void OnUpdate()
    {
        if (hungerGui == oldHungerGui) return;
        if (!uiTextComponent.IsPresent()) uiTextComponent = Object.Get<Text>();
        if (uiTextComponent.IsPresent()) uiTextComponent.String = "Hunger : " + HealthText.Format(hungerGui);
        oldHungerGui = hungerGui;
    }
}

/// <summary>"Thirst : " and the thirst meter.</summary>
public class ThirstText : Behaviour
{
    public float thirstGui;
    public float oldThirstGui = -512f;
    public Colour textColor = Colour.White;
    public Text? uiTextComponent;

    protected override void OnEnable() => oldThirstGui = -512f;

    protected override void OnStart()
    {
        uiTextComponent = Object.Get<Text>();
        if (uiTextComponent.IsPresent()) uiTextComponent.Colour = textColor;
        oldThirstGui = -512f;
    }

    protected override void OnUpdate()
    {
        if (thirstGui == oldThirstGui) return;
        if (!uiTextComponent.IsPresent()) uiTextComponent = Object.Get<Text>();
        if (uiTextComponent.IsPresent()) uiTextComponent.String = "Thirst : " + HealthText.Format(thirstGui);
        oldThirstGui = thirstGui;
    }
}

/// <summary>"Wave " number " - Remaining : " enemies left, given by the wave game type.</summary>
public class WaveText : Behaviour
{
    public int waveGui;
    public int waveGui2;
    public int oldWave = -512;
    public int oldWave2 = -512;
    public Colour textColor = Colour.White;
    public Text? uiTextComponent;

    protected override void OnEnable()
    {
        uiTextComponent = Object.Get<Text>();
        if (uiTextComponent.IsPresent()) uiTextComponent.Colour = textColor;
        oldWave = -512;
        oldWave2 = -512;
    }

    protected override void OnUpdate()
    {
        if (waveGui == oldWave && waveGui2 == oldWave2) return;
        if (uiTextComponent.IsPresent())
        {
            uiTextComponent.String = "Wave " + waveGui.ToString(CultureInfo.InvariantCulture) + " - Remaining : "
                + waveGui2.ToString(CultureInfo.InvariantCulture);
            uiTextComponent.Colour = textColor;
        }
        oldWave = waveGui;
        oldWave2 = waveGui2;
    }
}

/// <summary>The warm-up seconds before a wave, or the wave's start and end, given by the wave game type.</summary>
public class WarmupText : Behaviour
{
    public float warmupGui;
    public float oldWarmup = -512f;
    public Colour textColor = Colour.White;
    public bool waveBegins;
    public bool waveComplete;
    public Text? uiTextComponent;

    protected override void OnEnable()
    {
        uiTextComponent = Object.Get<Text>();
        if (uiTextComponent.IsPresent()) uiTextComponent.Colour = textColor;
        oldWarmup = -512f;
    }

    protected override void OnUpdate()
    {
        if (warmupGui == oldWarmup) return;
        if (uiTextComponent.IsPresent())
        {
            uiTextComponent.String = waveComplete ? "WAVE COMPLETE"
                : waveBegins ? "INCOMING WAVE"
                : "Warmup Time : " + Seconds(warmupGui).ToString(CultureInfo.InvariantCulture);
            uiTextComponent.Colour = textColor;
        }
        oldWarmup = warmupGui;
    }

    /// <summary>Whole seconds, halves to the even neighbour (2.5 → 2, 3.5 → 4); written as an integer so -0.3 shows 0, not -0.</summary>
    public static int Seconds(float warmup) => (int)MathF.Round(warmup, MidpointRounding.ToEven);
}
