namespace Wyrmshot.Engine;

/// <summary>Game time. Game time and frame time are scaled by <see cref="timeScale"/>; 0 freezes the game.</summary>
public static class Time
{
    internal static TimeState S => World.Current.TimeState;
    /// <summary>Scaled seconds since the program run's first frame.</summary>
    public static float time => (float)S.Time;
    public static double timeAsDouble => S.Time;
    /// <summary>Scaled seconds of this frame (inside a fixed step: the fixed step).</summary>
    public static float deltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    public static float unscaledDeltaTime => S.UnscaledDeltaTime;
    public static float unscaledTime => (float)S.UnscaledTime;
    public static float realtimeSinceStartup => (float)S.UnscaledTime;
    public static float smoothDeltaTime => S.DeltaTime;
    public static float timeScale { get => S.TimeScale; set => S.TimeScale = value < 0 ? 0 : value; }
    /// <summary>Game seconds of one physics step (0.02 by default).</summary>
    public static float fixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value <= 0 ? 0.0001f : value; }
    public static float fixedTime => (float)S.FixedTime;
    public static int frameCount => S.FrameCount;
    public static float timeSinceLevelLoad => (float)(S.Time - S.LevelLoadTime);
    public static int targetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
    public static bool inFixedTimeStep => S.InFixedStep;
    public static float maximumDeltaTime { get => S.MaxDeltaTime; set => S.MaxDeltaTime = value; }
}

internal sealed class TimeState
{
    public double Time, UnscaledTime, FixedTime, LevelLoadTime;
    public float DeltaTime, UnscaledDeltaTime;
    public float TimeScale = 1f;
    public float FixedDeltaTime = 0.02f;
    public float MaxDeltaTime = 1f / 3f;
    public int MaxFixedStepsPerFrame = 8;
    public int FrameCount;
    public int TargetFrameRate = -1;
    public bool InFixedStep;
    public double FixedAccumulator;
}

/// <summary>The game's log. Lines go to the host (console) and can be captured by tests.</summary>
public static class Log
{
    public static Action<string> Sink = s => Console.Error.WriteLine(s);
    public static event Action<string, string>? Written; // level, text
    public static void Info(string s) { Sink(s); Written?.Invoke("info", s); }
    public static void Warn(string s) { Sink("warning: " + s); Written?.Invoke("warn", s); }
    public static void Error(string s) { Sink("error: " + s); Written?.Invoke("error", s); }
    static readonly HashSet<string> s_once = new();
    /// <summary>Logs a warning once per program run for the given key.</summary>
    public static void WarnOnce(string key, string s) { lock (s_once) { if (!s_once.Add(key)) return; } Warn(s); }
    internal static void ResetOnce() { lock (s_once) s_once.Clear(); }
}

/// <summary>Debug log lines some components write (kept short; they go to the game's log).</summary>
public static class Debug
{
    public static void Log(object? message) => Engine.Log.Info(message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Engine.Log.Warn(message?.ToString() ?? "Null");
    public static void LogError(object? message) => Engine.Log.Error(message?.ToString() ?? "Null");
}
