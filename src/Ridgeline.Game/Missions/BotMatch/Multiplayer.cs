using Ridgeline.Game.Characters;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Missions.BotMatch;

/// <summary>
/// The bot match on "Scripts": the player and two allied bots against four enemy bots named by the lobby. Every
/// death scores for the other side and brings a replacement in at a random spawn point of its own side; the match
/// ends when the clock runs out or a side reaches 50, and the result panel then stops time.
/// </summary>
public class Multiplayer : Behaviour, IBotMatchScore
{
    public const int ScoreLimit = 50;
    public const float ResultDelay = 4f;

    public bool isMultiplayer;
    public SceneObject?[] AssetsToBeDeactivate = Array.Empty<SceneObject?>();
    public Template? EnemyObject;
    public Transform? EnemiesPositionParent;
    public Transform[] EnemiesPosition = Array.Empty<Transform>();
    public Transform? PlayerPositionParent;
    public Transform[] PlayerPosition = Array.Empty<Transform>();
    public Template? PlayerObjects;
    public SceneObject? KilledInfo;
    public int MatchTime = 480;
    public int OpponentCount;
    public int PlayerCount;
    public Text? MatchTimeText;
    public Text? OpponentCountText;
    public Text? PlayerCountText;
    public Camera? WeaponCamera;
    public SceneObject? PlayerObject;
    public SceneObject? VictoryPanel;
    public Text? TextToShowOnPanel;
    public Text? OpponentOnPanel;
    public Text? PlayerOnPanel;
    public bool flag;
    public int min;
    public int sec;

    Camera? IBotMatchScore.WeaponCamera => WeaponCamera;
    int IBotMatchScore.PlayerCount { get => PlayerCount; set => PlayerCount = value; }

    // The score texts change only with a death: rewriting them every frame would make a new string each time.
    int _shownPlayerCount = -1, _shownOpponentCount = -1;
    readonly List<CharacterDamage> _characters = new();

    protected override void OnCreate()
    {
        // The mission kill counter has no level here: switched off before its start (not with the rest of the
        // mission machinery at this start), it neither warns nor runs its timer.
        if (!isMultiplayer) return;
        var counter = Get<EnemyCounter>();
        if (counter.IsPresent()) counter.Enabled = false;
    }

    protected override void OnStart()
    {
        flag = true;
        if (isMultiplayer) SwitchOffMissionMachinery();
        EnemiesPosition = Collect(EnemiesPositionParent);
        PlayerPosition = Collect(PlayerPositionParent);
        CreateStartSquad();
        CallLater(nameof(DecreaseCounter), 1f);
    }

    void SwitchOffMissionMachinery()
    {
        var stat = Get<GameStat>();
        if (stat.IsPresent()) stat.Enabled = false;
        var manager = Get<AIManager>();
        if (manager.IsPresent()) manager.Enabled = false;
        if (stat.IsPresent())
        {
            if (stat.RewardedVideoGunPanel.IsPresent()) stat.RewardedVideoGunPanel.SetActive(false);
            GameStat.SetCanvas(stat.PlayerCanvas, true);
        }
        Time.Scale = 1f;
        foreach (var o in AssetsToBeDeactivate)
            if (o.IsPresent()) o.SetActive(false);
    }

    // The points leave their parent so that nothing moving the parent moves them.
    static Transform[] Collect(Transform? parent)
    {
        if (!parent.IsPresent()) return Array.Empty<Transform>();
        var points = new Transform[parent.ChildCount];
        for (int k = 0; k < points.Length; k++) points[k] = parent.GetChild(k);
        foreach (var p in points) p.SetParent(null, true);
        return points;
    }

    public void CreateStartSquad()
    {
        for (int k = 0; k < 4; k++) CreateBot(EnemyObject, EnemiesPosition, k, SavedNames(true));
        for (int k = 0; k < 2; k++) CreateBot(PlayerObjects, PlayerPosition, k, SavedNames(false));
    }

    public void CreateNewEnemy() => CreateBot(EnemyObject, EnemiesPosition, Rand.Range(0, 5), SavedNames(true));

    public void CreateNewPlayer() => CreateBot(PlayerObjects, PlayerPosition, Rand.Range(0, 4), SavedNames(false));

    static List<string>? SavedNames(bool opponents)
    {
        var lobby = MultiplayerLoading.instance;
        if (lobby == null) return null;
        return opponents ? lobby.SavedOpponents : lobby.SavedPlayers;
    }

    /// <summary>One bot of a side at spawn point <paramref name="k"/>, named from the lobby's list for that point.</summary>
    public SceneObject? CreateBot(Template? template, Transform[] points, int k, List<string>? names)
    {
        // A scene short of points or a missing template would stop the match; it plays on a bot short instead.
        if (template == null || k < 0 || k >= points.Length || !points[k].IsPresent())
        {
            Log.Warning($"Multiplayer: no template or spawn point {k} for a bot; it is left out.");
            return null;
        }
        var point = points[k];
        var bot = template.Instantiate(World, point.Position, point.Rotation);
        var tag = point.Object.Get<CharacterName>();
        // Started without the lobby (the scene on its own) the bots keep their template's names.
        if (tag.IsPresent() && names != null && k < names.Count)
        {
            tag.name = names[k];
            var ai = bot.Get<AI>();
            if (ai.IsPresent()) ai.EnemyName = tag.name;
        }
        return bot;
    }

    public void DecreaseCounter()
    {
        if (MatchTime >= 1)
        {
            MatchTime--;
            CallLater(nameof(DecreaseCounter), 1f);
        }
        sec = MatchTime % 60;
        min = MatchTime / 60;
        if (MatchTimeText.IsPresent()) MatchTimeText.String = ClockText(min, sec);
    }

    public static string ClockText(int min, int sec)
    {
        int at = min * 60 + sec;
        if (min < 0 || sec < 0 || sec >= 60 || at >= ClockTexts.Length) return Clock(min, sec);
        // The clock ticks every second of a match: each reading is built once and kept.
        return ClockTexts[at] ??= Clock(min, sec);
    }

    static readonly string?[] ClockTexts = new string?[100 * 60];

    static string Clock(int min, int sec) => "0" + min + (sec >= 10 ? ":" : ":0") + sec;

    protected override void OnUpdate()
    {
        if (_shownPlayerCount != PlayerCount && OpponentCountText.IsPresent())
        {
            OpponentCountText.String = PlayerCount.ToString();
            _shownPlayerCount = PlayerCount;
        }
        if (_shownOpponentCount != OpponentCount && PlayerCountText.IsPresent())
        {
            PlayerCountText.String = OpponentCount.ToString();
            _shownOpponentCount = OpponentCount;
        }

        if (!flag || MatchTime >= 1 && PlayerCount <= ScoreLimit - 1 && OpponentCount < ScoreLimit) return;
        World.FindAll(false, _characters);
        foreach (var c in _characters)
        {
            var ai = c.AIComponent.IsPresent() ? c.AIComponent : c.Get<AI>();
            if (ai.IsPresent() && ai.isEnemy) c.Object.SetActive(false);
        }
        _characters.Clear();
        CallLater(nameof(FailFunction), ResultDelay);
        flag = false;
    }

    public void FailFunction()
    {
        if (VictoryPanel.IsPresent()) VictoryPanel.SetActive(true);
        if (TextToShowOnPanel.IsPresent()) TextToShowOnPanel.String = PlayerCount < OpponentCount ? "VICTORY" : "DEFEATED";
        if (OpponentOnPanel.IsPresent()) OpponentOnPanel.String = PlayerCount.ToString();
        if (PlayerOnPanel.IsPresent()) PlayerOnPanel.String = OpponentCount.ToString();
        var stat = GameStat.instance;
        if (stat.IsPresent()) GameStat.SetCanvas(stat.PlayerCanvas, false);
        Time.Scale = 0f;
    }
}
