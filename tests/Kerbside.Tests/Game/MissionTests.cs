/*
 * Checks the mission rules below the screen: parsing templates, dealing a set, reading progress,
 * paying rewards and saving. Most tests start from Launch, which puts small template pools in
 * place, loads Var in a ProgressSandbox and stops one level short of the first deal. GoToNextLevel
 * or CheckNewMissions then fills MissionBook.live, and Relaunch followed by CheckNewMissions shows
 * what the files in the sandbox folder preserved. The templates, Var and MissionBook are static
 * state, so a test that replaces the templates puts them back in a finally block.
 */
using System.Formats.Nrbf;
using System.Text.Json;
using Kerbside.Game.Core;
using Kerbside.Game.Missions;
using Kerbside.Game.Services;

namespace Kerbside.Tests.Game;

/// <summary>The missions: content checks, the deals, progress, rewards and the mission save.</summary>
public sealed class MissionTests
{
    // Small pools of different lengths, so that the turn of each pool shows.
    private const string ThreePools = """
        {
          "slot1Missions": [
            { "misionType": "parkings", "challangeCompleteValue": 10, "missionDifficulty": "Easy" },
            { "misionType": "parkings", "challangeCompleteValue": 8, "parkDirection": "Left", "missionDifficulty": "Easy" }
          ],
          "slot2Missions": [
            { "misionType": "earnings", "challangeCompleteValue": 500, "missionDifficulty": "Medium" },
            { "misionType": "knockOverObjects", "challangeCompleteValue": 5, "knockOverObject": "Cone", "missionDifficulty": "Easy" },
            { "misionType": "perfectEarnings", "challangeCompleteValue": 4, "missionDifficulty": "Medium" }
          ],
          "slot3Missions": [
            { "misionType": "perfectParkingStreak", "challangeCompleteValue": 3, "missionDifficulty": "Hard" }
          ]
        }
        """;

    /// <summary>
    /// The caller owns the returned sandbox and must dispose it, and must also call CleanUp for the
    /// templates. The default level 4 makes a single GoToNextLevel reach level 5 and deal the first
    /// set.
    /// </summary>
    private static (ProgressSandbox Sandbox, TestClock Clock) Launch(int level = 4)
    {
        var sandbox = new ProgressSandbox();
        MissionTemplates.Use(MissionTemplates.Parse(ThreePools, "missions.json"));
        Var.Load();
        CarDeck.SortCars();
        // Set after Var.Load, which would otherwise replace it with the loaded level.
        Var.currentLevel = level;
        return (sandbox, new TestClock(sandbox));
    }

    /// <summary>
    /// Holds no time of its own. Each access goes through the sandbox to its current host, so the
    /// clock object stays usable after a Relaunch.
    /// </summary>
    private sealed class TestClock(ProgressSandbox sandbox)
    {
        public DateTime Now
        {
            get => sandbox.Host.Platform.LocalNow;
            set => sandbox.Host.Platform.LocalNow = value;
        }
    }

    /// <summary>
    /// Gives the challenge name and the goal of the dealt record, for example "parkings 10". The
    /// goal is the one after scaling, so an earnings mission can differ from its template. An empty
    /// slot gives "none".
    /// </summary>
    private static string Pick(LiveMission? m) =>
        m is null ? "none" : $"{(ChallengeType)m.data.challenge} {m.data.challangeCompleteValue}";

    private static string[] Set() => [.. MissionBook.live.Select(Pick)];

    /// <summary>
    /// Takes the small pools out of the static templates again. It stands in finally blocks so that
    /// a failed assertion does not leave them behind for the next test.
    /// </summary>
    private static void CleanUp() => MissionTemplates.Use(null);

    [Fact]
    public void Reaching_level_5_deals_the_first_set_and_the_other_steps_of_a_level_up_run()
    {
        var (sandbox, _) = Launch(level: 3);
        // Declared before the try, so the sandbox is disposed after CleanUp has run in the finally
        // block.
        using var _s = sandbox;
        try
        {
            // Seeds values that the level-up must visibly change: the difficulty goes from 2 to 3,
            // and the spawn bonus leaves 50 for Var.locationSpawnBonus.
            Var.dynamicDifficultyLevel = 2;
            Var.currentLocationSpawnBonus = 50f;
            var logic = new GameLogic();
            logic.GoToNextLevel();
            Assert.Equal((4, 3, Var.locationSpawnBonus), (Var.currentLevel, Var.dynamicDifficultyLevel, Var.currentLocationSpawnBonus));
            // Level 4 is still below the first deal.
            Assert.False(MissionBook.HasLiveSet);

            // Leftovers on purpose. The deal must turn the count of 7 into 1, not 8, and bring the
            // parking statistics back to 0.
            Var.missionsSeen = 7;
            Var.parkingsCountTotalL = 4;
            Var.notMissedParkingSpotsActive = 3;
            Var.notMissedParkingSpotsLActive = 2;
            Var.notMissedParkingSpotsRActive = 1;
            logic.GoToNextLevel();
            Assert.Equal(5, Var.currentLevel);
            // the first set: template 0 of every pool, counted once, the statistics started over
            Assert.Equal(["parkings 10", "earnings 500", "perfectParkingStreak 3"], Set());
            Assert.Equal(1, Var.missionsSeen);
            Assert.Equal(sandbox.Host.Platform.LocalNow.DayOfYear, Var.missionDate);
            Assert.Equal((0, 0, 0, 0), (Var.parkingsCountTotalL, Var.notMissedParkingSpotsActive, Var.notMissedParkingSpotsLActive, Var.notMissedParkingSpotsRActive));
            // dealing saved the game and the mission file
            sandbox.Relaunch();
            Assert.Equal(1, Var.missionsSeen);
            Assert.NotNull(Var.LoadMissionData());

            // Level 6 on the same day: the count stays at 1, so a level-up past 5 deals no further
            // set.
            logic.GoToNextLevel();
            Assert.Equal(1, Var.missionsSeen);
        }
        finally
        {
            CleanUp();
        }
    }

    [Fact]
    public void Each_new_day_deals_the_next_template_of_every_pool_and_the_same_day_keeps_the_set()
    {
        var (sandbox, clock) = Launch();
        using var _s = sandbox;
        try
        {
            new GameLogic().GoToNextLevel();
            var day1 = new[] { "parkings 10", "earnings 500", "perfectParkingStreak 3" };
            Assert.Equal(day1, Set());
            // A marker in the statistics: it survives a check that keeps the set and falls to 0
            // when a new one is dealt.
            Var.parkingsCountTotalR = 3;
            // Has to stay within the same date, so the sandbox clock must start before 16:00.
            clock.Now = clock.Now.AddHours(8);
            MissionBook.CheckNewMissions();
            Assert.Equal(day1, Set());
            Assert.Equal(3, Var.parkingsCountTotalR);

            // Each pool turns on its own, by the number of sets seen modulo its length. The pools
            // hold 2, 3 and 1 templates, so with 2 sets seen the indexes are 0, 2 and 0, and with
            // 3 seen they are 1, 0 and 0. The perfectEarnings template says 4, but an earnings
            // goal is dealt as at least 10.
            string[][] expected =
            [
                ["parkings 8", "knockOverObjects 5", "perfectParkingStreak 3"],
                ["parkings 10", "perfectEarnings 10", "perfectParkingStreak 3"],
                ["parkings 8", "earnings 500", "perfectParkingStreak 3"],
            ];
            foreach (var set in expected)
            {
                clock.Now = clock.Now.AddDays(1);
                MissionBook.CheckNewMissions();
                Assert.Equal(set, Set());
                Assert.Equal(0, Var.parkingsCountTotalR);
                // Puts the marker back, so that the next round can see its own reset.
                Var.parkingsCountTotalR = 3;
            }
            // One set from reaching level 5 and three from the loop.
            Assert.Equal(4, Var.missionsSeen);

            // the day of the year alone decides: the same date a year later keeps the set
            clock.Now = clock.Now.AddYears(1);
            // This relies on the date having the same DayOfYear in both years. After February it
            // shifts by one between a common year and a leap year, so the sandbox's start date
            // matters here.
            MissionBook.CheckNewMissions();
            Assert.Equal(expected[^1], Set());
            Assert.Equal(4, Var.missionsSeen);
        }
        finally
        {
            CleanUp();
        }
    }

    [Fact]
    public void A_new_launch_on_the_same_day_restores_the_saved_set_with_its_progress()
    {
        var (sandbox, _) = Launch();
        using var _s = sandbox;
        try
        {
            new GameLogic().GoToNextLevel();
            Var.parkingsCountTotalL = 4;
            Var.parkingsCountTotalR = 2;
            MissionBook.live[0]!.complete = true;
            // The live mission and its saved record each have a complete flag. Both are set here,
            // as the record is what goes into the file.
            MissionBook.live[0]!.data.complete = true;
            Var.Save();

            sandbox.Relaunch();
            Assert.False(MissionBook.HasLiveSet);
            // Relaunch leaves no live set, and this call fills it from the mission file. The count
            // staying at 1 tells a restored set from a newly dealt one, which would look the same
            // by its templates.
            MissionBook.CheckNewMissions();
            Assert.Equal(["parkings 10", "earnings 500", "perfectParkingStreak 3"], Set());
            Assert.True(MissionBook.live[0]!.complete);
            // Progress is not stored with the mission but read again from the loaded statistics, 4
            // left + 2 right = 6. The mission is complete with 6 of 10 because that flag is saved
            // and not worked out from the progress.
            Assert.Equal(6d, MissionBook.live[0]!.challengeCurrentValue);
            Assert.Equal(1, Var.missionsSeen);
        }
        finally
        {
            CleanUp();
        }
    }

    /// <summary>
    /// The expected numbers belong to the statistics set in the test below. Either side sums left
    /// and right, 3 + 5 = 8, and direction 3 matches no side and gives 0. Prop kind 1 reads the
    /// total of 19, not the sum of the four counted kinds, and kinds without a counter give 0.
    /// Rarity is an index into the array, so 2 reads 30. Car names must match in case, and an
    /// unknown or null name gives 0.
    /// </summary>
    public static TheoryData<string, int, int, int, string?, double> ProgressCases => new()
    {
        // challenge, direction, prop kind, rarity, car, expected progress
        { "parkings", 0, 1, 0, null, 8 },
        { "parkings", 1, 1, 0, null, 3 },
        { "parkings", 2, 1, 0, null, 5 },
        { "parkings", 3, 1, 0, null, 0 },
        { "perfectParkings", 0, 1, 0, null, 3 },
        { "perfectParkings", 1, 1, 0, null, 1 },
        { "perfectParkings", 2, 1, 0, null, 2 },
        { "knockOverObjects", 0, 1, 0, null, 19 },
        { "knockOverObjects", 0, 2, 0, null, 1 },
        { "knockOverObjects", 0, 3, 0, null, 2 },
        { "knockOverObjects", 0, 4, 0, null, 3 },
        { "knockOverObjects", 0, 5, 0, null, 4 },
        { "knockOverObjects", 0, 6, 0, null, 0 },
        { "knockOverObjects", 0, 7, 0, null, 0 },
        { "knockOverObjects", 0, 8, 0, null, 0 },
        { "earnings", 0, 1, 0, null, 700 },
        { "perfectEarnings", 0, 1, 0, null, 300 },
        { "notMissParkingSpot", 0, 1, 0, null, 6 },
        { "notMissParkingSpot", 1, 1, 0, null, 4 },
        { "notMissParkingSpot", 2, 1, 0, null, 2 },
        { "getCards", 0, 1, 0, null, 5 },
        { "getRarityCars", 0, 1, 2, null, 30 },
        { "getRarityCars", 0, 1, 3, null, 40 },
        { "upgradeCars", 0, 1, 0, null, 7 },
        { "upgradeRarityCars", 0, 1, 0, null, 9 },
        { "upgradeRarityCars", 0, 1, 1, null, 8 },
        { "parkSpecificCar", 0, 1, 0, "Bubble", 2 },
        { "parkSpecificCar", 0, 1, 0, "bubble", 0 },
        { "parkSpecificCar", 0, 1, 0, "Mambo", 0 },
        { "parkSpecificCar", 0, 1, 0, null, 0 },
        { "parkSpecificCarPerfectly", 0, 1, 0, "Bubble", 1 },
        { "parkSpecificCarPerfectly", 0, 1, 0, "Pebble", 0 },
        { "perfectParkingStreak", 0, 1, 0, null, 11 },
    };

    [Theory]
    [MemberData(nameof(ProgressCases))]
    public void Progress_reads_the_statistic_of_the_challenge_side_prop_rarity_or_car(string challenge, int direction, int kind, int rarity, string? car, double expected)
    {
        using var sandbox = new ProgressSandbox();
        Var.parkingsCountTotalL = 3;
        Var.parkingsCountTotalR = 5;
        Var.perfectParkingsL = 1;
        Var.perfectParkingsR = 2;
        // Larger than the kinds below put together (1 + 2 + 3 + 4 = 10), so a total made by adding
        // them would fail.
        Var.objectsKnockedDown = 19;
        Var.lampsKnockedDown = 1;
        Var.hydrantsKnockedDown = 2;
        Var.trashKnockedDown = 3;
        Var.conesKnockedDown = 4;
        Var.dollarsEarned = 700;
        Var.perfectDollarsEarned = 300;
        Var.notMissedParkingSpots = 6;
        Var.notMissedParkingSpotsL = 4;
        Var.notMissedParkingSpotsR = 2;
        Var.cardsRecieved = 5;
        Var.cardsRecievedRarity = [10, 20, 30, 40];
        Var.upgradesRecieved = 7;
        Var.upgradesRecievedRarity = [9, 8, 6, 5];
        // Bubble stands second here, so taking the first entry instead of searching by name would
        // give 6 and not 2.
        Var.parkingsSpecificCar = [new("Pebble", 6), new("Bubble", 2)];
        Var.perfectParkingsSpecificCar = [new("Bubble", 1)];
        Var.bestPerfectStreak = 11;
        // Built by hand, without a deal, as GetProgress needs nothing but the record and Var. The
        // goal of 1000 lies above the largest expected progress, 700.
        var mission = new MissionSaveData
        {
            challenge = (int)Enum.Parse<ChallengeType>(challenge),
            direction = direction,
            knockOverObject = kind,
            rarity = rarity,
            carName = car,
            challangeCompleteValue = 1000,
        };
        Assert.Equal(expected, MissionBook.GetProgress(mission));
    }

    /// <summary>
    /// The cases fit goal × deck / 200, with a factor of at least 1, rounded to tens. So 500 with a
    /// deck of 300 gives 750, while a deck of 100 leaves 500 as it is. Halves go to the even ten:
    /// 50 × 1.5 = 75 becomes 80, but 50 × 2.5 = 125 becomes 120.
    /// </summary>
    [Theory]
    [InlineData(500f, 300f, 750d)]
    [InlineData(500f, 100f, 500d)]
    [InlineData(500f, 200f, 500d)]
    [InlineData(300f, 500f, 750d)]
    [InlineData(50f, 300f, 80d)]
    [InlineData(50f, 500f, 120d)]
    [InlineData(1000f, 450f, 2250d)]
    public void An_earnings_goal_grows_with_the_deck_in_tens_of_dollars(float goal, float deckEarnings, double expected) =>
        Assert.Equal(expected, MissionBook.ScaledEarningsGoal(goal, deckEarnings));

    /// <summary>
    /// The numbers fit two cars earning the common bonus each: 2 × 100 = 200 leaves the goal at
    /// 500, and 2 × 150 = 300 raises it to 750.
    /// </summary>
    [Theory]
    [InlineData(100, 500d)]
    [InlineData(150, 750d)]
    public void A_dealt_earnings_mission_takes_its_goal_from_what_the_deck_earns(int commonBonus, double expected)
    {
        var (sandbox, _) = Launch();
        using var _s = sandbox;
        try
        {
            // Bonus and deck must be set before SetMission, which works the goal out once, at the
            // deal, and stores it in the record.
            BraskKit.gameConfig.commonParkBonus = commonBonus;
            Var.selectedCars = [new("Pebble", 1), new("Dumpling", 1)];
            MissionBook.SetMission(1, MissionTemplates.Current.slot2Missions);
            Assert.Equal(expected, MissionBook.live[1]!.data.challangeCompleteValue);
        }
        finally
        {
            CleanUp();
        }
    }

    [Fact]
    public void A_small_earnings_goal_never_rounds_to_a_mission_done_before_it_starts()
    {
        var (sandbox, _) = Launch();
        using var _s = sandbox;
        try
        {
            // An empty deck earns nothing, so the goal is not raised. The template's 4 would then
            // round to 0 tens, and a goal of 0 is met before the first car is parked. The deal
            // gives 10 instead.
            Var.selectedCars = [];
            // Picks the pool's last template: 2 modulo 3 is index 2, perfectEarnings.
            Var.missionsSeen = 2;
            MissionBook.SetMission(1, MissionTemplates.Current.slot2Missions);
            var m = MissionBook.live[1]!;
            Assert.Equal(ChallengeType.perfectEarnings, m.challenge);
            Assert.Equal(10d, m.data.challangeCompleteValue);
            m.RefreshShown();
            Assert.False(MissionBook.AllMissionsComplete());
        }
        finally
        {
            CleanUp();
        }
    }

    /// <summary>
    /// The expected array counts cards by rarity: common, rare, epic, legendary. Difficulties 1 and
    /// 2 give one common card, 3 adds a rare one, and 5 adds a third card. That one is legendary
    /// when missionsSeen is a multiple of the interval (0, 3 and 6 for 3; 4 for 2), and epic
    /// otherwise. An interval of 0 makes every hard mission a good one, so it must not reach the
    /// modulo.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 3, new[] { 1, 0, 0, 0 })]
    [InlineData(3, 0, 3, new[] { 1, 1, 0, 0 })]
    [InlineData(5, 0, 3, new[] { 1, 1, 0, 1 })]
    [InlineData(5, 3, 3, new[] { 1, 1, 0, 1 })]
    [InlineData(5, 6, 3, new[] { 1, 1, 0, 1 })]
    [InlineData(5, 1, 3, new[] { 1, 1, 1, 0 })]
    [InlineData(5, 4, 3, new[] { 1, 1, 1, 0 })]
    [InlineData(5, 5, 3, new[] { 1, 1, 1, 0 })]
    [InlineData(5, 7, 0, new[] { 1, 1, 0, 1 })]
    [InlineData(5, 4, 2, new[] { 1, 1, 0, 1 })]
    [InlineData(2, 0, 3, new[] { 1, 0, 0, 0 })]
    public void The_reward_bag_follows_the_difficulty_and_the_good_turn_of_hard_missions(int difficulty, int missionsSeen, int interval, int[] expected)
    {
        using var sandbox = new ProgressSandbox();
        BraskKit.gameConfig.missionGoodRewardInterval = interval;
        Var.missionsSeen = missionsSeen;
        Assert.Equal(expected, MissionBook.GetMissionBag(difficulty));
    }

    [Fact]
    public void A_completed_mission_pays_its_cards_once_saves_and_writes_the_event()
    {
        var (sandbox, _) = Launch();
        using var _s = sandbox;
        try
        {
            new GameLogic().GoToNextLevel();
            // Puts the hard mission on its good turn, and is also the set number that the event
            // must carry.
            Var.missionsSeen = 3;
            // One more than the goal of 3, so the mission counts as reached once its progress is
            // refreshed.
            Var.bestPerfectStreak = 4;
            var hard = MissionBook.live[2]!;
            hard.RefreshShown();
            var owned = Var.unlockedCars.Sum(c => c.carsOwned);

            var cards = MissionBook.Complete(hard);
            // the good bag of a hard mission: a common, a rare and a legendary car, no car twice
            Assert.Equal([0, 1, 3], cards.Select(c => c.rarity).Order());
            Assert.Equal(3, cards.Select(c => c.carName).Distinct().Count());
            Assert.Equal(owned + 3, Var.unlockedCars.Sum(c => c.carsOwned));
            Assert.True(hard.complete);
            // Completing the same mission again returns an empty list and leaves the cards owned
            // as they were, so a caller may repeat the call.
            Assert.Empty(MissionBook.Complete(hard));
            Assert.Equal(owned + 3, Var.unlockedCars.Sum(c => c.carsOwned));

            // a mission short of its goal pays nothing
            Assert.Empty(MissionBook.Complete(MissionBook.live[0]!));

            // The event log holds one JSON object per line. Exactly one matching line is expected
            // after three calls to Complete: neither the repeated one nor the one on an unreached
            // mission may write an event.
            var lines = File.ReadAllLines(Path.Combine(sandbox.Folder!, "events.jsonl")).Where(l => l.Contains("mission_completed", StringComparison.Ordinal)).ToArray();
            var values = Assert.Single(lines);
            using var json = JsonDocument.Parse(values);
            var v = json.RootElement.GetProperty("values");
            Assert.Equal(3, v.GetProperty("Set number").GetInt32());
            // Slots are numbered from 1 in the event, so live[2] is "3", and this value is written
            // as a string while the set number is an integer.
            Assert.Equal("3", v.GetProperty("Mission number").GetString());
            Assert.Equal("perfectParkingStreak", v.GetProperty("Mission objective").GetString());

            // the saved set holds the mission as done
            Assert.True(Var.LoadMissionData()!.missions[2]!.complete);
        }
        finally
        {
            CleanUp();
        }
    }

    [Fact]
    public void The_mission_file_is_one_CurrentMissions_stream_that_the_standard_reader_reads()
    {
        var (sandbox, _) = Launch();
        using var _s = sandbox;
        try
        {
            new GameLogic().GoToNextLevel();
            using var file = File.OpenRead(Path.Combine(sandbox.Folder!, "MissionSave.dat"));
            // The decoder reads the records by name without creating the game's types, so the test
            // sees the class and field names as they stand in the file. Renaming a saved field
            // would break this and the reading of existing saves.
            var root = NrbfDecoder.DecodeClassRecord(file);
            Assert.Equal("CurrentMissions", root.TypeName.FullName);
            var slots = ((SZArrayRecord<SerializationRecord>)root.GetArrayRecord("missions")!).GetArray();
            var read = slots.Cast<ClassRecord>().Select(r => (r.GetInt32("challenge"), r.GetDouble("challangeCompleteValue"), r.GetBoolean("complete"), r.GetInt32("reward"), r.GetInt32("difficulty"))).ToArray();
            // The numbers are the stored enum values: challenge 0, 3 and 12 for parkings, earnings
            // and perfectParkingStreak, and difficulty 1, 3 and 5 for Easy, Medium and Hard. The
            // reward is stored with the same number as the difficulty.
            Assert.Equal([(0, 10d, false, 1, 1), (3, 500d, false, 3, 3), (12, 3d, false, 5, 5)], read);
        }
        finally
        {
            CleanUp();
        }
    }

    /// <summary>
    /// Each entry spoils one field of an otherwise valid record, or returns null for an empty slot.
    /// The values lie just outside what is accepted: rarity runs from 0 to 3, challenge to 12 and
    /// direction to 2. NaN needs its own case because every ordered comparison with it is false, so
    /// a plain test for a goal of 0 or less would let it pass.
    /// </summary>
    public static TheoryData<string, Func<MissionSaveData, MissionSaveData?>> BadRecords => new()
    {
        { "absent", _ => null },
        { "rarity 4", m => { m.rarity = 4; return m; } },
        { "rarity -1", m => { m.rarity = -1; return m; } },
        { "goal 0", m => { m.challangeCompleteValue = 0; return m; } },
        { "goal -3", m => { m.challangeCompleteValue = -3; return m; } },
        { "goal NaN", m => { m.challangeCompleteValue = double.NaN; return m; } },
        { "goal infinite", m => { m.challangeCompleteValue = double.PositiveInfinity; return m; } },
        { "challenge 13", m => { m.challenge = 13; return m; } },
        { "direction 3", m => { m.direction = 3; return m; } },
        { "prop kind 9", m => { m.knockOverObject = 9; return m; } },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_mission_file_with_an_impossible_mission_is_kept_aside_and_a_fresh_set_dealt(string what, Func<MissionSaveData, MissionSaveData?> spoil)
    {
        var (sandbox, clock) = Launch(level: 9);
        using var _s = sandbox;
        try
        {
            // Today's date in the save means that no new deal is due. A fresh set can then come
            // only from the mission file being refused.
            Var.missionDate = clock.Now.DayOfYear;
            Var.missionsSeen = 4;
            Var.Save();
            var good = new MissionSaveData { challenge = 0, challangeCompleteValue = 6, reward = 1, difficulty = 1 };
            var bad = spoil(new MissionSaveData { challenge = 2, challangeCompleteValue = 6, reward = 1, difficulty = 1, knockOverObject = 1 });
            // The bad record sits between two good ones: one impossible mission is enough to
            // refuse the whole set, and the good two are not kept.
            var spoilt = new CurrentMissions { missions = [good, bad, good] };
            // Written after Var.Save, which would otherwise overwrite the spoilt file with a sound
            // one.
            File.WriteAllBytes(Path.Combine(sandbox.Folder!, "MissionSave.dat"), MissionSaveFormat.Serialize(spoilt));

            sandbox.Relaunch();
            MissionBook.CheckNewMissions();
            Assert.Equal(["parkings 10", "earnings 500", "perfectParkingStreak 3"], Set());
            // After a refused file the count starts again from 0, not from 1 as after the first
            // deal at level 5. The level is left alone.
            Assert.Equal(0, Var.missionsSeen);
            Assert.Equal(9, Var.currentLevel);
            Assert.Single(Directory.GetFiles(sandbox.Folder!, "MissionSave.dat.damaged-*"));
            // The case's label is passed as the message, so that a failure names the record at
            // fault.
            Assert.True(sandbox.Logged("the mission save"), what);
            // the fresh set is played and saved like any other
            Var.Save();
            Assert.NotNull(Var.LoadMissionData());
        }
        finally
        {
            CleanUp();
        }
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("garbage")]
    [InlineData("cut short")]
    public void A_missing_or_damaged_mission_file_deals_a_fresh_set_and_keeps_the_progress(string state)
    {
        var (sandbox, clock) = Launch(level: 9);
        using var _s = sandbox;
        try
        {
            Var.missionDate = clock.Now.DayOfYear;
            Var.missionsSeen = 4;
            Var.stars = 2;
            // Gives the save a set of three valid missions, so there is a real file to delete,
            // overwrite or cut. Their goal of 3 also differs from slot 1's fresh goal of 10.
            Var.currentMissions = new CurrentMissions { missions = [new() { challangeCompleteValue = 3 }, new() { challangeCompleteValue = 3 }, new() { challangeCompleteValue = 3 }] };
            Var.Save();
            var path = Path.Combine(sandbox.Folder!, "MissionSave.dat");
            switch (state)
            {
                case "missing":
                    File.Delete(path);
                    break;
                case "garbage":
                    File.WriteAllBytes(path, [7, 7, 7, 7, 7]);
                    break;
                default:
                    // Half of a real file starts with a proper header and ends in the middle of
                    // the data, unlike the garbage, which fails from its first bytes.
                    var bytes = File.ReadAllBytes(path);
                    File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                    break;
            }

            sandbox.Relaunch();
            MissionBook.CheckNewMissions();
            Assert.Equal(["parkings 10", "earnings 500", "perfectParkingStreak 3"], Set());
            // Level and stars come from the save game, a separate file, so losing the missions
            // costs only the set count.
            Assert.Equal((9, 2, 0), (Var.currentLevel, Var.stars, Var.missionsSeen));
            // A missing file leaves nothing to put aside, while a damaged one is kept as exactly
            // one copy.
            Assert.Equal(state == "missing" ? 0 : 1, Directory.GetFiles(sandbox.Folder!, "MissionSave.dat.damaged-*").Length);
        }
        finally
        {
            CleanUp();
        }
    }

    [Fact]
    public void Nothing_is_dealt_or_saved_before_the_save_game_is_read()
    {
        // Made without Launch, because Var.Load must not have run yet when the missions are
        // checked.
        using var sandbox = new ProgressSandbox();
        MissionTemplates.Use(MissionTemplates.Parse(ThreePools, "missions.json"));
        try
        {
            var saved = new GameData { currentLevel = 12, missionDate = 3, missionsSeen = 8 };
            sandbox.WriteSave(saved);
            var bytes = File.ReadAllBytes(sandbox.SavePath);
            // Var does not hold the player's values yet. Dealing now would also save, and that
            // would overwrite the level 12 game on disk, hence the comparison byte by byte.
            MissionBook.CheckNewMissions();
            Assert.False(MissionBook.HasLiveSet);
            Assert.Equal(bytes, File.ReadAllBytes(sandbox.SavePath));
            Var.Load();
            Assert.Equal((12, 8), (Var.currentLevel, Var.missionsSeen));
        }
        finally
        {
            CleanUp();
        }
    }

    public static TheoryData<string, string> ContentFaults => new()
    {
        {
            """
            {
              "slot1Missions": [],
              "slot2Missions": [ { "misionType": "parkings", "challangeCompleteValue": 3, "missionDifficulty": "Easy" } ],
              "slot3Missions": [ { "misionType": "parkings", "challangeCompleteValue": 3, "missionDifficulty": "Easy" } ]
            }
            """,
            "m.json (line 2): slot1Missions: the pool is empty"
        },
        {
            """
            {
              "slot1Missions": [ { "misionType": "parkings", "challangeCompleteValue": 3, "missionDifficulty": "Easy" } ],
              "slot2Missions": [
                { "misionType": "parkings", "challangeCompleteValue": 3, "missionDifficulty": "Easy" },
                { "misionType": "parkings",
                  "challangeCompleteValue": 0, "missionDifficulty": "Easy" }
              ],
              "slot3Missions": [ { "misionType": "parkings", "challangeCompleteValue": 3, "missionDifficulty": "Easy" } ]
            }
            """,
            "m.json (line 6): slot2Missions[1].challangeCompleteValue: 0 must be a whole number of at least 1"
        },
        {
            """
            {
              "slot1Missions": [ { "misionType": "parkings", "challangeCompleteValue": 3, "missionDifficulty": "Easy" } ],
              "slot2Missions": [ { "misionType": "parkings", "challangeCompleteValue": 3, "missionDifficulty": "Easy" } ]
            }
            """,
            "m.json: slot3Missions: missing"
        },
        {
            """
            {
              "slot1Missions": [ { "misionType": "parking", "challangeCompleteValue": 3, "missionDifficulty": "Easy" } ],
              "slot2Missions": [ { "misionType": "parkings", "challangeCompleteValue": 3, "missionDifficulty": "Easy" } ],
              "slot3Missions": [ { "misionType": "parkings", "challangeCompleteValue": 3, "missionDifficulty": "Easy" } ]
            }
            """,
            "m.json (line 2): $.slot1Missions[0].misionType:"
        },
        {
            """
            {
              "slot1Missions": [ { "misionType": "parkings", "challangeCompleteValue": 3, "missionDifficulty": "Easy" } ],
              "slot2Missions": [ { "misionType": "parkings", "challangeCompleteValue": 3, "missionDifficulty": "Easy" } ],
              "slot3Missions": [
                { "misionType": "knockOverObjects", "challangeCompleteValue": 3, "missionDifficulty": "Easy",
                  "knockOverObject": "Piano" }
              ]
            }
            """,
            "m.json (line 6): slot3Missions[0].knockOverObject: nothing in the street counts Piano knock-overs"
        },
        {
            """
            {
              "slot1Missions": [ { "misionType": "earnings", "challangeCompleteValue": 300, "parkDirection": "Left", "missionDifficulty": "Easy" } ],
              "slot2Missions": [ { "misionType": "parkings", "challangeCompleteValue": 3, "missionDifficulty": "Easy" } ],
              "slot3Missions": [ { "misionType": "parkings", "challangeCompleteValue": 2, "missionDifficulty": "Easy" } ]
            }
            """,
            "m.json (line 2): slot1Missions[0].parkDirection: earnings missions have no kerb side"
        },
        {
            """
            {
              "slot1Missions": [ { "misionType": "parkings", "challangeCompleteValue": 3, "missionDifficulty": "Easy" } ],
              "slot2Missions": [ { "misionType": "parkings", "challangeCompleteValue": 3, "missionDifficulty": "Easy", "goal": 4 } ],
              "slot3Missions": [ { "misionType": "parkings", "challangeCompleteValue": 2, "missionDifficulty": "Easy" } ]
            }
            """,
            "m.json (line 3): $.slot2Missions[0].goal:"
        },
    };

    [Theory]
    [MemberData(nameof(ContentFaults))]
    public void Broken_templates_stop_the_start_naming_file_line_and_field(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => MissionTemplates.Parse(json, "m.json"));
        // Compares a part only, as some expected texts stop before the reader's own wording or
        // before the rest of the explanation.
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_fault_of_a_file_is_reported_not_only_the_first()
    {
        var json = """
            {
              "slot1Missions": [ { "misionType": "earnings", "challangeCompleteValue": 300, "parkDirection": "Left", "missionDifficulty": "Easy" } ],
              "slot2Missions": [ { "misionType": "parkings", "challangeCompleteValue": 2.5, "missionDifficulty": "Easy" } ],
              "slot3Missions": [
                { "misionType": "parkings", "challangeCompleteValue": 2 },
                { "misionType": "knockOverObjects", "challangeCompleteValue": 2, "knockOverObject": "Bycicle", "missionDifficulty": "Hard" }
              ]
            }
            """;
        var e = Assert.Throws<ContentException>(() => MissionTemplates.Parse(json, "m.json"));
        // Compares the whole list, so the order in the file and the full wording count too. A
        // missing field is reported at the line of its template.
        Assert.Equal(
        [
            "m.json (line 2): slot1Missions[0].parkDirection: earnings missions have no kerb side; leave it out or use Either",
            "m.json (line 3): slot2Missions[0].challangeCompleteValue: 2.5 must be a whole number of at least 1: a goal of 0 is done before it starts",
            "m.json (line 5): slot3Missions[0].missionDifficulty: missing",
            "m.json (line 6): slot3Missions[1].knockOverObject: nothing in the street counts Bycicle knock-overs: the mission could never be done",
        ], e.Faults);
    }

    [Fact]
    public void The_games_own_templates_pass_their_checks_and_every_text_exists()
    {
        var templates = MissionTemplates.Load(MissionTemplates.DefaultPath);
        using var sandbox = new ProgressSandbox();
        for (var slot = 0; slot < 3; slot++)
        {
            // Three templates or more per slot mean that no slot repeats a mission within three
            // days.
            Assert.True(templates.Pool(slot).Length >= 3);
            foreach (var t in templates.Pool(slot))
            {
                // Casts the template's enums to the integers that the save uses. A car name is
                // filled in for the missions about one car, whose text needs it, and the others do
                // without it.
                var record = new MissionSaveData { challenge = (int)t.misionType, direction = (int)t.parkDirection, knockOverObject = (int)t.knockOverObject, rarity = (int)t.rarity, carName = "Pebble" };
                var text = MissionBook.GetDescription(record, t.challangeCompleteValue);
                // A text key or a placeholder left in the result would show as "mission_" or "#",
                // so these two checks find missing texts and unfilled values.
                Assert.DoesNotContain("mission_", text, StringComparison.Ordinal);
                Assert.DoesNotContain("#", text, StringComparison.Ordinal);
            }
        }
    }

    /// <summary>
    /// Covers the fallbacks as well: direction 5 matches no text and gives "Free", and prop kind 0
    /// gives the general "objects". The number is put in without adapting the noun, so a goal of 1
    /// still reads "cards".
    /// </summary>
    [Theory]
    [InlineData("parkings", 0, 1, 0, null, 10d, "Park 10 cars")]
    [InlineData("parkings", 1, 1, 0, null, 8d, "Park 8 cars on the left")]
    [InlineData("perfectParkings", 2, 1, 0, null, 4d, "Park 4 cars perfectly on the right")]
    [InlineData("parkings", 5, 1, 0, null, 4d, "Free")]
    [InlineData("earnings", 0, 1, 0, null, 750d, "Earn $750")]
    [InlineData("knockOverObjects", 0, 5, 0, null, 3d, "Knock over 3 traffic cones")]
    [InlineData("knockOverObjects", 0, 0, 0, null, 3d, "Knock over 3 objects")]
    [InlineData("getRarityCars", 0, 1, 2, null, 1d, "Collect 1 EPIC car cards")]
    [InlineData("getCards", 0, 1, 0, null, 4d, "Collect 4 car cards")]
    [InlineData("parkSpecificCar", 0, 1, 0, "Lucky Cat", 6d, "Park the Lucky Cat 6 times")]
    [InlineData("notMissParkingSpot", 1, 1, 0, null, 6d, "Take 6 spots in a row on the left without missing one")]
    public void The_description_picks_its_text_by_challenge_side_rarity_and_car(string challenge, int direction, int kind, int rarity, string? car, double goal, string expected)
    {
        using var sandbox = new ProgressSandbox();
        // The record leaves its own goal at 0. The number in the text comes from the second
        // argument, which lets a caller describe a template before its goal is dealt.
        var record = new MissionSaveData { challenge = (int)Enum.Parse<ChallengeType>(challenge), direction = direction, knockOverObject = kind, rarity = rarity, carName = car };
        Assert.Equal(expected, MissionBook.GetDescription(record, goal));
    }
}
