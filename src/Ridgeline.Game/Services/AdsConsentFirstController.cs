using System.Collections;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Services;

/// <summary>
/// The first scene: the privacy panel until the player has accepted it once, then the splash for 7 s, then the scene
/// at build position 1, which leads to the menu.
/// </summary>
public class AdsConsentFirstController : Behaviour
{
    public SceneObject? UserSplash;
    public SceneObject? privacyPolicySplash;
    public string PrivacyLink = "";

    const int NextBuildIndex = 1;
    bool _splashRunning;

    protected override void OnCreate() => World.Services.KeepScreenAwake();

    protected override void OnStart()
    {
        Time.Scale = 1f;
        if (Progress.Current.ConsentAd != 0)
        {
            UserSplashScreen();
            return;
        }
        UserSplash?.SetActive(false);
        privacyPolicySplash?.SetActive(true);
    }

    public void UserSplashScreen()
    {
        // A second press while the splash runs would start a second count and load the next scene twice.
        if (_splashRunning) return;
        _splashRunning = true;
        Progress.Current.ConsentAd = 1;
        Progress.Current.Save();
        privacyPolicySplash?.SetActive(false);
        UserSplash?.SetActive(true);
        StartRoutine(MainMenu());
    }

    public void PrivacyOpen() => World.Services.OpenLink(PrivacyLink, "privacy page");

    IEnumerator MainMenu()
    {
        yield return new WaitSeconds(5f);
        yield return new WaitSeconds(2f);
        World.LoadScene(NextBuildIndex);
    }
}
