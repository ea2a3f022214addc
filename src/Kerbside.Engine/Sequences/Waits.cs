namespace Kerbside.Engine.Sequences;

/// <summary>
/// What a step sequence can yield. Yielding null waits one frame; yielding another IEnumerator runs
/// it to its end first.
/// </summary>
public abstract class WaitInstruction
{
    internal abstract void Begin(Timing.Clock clock);

    /// <summary>True while the sequence must keep waiting.</summary>
    internal abstract bool KeepWaiting(Timing.Clock clock);
}

public static class Wait
{
    /// <summary>Waits until that many seconds of game time have passed (the time scale applies).</summary>
    public static WaitInstruction Seconds(float seconds) => new WaitGameSeconds(seconds);

    /// <summary>Waits until that many seconds of real time have passed, even while game time is stopped.</summary>
    public static WaitInstruction RealSeconds(float seconds) => new WaitRealSeconds(seconds);

    public static WaitInstruction Until(Func<bool> condition) => new WaitUntil(condition);

    public static WaitInstruction While(Func<bool> condition) => new WaitUntil(() => !condition());

    public static WaitInstruction Frames(int frames) => new WaitFrames(frames);
}

internal sealed class WaitGameSeconds(float seconds) : WaitInstruction
{
    private double _until;

    internal override void Begin(Timing.Clock clock) => _until = clock.Time + seconds;

    // A small tolerance keeps 0.7 s at 1/60 s steps at exactly 42 frames despite float sums.
    internal override bool KeepWaiting(Timing.Clock clock) => clock.Time + 1e-6 < _until;
}

internal sealed class WaitRealSeconds(float seconds) : WaitInstruction
{
    private double _until;

    internal override void Begin(Timing.Clock clock) => _until = clock.UnscaledTime + seconds;

    internal override bool KeepWaiting(Timing.Clock clock) => clock.UnscaledTime + 1e-6 < _until;
}

internal sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    internal override void Begin(Timing.Clock clock)
    {
    }

    internal override bool KeepWaiting(Timing.Clock clock) => !condition();
}

internal sealed class WaitFrames(int frames) : WaitInstruction
{
    private long _until;

    internal override void Begin(Timing.Clock clock) => _until = clock.FrameCount + Math.Max(1, frames);

    internal override bool KeepWaiting(Timing.Clock clock) => clock.FrameCount < _until;
}
