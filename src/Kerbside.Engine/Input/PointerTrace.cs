namespace Kerbside.Engine.Input;

/// <summary>
/// What the primary pointer did since the last read of its device: whether it is held now, and the presses and
/// releases on the way there. A device that looks at the pointer more often than the game reads it (every window
/// event, every drawn frame) notes each look; the read then hands on a click that came and went between two reads.
/// </summary>
public struct PointerTrace
{
    private int _presses;
    private int _releases;

    /// <summary>Held at the last look.</summary>
    public bool Held { get; private set; }

    /// <summary>A look at the pointer: held or not.</summary>
    public void Note(bool held)
    {
        if (held == Held)
        {
            return;
        }
        Held = held;
        if (held)
        {
            _presses++;
        }
        else
        {
            _releases++;
        }
    }

    /// <summary>Fills the snapshot's pointer state and starts counting anew.</summary>
    public void Take(ref InputSnapshot snapshot)
    {
        snapshot.PointerHeld = Held;
        snapshot.PointerPresses = _presses;
        snapshot.PointerReleases = _releases;
        _presses = 0;
        _releases = 0;
    }
}
