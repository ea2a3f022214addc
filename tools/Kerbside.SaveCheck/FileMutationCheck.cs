/*
 * Fits the settings file and the mission save to the shared mutation loop. Run picks one of two
 * adapters by file name, and each supplies good bytes to damage, a way to load the file and a
 * verdict on what came back. Judge reports in two ways: its return value classes the load, while
 * failures go into the problems list. The settings adapter works on SettingsStore objects opened
 * at the given path, but the mission adapter goes through the static state of Var, so Var must be
 * using the folder under test.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Game.Core;

namespace Kerbside.SaveCheck;

/// <summary>
/// The mutation check for the player's other two files, settings.json and MissionSave.dat, through the same
/// loop as the save game's (<see cref="MutationRun"/>), half of the settings with a good backup beside them: an
/// unreadable settings file with a good backup must give the backup, never the defaults, and a setting written
/// after it must read back; a mission save gives three slots or none.
/// </summary>
public static class FileMutationCheck
{
    public const string Settings = "settings.json";
    public const string Missions = "MissionSave.dat";

    /// <summary>
    /// The match is exact and case-sensitive; a name other than Settings selects the mission save
    /// without an error.
    /// </summary>
    public static MutationReport Run(string file, int mutations, int seed, TimeSpan loadLimit, TextWriter? progress = null) =>
        MutationRun.Run(file == Settings ? new SettingsFile() : new MissionsFile(), mutations, seed, loadLimit, progress, $" of {file}");

    private sealed class SettingsFile : IMutatedFile
    {
        public string FileName => Settings;

        public (byte[] Good, byte[] Backup) GoodCopies(string folder) => GoodSettings(folder);

        /// <summary>
        /// Next(2) yields 0 or 1, so about half the cases get a backup. The draw advances the
        /// seeded generator, so adding or removing one changes what follows for the same seed.
        /// </summary>
        public bool WithBackup(Random rng) => rng.Next(2) == 0;

        public void BeforeLoad(HeadlessHost host, Random rng)
        {
        }

        public object? Load(string path) => new SettingsStore(path);

        public MutationOutcome Judge(object? loaded, string path, int mutation, List<string> problems)
        {
            var store = (SettingsStore)loaded!;
            try
            {
                // a setting written after it must read back
                store.SetInt(SettingsKeys.EarnedMoney, mutation);
                store.Save();
                // A second store reads the path afresh, so the value must have reached the disk:
                // mutation 17 has to read back 17, not the 5400 of the good copy.
                if (new SettingsStore(path).GetInt(SettingsKeys.EarnedMoney) != mutation)
                {
                    problems.Add("the settings written after it did not read back");
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                problems.Add($"{ex.GetType().Name} while playing on: {ex.Message}");
            }
            return store.Recovery switch
            {
                SettingsRecovery.None => MutationOutcome.AsItWas,
                SettingsRecovery.RepairedValues => MutationOutcome.Mended,
                SettingsRecovery.RestoredBackup => MutationOutcome.RestoredBackup,
                _ => MutationOutcome.Fresh,
            };
        }
    }

    private sealed class MissionsFile : IMutatedFile
    {
        public string FileName => Missions;

        public (byte[] Good, byte[] Backup) GoodCopies(string folder) => GoodMissions(folder);

        // the mission save has no backup
        public bool WithBackup(Random rng) => false;

        public void BeforeLoad(HeadlessHost host, Random rng)
        {
        }

        /// <summary>
        /// The path is not used here; Var finds the file itself.
        /// </summary>
        public object? Load(string path) => Var.LoadMissionData();

        public MutationOutcome Judge(object? loaded, string path, int mutation, List<string> problems)
        {
            if (loaded is not CurrentMissions missions)
            {
                return MutationOutcome.Fresh;
            }
            // A null array fails this pattern too, and the message then shows no number.
            if (missions.missions is not { Length: CurrentMissions.SlotCount })
            {
                problems.Add($"a mission save of {missions.missions?.Length} slots");
            }
            return MutationOutcome.AsItWas;
        }
    }

    /// <summary>
    /// The backup is serialized midway, so the two copies can be told apart: it holds 5000 and no
    /// BubbleUpgrade, the good copy 5400 and BubbleUpgrade 1.
    /// </summary>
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
            // Slot 1, for example, gets goal 11, reward 3, difficulty 1 and a car name; the other
            // slots keep a null name, so both forms are saved.
            missions.missions[slot] = new MissionSaveData { challenge = slot, challangeCompleteValue = 10 + slot, reward = 1 + slot * 2, difficulty = slot, carName = slot == 1 ? "Pebble" : null };
        }
        Var.currentMissions = missions;
        Var.SaveMissionData();
        var bytes = File.ReadAllBytes(Path.Combine(folder, Missions));
        return (bytes, bytes);
    }
}
