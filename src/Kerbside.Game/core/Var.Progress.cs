namespace Kerbside.Game;

// Placeholder until the save game lands: progress in memory only.
public static partial class Var
{
    public static int currentLevel = 1;

    public static int earnedMoney;

    public static bool needsRateUs;

    public static int bestScore;

    public static int GetEarnedMoney() => earnedMoney;

    public static void AddEarnedMoney(int amount) => earnedMoney += amount;

    public static void Load()
    {
    }

    public static void Save()
    {
    }
}
