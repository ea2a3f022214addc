namespace Kerbside.Game.Core;

/// <summary>
/// The whole save game as it is written to "/GameSave.dat": one record, each field copied from and
/// to the <see cref="Var"/> static of the same name (the collection travels as <see cref="SavedCars"/>).
/// The field order is the order of the members in the file (<see cref="GameDataFormat"/>).
/// </summary>
public sealed class GameData
{
    public string?[]? singleCarOffers = new string?[3];
    public bool[]? singleCarOffersClaimed = new bool[3];
    public bool hadSuccessfulLogin;
    public float currentLocationSpawnBonus = 2000f;
    public bool tutorialComplete;
    public bool luckyWheelTutorialRareRecieved;
    public int dynamicDifficultyLevel;
    public bool dynamicDifficultyDecreased = true;
    public int stars;
    public int missionDate = -1;
    public int missionsSeen;
    public int currentLevel = 1;
    public int bestScore;
    public int lossCount;
    public int luckyWheelSpins;
    public int parkingsCountTotalL;
    public int parkingsCountTotalR;
    public int perfectParkingsL;
    public int perfectParkingsR;
    public int objectsKnockedDown;
    public int hydrantsKnockedDown;
    public int lampsKnockedDown;
    public int trashKnockedDown;
    public int conesKnockedDown;
    public int dollarsEarned;
    public int perfectDollarsEarned;
    public int notMissedParkingSpots;
    public int notMissedParkingSpotsL;
    public int notMissedParkingSpotsR;
    public int crashesInARow;
    public int cardsRecieved;
    public int upgradesRecieved;
    public int bestPerfectStreak;
    public int[]? upgradesRecievedRarity = new int[4];
    public int[]? cardsRecievedRarity = new int[4];
    public List<SaveCar>? parkingsSpecificCar = [];
    public List<SaveCar>? perfectParkingsSpecificCar = [];
    public int[]? luckyWheelShuffleBag;
    public int[]? adCardsShuffleBag;
    public int[]? freeCardsShuffleBag;
    public int[]? missionShuffleBag;
    public SaveCar[]? SavedCars;
    public SaveCar[]? selectedCars;
}
