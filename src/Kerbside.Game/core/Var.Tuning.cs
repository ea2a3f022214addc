namespace Kerbside.Game;

// Placeholder until the tuning values land: the built-in defaults only.
public static partial class Var
{
    public const int MISSION_START_LEVEL = 5;

    public static float roadWidth = 1.75f;

    public static int demoCarSpeed = 9;

    public static float defaultCarSpeed = 10;

    public static int parkingsAllowed => 10;

    public static float maxParkingPoints => (parkingsAllowed - 1) * 2f;

    public static int startingGoal => 100;

    public static int goalIncrease => 50;

    public static int rateLevel => 1;
}
