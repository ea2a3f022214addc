/*
 * Judges the progress held in the static state of Var and reports each fault as a short text, so
 * an empty list means a pass. Both methods take no arguments, so the progress has to be loaded
 * into Var before either is called. Problems tests the values against fixed rules, while Exercise
 * uses them in real draws from CarDeck. Exercise stores a changed card bag back in Var, so call
 * Problems first when the values are to be judged as loaded.
 */
using Kerbside.Game.Core;

namespace Kerbside.SaveCheck;

/// <summary>What a game needs of the progress it loaded to go on playing without a fault.</summary>
public static class ProgressChecks
{
    /// <summary>Every rule the loaded progress breaks; empty for a usable game.</summary>
    public static List<string> Problems()
    {
        var problems = new List<string>();
        // Notes a broken rule and carries on, so one call can list several. The text is built even
        // when the rule holds, so it must cope with bad values too.
        void Need(bool ok, string what)
        {
            if (!ok)
            {
                problems.Add(what);
            }
        }

        var catalogue = CarCatalogue.Current;
        Need(Var.currentLevel >= 1, $"level {Var.currentLevel}");
        Need(Var.dynamicDifficultyLevel >= 0, $"difficulty {Var.dynamicDifficultyLevel}");
        Need(Var.GetEarnedMoney() >= 0, $"money {Var.GetEarnedMoney()}");
        Need(Var.stars >= 0 && Var.missionsSeen >= 0 && Var.lossCount >= 0 && Var.crashesInARow >= 0, "a negative counter");
        Need(Var.missionDate is >= -1 and <= 366, $"mission day {Var.missionDate}");
        // Positive infinity would pass the >= 0 test alone, hence the finite test.
        Need(float.IsFinite(Var.currentLocationSpawnBonus) && Var.currentLocationSpawnBonus >= 0, $"home bonus {Var.currentLocationSpawnBonus}");
        foreach (var (name, counts) in new[]
        {
            ("luckyWheelShuffleBag", Var.luckyWheelShuffleBag), ("adCardsShuffleBag", Var.adCardsShuffleBag),
            ("freeCardsShuffleBag", Var.freeCardsShuffleBag), ("upgradesRecievedRarity", Var.upgradesRecievedRarity),
            ("cardsRecievedRarity", Var.cardsRecievedRarity),
        })
        {
            // The length pattern also rejects null, so All runs only on four counts: [3, 0, -1, 2]
            // fails on the -1.
            Need(counts is { Length: 4 } && counts.All(c => c >= 0), $"{name} [{string.Join(", ", counts ?? [])}]");
        }
        // Unlike the bags above, this one may be null.
        Need(Var.missionShuffleBag is null || (Var.missionShuffleBag.Length == 4 && Var.missionShuffleBag.All(c => c >= 0)), "missionShuffleBag");
        // An empty slot (null) is fine, but a name must be in the catalogue.
        Need(Var.singleCarOffers is { Length: 3 } && Var.singleCarOffers.All(o => o is null || catalogue.FindPlayerCar(o) is not null), "single-card offers");
        Need(Var.singleCarOffersClaimed is { Length: 3 }, "claimed offers");
        Need(Var.parkingsSpecificCar is not null && Var.parkingsSpecificCar.All(c => c.carName is not null && c.carsOwned >= 0), "parks per car");
        Need(Var.perfectParkingsSpecificCar is not null && Var.perfectParkingsSpecificCar.All(c => c.carName is not null && c.carsOwned >= 0), "perfect parks per car");

        Need(Var.unlockedCars.Count > 0, "an empty collection");
        Need(Var.unlockedCars.All(c => catalogue.FindPlayerCar(c.carName) is not null && c.carsOwned >= 1), "an unknown or cardless car in the collection");
        // Names A, B, A give 2 distinct against 3 entries, so the rule fails.
        Need(Var.unlockedCars.Select(c => c.carName).Distinct().Count() == Var.unlockedCars.Count, "a car twice in the collection");
        Need(Var.selectedCars.Count is >= 1 and <= CarDeck.MaxDeckCars, $"a deck of {Var.selectedCars.Count}");
        Need(Var.selectedCars.All(c => Var.IsCarUnlocked(c.carName)), "a deck car the player does not own");
        Need(Var.selectedCars.Select(c => c.carName).Distinct().Count() == Var.selectedCars.Count, "a car twice in the deck");
        return problems;
    }

    /// <summary>Plays a little with the loaded progress: the deck draws a car and a free gift draws cards.</summary>
    public static List<string> Exercise()
    {
        var problems = new List<string>();
        if (CarDeck.ChooseDeckCar<float>(null, w => w, _ => null) is null)
        {
            problems.Add("the deck gave no car");
        }
        // GetCardList takes the bag by ref and may replace the array, so the local is stored back
        // afterwards; otherwise Var could keep the old bag.
        var bag = Var.freeCardsShuffleBag;
        var cards = CarDeck.GetCardList(3, ref bag, Var.freeCardsDefaultShuffleBag, true, true);
        Var.freeCardsShuffleBag = bag;
        if (cards.Count != 3)
        {
            problems.Add($"a free gift drew {cards.Count} cards");
        }
        return problems;
    }
}
