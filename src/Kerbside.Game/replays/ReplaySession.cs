using Kerbside.Engine;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Timing;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;

namespace Kerbside.Game.Replays;

/// <summary>
/// What recording and playing back share: a replay's frames are those of the game scene, counted from the first
/// frame after it was first built, and every stream is seeded from the replay's seed just before that build, so that
/// nothing the loading screen did (or how long it took) reaches the run.
/// </summary>
public abstract class ReplaySession
{
    private bool _started;

    protected ReplaySession(App app, ReplayFile file)
    {
        App = app;
        File = file;
        app.Scenes.SceneActivating += OnActivating;
        app.Scenes.SceneLoaded += OnLoaded;
    }

    protected App App { get; }

    public ReplayFile File { get; }

    /// <summary>The frame being played: -1 before the game scene is built.</summary>
    public int Frame { get; private set; } = -1;

    /// <summary>The replay's clock: the recorded start, moved on by the frames played since.</summary>
    public DateTime Now => new DateTime(File.StartTicks, DateTimeKind.Local) + TimeSpan.FromSeconds(Math.Max(0, Frame) * (double)Clock.FixedStep);

    private void OnActivating(string name)
    {
        if (!_started && name == GameLogic.MainScene)
        {
            _started = true;
            Rng.SeedStreams(File.Seed);
        }
    }

    private void OnLoaded(Scene scene) => Attach(UiSystem.Of(scene));

    /// <summary>The interface of a newly loaded scene.</summary>
    protected abstract void Attach(UiSystem ui);

    /// <summary>Moves to the next frame; false while the game scene has not been built yet.</summary>
    protected bool NextFrame()
    {
        if (!_started || App.Scenes.Current.Name != GameLogic.MainScene && Frame < 0)
        {
            return false;
        }
        Frame++;
        return true;
    }

    protected static bool IsCheckpoint(int frame) => frame % ReplayFile.CheckpointEvery == 0;
}

/// <summary>Records the run as it is played: every frame's actions, the buttons pressed and the checkpoints.</summary>
public sealed class ReplayRecorder : ReplaySession
{
    public string Path { get; }
    private ushort _record;
    private bool _pending;
    private bool _finished;

    public ReplayRecorder(App app, string path, ReplayFile file)
        : base(app, file)
    {
        Path = path;
        app.Input.FrameRead += OnFrameRead;
        GameLogic.PauseChanged += OnPauseChanged;
    }

    // The pause is made in the game controller's update, so the frame it happened in is the frame to make it in again.
    private void OnPauseChanged(bool paused)
    {
        if (!_finished && Frame >= 0)
        {
            File.Pauses.Add((Frame, paused));
        }
    }

    protected override void Attach(UiSystem ui) => ui.ButtonPressed += b => OnPressed(ui, b);

    private void OnFrameRead(InputSystem input)
    {
        if (_finished || !NextFrame())
        {
            return;
        }
        CommitFrame();
        if (Frame == 0)
        {
            File.TutorialComplete = Var.tutorialComplete;
            File.ManualDirection = Var.manualDirection;
            foreach (var car in Var.selectedCars)
            {
                File.Deck.Add(car.carName);
            }
        }
        var pointerOnly = input.IsFromPointerOnly(input.Actions & InputAction.Drift);
        _record = ReplayFile.Record(input.Actions, input.GetPointer(), pointerOnly);
        _pending = true;
    }

    private void OnPressed(UiSystem ui, UiButton button)
    {
        if (_finished || Frame < 0)
        {
            return;
        }
        File.Presses.Add((Frame, UiSystem.PathOf(button)));
        // a Confirm that pressed the focused button is kept as that press: played back, it must not press anything else
        if (ui.ConfirmTaken)
        {
            _record = (ushort)(_record & ~(ushort)InputAction.Confirm);
        }
    }

    // The last frame ran to its end: its record and, on a checkpoint, the state it left.
    private void CommitFrame()
    {
        if (!_pending)
        {
            return;
        }
        _pending = false;
        File.Append(_record);
        var done = File.FrameCount - 1;
        if (IsCheckpoint(done))
        {
            File.Checkpoints.Add((done, RunState.Hash()));
        }
    }

    /// <summary>Ends the recording and writes the file (atomically); the last frame played is a checkpoint too.</summary>
    public void Finish(ReplayEnding ending)
    {
        if (_finished)
        {
            return;
        }
        CommitFrame();
        _finished = true;
        GameLogic.PauseChanged -= OnPauseChanged;
        var last = File.FrameCount - 1;
        if (last >= 0 && (File.Checkpoints.Count == 0 || File.Checkpoints[^1].Frame != last))
        {
            File.Checkpoints.Add((last, RunState.Hash()));
        }
        File.Ending = ending;
        File.Save(Path);
    }
}

/// <summary>
/// Plays a replay back as the input of the game: the recorded actions and button presses, frame by frame, checking the
/// game's state at every checkpoint. It stops at the first frame that parts ways.
/// </summary>
public sealed class ReplayPlayer : ReplaySession, IInputSource
{
    private readonly List<string> _pressesNow = [];
    private int _run;
    private int _inRun;
    private int _press;
    private int _pause;
    private int _checkpoint;

    public ReplayPlayer(App app, ReplayFile file)
        : base(app, file)
    {
    }

    /// <summary>Every frame was played and every checkpoint checked.</summary>
    public bool Done { get; private set; }

    /// <summary>
    /// Plays the recorded input on to its end after the state parted ways (<see cref="DivergedAt"/> keeps the first
    /// frame that did), to see what else the game now does differently.
    /// </summary>
    public bool PlaysOn { get; init; }

    /// <summary>The first frame whose state differs from the recording, or none.</summary>
    public int? DivergedAt { get; private set; }

    public int CheckpointsMatched { get; private set; }

    protected override void Attach(UiSystem ui) => ui.PressScript = PressesNow;

    private IReadOnlyList<string> PressesNow()
    {
        _pressesNow.Clear();
        while (_press < File.Presses.Count && File.Presses[_press].Frame <= Frame)
        {
            if (File.Presses[_press].Frame == Frame)
            {
                _pressesNow.Add(File.Presses[_press].Path);
            }
            _press++;
        }
        return _pressesNow;
    }

    public void Read(ref InputSnapshot snapshot)
    {
        // the pointer of a replay presses nothing by its place
        snapshot.ScriptedPointer = true;
        snapshot.PointerPosition = new System.Numerics.Vector2(-1e5f, -1e5f);
        if (Done || (DivergedAt is not null && !PlaysOn) || !NextFrame())
        {
            return;
        }
        if (Frame == 0)
        {
            Var.tutorialComplete = File.TutorialComplete;
            Var.manualDirection = File.ManualDirection;
        }
        Check(Frame - 1);
        if (DivergedAt is not null && !PlaysOn)
        {
            return;
        }
        if (_run >= File.Runs.Count)
        {
            Done = true;
            return;
        }
        var (record, frames) = File.Runs[_run];
        if (++_inRun >= frames)
        {
            _run++;
            _inRun = 0;
        }
        var actions = ReplayFile.ActionsOf(record);
        snapshot.PointerHeld = (record & ReplayFile.PointerHeldBit) != 0;
        if ((record & ReplayFile.PointerOnlyDriftBit) != 0)
        {
            snapshot.PointerActions = actions & InputAction.Drift;
            actions &= ~InputAction.Drift;
        }
        snapshot.Actions = actions;
        // the pauses the input does not make again (the window losing focus) are asked for as recorded
        while (_pause < File.Pauses.Count && File.Pauses[_pause].Frame <= Frame)
        {
            if (File.Pauses[_pause].Frame == Frame)
            {
                The.gameLogic?.RequestPause(File.Pauses[_pause].Paused);
            }
            _pause++;
        }
    }

    private void Check(int frame)
    {
        while (_checkpoint < File.Checkpoints.Count && File.Checkpoints[_checkpoint].Frame < frame)
        {
            _checkpoint++;
        }
        if (frame < 0 || _checkpoint >= File.Checkpoints.Count || File.Checkpoints[_checkpoint].Frame != frame)
        {
            return;
        }
        if (File.Checkpoints[_checkpoint].Hash != RunState.Hash())
        {
            // the run parted ways somewhere after the last checkpoint that held
            DivergedAt ??= _checkpoint == 0 ? 0 : File.Checkpoints[_checkpoint - 1].Frame + 1;
            _checkpoint++;
            return;
        }
        CheckpointsMatched++;
        _checkpoint++;
    }
}
