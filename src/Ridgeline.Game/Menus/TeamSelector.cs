using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Menus;

/// <summary>
/// The teammate page's controller, on the menu controller object: shows one of the three teammates with its name and
/// four stat bars, equips the shown one, and keeps the equipped one standing in the menu's 3D camp.
/// </summary>
public class TeamSelector : Behaviour
{
    public List<SceneObject?> CharacterObjects = new();
    public List<SceneObject?> SelectedLine = new();
    public List<SceneObject?> MenuCharacters = new();
    public Image? HealthBar, DamageBar, FireRateBar, AccuracyBar;
    public List<float> HealthValues = new(), DamageValues = new(), FireRateValues = new(), AccuracyValues = new();
    public List<string> Names = new();
    public Text? NameText;
    public List<SceneObject?> EquippedImages = new();
    public SceneObject? EquipButton;

    /// <summary>The teammate shown on the page, 0 to 2.</summary>
    public int i;

    protected override void OnCreate()
    {
        i = Progress.Current.EquippedTeammate;
        OnCharacterFunction();
    }

    public void CharacterClick(int CharacterNumber)
    {
        ShowOnly(CharacterObjects, CharacterNumber);
        ShowOnly(SelectedLine, CharacterNumber);
        if (NameText.IsPresent() && CharacterNumber >= 0 && CharacterNumber < Names.Count) NameText.String = Names[CharacterNumber];
        i = CharacterNumber;
        OnCharacterFunction();
    }

    public void EquipTeammate()
    {
        Progress.Current.EquippedTeammate = i;
        ShowOnly(EquippedImages, i);
        OnCharacterFunction();
    }

    public void OnCharacterFunction()
    {
        Log.Info($"teammate {i} shown");
        int equipped = Progress.Current.EquippedTeammate;
        bool isEquipped = i == equipped;
        if (EquipButton.IsPresent()) EquipButton.SetActive(!isEquipped);
        if (i >= 0 && i < EquippedImages.Count && EquippedImages[i].IsPresent()) EquippedImages[i]!.SetActive(isEquipped);
        ShowOnly(MenuCharacters, equipped);
    }

    protected override void OnUpdate()
    {
        float t = Math.Clamp(6f * Time.Delta, 0f, 1f);
        Ease(HealthBar, HealthValues, t);
        Ease(DamageBar, DamageValues, t);
        Ease(FireRateBar, FireRateValues, t);
        Ease(AccuracyBar, AccuracyValues, t);
    }

    void Ease(Image? bar, List<float> values, float t)
    {
        if (!bar.IsPresent() || i < 0 || i >= values.Count) return;
        bar.Fill += (values[i] - bar.Fill) * t;
    }

    /// <summary>Shows entry <paramref name="n"/> of the list and hides the others; an index outside it hides them all.</summary>
    static void ShowOnly(List<SceneObject?> objects, int n)
    {
        for (int k = 0; k < objects.Count; k++)
            if (objects[k].IsPresent()) objects[k]!.SetActive(k == n);
    }
}
