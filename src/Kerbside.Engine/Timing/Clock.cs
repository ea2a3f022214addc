namespace Kerbside.Engine.Timing;

/// <summary>
/// The state of time at one frame: a value, advanced by exactly one fixed step per frame.
/// Game time follows the time scale; real time does not.
/// </summary>
public readonly record struct FrameTime(long Frame, float DeltaTime, float UnscaledDeltaTime, double Time, double UnscaledTime)
{
    public FrameTime Advance(float step, float timeScale)
    {
        var scaled = step * timeScale;
        return new FrameTime(Frame + 1, scaled, step, Time + scaled, UnscaledTime + step);
    }
}

/// <summary>
/// The game's clock: one fixed step of 1/60 s per frame, so that a run is the same on every
/// machine. The desktop host runs as many steps as real time asks for, at most
/// <see cref="MaxCatchUpSteps"/> per drawn frame; the headless host steps by hand.
/// </summary>
public sealed class Clock
{
    public const float FixedStep = 1f / 60f;

    /// <summary>A host that fell behind by more than this many steps drops the rest instead of spiralling.</summary>
    public const int MaxCatchUpSteps = 4;

    private float _timeScale = 1f;

    public FrameTime Now { get; private set; }

    /// <summary>Multiplies game time; 0 stops it. Real-time waits and fades go on.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : 0f;
    }

    /// <summary>
    /// Game time stands still from the next frame on, whatever the time scale (which is kept for the resume):
    /// the pause of a run. Real time goes on.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Game seconds of the current frame (step × time scale).</summary>
    public float DeltaTime => Now.DeltaTime;

    /// <summary>Real seconds of the current frame (the fixed step).</summary>
    public float UnscaledDeltaTime => Now.UnscaledDeltaTime;

    /// <summary>Game seconds since the launch.</summary>
    public double Time => Now.Time;

    /// <summary>Real seconds since the launch.</summary>
    public double UnscaledTime => Now.UnscaledTime;

    public long FrameCount => Now.Frame;

    internal void Advance() => Now = Now.Advance(FixedStep, Paused ? 0f : _timeScale);
}
