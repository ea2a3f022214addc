namespace Kerbside.Game;

/// <summary>The kerb a spot, a car or a park belongs to.</summary>
public enum ParkDirection
{
    Left = 0,
    Right = 1,
}

/// <summary>A car on the street: the player's, a roadside car or the police car.</summary>
public abstract class Vehicle : GameEntity
{
    public enum State
    {
        Driving = 0,
        Parking = 1,
        Parked = 2,
        Crashed = 3,
    }

    public State state = State.Driving;

    /// <summary>Forward speed in street units per game second.</summary>
    public float speed;

    public float baseSpeed;

    /// <summary>Remove the car once it is out of sight (set when a newer player car takes over).</summary>
    public bool autodestruct;

    public void SetBaseSpeed(float value)
    {
        baseSpeed = value;
        speed = value;
    }
}
