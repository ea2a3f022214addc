using System.Numerics;
using Kerbside.Game.Core;

namespace Kerbside.Game.Collection;

/// <summary>
/// The rules of the lucky wheel that need no screen: which cars the lanes show, which lane car the
/// stop picks, and what taking the prize changes in the player's progress.
/// </summary>
public sealed partial class LuckyWheel
{
    /// <summary>Lane cars shown while the deck is not full: commons the player can still put in it.</summary>
    public const int FullDeck = CarDeck.MaxDeckCars;

    /// <summary>A lane car qualifies at the stop while still this far (canvas units) from the middle line.</summary>
    public const float StopQualifyDistance = 400f;

    /// <summary>The chosen car swings into the middle once it is this close to the middle line.</summary>
    public const float ParkDistance = 200f;

    /// <summary>
    /// The cars a lane draws from, and whether the lanes are past their introduction (then they draw
    /// from the wheel's own rarity bag). While the deck has room the lanes show the common cars that
    /// are not in it (not the car just won on this visit either), so the first prizes can fill the
    /// deck; with a full deck the first prize is a rare car.
    /// </summary>
    public static (IReadOnlyList<VehicleSkin> cars, bool introCompleted) LaneCars(string? previousRecievedCar)
    {
        var all = CarCatalogue.Current.playerCars;
        if (Var.selectedCars.Count < FullDeck)
        {
            var commons = new List<VehicleSkin>();
            foreach (var skin in CarDeck.GetSkinListFromRarity(CarRarity.Common))
            {
                if (skin.carName != previousRecievedCar && !Var.selectedCars.Exists(c => c.carName == skin.carName))
                {
                    commons.Add(skin);
                }
            }
            return (commons.Count > 0 ? commons : all, false);
        }
        if (!Var.luckyWheelTutorialRareRecieved)
        {
            return (CarDeck.GetSkinListFromRarity(CarRarity.Rare), false);
        }
        return (all, true);
    }

    /// <summary>The car a lane spawns next: from the wheel's bag once the introduction is over, else by weight from the lane's list.</summary>
    public static VehicleSkin? NextLaneCar(IReadOnlyList<VehicleSkin> cars, bool introCompleted) =>
        introCompleted ? CarDeck.GetNextCar(Var.luckyWheelShuffleBag) : CarDeck.GetNextCar(cars, false);

    /// <summary>A wheel opened with its bag used up (or never filled) starts with a full one.</summary>
    public static void RefillBagIfEmpty()
    {
        if (Var.ShuffleBagCount(Var.luckyWheelShuffleBag) == 0)
        {
            Var.luckyWheelShuffleBag = Var.ResetShuffleBag(Var.luckyWheelDefaultShuffleBag, true);
        }
    }

    /// <summary>
    /// The lane car the stop picks: of the cars still approaching the middle line and at least
    /// <see cref="StopQualifyDistance"/> from it (left lane below it, right lane above it), the
    /// nearest; the earlier one on a tie. −1 when none qualifies yet.
    /// </summary>
    public static int ChooseStopCar(IReadOnlyList<Vector2> positions)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < positions.Count; i++)
        {
            var p = positions[i];
            var qualifies = (p.X < 0f && p.Y < -StopQualifyDistance) || (p.X > 0f && p.Y > StopQualifyDistance);
            if (qualifies && MathF.Abs(p.Y) < bestDistance)
            {
                best = i;
                bestDistance = MathF.Abs(p.Y);
            }
        }
        return best;
    }

    /// <summary>The chosen car has come close enough to the middle line on its way to swing in.</summary>
    public static bool ReadyToPark(Vector2 position) =>
        position.X < 0f ? position.Y > -ParkDistance : position.Y < ParkDistance;

    /// <summary>The copies the player holds of the car now; 0 when it is not in the collection.</summary>
    public static int OwnedCopies(string carName) => Var.unlockedCars.Find(c => c.carName == carName)?.carsOwned ?? 0;

    /// <summary>
    /// Gives the player one copy of the car: the collection (and every deck entry of it) gains the
    /// copy, or a new car joins the collection marked new for the garage. The wheel's bag gives up
    /// the car's rarity, the car joins the cars the garage presents, the card counters grow, a car
    /// at home in this city lowers that city's draw bonus, and the game is saved. Returns the copies
    /// the player now holds.
    /// </summary>
    public static int GivePrize(VehicleSkin car)
    {
        if (!Var.luckyWheelTutorialRareRecieved && Var.selectedCars.Count > FullDeck - 1)
        {
            Var.luckyWheelTutorialRareRecieved = true;
        }
        int copies;
        if (Var.unlockedCars.Find(c => c.carName == car.carName) is { } owned)
        {
            owned.carsOwned++;
            copies = owned.carsOwned;
            foreach (var inDeck in Var.selectedCars)
            {
                if (inDeck.carName == car.carName)
                {
                    inDeck.carsOwned++;
                }
            }
        }
        else
        {
            Var.unlockedCars.Add(new SaveCar(car.carName, 1));
            CardRewards.MarkNew(car.carName);
            copies = 1;
        }
        if (Array.Find(CarCatalogue.Current.playerCars, c => c.carName == car.carName) is { } model)
        {
            model.carsOwned = copies;
        }
        Var.luckyWheelShuffleBag = Var.RemoveCarFromShuffleBag(car.rarity, Var.luckyWheelShuffleBag, Var.luckyWheelDefaultShuffleBag, true);
        if (!lastCars.Contains(car.carName))
        {
            lastCars.Add(car.carName);
        }
        CardRewards.CountReceived(car.rarity, 1);
        if (car.homeLocation != Location.None && car.homeLocation == GameLogic.CurrentLocation)
        {
            Var.currentLocationSpawnBonus *= 0.5f;
        }
        Garage.needsGarage = true;
        Var.luckyWheelSpins++;
        Var.Save();
        return copies;
    }
}
