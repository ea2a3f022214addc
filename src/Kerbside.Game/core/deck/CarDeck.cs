using Kerbside.Engine.Core;
using Kerbside.Game.Services;

namespace Kerbside.Game.Core;

/// <summary>
/// The random draws of cars: which car a reward gives (a rarity from a shuffle bag, then a car of
/// that rarity by weight, with bonuses for freshly won cars and for cars at home in the current
/// city), the card lists of free gifts, advertisements and missions, the bookkeeping that adds won
/// cards to the collection, and which deck car the player drives next. All draws use the shared
/// generator.
/// </summary>
public static class CarDeck
{
    /// <summary>The deck holds at most this many cars.</summary>
    public const int MaxDeckCars = 4;

    /// <summary>Draws that found no car before a card-list draw refills its bag.</summary>
    public const int FailuresBeforeRefill = 100;

    /// <summary>A card-list draw gives up after this many draws (plus a few per card asked for).</summary>
    public const int BaseDrawAttempts = 1000;

    public static VehicleSkin[] commonSkins { get => Held.commonSkins; set => Held.commonSkins = value; }
    public static VehicleSkin[] rareSkins { get => Held.rareSkins; set => Held.rareSkins = value; }
    public static VehicleSkin[] epicSkins { get => Held.epicSkins; set => Held.epicSkins = value; }
    public static VehicleSkin[] legendarySkins { get => Held.legendarySkins; set => Held.legendarySkins = value; }

    private static CarCatalogue? _sortedFrom { get => Held._sortedFrom; set => Held._sortedFrom = value; }

    /// <summary>
    /// Names of the cars won since the garage was last left, oldest first (the lucky wheel's
    /// `lastCars`): such a car is drawn far more often while it is new.
    /// </summary>
    public static List<string> lastWonCars { get => Held.lastWonCars; set => Held.lastWonCars = value; }

    /// <summary>The city of the level being played; the road generator sets it when it applies a location.</summary>
    public static Location currentLocation { get => Held.currentLocation; set => Held.currentLocation = value; }

    /// <summary>Splits the collectable cars by rarity, keeping their order.</summary>
    public static void SortCars()
    {
        var catalogue = CarCatalogue.Current;
        commonSkins = Array.FindAll(catalogue.playerCars, c => c.rarity == CarRarity.Common);
        rareSkins = Array.FindAll(catalogue.playerCars, c => c.rarity == CarRarity.Rare);
        epicSkins = Array.FindAll(catalogue.playerCars, c => c.rarity == CarRarity.Epic);
        legendarySkins = Array.FindAll(catalogue.playerCars, c => c.rarity == CarRarity.Legendary);
        _sortedFrom = catalogue;
    }

    /// <summary>The collectable cars of a rarity; values other than 1 to 3 give the common ones.</summary>
    public static VehicleSkin[] GetSkinListFromRarity(CarRarity rarity)
    {
        if (_sortedFrom != CarCatalogue.Current)
        {
            SortCars();
        }
        return rarity switch
        {
            CarRarity.Rare => rareSkins,
            CarRarity.Epic => epicSkins,
            CarRarity.Legendary => legendarySkins,
            _ => commonSkins,
        };
    }

    /// <summary>The draw weight of a rarity; values other than 1 to 3 give the common weight.</summary>
    public static float GetSpawnWeight(CarRarity rarity) => rarity switch
    {
        CarRarity.Rare => BraskKit.gameConfig.rareCarSpawnWeight,
        CarRarity.Epic => BraskKit.gameConfig.epicCarSpawnWeight,
        CarRarity.Legendary => BraskKit.gameConfig.legendaryCarSpawnWeight,
        _ => BraskKit.gameConfig.commonCarSpawnWeight,
    };

    /// <summary>A car of a rarity drawn from the bag (the bag is not changed); none when that rarity has no cars.</summary>
    public static VehicleSkin? GetNextCar(int[] shuffleBag) =>
        GetNextCar(GetSkinListFromRarity(Var.GetRarityFromShuffleBag(shuffleBag)), false);

    /// <summary>
    /// A car drawn by weight: its rarity's weight, plus the new-car bonus for a freshly won car
    /// (only when the location is not checked), plus the home bonus for a car at home in the
    /// current city. With <paramref name="checkLocation"/>, cars at home elsewhere are left out.
    /// None when no car is left.
    /// </summary>
    public static VehicleSkin? GetNextCar(IReadOnlyList<VehicleSkin> skins, bool checkLocation)
    {
        float sum = 0;
        for (var i = 0; i < skins.Count; i++)
        {
            sum += Weight(skins[i], checkLocation);
        }
        VehicleSkin? last = null;
        if (sum > 0)
        {
            var drawn = Rng.Shared.Range(0f, sum);
            float running = 0;
            for (var i = 0; i < skins.Count; i++)
            {
                var w = Weight(skins[i], checkLocation);
                if (w <= 0)
                {
                    continue;
                }
                running += w;
                last = skins[i];
                if (running >= drawn)
                {
                    return skins[i];
                }
            }
            return last;
        }
        // Weights of 0 from the remote settings: every eligible car is equally likely.
        var eligible = 0;
        for (var i = 0; i < skins.Count; i++)
        {
            if (Eligible(skins[i], checkLocation))
            {
                eligible++;
            }
        }
        var pick = Rng.Shared.Range(0, eligible);
        for (var i = 0; i < skins.Count; i++)
        {
            if (Eligible(skins[i], checkLocation) && pick-- == 0)
            {
                return skins[i];
            }
        }
        return null;
    }

    /// <summary>The same draw over the models of saved cars (each takes its saved card count); unknown names are skipped.</summary>
    public static VehicleSkin? GetNextCar(IReadOnlyList<SaveCar> skins, bool checkLocation)
    {
        var models = new List<VehicleSkin>(skins.Count);
        foreach (var saved in skins)
        {
            if (Var.GetCar(saved) is { } skin)
            {
                models.Add(skin);
            }
        }
        return GetNextCar(models, checkLocation);
    }

    private static bool Eligible(VehicleSkin skin, bool checkLocation) =>
        !checkLocation || skin.homeLocation == Location.None || skin.homeLocation == currentLocation;

    private static float Weight(VehicleSkin skin, bool checkLocation)
    {
        if (!Eligible(skin, checkLocation))
        {
            return 0;
        }
        var w = GetSpawnWeight(skin.rarity);
        if (!checkLocation && lastWonCars.Contains(skin.carName))
        {
            w += Var.newCarSpawnWeightBonus;
        }
        // A car is at home only in a real city, not while no location is set.
        if (currentLocation != Location.None && skin.homeLocation == currentLocation)
        {
            w += Var.currentLocationSpawnBonus;
        }
        return float.IsFinite(w) && w > 0 ? w : 0;
    }

    /// <summary>
    /// Draws <paramref name="count"/> cards: each card's rarity from the bag (taken out of it, the
    /// bag refilled from <paramref name="defaultShuffleBag"/> when empty), then a car of that
    /// rarity. A unique draw gives each car once; otherwise a car drawn again adds a copy. A bag
    /// or default that cannot be drawn from is replaced first. The draw is bounded: when the cars
    /// cannot supply the cards asked for, it stops after a fixed number of draws and returns the
    /// cards it has, with a log line. The result is sorted from common to rarer.
    /// </summary>
    public static List<CardStruct> GetCardList(int count, ref int[] shuffleBag, int[] defaultShuffleBag, bool shouldBeUnique, bool shouldLimit)
    {
        var cards = new List<CardStruct>();
        if (!Var.IsUsableShuffleBag(defaultShuffleBag))
        {
            Log.Warning($"card draw: the default bag [{string.Join(", ", defaultShuffleBag ?? [])}] cannot be drawn from; the built-in bag is used");
            defaultShuffleBag = Var.BuiltInCardsBag;
        }
        if (!Var.IsUsableShuffleBag(shuffleBag))
        {
            shuffleBag = Var.ResetShuffleBag(defaultShuffleBag, shouldLimit);
        }
        var maxAttempts = BaseDrawAttempts + 20 * Math.Clamp(count, 0, 1000);
        var attempts = 0;
        var failures = 0;
        var counted = 0;
        while (counted < count)
        {
            if (++attempts > maxAttempts)
            {
                Log.Warning($"card draw: gave up after {maxAttempts} draws with {counted} of {count} cards (unique: {shouldBeUnique}); the cars cannot supply more");
                break;
            }
            var rarity = Var.GetRarityFromShuffleBag(shuffleBag);
            var skins = GetSkinListFromRarity(rarity);
            var skin = GetNextCar(skins, false);
            if (skin is null || (shouldBeUnique && AllDrawn(skins, cards)))
            {
                // No car of that rarity can be given: after many such draws start a fresh bag.
                if (++failures > FailuresBeforeRefill)
                {
                    failures = 0;
                    shuffleBag = Var.ResetShuffleBag(defaultShuffleBag, shouldLimit);
                }
                continue;
            }
            var at = IndexOf(cards, skin.carName);
            if (at >= 0)
            {
                if (shouldBeUnique)
                {
                    continue;
                }
                cards[at] = CardsManager.IncrementCardStruct(cards[at], skin);
            }
            else
            {
                cards.Add(CardsManager.CreateCardStruct(skin));
            }
            shuffleBag = Var.RemoveCarFromShuffleBag(skin.rarity, shuffleBag, defaultShuffleBag, shouldLimit);
            counted++;
        }
        foreach (var card in cards)
        {
            Log.Info("NAME: " + card.carName + " new: " + (card.isNewCard ? "True" : "False") + " cards gained: " + card.cardsCount);
        }
        return SortCards(cards);
    }

    private static int IndexOf(List<CardStruct> cards, string carName) =>
        cards.FindIndex(c => string.Equals(c.carName, carName, StringComparison.OrdinalIgnoreCase));

    private static bool AllDrawn(VehicleSkin[] skins, List<CardStruct> cards)
    {
        foreach (var s in skins)
        {
            if (IndexOf(cards, s.carName) < 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Sorts the cards by rarity, common first (the order among equal rarities is not fixed).</summary>
    public static List<CardStruct> SortCards(List<CardStruct> unsortedList)
    {
        unsortedList.Sort((a, b) => a.rarity.CompareTo(b.rarity));
        return unsortedList;
    }

    /// <summary>
    /// Adds won cards to the collection: each card's copies go to the car model, to the car's
    /// entry in the collection and in the deck; a car the player did not own joins the collection
    /// (not the deck). Names are matched without regard to case; a name no car has is skipped.
    /// Saves the game.
    /// </summary>
    public static void SaveCardList(IReadOnlyList<CardStruct> cards)
    {
        foreach (var card in cards)
        {
            var skin = Array.Find(CarCatalogue.Current.playerCars, c => string.Equals(c.carName, card.carName, StringComparison.OrdinalIgnoreCase));
            if (skin is null)
            {
                Log.Warning($"card reward: no car is called \"{card.carName}\"; the card is dropped");
                continue;
            }
            // a car holds no more cards than play can reach, so no gain wraps its count round
            skin.carsOwned = StoredValues.Add(skin.carsOwned, card.cardsCount, StoredValues.MaxCards);
            var owned = Var.unlockedCars.Find(c => string.Equals(c.carName, card.carName, StringComparison.OrdinalIgnoreCase));
            var inDeck = Var.selectedCars.Find(c => string.Equals(c.carName, card.carName, StringComparison.OrdinalIgnoreCase));
            if (owned is not null)
            {
                owned.carsOwned = StoredValues.Add(owned.carsOwned, card.cardsCount, StoredValues.MaxCards);
            }
            if (inDeck is not null)
            {
                inDeck.carsOwned = StoredValues.Add(inDeck.carsOwned, card.cardsCount, StoredValues.MaxCards);
            }
            if (owned is null && inDeck is null)
            {
                Var.unlockedCars.Add(new SaveCar(skin.carName, StoredValues.Add(0, card.cardsCount, StoredValues.MaxCards)));
            }
        }
        Var.Save();
    }

    /// <summary>
    /// Which deck car the next player car is: uniform over the deck when there are no deck
    /// entries with weights, else drawn by the entries' <paramref name="spawnWeight"/> (the first
    /// index whose running sum reaches the drawn share of the total, or the last). −1 for an empty deck.
    /// </summary>
    public static int ChooseDeckCarIndex<T>(IReadOnlyList<T>? deckEntries, Func<T, float> spawnWeight)
    {
        var deckCount = Var.selectedCars.Count;
        if (deckCount == 0)
        {
            return -1;
        }
        if (deckEntries is not { Count: > 0 })
        {
            return Rng.Shared.Range(0, deckCount);
        }
        // The entries are rebuilt when the menu opens; a deck changed since then is shorter or longer.
        return Math.Min(DrawEntryIndex(deckEntries, spawnWeight), deckCount - 1);
    }

    // The first entry whose running sum of weights reaches the drawn share of the total, or the last.
    private static int DrawEntryIndex<T>(IReadOnlyList<T> deckEntries, Func<T, float> spawnWeight)
    {
        float total = 0;
        for (var i = 0; i < deckEntries.Count; i++)
        {
            total += UsableWeight(spawnWeight(deckEntries[i]));
        }
        var target = total * Rng.Shared.Value;
        var index = deckEntries.Count - 1;
        float running = 0;
        for (var i = 0; i < deckEntries.Count; i++)
        {
            running += UsableWeight(spawnWeight(deckEntries[i]));
            if (running >= target)
            {
                index = i;
                break;
            }
        }
        return index;
    }

    private static float UsableWeight(float w) => float.IsFinite(w) && w > 0 ? w : 0;

    /// <summary>
    /// The car model of the next deck car: the deck entry drawn as <see cref="ChooseDeckCarIndex"/>
    /// does, matched to the deck by its car's name (the entries are rebuilt when the menu opens, so
    /// a deck changed since then may list its cars in another order). An entry whose car has left
    /// the deck gives way to a uniform draw over the deck. None for an empty deck.
    /// </summary>
    public static VehicleSkin? ChooseDeckCar<T>(IReadOnlyList<T>? deckEntries, Func<T, float> spawnWeight, Func<T, string?> carName)
    {
        var deckCount = Var.selectedCars.Count;
        if (deckCount == 0)
        {
            return null;
        }
        if (deckEntries is { Count: > 0 })
        {
            var entry = deckEntries[DrawEntryIndex(deckEntries, spawnWeight)];
            var name = carName(entry);
            foreach (var saved in Var.selectedCars)
            {
                if (saved.carName == name)
                {
                    return Var.GetCar(saved);
                }
            }
        }
        return Var.GetCar(Var.selectedCars[Rng.Shared.Range(0, deckCount)]);
    }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What CarDeck keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal VehicleSkin[] commonSkins = [];
        internal VehicleSkin[] rareSkins = [];
        internal VehicleSkin[] epicSkins = [];
        internal VehicleSkin[] legendarySkins = [];
        internal CarCatalogue? _sortedFrom;
        internal List<string> lastWonCars = [];
        internal Location currentLocation = Location.None;
    }
}
