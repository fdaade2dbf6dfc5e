using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Characters;

/// <summary>
/// The player's teammate in a level: shows its portrait and health bar on the HUD and, a while after the last
/// teammate is gone, brings in a new one of the equipped kind. The teammate's own brain does the rest.
/// </summary>
public class HelperScript : Behaviour
{
    public const string HelperTag = "Helper";

    /// <summary>The teammate's health bar; the agent's health fills it on a scale where 10 is full.</summary>
    public Image? HelperHealthImage;
    public Image? HelperIcon;
    /// <summary>Where a new teammate is created.</summary>
    public Transform? HelperTransform;
    /// <summary>The teammate templates, by teammate index.</summary>
    public List<Template?> HelperAIPrefabs = new();
    public float TimeToSpawnHelperAiAgain = 5f;
    /// <summary>A new teammate may be scheduled; cleared while one is pending.</summary>
    public bool flag = true;
    public List<SceneObject?> Teammates = new();
    /// <summary>The equipped teammate's index.</summary>
    public int HelperNo;
    /// <summary>The portraits, by teammate index.</summary>
    public List<Sprite?> TeammateImages = new();

    protected override void OnCreate() => HelperNo = Progress.Current.EquippedTeammate;

    protected override void OnStart()
    {
        if (HelperIcon.IsPresent() && HelperNo >= 0 && HelperNo < TeammateImages.Count) HelperIcon.Sprite = TeammateImages[HelperNo];
    }

    protected override void OnUpdate()
    {
        var helper = World.FindWithTag(HelperTag);
        if (helper != null)
        {
            if (HelperHealthImage.IsPresent()) HelperHealthImage.Fill = Math.Clamp(HealthOf(helper) / 10f, 0f, 1f);
        }
        else if (flag)
        {
            if (HelperHealthImage.IsPresent()) HelperHealthImage.Fill = 0f;
            CallLater(nameof(GenerateNewHelper), TimeToSpawnHelperAiAgain);
            flag = false;
        }
    }

    public void GenerateNewHelper()
    {
        flag = true;
        // A damaged store or a short list names no template: the level plays on without a teammate.
        if (HelperNo < 0 || HelperNo >= HelperAIPrefabs.Count || HelperAIPrefabs[HelperNo] == null)
        {
            Log.Once(LogLevel.Warning, $"HelperScript:{HelperNo}", $"no teammate template for teammate {HelperNo}");
            return;
        }
        var at = HelperTransform.IsPresent() ? HelperTransform : Transform;
        HelperAIPrefabs[HelperNo]!.Instantiate(World, at.Position, at.Rotation);
    }

    /// <summary>
    /// The teammate's health on the bar's 10-point scale: an agent health as it stands, a soldier's hit points as
    /// tenths of its starting hit points. A dead teammate reads 0.
    /// </summary>
    public static float HealthOf(SceneObject helper)
    {
        var agent = helper.Get<AgentHealth>();
        if (agent.IsPresent()) return agent.dead ? 0f : agent.health;
        var soldier = helper.Get<CharacterDamage>();
        if (soldier.IsPresent())
        {
            float full = soldier.initialHitPoints > 0f ? soldier.initialHitPoints : 100f;
            return soldier.hitPoints <= 0f ? 0f : 10f * soldier.hitPoints / full;
        }
        return 0f;
    }
}
