using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Core;

namespace Kerbside.SaveCheck;

/// <summary>The figures of a mutation run.</summary>
public sealed record MutationReport(
    int Mutations, int LoadedAsTheyWere, int Mended, int RestoredBackup, int NewGames, int Failures,
    TimeSpan LongestLoad, TimeSpan Time, IReadOnlyList<string> FailureNotes)
{
    public override string ToString() =>
        $"mutation: {Mutations} damaged saves, {LoadedAsTheyWere} loaded as they were, {Mended} mended, " +
        $"{RestoredBackup} restored from the backup, {NewGames} new games, {Failures} failures, " +
        $"longest load {LongestLoad.TotalMilliseconds:F1} ms, {Time.TotalSeconds:F1} s";
}

/// <summary>
/// Feeds the loader damaged save files (the kinds of <see cref="MutationRun"/>), half of them with a good backup
/// beside them. Every load must finish in time without an exception and leave a usable game; with a good backup
/// an unreadable save must give the backup, never a new game.
/// </summary>
public static class MutationCheck
{
    public static MutationReport Run(int mutations, int seed, TimeSpan loadLimit, TextWriter? progress = null)
    {
        var save = new SaveGameFile();
        Log.LineWritten += save.Listen;
        try
        {
            return MutationRun.Run(save, mutations, seed, loadLimit, progress);
        }
        finally
        {
            Log.LineWritten -= save.Listen;
        }
    }

    private sealed class SaveGameFile : IMutatedFile
    {
        // the save game's loader says in a warning naming the file and the field what it set right
        private int _mendLines;

        public string FileName => "GameSave.dat";

        public void Listen(LogLevel level, string line)
        {
            if (level == LogLevel.Warning && line.Contains(FileName + ": ", StringComparison.Ordinal))
            {
                _mendLines++;
            }
        }

        public (byte[] Good, byte[] Backup) GoodCopies(string folder) => GoodSaves(folder);

        public bool WithBackup(Random rng) => rng.Next(2) == 0;

        public void BeforeLoad(HeadlessHost host, Random rng)
        {
            host.App.Settings.SetInt(SettingsKeys.EarnedMoney, rng.Next(-1000, 1000));
            _mendLines = 0;
        }

        public object? Load(string path)
        {
            Var.Load();
            return null;
        }

        public MutationOutcome Judge(object? loaded, string path, int mutation, List<string> problems)
        {
            var outcome = Var.saveRecovery switch
            {
                SaveRecovery.RestoredBackup => MutationOutcome.RestoredBackup,
                SaveRecovery.StartedNewGame => MutationOutcome.Fresh,
                _ => _mendLines > 0 ? MutationOutcome.Mended : MutationOutcome.AsItWas,
            };
            problems.AddRange(ProgressChecks.Problems());
            try
            {
                problems.AddRange(ProgressChecks.Exercise());
                Var.Save();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                problems.Add($"{ex.GetType().Name} while playing on: {ex.Message}");
            }
            return outcome;
        }
    }

    /// <summary>A save of a well-played game and a backup of the session before, as the game writes them.</summary>
    private static (byte[] Save, byte[] Backup) GoodSaves(string folder)
    {
        Var.Load();
        var cars = CarCatalogue.Current.playerCars;
        Var.unlockedCars = cars.Take(9).Select((c, i) => new SaveCar(c.carName, 1 + i % 4)).ToList();
        Var.selectedCars = Var.unlockedCars.Take(4).Select(c => c.Copy()).ToList();
        Var.parkingsSpecificCar = cars.Take(5).Select((c, i) => new SaveCar(c.carName, 10 + i)).ToList();
        Var.perfectParkingsSpecificCar = cars.Take(2).Select(c => new SaveCar(c.carName, 3)).ToList();
        Var.singleCarOffers = [cars[3].carName, null, cars[12].carName];
        Var.singleCarOffersClaimed = [true, false, false];
        Var.luckyWheelShuffleBag = [10, 4, 1, 0];
        Var.freeCardsShuffleBag = [7, 5, 1, 0];
        Var.adCardsShuffleBag = [6, 2, 2, 1];
        Var.upgradesRecievedRarity = [3, 2, 1, 0];
        Var.cardsRecievedRarity = [9, 4, 1, 1];
        Var.currentLevel = 7;
        Var.stars = 2;
        Var.tutorialComplete = true;
        Var.missionDate = 120;
        Var.Save();
        var backup = File.ReadAllBytes(Path.Combine(folder, "GameSave.dat"));
        Var.currentLevel = 8;
        Var.dollarsEarned = 4321;
        Var.Save();
        return (File.ReadAllBytes(Path.Combine(folder, "GameSave.dat")), backup);
    }
}
