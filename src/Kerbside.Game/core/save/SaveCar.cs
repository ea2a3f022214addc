namespace Kerbside.Game.Core;

/// <summary>
/// A car the player owns, by name, with its card count (its level; 1 for a car just won). The
/// per-car mission counters use the same pair as (name, count).
/// </summary>
public sealed class SaveCar
{
    public string carName;

    public int carsOwned;

    public SaveCar(string carName, int carsOwned)
    {
        this.carName = carName;
        this.carsOwned = carsOwned;
    }

    public SaveCar Copy() => new(carName, carsOwned);

    public override string ToString() => $"{carName} x{carsOwned}";
}
