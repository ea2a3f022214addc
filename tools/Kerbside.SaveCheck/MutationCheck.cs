using System.Diagnostics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game;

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
/// Feeds the loader damaged save files (cut short, bytes flipped or overwritten, bytes inserted or
/// removed, random bytes of random length), half of them with a good backup beside them. Every
/// load must finish in time without an exception and leave a usable game; with a good backup an
/// unreadable save must give the backup, never a new game.
/// </summary>
public static class MutationCheck
{
    public static MutationReport Run(int mutations, int seed, TimeSpan loadLimit, TextWriter? progress = null)
    {
        var folder = Directory.CreateTempSubdirectory("kerbside-mutate-").FullName;
        var rng = new Random(seed);
        var clock = Stopwatch.StartNew();
        var notes = new List<string>();
        int asTheyWere = 0, mended = 0, restored = 0, newGames = 0;
        var longest = TimeSpan.Zero;
        var mendLines = 0;
        void Listen(LogLevel level, string line)
        {
            if (line.StartsWith("save game: ", StringComparison.Ordinal))
            {
                mendLines++;
            }
        }
        var wasOnConsole = Log.ToConsole;
        Log.ToConsole = false;
        Log.LineWritten += Listen;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataFolder = folder, Seed = seed, CatchHandlerExceptions = false });
            var (good, backup) = GoodSaves(folder);
            for (var i = 1; i <= mutations; i++)
            {
                foreach (var f in Directory.GetFiles(folder))
                {
                    File.Delete(f);
                }
                var (kind, bytes) = Mutate(good, rng);
                File.WriteAllBytes(Path.Combine(folder, "GameSave.dat"), bytes);
                var withBackup = rng.Next(2) == 0;
                if (withBackup)
                {
                    File.WriteAllBytes(Path.Combine(folder, "GameSave.dat.bak"), backup);
                }
                host.App.Settings.SetInt(SettingsKeys.EarnedMoney, rng.Next(-1000, 1000));
                mendLines = 0;
                var load = Stopwatch.StartNew();
                var task = Task.Run(Var.Load);
                if (!task.Wait(loadLimit))
                {
                    notes.Add($"mutation {i} ({kind}): the load did not finish within {loadLimit.TotalSeconds} s");
                    // The stuck load still holds the progress: no further load can be trusted.
                    break;
                }
                load.Stop();
                longest = load.Elapsed > longest ? load.Elapsed : longest;
                if (task.Exception is { } e)
                {
                    notes.Add($"mutation {i} ({kind}): {e.InnerException?.GetType().Name}: {e.InnerException?.Message}");
                    continue;
                }
                switch (Var.saveRecovery)
                {
                    case SaveRecovery.RestoredBackup:
                        restored++;
                        break;
                    case SaveRecovery.StartedNewGame:
                        newGames++;
                        if (withBackup)
                        {
                            notes.Add($"mutation {i} ({kind}): a new game although a good backup was there");
                        }
                        break;
                    default:
                        if (mendLines > 0)
                        {
                            mended++;
                        }
                        else
                        {
                            asTheyWere++;
                        }
                        break;
                }
                var problems = ProgressChecks.Problems();
                try
                {
                    problems.AddRange(ProgressChecks.Exercise());
                    Var.Save();
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    problems.Add($"{ex.GetType().Name} while playing on: {ex.Message}");
                }
                if (problems.Count > 0)
                {
                    notes.Add($"mutation {i} ({kind}): {string.Join("; ", problems)}");
                }
                if (progress is not null && i % 5000 == 0)
                {
                    progress.WriteLine($"  {i} mutations");
                }
            }
        }
        finally
        {
            Log.LineWritten -= Listen;
            Log.ToConsole = wasOnConsole;
            Directory.Delete(folder, recursive: true);
        }
        return new MutationReport(mutations, asTheyWere, mended, restored, newGames, notes.Count, longest, clock.Elapsed, notes);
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

    internal static (string Kind, byte[] Bytes) Mutate(byte[] good, Random rng)
    {
        var b = (byte[])good.Clone();
        switch (rng.Next(7))
        {
            case 0:
                return ("cut short", b[..rng.Next(b.Length)]);
            case 1:
                var flips = rng.Next(1, 9);
                for (var f = 0; f < flips; f++)
                {
                    b[rng.Next(b.Length)] ^= (byte)(1 << rng.Next(8));
                }
                return ($"{flips} bits flipped", b);
            case 2:
                var at = rng.Next(b.Length);
                var run = rng.Next(1, 33);
                for (var j = at; j < Math.Min(b.Length, at + run); j++)
                {
                    b[j] = (byte)rng.Next(256);
                }
                return ("bytes overwritten", b);
            case 3:
                var noise = new byte[rng.Next(0, 4097)];
                rng.NextBytes(noise);
                return ($"{noise.Length} random bytes", noise);
            case 4:
                var insertAt = rng.Next(b.Length);
                var inserted = new byte[rng.Next(1, 17)];
                rng.NextBytes(inserted);
                return ("bytes inserted", [.. b[..insertAt], .. inserted, .. b[insertAt..]]);
            case 5:
                var from = rng.Next(b.Length);
                var to = Math.Min(b.Length, from + rng.Next(1, 33));
                return ("bytes removed", [.. b[..from], .. b[to..]]);
            default:
                // A plausible but wrong number: an int-sized value written over a random place.
                var pos = rng.Next(Math.Max(1, b.Length - 4));
                BitConverter.TryWriteBytes(b.AsSpan(pos, 4), rng.Next(2) == 0 ? -rng.Next(1, 1000) : rng.Next());
                return ("a number overwritten", b);
        }
    }
}
