/*
 * Checks how Var turns remote settings into values the game can use: numbers are held within
 * bounds, and JSON texts are parsed and replaced by a built-in text when unusable. A test writes
 * to BraskKit.gameConfig and then reads the matching Var property, which works from the current
 * record on each read. Every test runs inside a BraskKitScope, whose captured log lines show
 * whether a text was refused. Reading an unusable text logs an error each time, so tests that
 * count errors must also count their reads.
 */
using System.Reflection;
using Kerbside.Engine.Core;
using Kerbside.Game.Core;
using Kerbside.Game.Services;

namespace Kerbside.Tests.Game;

public sealed class TuningTests
{
    /// <summary>
    /// Writes a setting by name, converting the number to the field's own type, so one double
    /// column can serve int and float fields. A fraction meant for an int field would be rounded,
    /// and a number beyond the field's range throws. A misspelt name fails on the next line with a
    /// null reference.
    /// </summary>
    private static void SetRemote(string field, double value)
    {
        var f = typeof(BraskKitGameConfig).GetField(field)!;
        f.SetValue(BraskKit.gameConfig, Convert.ChangeType(value, f.FieldType, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Reads the static Var property of the given name. A float widened to double is not exactly
    /// the decimal written in a test row (0.1f is about 0.100000001), so callers compare to five
    /// places.
    /// </summary>
    private static double Read(string property) => Convert.ToDouble(typeof(Var).GetProperty(property, BindingFlags.Public | BindingFlags.Static)!.GetValue(null));

    /// <summary>
    /// Each row holds a name, the remote value and the value read back. The field and the Var
    /// property share that name, so renaming one without the other breaks the row. Most settings
    /// have one row below the lower bound and one above the upper: parkingsAllowed reads -3 as 0
    /// and 80 as 50.
    /// </summary>
    [Theory]
    [InlineData("parkingsAllowed", -3, 0)]
    [InlineData("parkingsAllowed", 80, 50)]
    [InlineData("locationCarMultiplier", 0.2, 1)]
    [InlineData("locationCarMultiplier", 9, 5)]
    [InlineData("reviveTreshold", 0, 0.1)]
    [InlineData("reviveTreshold", 1.5, 1)]
    [InlineData("revivePointsTreshold", -10, 0)]
    [InlineData("revivePointsTreshold", 900, 500)]
    [InlineData("reviveAmount", 0, 1)]
    [InlineData("reviveAmount", 6, 5)]
    [InlineData("rateLevel", 0, 1)]
    [InlineData("rateLevel", 21, 20)]
    [InlineData("levelsInEnvironment", 0, 1)]
    [InlineData("levelsInEnvironment", 6, 5)]
    [InlineData("luckyWheelStarsNeeded", 0, 1)]
    [InlineData("luckyWheelStarsNeeded", 11, 10)]
    [InlineData("minParkingSpotDist", 4, 5)]
    [InlineData("minParkingSpotDist", 51, 50)]
    [InlineData("minMaxParkingSpotDist", 4, 5)]
    [InlineData("minMaxParkingSpotDist", 51, 50)]
    [InlineData("firstParkingSpotDist", 9, 10)]
    [InlineData("firstParkingSpotDist", 51, 50)]
    [InlineData("realSpotStartingChance", -0.1, 0)]
    [InlineData("realSpotStartingChance", 1.1, 1)]
    [InlineData("realSpotChanceIncrease", -0.1, 0)]
    [InlineData("realSpotChanceIncrease", 1.1, 1)]
    [InlineData("mainMenuLuckyWheelChance", -0.1, 0)]
    [InlineData("mainMenuLuckyWheelChance", 1.1, 1)]
    [InlineData("mainMenuLuckyWheelLossCount", -1, 0)]
    [InlineData("mainMenuLuckyWheelLossCount", 21, 20)]
    [InlineData("illegalParkingSpotStartPercent", -0.1, 0)]
    [InlineData("illegalParkingSpotStartPercent", 1.1, 1)]
    [InlineData("illegalParkingSpotEndPercent", -0.1, 0)]
    [InlineData("illegalParkingSpotEndPercent", 1.1, 1)]
    [InlineData("illegalParkingSpotEndLevel", -1, 0)]
    [InlineData("illegalParkingSpotEndLevel", 51, 50)]
    [InlineData("illegalParkingSpotRandomMin", -0.1, 0)]
    [InlineData("illegalParkingSpotRandomMin", 1.1, 1)]
    [InlineData("illegalParkingSpotRandomMax", -0.1, 0)]
    [InlineData("illegalParkingSpotRandomMax", 1.1, 1)]
    [InlineData("parkingSpotStartSize", 2.5, 3.5)]
    [InlineData("parkingSpotStartSize", 3.4, 3.5)]
    [InlineData("parkingSpotStartSize", 6.1, 6)]
    [InlineData("parkingSpotEndSize", 1.9, 2)]
    [InlineData("parkingSpotEndSize", 5.1, 5)]
    [InlineData("parkingSpotEndLevel", -1, 0)]
    [InlineData("parkingSpotEndLevel", 51, 50)]
    [InlineData("startingGoal", 20, 50)]
    [InlineData("startingGoal", 501, 500)]
    [InlineData("goalIncrease", -1, 0)]
    [InlineData("goalIncrease", 201, 200)]
    [InlineData("carsForFreeGift", 0, 1)]
    [InlineData("carsForFreeGift", 7, 6)]
    [InlineData("carsForAds", 0, 1)]
    [InlineData("carsForAds", 7, 6)]
    [InlineData("extraCarsCount", -1, 0)]
    [InlineData("extraCarsCount", 21, 20)]
    [InlineData("commonParkBonus", 0, 1)]
    [InlineData("commonParkBonus", 2147483647, 1000)]
    [InlineData("rareParkBonus", -30, 1)]
    [InlineData("rareParkBonus", 5000, 1000)]
    [InlineData("epicParkBonus", 0, 1)]
    [InlineData("epicParkBonus", 1001, 1000)]
    [InlineData("legendaryParkBonus", -1, 1)]
    [InlineData("legendaryParkBonus", 2147483647, 1000)]
    public void Remote_values_out_of_range_read_as_the_nearest_bound(string field, double remote, double expected)
    {
        using var scope = new BraskKitScope();
        SetRemote(field, remote);
        Assert.Equal(expected, Read(field), 5);
    }

    [Fact]
    public void A_park_pays_the_held_bonus_and_the_best_park_of_a_full_car_still_fits_the_money()
    {
        using var scope = new BraskKitScope();
        foreach (var field in (string[])["commonParkBonus", "rareParkBonus", "epicParkBonus", "legendaryParkBonus"])
        {
            // The largest int is the worst a remote bonus can be; it must be cut to the upper
            // bound before anything is multiplied by it.
            SetRemote(field, int.MaxValue);
        }
        // 5 is the upper bound of this multiplier, so the product below uses the largest value it
        // can have.
        SetRemote("locationCarMultiplier", 5);
        Assert.Equal(Var.MaxParkBonus, GameLogic.GetParkBonus(CarRarity.Legendary));
        // all the cards a car holds, the strongest earnings ability (4 times), a perfect park, its home city
        var best = Var.ParkEarnings(GameLogic.GetParkBonus(CarRarity.Legendary), StoredValues.MaxCards, 4f, Var.PerfectParkExtraFactor * 4f, atHome: true);
        // The lower limit of 1 catches a product that wrapped to a negative number, and half of
        // int.MaxValue leaves room to add the earnings to a balance of the same size.
        Assert.InRange(best, 1, int.MaxValue / 2);
    }

    /// <summary>
    /// The goalIncrease row sits exactly on its lower bound and shows that the bound itself is
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData("parkingsAllowed", 37)]
    [InlineData("reviveTreshold", 0.45)]
    [InlineData("parkingSpotEndSize", 3.3)]
    [InlineData("goalIncrease", 0)]
    public void Values_in_range_pass_unchanged_and_every_read_sees_the_latest_record(string field, double remote)
    {
        using var scope = new BraskKitScope();
        var before = Read(field);
        SetRemote(field, remote);
        Assert.Equal(remote, Read(field), 5);
        // Beginning a session brings the earlier value back, and the property must follow at once.
        // A value cached in Var would still show the one set above.
        GameSession.Begin();
        Assert.Equal(before, Read(field), 5);
    }

    /// <summary>
    /// The result is (parkings - 1) * 2 after clamping: 10 gives 18, and 80 is first cut to 50 and
    /// gives 98. Zero parkings is in range and gives -2, so the result can be negative.
    /// </summary>
    [Theory]
    [InlineData(0, -2f)]
    [InlineData(1, 0f)]
    [InlineData(10, 18f)]
    [InlineData(80, 98f)]
    public void Max_parking_points_follow_the_clamped_parkings(int parkings, float expected)
    {
        using var scope = new BraskKitScope();
        BraskKit.gameConfig.parkingsAllowed = parkings;
        Assert.Equal(expected, Var.maxParkingPoints);
    }

    /// <summary>
    /// The strength is (level - 1) / (badParkingLevel - 1), held between 0 and 1: level 10 of 20
    /// gives 9 / 19, and level 35 stops at 1. An end level of 1 would divide by zero, so 1,
    /// anything lower and NaN all give 0.
    /// </summary>
    [Theory]
    [InlineData(20f, 1, 0f)]
    [InlineData(20f, 10, 9f / 19f)]
    [InlineData(20f, 20, 1f)]
    [InlineData(20f, 35, 1f)]
    [InlineData(1f, 5, 0f)]
    [InlineData(0f, 5, 0f)]
    [InlineData(-4f, 5, 0f)]
    [InlineData(3f, 2, 0.5f)]
    [InlineData(float.NaN, 5, 0f)]
    public void Bad_parking_strength_grows_from_level_one_to_its_level(float badParkingLevel, int level, float expected)
    {
        using var scope = new BraskKitScope();
        // The current level is static and would outlive this test, so it is put back in the
        // finally block even when the assertion throws.
        var saved = Var.currentLevel;
        try
        {
            BraskKit.gameConfig.badParkingLevel = badParkingLevel;
            Var.currentLevel = level;
            Assert.Equal(expected, Var.badParkingAmount, 6);
        }
        finally
        {
            Var.currentLevel = saved;
        }
    }

    [Fact]
    public void A_remote_value_that_is_not_a_number_reads_as_the_lower_bound()
    {
        using var scope = new BraskKitScope();
        // NaN is neither below nor above any bound, and Math.Clamp would hand it back unchanged,
        // so it needs a case of its own.
        BraskKit.gameConfig.reviveTreshold = float.NaN;
        Assert.Equal(0.1f, Var.reviveTreshold);
    }

    /// <summary>
    /// Ties each remote field to its Var property and to the counts expected from the built-in
    /// text. Both names are listed because the mission properties are not named like their fields.
    /// Using nameof makes a rename show up at compile time, although the members are reached by
    /// reflection.
    /// </summary>
    private static readonly (string Field, string Property, int[] BuiltIn)[] Bags =
    [
        (nameof(BraskKitGameConfig.luckyWheelDefaultShuffleBag), nameof(Var.luckyWheelDefaultShuffleBag), [14, 5, 1, 1]),
        (nameof(BraskKitGameConfig.freeCardsDefaultShuffleBag), nameof(Var.freeCardsDefaultShuffleBag), [9, 5, 1, 1]),
        (nameof(BraskKitGameConfig.adCardsDefaultShuffleBag), nameof(Var.adCardsDefaultShuffleBag), [6, 2, 2, 1]),
        (nameof(BraskKitGameConfig.missionDefaultEasyBag), nameof(Var.missionEasyShuffleBag), [1, 0, 0, 0]),
        (nameof(BraskKitGameConfig.missionDefaultMediumBag), nameof(Var.missionMediumShuffleBag), [1, 1, 0, 0]),
        (nameof(BraskKitGameConfig.missionDefaultHardBag), nameof(Var.missionHardShuffleBag), [1, 1, 1, 0]),
        (nameof(BraskKitGameConfig.missionDefaultHardBagGood), nameof(Var.missionHardShuffleBagGood), [1, 1, 0, 1]),
    ];

    /// <summary>
    /// MemberData needs a public static member, so the private table is copied into theory rows
    /// here; each bag then runs as its own test case.
    /// </summary>
    public static TheoryData<string, string, int[]> BagWiring()
    {
        var data = new TheoryData<string, string, int[]>();
        foreach (var (field, property, builtIn) in Bags)
        {
            data.Add(field, property, builtIn);
        }
        return data;
    }

    /// <summary>
    /// One error line for a remote text that fell back to the built-in one: it names where the remote settings came
    /// from, the setting, and a fault (not an empty one).
    /// </summary>
    private static void FellBackOnce(BraskKitScope scope, string key, string? fault = null)
    {
        // Single fails on no error as well as on two, so a caller must have read the unusable
        // setting exactly once in its scope.
        var line = Assert.Single(scope.Errors);
        Assert.StartsWith("remote settings (built in): ", line);
        Assert.Contains($": {key} is not a usable JSON text (", line);
        // The fault stands in brackets at the end of the message, so an empty pair would mean that
        // the reason was lost.
        Assert.DoesNotContain("()", line);
        Assert.DoesNotContain("recieved", line);
        if (fault is not null)
        {
            Assert.Contains(fault, line);
        }
    }

    /// <summary>
    /// Each call reads the property anew, and so parses the text again and may log again.
    /// </summary>
    private static int[] ReadBag(string property) => (int[])typeof(Var).GetProperty(property)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(BagWiring))]
    public void Each_bag_reads_its_own_remote_text_and_falls_back_to_its_own_default(string field, string property, int[] builtIn)
    {
        using var scope = new BraskKitScope();
        Assert.Equal(builtIn, ReadBag(property));
        var f = typeof(BraskKitGameConfig).GetField(field)!;
        // These counts equal none of the built-in bags, so a property wired to another bag's field
        // would still return its default and fail here.
        f.SetValue(BraskKit.gameConfig, "{\"bag\":[7,0,3,2]}");
        Assert.Equal([7, 0, 3, 2], ReadBag(property));
        // Three counts instead of four make the text unusable. It is the only bad read in this
        // test, which is what lets the check for a single error pass.
        f.SetValue(BraskKit.gameConfig, "{\"bag\":[7,0,3]}");
        Assert.Equal(builtIn, ReadBag(property));
        FellBackOnce(scope, field, "3 counts");
    }

    /// <summary>
    /// The rows cover text that does not parse, a wrong shape, a missing or null bag, too few or
    /// too many counts, and counts that cannot be drawn from. In the last row each count fits an
    /// int, but the total is 4294967296, which would wrap to 0 in int arithmetic.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("[14,5,1,1]")]
    [InlineData("{\"bag\":null}")]
    [InlineData("{\"bag\":[1,2,3]}")]
    [InlineData("{\"bag\":[1,2,3,4,5]}")]
    [InlineData("{\"bag\":[-1,5,1,1]}")]
    [InlineData("{\"bag\":[0,0,0,0]}")]
    [InlineData("{\"bag\":[1.5,0,0,0]}")]
    [InlineData("{\"bag\":[2147483647,2147483647,2,0]}")]
    public void An_unusable_wheel_bag_logs_one_line_and_yields_the_built_in_bag(string remote)
    {
        using var scope = new BraskKitScope();
        BraskKit.gameConfig.luckyWheelDefaultShuffleBag = remote;
        Assert.Equal([14, 5, 1, 1], Var.luckyWheelDefaultShuffleBag);
        FellBackOnce(scope, "luckyWheelDefaultShuffleBag");
    }

    /// <summary>
    /// Zero counts are fine while at least one is positive, a number in quotes is converted, and
    /// unknown keys are ignored.
    /// </summary>
    [Theory]
    [InlineData("{\"bag\":[0,0,0,1]}", new[] { 0, 0, 0, 1 })]
    [InlineData("{\"bag\":[\"3\",1,1,1]}", new[] { 3, 1, 1, 1 })]
    [InlineData("{\"bag\":[2,2,2,2],\"extra\":1}", new[] { 2, 2, 2, 2 })]
    public void A_usable_bag_is_read_without_complaint(string remote, int[] expected)
    {
        using var scope = new BraskKitScope();
        BraskKit.gameConfig.luckyWheelDefaultShuffleBag = remote;
        Assert.Equal(expected, Var.luckyWheelDefaultShuffleBag);
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void Every_read_hands_out_a_fresh_copy()
    {
        using var scope = new BraskKitScope();
        var bag = Var.freeCardsDefaultShuffleBag;
        // Writes into the returned array. If Var kept that array, the next read would start with 0
        // instead of 9.
        bag[0] = 0;
        // The same check for a nested array: the edit goes to an object that nobody holds, so the
        // next read must give 0 again.
        Var.dynamicDifficultyData.threeSpotChance[0] = 0.9f;
        Assert.Equal([9, 5, 1, 1], Var.freeCardsDefaultShuffleBag);
        Assert.Equal([0f], Var.dynamicDifficultyData.threeSpotChance);
    }

    /// <summary>
    /// The three columns are read side by side, so they need the same length. Four empty or absent
    /// shapes are refused too: one empty column, three empty ones, a missing one and a null one.
    /// The last row is cut off before its closing brace.
    /// </summary>
    [Theory]
    [InlineData("{\"threeSpotChance\":[0.1,0.2],\"twoSpotChance\":[0.3,0.4],\"oneSpotChance\":[0.6,0.4]}", true)]
    [InlineData("{\"threeSpotChance\":[0.1,0.2],\"twoSpotChance\":[0.3],\"oneSpotChance\":[0.6,0.4]}", false)]
    [InlineData("{\"threeSpotChance\":[0.1],\"twoSpotChance\":[0.3],\"oneSpotChance\":[]}", false)]
    [InlineData("{\"threeSpotChance\":[],\"twoSpotChance\":[],\"oneSpotChance\":[]}", false)]
    [InlineData("{\"twoSpotChance\":[0.3],\"oneSpotChance\":[0.7]}", false)]
    [InlineData("{\"threeSpotChance\":null,\"twoSpotChance\":[0.3],\"oneSpotChance\":[0.7]}", false)]
    [InlineData("{\"threeSpotChance\":[0.1]", false)]
    public void A_difficulty_table_must_have_equal_non_empty_columns(string remote, bool usable)
    {
        using var scope = new BraskKitScope();
        BraskKit.gameConfig.dynamicDifficultyData = remote;
        var data = Var.dynamicDifficultyData;
        if (usable)
        {
            Assert.Equal([0.1f, 0.2f], data.threeSpotChance);
            Assert.Empty(scope.Errors);
        }
        else
        {
            // The whole table is replaced, not just the faulty column. In the second row
            // threeSpotChance is well formed, yet it reads as the built-in [0].
            Assert.Equal([0f], data.threeSpotChance);
            Assert.Equal([0f], data.twoSpotChance);
            Assert.Equal([1f], data.oneSpotChance);
            FellBackOnce(scope, "dynamicDifficultyData");
        }
    }

    /// <summary>
    /// Any number of waits is allowed, but one that is zero or negative spoils the whole list:
    /// [5,0,240] gives the built-in [5,60,240], not [5,240].
    /// </summary>
    [Theory]
    [InlineData("{\"timers\":[1,2,3,4]}", new[] { 1, 2, 3, 4 }, false)]
    [InlineData("{\"timers\":[30]}", new[] { 30 }, false)]
    [InlineData("{\"timers\":[]}", new[] { 5, 60, 240 }, true)]
    [InlineData("{\"timers\":[5,0,240]}", new[] { 5, 60, 240 }, true)]
    [InlineData("{\"timers\":[-5]}", new[] { 5, 60, 240 }, true)]
    [InlineData("{\"minutes\":[5]}", new[] { 5, 60, 240 }, true)]
    [InlineData("5,60,240", new[] { 5, 60, 240 }, true)]
    public void Gift_timers_need_at_least_one_positive_wait(string remote, int[] expected, bool fellBack)
    {
        using var scope = new BraskKitScope();
        BraskKit.gameConfig.dailyRewardTimersInMinutes = remote;
        // The property is read once here, so a refused text leaves exactly one error for the check
        // below.
        Assert.Equal(expected, Var.dailyRewardTimers);
        if (fellBack)
        {
            FellBackOnce(scope, "dailyRewardTimersInMinutes");
        }
        else
        {
            Assert.Empty(scope.Errors);
        }
    }

    [Fact]
    public void Parse_json_logs_once_per_read_and_only_for_the_remote_text()
    {
        using var scope = new BraskKitScope();
        // ParseJson is called directly and without a setting name, so its error names the target
        // type, TimersData, instead.
        var first = Var.ParseJson<TimersData>("{oops", Var.dailyRewardTimersInMinutesDefault);
        var second = Var.ParseJson<TimersData>("{oops", Var.dailyRewardTimersInMinutesDefault);
        Assert.Equal([5, 60, 240], first.timers);
        // Each fallback parses the built-in text again, so two callers never share one array.
        Assert.NotSame(first.timers, second.timers);
        // Two reads of the same bad text give two errors; an earlier failure is not remembered.
        Assert.Equal(2, scope.Errors.Count());
        Assert.All(scope.Errors, e => Assert.Contains("TimersData is not a usable JSON text (", e));
        // Nothing but errors may be logged, so using the built-in text adds no line of its own.
        Assert.All(scope.Lines, l => Assert.Equal(LogLevel.Error, l.Level));
    }

    [Fact]
    public void The_built_in_texts_are_all_usable()
    {
        using var scope = new BraskKitScope();
        Assert.Equal([5, 60, 240], Var.dailyRewardTimers);
        // The value is thrown away; the read matters because a faulty built-in text would fail or
        // log here.
        _ = Var.dynamicDifficultyData;
        foreach (var (_, property, builtIn) in Bags)
        {
            Assert.Equal(builtIn, ReadBag(property));
        }
        // Checks lines of every level, not only errors, so a mere warning about a built-in text
        // would fail too.
        Assert.Empty(scope.Lines);
    }
}
