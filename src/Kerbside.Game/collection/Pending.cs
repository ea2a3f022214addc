/*
 * Works out a car's parking bonus from its rarity's base and an owned count, and forwards the last
 * won cars.
 */
namespace Kerbside.Game.Collection;

// Stand-ins until the garage work lands; removed on that merge.
public static class Garage
{
    public static bool needsGarage;
}

public partial class LuckyWheel
{
    public static List<string> lastCars => CarDeck.lastWonCars;
}

internal static class PendingSkinBonus
{
    public static int GetParkingBonus(this VehicleSkin skin, int owned = -1) =>
        Var.GetParkingBonus(GameLogic.GetParkBonus(skin.rarity), owned == -1 ? skin.carsOwned : owned);

    public static int GetParkingBonusIncrease(this VehicleSkin skin, int increaseBy)
    {
        var b = GameLogic.GetParkBonus(skin.rarity);
        // With 4 owned and an increase of 2, this is the bonus at 7 less that at 5.
        return Var.GetParkingBonus(b, skin.carsOwned + increaseBy + 1) - Var.GetParkingBonus(b, skin.carsOwned + 1);
    }
}
