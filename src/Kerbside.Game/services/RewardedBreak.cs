namespace Kerbside.Game.Services;

/// <summary>
/// The desktop's rewarded advertisement: a short break of a few seconds that the player chose to take
/// and may cancel. The screens draw it from this state; the reward is earned only when it runs to the end.
/// Time is real time, so a break also runs while the game is paused by the time scale.
/// </summary>
public sealed class RewardedBreak
{
    private readonly Action<bool> _onClose;
    private double _elapsed;

    internal RewardedBreak(string place, float duration, Action<bool> onClose)
    {
        Place = place;
        Duration = duration;
        _onClose = onClose;
    }

    /// <summary>The rewarded place that asked for the break (one of the <see cref="BraskKitApp"/> constants).</summary>
    public string Place { get; }

    public float Duration { get; }

    public float SecondsLeft => (float)Math.Max(0, Duration - _elapsed);

    /// <summary>How much of the break has passed, 0 to 1.</summary>
    public float Progress => Duration <= 0f ? 1f : (float)Math.Clamp(_elapsed / Duration, 0, 1);

    /// <summary>True until the break ran to its end or was cancelled.</summary>
    public bool IsRunning { get; private set; } = true;

    public bool WasCancelled { get; private set; }

    /// <summary>The player leaves the break early: no reward. Does nothing once the break is over.</summary>
    public void Cancel()
    {
        if (!IsRunning)
        {
            return;
        }
        WasCancelled = true;
        IsRunning = false;
        BraskKit.BreakEnded(this, rewarded: false);
    }

    /// <summary>Counts one frame of real time; true when the break has just run to its end.</summary>
    internal bool Advance(float realSeconds)
    {
        if (!IsRunning)
        {
            return false;
        }
        _elapsed += realSeconds;
        // A small allowance so that summed frame steps end the break on the frame it is due.
        if (_elapsed < Duration - 1e-4)
        {
            return false;
        }
        IsRunning = false;
        return true;
    }

    internal Action<bool> OnClose => _onClose;
}

/// <summary>
/// Desktop settings of the rewarded breaks, read from the same remote-settings file as
/// <see cref="BraskKitGameConfig"/> under the keys named by the fields.
/// </summary>
public sealed class RewardedBreakSettings
{
    /// <summary>Key "rewardedBreaksEnabled": false offers no rewarded breaks at all (every offer reads as unavailable).</summary>
    public bool rewardedBreaksEnabled = true;

    /// <summary>Key "rewardedBreakSeconds": the length of a break in seconds, held to 0…30.</summary>
    public float rewardedBreakSeconds = 3f;

    public const float MaxBreakSeconds = 30f;

    public float BreakSeconds => float.IsFinite(rewardedBreakSeconds) ? Math.Clamp(rewardedBreakSeconds, 0f, MaxBreakSeconds) : 3f;
}
