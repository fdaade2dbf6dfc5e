using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Menus;

/// <summary>
/// The lobby panel: a 12 s countdown that reveals five opponents and five team-mates from one of two name sets,
/// then the loading overlay and the bot match. No network is involved. Last created wins; the chosen names stay
/// readable on <see cref="instance"/> after the menu is gone, for the match to hand out.
/// </summary>
public class MultiplayerLoading : Behaviour
{
    public static MultiplayerLoading? instance { get => SessionState.InstanceOf<MultiplayerLoading>(); set => SessionState.SetInstance(value); }

    public const string MatchScene = "Multiplayer";
    public const int Slots = 5;

    public Text? TimerText;
    public int TimeRemaining = 12;
    public List<Text> OpponentsTextFields = new();
    public List<Text> PlayersTextFields = new();
    public string[] OpponentsStrings_Set_1 = Array.Empty<string>();
    public string[] OpponentsStrings_Set_2 = Array.Empty<string>();
    public string[] PlayersStrings_Set_1 = Array.Empty<string>();
    public string[] PlayersStrings_Set_2 = Array.Empty<string>();
    public List<string> SavedPlayers = new();
    public List<string> SavedOpponents = new();
    public List<Image> OpponentImages = new();
    public List<Image> PlayerImages = new();
    public int i;
    public int j;
    public int a;

    bool _started;

    protected override void OnCreate() => instance = this;

    protected override void OnEnable()
    {
        // One run per menu: closing and reopening the panel does not start a second countdown.
        if (_started) return;
        _started = true;
        TimeRemaining = 12;
        SetTimer(TimeRemaining + " Sec");
        CallLater(nameof(DecreaseTimer), 1f);
        CallLater(nameof(SetOpponent), 1.5f);
        CallLater(nameof(SetPlayer), 2.5f);
        CallLater(nameof(LoadGameplayScene), 12f);
        a = Rand.Range(0, 2);
    }

    public void DecreaseTimer()
    {
        if (TimeRemaining > 0)
        {
            TimeRemaining--;
            CallLater(nameof(DecreaseTimer), 1f);
            if (TimeRemaining >= 10)
            {
                SetTimer(TimeRemaining + " Sec");
                return;
            }
        }
        SetTimer("0" + TimeRemaining + " Sec");
    }

    void SetTimer(string s)
    {
        if (TimerText.IsPresent()) TimerText.String = s;
    }

    public void SetOpponent()
    {
        Reveal(i, OpponentImages, OpponentsTextFields, SavedOpponents, a == 0 ? OpponentsStrings_Set_1 : OpponentsStrings_Set_2);
        if (i <= 3)
        {
            CallLater(nameof(SetOpponent), 1.5f);
            i++;
        }
    }

    public void SetPlayer()
    {
        Reveal(j, PlayerImages, PlayersTextFields, SavedPlayers, a == 0 ? PlayersStrings_Set_1 : PlayersStrings_Set_2);
        if (j <= 3)
        {
            CallLater(nameof(SetPlayer), 2.5f);
            j++;
        }
    }

    // A set shorter than five leaves its missing names empty rather than stopping the lobby.
    static void Reveal(int slot, List<Image> images, List<Text> fields, List<string> saved, string[] set)
    {
        string name = slot < set.Length ? set[slot] : "";
        if (slot < images.Count && images[slot].IsPresent()) images[slot].Colour = new Colour(1f, 1f, 1f, 1f);
        if (slot < fields.Count && fields[slot].IsPresent()) fields[slot].String = name;
        while (saved.Count <= slot) saved.Add("");
        saved[slot] = name;
    }

    public void LoadGameplayScene()
    {
        var menu = MenuScript.Instance;
        if (menu.IsPresent() && menu.AdsLoading.IsPresent()) menu.AdsLoading.SetActive(true);
        CallLater(nameof(ShowFinalLoading), 8f);
    }

    public void ShowFinalLoading() => CallLater(nameof(LoadGamePlayScene), 1f);

    public void LoadGamePlayScene() => World.LoadScene(MatchScene);
}
