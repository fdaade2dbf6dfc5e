using System.Diagnostics;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Platform.Core;

// The background load builds its scene a little each frame into a stage: objects and components that exist but are in
// none of the world's lists, so nothing of the new scene is found, updated or drawn until the switch makes it live.
public sealed partial class World
{
    /// <summary>Share of a background load's progress given to reading the scene file; building the objects takes it to 0.9.</summary>
    internal const float ReadShare = 0.1f;
    internal const float HeldProgress = 0.9f;

    List<SceneObject>? _staging;

    /// <summary>
    /// Time a background load may spend building its objects in one frame; at least one step runs each frame,
    /// so zero builds one object (or one component's fields) a frame.
    /// </summary>
    public TimeSpan BackgroundBuildBudget { get; set; } = TimeSpan.FromMilliseconds(4);

    /// <summary>Keeps an object made while a background load builds out of the live lists.</summary>
    bool Stage(SceneObject o)
    {
        if (_staging == null) return false;
        o.Staged = true;
        _staging.Add(o);
        return true;
    }

    void AdvanceBackgroundLoad(SceneLoad load)
    {
        load.Building ??= SceneSource!.InstantiateInSteps(this, load.Prepared!).GetEnumerator();
        long start = Stopwatch.GetTimestamp();
        _staging = load.Staged;
        _buildDepth++; // enable and activity changes wait, as in any build
        try
        {
            do
            {
                if (!load.Building.MoveNext())
                {
                    load.IsReady = true;
                    load.Progress = HeldProgress;
                    break;
                }
                float share = Math.Clamp(load.Building.Current, 0f, 1f);
                // 0.9 means built: the last step's report stays just under it until the builder has ended.
                load.Progress = MathF.Max(load.Progress, MathF.Min(ReadShare + (HeldProgress - ReadShare) * share, HeldProgress - 0.001f));
            } while (Stopwatch.GetElapsedTime(start) < BackgroundBuildBudget);
        }
        catch (Exception e)
        {
            load.Failure = $"building it failed: {e.GetType().Name}: {e.Message}";
            load.Building = null;
            load.Staged.Clear();
            _backgroundLoad = null;
            _failedLoad ??= (load.SceneName, load.Failure);
        }
        finally
        {
            _staging = null;
            _buildDepth--;
        }
    }

    /// <summary>Puts a finished stage into the world's lists; the build's end then runs the creation steps in creation order.</summary>
    void GoLive(List<SceneObject> staged)
    {
        using (Build())
        {
            foreach (var o in staged)
            {
                o.Staged = false;
                if (o.IsDestroyed) continue;
                Register(o);
                var components = o.ComponentList;
                for (int i = 0; i < components.Count; i++) RegisterComponent(components[i]);
                _built.Add(o);
            }
        }
        staged.Clear();
    }
}
