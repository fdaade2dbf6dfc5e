namespace Ridgeline.Platform.Core;

/// <summary>The world's clocks. One world runs at a time, so these are static; the world resets them when it starts.</summary>
public static class Time
{
    static float _scale = 1f;
    static float _fixedStep = 0.02f;

    /// <summary>Global time multiplier: 0 pauses scaled time, delayed calls and fixed steps.</summary>
    public static float Scale
    {
        get => _scale;
        set
        {
            if (float.IsNaN(value)) return;
            _scale = Math.Clamp(value, 0f, 100f);
        }
    }

    /// <summary>Scaled frame time (0 at scale 0); inside a fixed step it is the fixed step.</summary>
    public static float Delta => InFixedStep ? _fixedStep : ScaledFrame;

    /// <summary>Real frame time, whatever the scale.</summary>
    public static float UnscaledDelta { get; internal set; }

    /// <summary>A smoothed scaled frame time (0 at scale 0).</summary>
    public static float SmoothDelta => SmoothUnscaled * _scale;

    /// <summary>Length of one fixed step in scaled seconds; settable while running.</summary>
    public static float FixedStep
    {
        get => _fixedStep;
        set
        {
            if (float.IsNaN(value)) return;
            _fixedStep = Math.Clamp(value, 0.0005f, 1f);
        }
    }

    /// <summary>Scaled seconds since the world started.</summary>
    public static double Now { get; internal set; }

    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public static double SinceSceneLoad => Now - SceneLoadedAt;

    /// <summary>Real seconds since the world started (also the audio clock).</summary>
    public static double RealTime { get; internal set; }

    public static long FrameCount { get; internal set; }

    public static bool InFixedStep { get; internal set; }

    internal static float ScaledFrame { get; set; }
    internal static float SmoothUnscaled { get; set; } = 1f / 60f;
    internal static double SceneLoadedAt { get; set; }

    internal static void Reset()
    {
        _scale = 1f;
        _fixedStep = 0.02f;
        UnscaledDelta = 0f;
        ScaledFrame = 0f;
        SmoothUnscaled = 1f / 60f;
        Now = 0;
        RealTime = 0;
        FrameCount = 0;
        SceneLoadedAt = 0;
        InFixedStep = false;
    }
}
