using Kerbside.Engine.Core;
using Kerbside.Game.Core;
using Kerbside.Game.Services;

namespace Kerbside.Game.Ui;

/// <summary>How a revive offer ended.</summary>
public enum ReviveOutcome
{
    /// <summary>Still open: no choice yet, or a rewarded break is running.</summary>
    Open = 0,

    /// <summary>The break ran to its end: the run goes on (after the reload).</summary>
    Revived = 1,

    /// <summary>The player said no thanks.</summary>
    Declined = 2,

    /// <summary>The countdown ran out with no choice made; the same as declining.</summary>
    TimedOut = 3,
}

/// <summary>
/// The choice behind a revive offer, shared by the game-over screen's offer and the revive screen: a
/// countdown, one button that asks for a rewarded break, and no thanks. It decides once. The countdown
/// stands still while the break runs, so a break can never outlast the offer, and the answer of a break
/// counts only while the offer is still open and it is the answer to the latest request: a late answer
/// can never revive a run the player has already declined or that has ended by other means.
/// </summary>
public sealed class ReviveOffer
{
    private readonly GameLogic _logic;
    private int _request;
    private float _delay;

    /// <param name="logic">The game controller of the run that ended.</param>
    /// <param name="place">The rewarded place of the offer's button (<see cref="BraskKitApp"/>).</param>
    /// <param name="seconds">The countdown.</param>
    /// <param name="startDelay">Seconds before the countdown starts (the ring's pop-in).</param>
    public ReviveOffer(GameLogic logic, string place, float seconds, float startDelay = 0f)
    {
        _logic = logic;
        Place = place;
        Duration = seconds;
        SecondsLeft = seconds;
        _delay = startDelay;
    }

    public string Place { get; }

    public float Duration { get; }

    public float SecondsLeft { get; private set; }

    /// <summary>What is left of the countdown, 1 (full) to 0: the ring's fill.</summary>
    public float Fill => Duration > 0f ? SecondsLeft / Duration : 0f;

    /// <summary>A rewarded break asked for by this offer has not answered yet.</summary>
    public bool BreakPending { get; private set; }

    public ReviveOutcome Outcome { get; private set; }

    /// <summary>A choice was made (the screens' `buttonsPressed`): further presses are ignored.</summary>
    public bool Decided => Outcome != ReviveOutcome.Open;

    /// <summary>Undecided while the game still waits in the revive state for this run.</summary>
    public bool IsLive => !Decided && GameLogic.GAME_STATE == GameState.Revive && !_logic.IsDestroyed;

    /// <summary>The offer is for extra parkings (the run ran out of them), not a plain revive.</summary>
    public bool GivesExtraParkings => Place == BraskKitApp.ad_rewarded_extrapark;

    /// <summary>Raised once when the break was rewarded, just before the run is revived.</summary>
    public event Action? Revived;

    /// <summary>Raised once when the offer was declined or timed out; the state is then `GameOver`.</summary>
    public event Action? Declined;

    /// <summary>Counts the countdown down; it stands while a break runs and once a choice is made.</summary>
    public void Tick(float seconds)
    {
        if (!IsLive || BreakPending || !(seconds > 0f))
        {
            return;
        }
        if (_delay > 0f)
        {
            var used = MathF.Min(_delay, seconds);
            _delay -= used;
            seconds -= used;
        }
        SecondsLeft = MathF.Max(0f, SecondsLeft - seconds);
        if (SecondsLeft <= 0f && _delay <= 0f)
        {
            End(ReviveOutcome.TimedOut);
        }
    }

    /// <summary>The offer's button: asks for the rewarded break. Ignored once decided or while a break runs.</summary>
    public void Accept()
    {
        if (!IsLive || BreakPending)
        {
            return;
        }
        var request = ++_request;
        BreakPending = true;
        BraskKit.showRewarded(Place, rewarded => BreakClosed(request, rewarded));
    }

    /// <summary>No thanks (also the end of the countdown): the run ends in the game-over state. Ignored once decided.</summary>
    public void Decline() => End(ReviveOutcome.Declined);

    private void End(ReviveOutcome outcome)
    {
        if (!IsLive)
        {
            return;
        }
        Outcome = outcome;
        if (BreakPending && BraskKit.rewardedBreak is { } running && running.Place == Place)
        {
            // No reward for a break the player walked away from; its answer finds the offer decided.
            running.Cancel();
        }
        BreakPending = false;
        GameLogic.GAME_STATE = GameState.GameOver;
        Declined?.Invoke();
    }

    private void BreakClosed(int request, bool rewarded)
    {
        if (request != _request)
        {
            return;
        }
        BreakPending = false;
        if (!IsLive)
        {
            Log.Info($"rewarded \"{Place}\" answered after the revive offer had closed; ignored");
            return;
        }
        if (rewarded)
        {
            Outcome = ReviveOutcome.Revived;
            if (GivesExtraParkings)
            {
                GameLogic.PARKINGS_LEFT += Var.extraCarsCount;
            }
            Revived?.Invoke();
            _logic.Revive();
            return;
        }
        if (GivesExtraParkings)
        {
            // No extra parkings: the run end is gone through again, which with no revive left ends it.
            _logic.GameOver(GameLogic.LOSE_TYPE, GameLogic.GAME_OVER_TYPE, true);
        }
        else
        {
            // The run is already over, so this changes nothing: the offer and its countdown go on.
            _logic.GameOver(GameLogic.LOSE_TYPE, GameOverType.Lose, false);
        }
    }
}
