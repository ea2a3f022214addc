using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Collection;
using Kerbside.Game.Core;
using Kerbside.Game.Missions;
using Kerbside.Game.Rewards;
using Kerbside.Game.Ui;

namespace Kerbside.Game.Dev;

/// <summary>The bot between runs: every screen the game puts up, and with <see cref="Explores"/> every screen a player can reach.</summary>
public sealed partial class ParkingBot
{
    /// <summary>What a curious player has seen and done, each once (<see cref="Explores"/>).</summary>
    public enum Sight
    {
        Tutorial = 0,
        RunWon,
        RunLost,
        ReviveTaken,
        ReviveDeclined,
        Result,
        WheelSpin,
        WheelBonus,
        WheelPrize,
        RevealSwipe,
        RevealGrid,
        RevealClaim,
        GarageEnd,
        BigCard,
        Unlock,
        Upgrade,
        NewCarInDeck,
        Swap,
        Missions,
        StoreGift,
        StoreOffer,
        Pause,
        Settings,
        SettingsInRun,
        Leaderboard,
    }

    /// <summary>The ring is walked at most this many steps toward one button before the bot gives that button up.</summary>
    public const int MaxRingSteps = 40;

    /// <summary>Presses of one kind the bot tries before it gives them up (the store's gift and offers, the pause's settings).</summary>
    public const int MaxTries = 6;

    private readonly HashSet<Sight> _seen = [];
    private readonly List<(Sight Sight, long Frame)> _seenAt = [];
    private readonly HashSet<string> _leftByBack = new(StringComparer.Ordinal);
    private readonly HashSet<string> _backTried = new(StringComparer.Ordinal);
    private long _frame;
    private string _front = "";
    private int _frontFrames;
    private string? _backOn;
    private UiButton? _walkTarget;
    private UiButton? _walkFrom;
    private int _walkSteps;
    private bool _walkOtherAxis;
    private int _tries;

    /// <summary>What the bot has seen and done so far, with the frame of each.</summary>
    public IReadOnlyList<(Sight Sight, long Frame)> Seen => _seenAt;

    /// <summary>The screens the bot left by the back key (or, with the pointer, by their back or close button).</summary>
    public IReadOnlyCollection<string> LeftByBack => _leftByBack;

    /// <summary>The screens the back key was tried on (with the keys).</summary>
    public IReadOnlyCollection<string> BackTried => _backTried;

    /// <summary>The screen the bot saw in front last.</summary>
    public string Front => _front;

    public bool HasSeen(Sight sight) => _seen.Contains(sight);

    /// <summary>Hears a line for every gesture the bot makes on a screen (what it pressed, and where).</summary>
    public Action<string>? Trace { get; set; }

    private void Note(string what) => Trace?.Invoke($"{_frame} {_front}: {what}");

    private void NoteSeen(Sight sight)
    {
        if (_seen.Add(sight))
        {
            _seenAt.Add((sight, _frame));
        }
    }

    private void PlayScreens(string front, List<string> shown)
    {
        if (front != _front)
        {
            if (_backOn is not null && _backOn == _front)
            {
                _leftByBack.Add(_front);
            }
            _backOn = null;
            _front = front;
            _frontFrames = 0;
            _walkTarget = null;
            _tries = 0;
            OnNewFront(front);
        }
        _frontFrames++;
        if (_hands.Busy || _frontFrames < GlanceFrames)
        {
            return;
        }
        switch (front)
        {
            case "RewardedBreak":
            case "IntegrationLoading":
            case "nothing":
                // a break, a blocker and a fade end by themselves
                return;
            case "SaveNotice":
                PressNamed("Ok");
                return;
            case "ExitFromGame":
                // not leaving: stay
                Leave("Stay");
                return;
            case "AndroidRateUs":
                if (!TryBackOnce(front))
                {
                    PressNamed("RateNoThanks");
                }
                return;
            case "TutorialPopup":
                if (!TryBackOnce(front))
                {
                    PressNamed("GotIt");
                }
                return;
            case "OptionsMenu":
                NoteSeen(GameLogic.GAME_STATE == GameState.InGame ? Sight.SettingsInRun : Sight.Settings);
                Leave("OptionsClose");
                return;
            case "Leaderboard":
                NoteSeen(Sight.Leaderboard);
                Leave("LeaderboardClose");
                return;
            case "CardsCollectLayer":
                PlayReveal();
                return;
            case "LuckyWheel":
                PlayWheel();
                return;
            case "MissionScreen":
                PlayMissions();
                return;
            case "GarageNew":
                PlayGarage();
                return;
            case "Store":
                PlayStore();
                return;
            case "PauseMenu":
                PlayPause();
                return;
            case "ReviveOffer":
                PlayReviveOffer();
                return;
            case "GameOver":
                PlayResult();
                return;
            case "TapToContinue":
                PressNamed("TapToContinue");
                return;
            case "MainMenu":
                PlayMenu();
                return;
        }
    }

    private void OnNewFront(string front)
    {
        // the run driving on after the revive's break, or the result after no thanks
        if (front is "InGame" or "TapToContinue" && _revivePressed)
        {
            NoteSeen(Sight.ReviveTaken);
            _revivedInRun = RunsStarted;
        }
        if (front == "GameOver" && _reviveDeclined)
        {
            NoteSeen(Sight.ReviveDeclined);
        }
        if (front is not ("RewardedBreak" or "nothing" or "ReviveOffer"))
        {
            _revivePressed = false;
            _reviveDeclined = false;
        }
        if (_claimPressed && front != "CardsCollectLayer")
        {
            NoteSeen(Sight.RevealClaim);
            _collectionGrew = true;
        }
        _claimPressed = false;
        if (_wheelLeft && front != "LuckyWheel")
        {
            NoteSeen(Sight.WheelPrize);
            _collectionGrew = true;
        }
        _wheelLeft = false;
        if (front == "GarageNew")
        {
            BeginGarageVisit();
        }
    }

    // ---- pressing ----

    /// <summary>How far a press got: none, a step of the ring toward the button, or the press itself.</summary>
    private enum Reach
    {
        None = 0,
        Step,
        Pressed,
    }

    /// <summary>Presses (or walks the ring toward) the button of that name that can be used now; false when there is none.</summary>
    private bool PressNamed(string name) => Pressing(name) != Reach.None;

    /// <summary>Presses (or walks the ring toward) the button of that name, and says how far it got.</summary>
    private Reach Pressing(string name) => _eyes.Button(name, Controls) is { } b ? Press(b) : Reach.None;

    /// <summary>
    /// Presses a button as the controls do: a tap at its place, or, with the keys, Confirm once the ring is around it
    /// (the screen's main button answers Confirm before the ring is on show), the ring walked toward it step by step.
    /// </summary>
    private Reach Press(UiButton button)
    {
        _tries++;
        _backOn = null;
        if (Controls == BotControls.Pointer)
        {
            if (BotEyes.Ui is not { } pointerUi || !pointerUi.CanPress(button))
            {
                return Reach.None;
            }
            Note($"tap {button.Name} at {BotEyes.Centre(button)}");
            _hands.Tap(BotEyes.Centre(button));
            return Reach.Pressed;
        }
        if (BotEyes.Ui is not { } ui || !ui.CanFocus(button))
        {
            return Reach.None;
        }
        var ring = BotEyes.Ring;
        if (ReferenceEquals(ring, button) || (ring is null && button.IsDefault && ui.CanPress(button)))
        {
            Note($"confirm {button.Name}{(ring is null ? " (the screen's main button)" : "")}");
            _hands.Press(InputAction.Confirm);
            _walkTarget = null;
            return Reach.Pressed;
        }
        return WalkRing(ring, button) ? Reach.Step : Reach.None;
    }

    // One step of the ring toward the button: along the axis that is further off, the other one when a step did not
    // move the ring. The first step only brings the ring on show.
    private bool WalkRing(UiButton? ring, UiButton target)
    {
        if (!ReferenceEquals(target, _walkTarget))
        {
            _walkTarget = target;
            _walkSteps = 0;
            _walkOtherAxis = false;
            _walkFrom = null;
        }
        if (_walkSteps >= MaxRingSteps)
        {
            return false;
        }
        var action = InputAction.NavigateDown;
        if (ring is not null)
        {
            if (ReferenceEquals(ring, _walkFrom))
            {
                _walkOtherAxis = !_walkOtherAxis;
            }
            var d = BotEyes.Centre(target) - BotEyes.Centre(ring);
            var vertical = MathF.Abs(d.Y) >= MathF.Abs(d.X);
            if (_walkOtherAxis && MathF.Abs(vertical ? d.X : d.Y) > 4f)
            {
                vertical = !vertical;
            }
            action = vertical ? (d.Y > 0f ? InputAction.NavigateDown : InputAction.NavigateUp) : (d.X > 0f ? InputAction.NavigateRight : InputAction.NavigateLeft);
        }
        _walkFrom = ring;
        _walkSteps++;
        Note($"{action} from {ring?.Name ?? "no ring"} {(ring is null ? "" : BotEyes.Centre(ring).ToString())} toward {target.Name} {BotEyes.Centre(target)}");
        _hands.Press(action, rest: 3);
        return true;
    }

    /// <summary>Presses a named action (the keys' way: Back, Pause, Confirm).</summary>
    private bool PressAction(InputAction action)
    {
        Note(action.ToString());
        _tries++;
        _backOn = null;
        _hands.Press(action);
        return true;
    }

    /// <summary>Leaves the screen in front the player's way back: the back key, or with the pointer its back button.</summary>
    private bool Leave(string? backButton)
    {
        if (Controls == BotControls.Keys)
        {
            _backTried.Add(_front);
            PressAction(InputAction.Back);
            _backOn = _front;
            return true;
        }
        if (backButton is not null && Pressing(backButton) is var back and not Reach.None)
        {
            _backOn = back == Reach.Pressed ? _front : null;
            return true;
        }
        return false;
    }

    /// <summary>With the keys, the back key is tried once on a screen that is not left by it (it must not break anything).</summary>
    private bool TryBackOnce(string front)
    {
        if (!Explores || Controls != BotControls.Keys || !_backTried.Add(front))
        {
            return false;
        }
        PressAction(InputAction.Back);
        _backOn = front;
        return true;
    }

    // ---- the screens ----

    private bool _revivePressed;
    private bool _reviveDeclined;
    private bool _claimPressed;
    private bool _wheelLeft;

    private void PlayMenu()
    {
        if (!GameUI.MainMenuTakesInput)
        {
            return;
        }
        if (Explores && NextSideTrip() is { } trip)
        {
            if (trip == "Exit")
            {
                TryBackOnce("MainMenu");
                return;
            }
            PressNamed(trip);
            return;
        }
        PressNamed("Play");
    }

    // Where a curious player goes from the main menu before the next run, if anywhere.
    private string? NextSideTrip()
    {
        string? trip = null;
        if (!HasSeen(Sight.Settings) && _eyes.Button("Settings", Controls) is not null)
        {
            trip = "Settings";
        }
        else if (!_backTried.Contains("MainMenu") && Controls == BotControls.Keys)
        {
            trip = "Exit";
        }
        else if (!HasSeen(Sight.Leaderboard) && _eyes.Button("Leaderboard", Controls) is not null)
        {
            trip = "Leaderboard";
        }
        else if (!HasSeen(Sight.Missions) && _eyes.Button("Missions", Controls) is not null)
        {
            trip = "Missions";
        }
        else if (StoreHasSomething() && _eyes.Button("Store", Controls) is not null)
        {
            trip = "Store";
        }
        else if (GarageHasSomething() && _eyes.Button("Garage", Controls) is not null)
        {
            trip = "Garage";
        }
        return trip;
    }

    private bool StoreHasSomething()
    {
        if (!_storeVisited)
        {
            return true;
        }
        if (_storeFruitless >= 2)
        {
            return false;
        }
        if (!HasSeen(Sight.StoreOffer) && BotEyes.Level >= Var.singleCardOfferStartLevel && _storeOfferTries < MaxTries)
        {
            return true;
        }
        // the main menu shows its gift button while a gift is ready
        return _eyes.Button("DailyGift", Controls) is not null && _storeGiftTries < MaxTries;
    }

    private bool _storeVisited;

    // visits in a row that found nothing to take in the store
    private int _storeFruitless;
    private int _storeOfferTries;
    private int _storeGiftTries;

    private void PlayStore()
    {
        _storeVisited = true;
        if (The.gameUI?.storeController is StoreController { freeGiftButton.claim: { } claim } && BotEyes.Shows(claim) && _storeGiftTries < MaxTries
            && Pressing("GiftButton") is var gift and not Reach.None)
        {
            if (gift == Reach.Pressed)
            {
                _storeGiftTries++;
                _giftPressed = true;
                _storeTookSomething = true;
                _storeFruitless = 0;
            }
            return;
        }
        if (!HasSeen(Sight.StoreOffer) && _storeOfferTries < MaxTries && Pressing("Watch") is var offer and not Reach.None)
        {
            if (offer == Reach.Pressed)
            {
                _storeOfferTries++;
                _offerPressed = true;
                _storeTookSomething = true;
                _storeFruitless = 0;
            }
            return;
        }
        if (_storeOfferTries < MaxTries && !HasSeen(Sight.StoreOffer) && BotEyes.Level >= Var.singleCardOfferStartLevel && ScrollStoreDown())
        {
            return;
        }
        if (Leave("Back") && !_storeTookSomething)
        {
            _storeFruitless++;
        }
        _storeTookSomething = false;
    }

    private bool _storeTookSomething;
    private bool _giftPressed;
    private bool _offerPressed;

    // The offers lie below the gift: with the pointer the list is dragged up once to bring them in (the ring scrolls by itself).
    private bool ScrollStoreDown()
    {
        if (Controls != BotControls.Pointer || _storeScrolled || The.gameUI?.storeController is not StoreController { scrollRect: { } list })
        {
            return false;
        }
        _storeScrolled = true;
        var box = list.Rect.ScreenRect;
        _hands.Drag(new System.Numerics.Vector2(box.Center.X, box.Y + box.Height * 0.8f), new System.Numerics.Vector2(box.Center.X, box.Y + box.Height * 0.3f), 20);
        return true;
    }

    private bool _storeScrolled;

    private void PlayReveal()
    {
        if (The.gameUI?.CardsReveal is not { } reveal)
        {
            return;
        }
        if (_swipeFrom >= 0 && reveal.cards.Count < _swipeFrom)
        {
            NoteSeen(Sight.RevealSwipe);
        }
        _swipeFrom = -1;
        if (_giftPressed)
        {
            NoteSeen(Sight.StoreGift);
            _giftPressed = false;
        }
        if (_offerPressed)
        {
            NoteSeen(Sight.StoreOffer);
            _offerPressed = false;
        }
        if (BotEyes.Shows(reveal.finalCardsHolder?.GameObject))
        {
            NoteSeen(Sight.RevealGrid);
        }
        // an offer of a card for a break: take it
        if (PressNamed("WatchAd"))
        {
            return;
        }
        if (_eyes.Button("Claim", Controls) is { } claim && Press(claim) is var claiming and not Reach.None)
        {
            _claimPressed |= claiming == Reach.Pressed;
            return;
        }
        if (reveal.cards.Count == 0 || !reveal.canSkipNow && !reveal.isNowUpgrading)
        {
            return;
        }
        TryBackOnce("CardsCollectLayer");
        if (_hands.Busy)
        {
            return;
        }
        var before = reveal.cards.Count;
        if (Controls == BotControls.Pointer)
        {
            // a swipe of the front card to the left
            var at = reveal.stackHolder.ScreenRect.Center;
            _hands.Drag(at, at - new System.Numerics.Vector2(BotEyes.Window.X * 0.35f, 0f), 8);
        }
        else if (!PressNamed("Next"))
        {
            return;
        }
        _swipeFrom = before;
    }

    private int _swipeFrom = -1;

    private void PlayWheel()
    {
        if (The.gameUI?.Wheel is not { } wheel)
        {
            return;
        }
        if (_bonusPressed && wheel.state == LuckyWheel.SpinState.Spinning)
        {
            // the break rewarded the bonus: the first prize is kept and the wheel spins again
            NoteSeen(Sight.WheelBonus);
            _bonusPressed = false;
        }
        TryBackOnce("LuckyWheel");
        if (_hands.Busy)
        {
            return;
        }
        if (wheel.state == LuckyWheel.SpinState.Result)
        {
            // stopped by the bot's press: on a prize
            NoteSeen(Sight.WheelSpin);
        }
        if (PressNamed("Stop"))
        {
            return;
        }
        if (Explores && !HasSeen(Sight.WheelBonus) && Pressing("GetAnother") is var bonus and not Reach.None)
        {
            _bonusPressed |= bonus == Reach.Pressed;
            return;
        }
        var take = Pressing("TakePrize");
        if (take == Reach.None)
        {
            take = Pressing("NoThanks");
        }
        _wheelLeft |= take == Reach.Pressed;
    }

    private bool _bonusPressed;

    private void PlayMissions()
    {
        if (The.gameUI?.missionScreen is not MissionScreen { Settled: true })
        {
            return;
        }
        NoteSeen(Sight.Missions);
        if (GameLogic.GAME_STATE != GameState.MainMenu || !Leave("MissionsClose"))
        {
            PressNamed("MissionsClose");
        }
    }

    private void PlayPause()
    {
        if (_steppingAway && _frontFrames < PauseFrames)
        {
            return;
        }
        _steppingAway = false;
        NoteSeen(Sight.Pause);
        if (Explores && !HasSeen(Sight.SettingsInRun) && _tries < MaxTries && PressNamed("PauseOptions"))
        {
            return;
        }
        if (Controls == BotControls.Keys)
        {
            // Back resumes as the pause key does; the pause key the first time, back after
            if (_backTried.Contains("PauseMenu"))
            {
                PressAction(InputAction.Pause);
            }
            else
            {
                Leave(null);
            }
            return;
        }
        if (Pressing("PauseResume") == Reach.Pressed)
        {
            _backOn = _front;
        }
    }

    private void PlayReviveOffer()
    {
        if (The.gameUI?.gameOver is not GameOver { offer: { IsLive: true, BreakPending: false } })
        {
            return;
        }
        TryBackOnce("ReviveOffer");
        if (_hands.Busy)
        {
            return;
        }
        // a curious player turns the first offer down and takes the next
        var take = Explores && HasSeen(Sight.ReviveDeclined) && !HasSeen(Sight.ReviveTaken);
        if (take)
        {
            var revive = Pressing("ReviveAd");
            if (revive == Reach.None)
            {
                revive = Pressing("ExtraParkingsAd");
            }
            _revivePressed |= revive == Reach.Pressed;
            if (revive != Reach.None)
            {
                return;
            }
        }
        _reviveDeclined |= Pressing("ReviveNoThanks") == Reach.Pressed;
    }

    private void PlayResult()
    {
        if (The.gameUI?.gameOver is not GameOver over)
        {
            return;
        }
        if (over.ResultRunning)
        {
            return;
        }
        TryBackOnce("GameOver");
        if (_hands.Busy)
        {
            return;
        }
        NoteSeen(Sight.Result);
        NoteSeen(GameLogic.GAME_OVER_TYPE == GameOverType.Win ? Sight.RunWon : Sight.RunLost);
        if (PressNamed("LuckyWheel") || PressNamed("Continue"))
        {
            return;
        }
        PressNamed("NoThanksWinCar");
    }
}
