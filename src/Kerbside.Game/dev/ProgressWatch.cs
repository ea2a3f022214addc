using Kerbside.Engine;
using Kerbside.Game.Collection;
using Kerbside.Game.Core;
using Kerbside.Game.Missions;
using Kerbside.Game.Services;
using Kerbside.Game.Ui;

namespace Kerbside.Game.Dev;

/// <summary>
/// Watches a game for a screen on which nothing gets on: the same screen in front for <see cref="StallFrames"/> frames
/// (60 s of game time) while nothing the player plays for changes — the screens on show, the buttons there are to
/// press, the run (the car on its way, the parkings, the money), the collection, the level. A player on such a
/// screen could only close the game. The bot's soak, the monkey and the bot's tour count each such screen as a fault.
/// </summary>
/// <remarks>
/// Game time is counted in frames, not in the game's scaled clock: a screen that stopped the game's time and then
/// ignores the player (the tutorial waiting for a release it never hears) is exactly what must be caught.
/// </remarks>
public sealed class ProgressWatch
{
    /// <summary>60 s of game time.</summary>
    public const int StallFrames = 60 * 60;

    // The state is sampled this often; a stall is found within half a second of its minute.
    private const int SampleEvery = 30;

    /// <summary>A screen on which nothing got on for a minute of game time.</summary>
    /// <param name="Frame">The frame the minute ran out in.</param>
    /// <param name="Screen">The screen in front all that minute.</param>
    public readonly record struct Stall(long Frame, string Screen);

    private readonly List<Stall> _stalls = [];
    private readonly List<string> _shown = [];
    private ulong _signature;
    private string _front = "";
    private long _since;
    private long _frames;

    /// <summary>Every stall found, in order; a screen that stays stuck is named again each further minute.</summary>
    public IReadOnlyList<Stall> Stalls => _stalls;

    /// <summary>Raised when a stall is found.</summary>
    public event Action<Stall>? Stalled;

    /// <summary>The screen in front when last looked at.</summary>
    public string Front => _front;

    /// <summary>Frames since the last sign of progress.</summary>
    public long FramesWithoutProgress => _frames - _since;

    /// <summary>Looks at the game after a frame; call it once for every frame played.</summary>
    public void AfterFrame()
    {
        _frames++;
        if (_frames % SampleEvery != 0)
        {
            return;
        }
        var shown = ScreenShowcase.OnShow(_shown);
        var front = ScreenShowcase.InFront(shown);
        var signature = Signature(shown);
        if (signature != _signature || front != _front)
        {
            _signature = signature;
            _front = front;
            _since = _frames;
            return;
        }
        if (_frames - _since >= StallFrames)
        {
            var stall = new Stall(_frames, front);
            _stalls.Add(stall);
            _since = _frames;
            Stalled?.Invoke(stall);
        }
    }

    /// <summary>Starts the watch afresh (a new launch of the game).</summary>
    public void Restart()
    {
        _signature = 0;
        _front = "";
        _since = _frames;
    }

    /// <summary>Names the stalls: "GarageNew at frame 7200, …", or "none".</summary>
    public static string Describe(IReadOnlyList<Stall> stalls) =>
        stalls.Count == 0 ? "none" : string.Join(", ", stalls.Select(s => $"{s.Screen} at frame {s.Frame}"));

    // What a player plays for, in one number: anything in it changing is progress.
    private static ulong Signature(List<string> shown)
    {
        var h = new Mixer();
        foreach (var name in shown)
        {
            h.Add(name);
        }
        if (!App.HasCurrent)
        {
            return h.Value;
        }
        var app = App.Current;
        h.Add(app.Scenes.LoadCount);
        h.Add((int)GameLogic.GAME_STATE);
        h.Add(Var.currentLevel);
        h.Add(Var.GetEarnedMoney());
        h.Add(Var.stars);
        h.Add(Var.tutorialComplete ? 1 : 0);
        h.Add(Var.upgradesRecieved);
        foreach (var car in Var.selectedCars)
        {
            h.Add(car.carName);
        }
        foreach (var car in Var.unlockedCars)
        {
            h.Add(car.carName);
            h.Add(car.carsOwned);
        }
        // the buttons there are to press: a result's buttons popping in, the tutorial's button after its wait
        h.Add(BotEyes.Ui?.FocusableButtons().Count ?? 0);
        if (The.gameLogic is { } logic)
        {
            h.Add(logic.paused ? 1 : 0);
        }
        if (GameLogic.GAME_STATE == GameState.InGame && The.player is { IsDestroyed: false } car2)
        {
            // the car on its way down the street, a metre at a time
            h.Add((int)MathF.Floor(car2.Z));
            h.Add((int)car2.state);
            h.Add(GameLogic.PARKINGS_LEFT);
            h.Add((int)MathF.Floor(Var.score));
        }
        if (BraskKit.rewardedBreak is { IsRunning: true } pause)
        {
            h.Add((int)MathF.Ceiling(pause.SecondsLeft));
        }
        if (The.gameUI is { } ui)
        {
            if (ui.gameOver is GameOver { offer: { IsLive: true } offer } over)
            {
                h.Add((int)MathF.Ceiling(offer.SecondsLeft));
                h.Add(over.ResultRunning ? 1 : 0);
            }
            if (ui.cardsCollectController is CardsCollectController { open: true } reveal)
            {
                h.Add(reveal.cards.Count);
                h.Add(reveal.small_cards.Count);
                h.Add(reveal.claimed ? 1 : 0);
            }
            if (ui.luckyWheel is LuckyWheel { open: true } wheel)
            {
                h.Add((int)wheel.state);
            }
            if (ui.garage is GarageNew { open: true } garage)
            {
                h.Add(garage.presented.Count);
                h.Add(garage.selected_cell is null ? 0 : 1);
            }
            if (ui.missionScreen is MissionScreen { open: true } missions)
            {
                h.Add(missions.Settled ? 1 : 0);
            }
        }
        return h.Value;
    }

    private struct Mixer
    {
        private ulong _h;

        public Mixer() => _h = 14695981039346656037UL;

        public readonly ulong Value => _h;

        public void Add(int v)
        {
            var u = (uint)v;
            for (var i = 0; i < 4; i++)
            {
                _h = (_h ^ (u & 0xFF)) * 1099511628211UL;
                u >>= 8;
            }
        }

        public void Add(string s)
        {
            foreach (var c in s)
            {
                Add(c);
            }
            Add(-1);
        }
    }
}
