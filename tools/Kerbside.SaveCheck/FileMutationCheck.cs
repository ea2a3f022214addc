using System.Diagnostics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Game;

namespace Kerbside.SaveCheck;

/// <summary>
/// The mutation check for the player's other two files, settings.json and MissionSave.dat: damaged
/// copies (the same kinds of damage as the save game's) are loaded, half of the settings with a good
/// backup beside them. Every load must finish in time without an exception; an unreadable settings file
/// with a good backup must give the backup, never the defaults; a mission save gives three slots or none.
/// </summary>
public static class FileMutationCheck
{
    public const string Settings = "settings.json";
    public const string Missions = "MissionSave.dat";

    public static MutationReport Run(string file, int mutations, int seed, TimeSpan loadLimit, TextWriter? progress = null)
    {
        var folder = Directory.CreateTempSubdirectory("kerbside-mutate-files-").FullName;
        var rng = new Random(seed);
        var clock = Stopwatch.StartNew();
        var notes = new List<string>();
        int asTheyWere = 0, mended = 0, restored = 0, fresh = 0;
        var longest = TimeSpan.Zero;
        var wasOnConsole = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataFolder = folder, Seed = seed, CatchHandlerExceptions = false });
            var (good, backup) = file == Settings ? GoodSettings(folder) : GoodMissions(folder);
            var path = Path.Combine(folder, file);
            for (var i = 1; i <= mutations; i++)
            {
                foreach (var f in Directory.GetFiles(folder))
                {
                    File.Delete(f);
                }
                var (kind, bytes) = MutationCheck.Mutate(good, rng);
                File.WriteAllBytes(path, bytes);
                var withBackup = file == Settings && rng.Next(2) == 0;
                if (withBackup)
                {
                    File.WriteAllBytes(AtomicFile.BackupPath(path), backup);
                }
                var load = Stopwatch.StartNew();
                var task = Task.Run(() => file == Settings ? (object?)new SettingsStore(path) : Var.LoadMissionData());
                // a load that throws is counted below, not thrown here
                if (!((IAsyncResult)task).AsyncWaitHandle.WaitOne(loadLimit))
                {
                    notes.Add($"mutation {i} ({kind}): the load did not finish within {loadLimit.TotalSeconds} s");
                    break;
                }
                load.Stop();
                longest = load.Elapsed > longest ? load.Elapsed : longest;
                if (task.Exception is { } e)
                {
                    notes.Add($"mutation {i} ({kind}): {e.InnerException?.GetType().Name}: {e.InnerException?.Message}");
                    continue;
                }
                switch (task.Result)
                {
                    case SettingsStore store:
                        switch (store.Recovery)
                        {
                            case SettingsRecovery.None:
                                asTheyWere++;
                                break;
                            case SettingsRecovery.RepairedValues:
                                mended++;
                                break;
                            case SettingsRecovery.RestoredBackup:
                                restored++;
                                break;
                            default:
                                fresh++;
                                if (withBackup)
                                {
                                    notes.Add($"mutation {i} ({kind}): the defaults although a good backup was there");
                                }
                                break;
                        }
                        try
                        {
                            store.SetInt(SettingsKeys.EarnedMoney, i);
                            store.Save();
                            if (new SettingsStore(path).GetInt(SettingsKeys.EarnedMoney) != i)
                            {
                                notes.Add($"mutation {i} ({kind}): the settings written after it did not read back");
                            }
                        }
                        catch (Exception ex) when (ex is not OutOfMemoryException)
                        {
                            notes.Add($"mutation {i} ({kind}): {ex.GetType().Name} while playing on: {ex.Message}");
                        }
                        break;
                    case CurrentMissions missions:
                        if (missions.missions is not { Length: CurrentMissions.SlotCount })
                        {
                            notes.Add($"mutation {i} ({kind}): a mission save of {missions.missions?.Length} slots");
                        }
                        asTheyWere++;
                        break;
                    default:
                        fresh++;
                        break;
                }
                if (progress is not null && i % 5000 == 0)
                {
                    progress.WriteLine($"  {i} mutations of {file}");
                }
            }
        }
        finally
        {
            Log.ToConsole = wasOnConsole;
            Directory.Delete(folder, recursive: true);
        }
        return new MutationReport(mutations, asTheyWere, mended, restored, fresh, notes.Count, longest, clock.Elapsed, notes);
    }

    private static (byte[] Good, byte[] Backup) GoodSettings(string folder)
    {
        var store = new SettingsStore(Path.Combine(folder, Settings));
        store.SetInt(SettingsKeys.EarnedMoney, 5000);
        store.SetInt("PebbleUpgrade", 3);
        store.SetInt("SoundEnabled", 1);
        store.SetInt("isnew_Mambo", 1);
        store.SetString("dailyRewardTimeStamp", "2026-12-24T08:00:00");
        var backup = store.Serialize();
        store.SetInt(SettingsKeys.EarnedMoney, 5400);
        store.SetInt("BubbleUpgrade", 1);
        return (store.Serialize(), backup);
    }

    private static (byte[] Good, byte[] Backup) GoodMissions(string folder)
    {
        var missions = new CurrentMissions();
        for (var slot = 0; slot < CurrentMissions.SlotCount; slot++)
        {
            missions.missions[slot] = new MissionSaveData { challenge = slot, challangeCompleteValue = 10 + slot, reward = 1 + slot * 2, difficulty = slot, carName = slot == 1 ? "Pebble" : null };
        }
        Var.currentMissions = missions;
        Var.SaveMissionData();
        var bytes = File.ReadAllBytes(Path.Combine(folder, Missions));
        return (bytes, bytes);
    }
}
