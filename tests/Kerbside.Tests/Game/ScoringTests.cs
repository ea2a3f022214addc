/*
 * Checks how a park turns into dollars and how those dollars, the streak, the parking points and
 * the parkings left decide a run. Pure earnings are asked of Var directly, while tests of a run go
 * through StartRun and then call the scoring steps by hand, in the order a park would need them:
 * score, count the parking, check for a finished level. Results are read back from static state on
 * Var and GameLogic, so a test creates its GameTestHost before it touches any of them. Expected
 * numbers are written out in the rows instead of being computed the way the game does it.
 */
using Kerbside.Game.Core;
using Kerbside.Game.Services;

namespace Kerbside.Tests.Game;

/// <summary>The run's money: earnings of a park, the goal, the streak, parking points and the parkings left.</summary>
public sealed class ScoringTests
{
    /// <summary>
    /// Leaves the home at its default unless a test is about the home city, so other earnings rows
    /// stay free of that factor.
    /// </summary>
    private static VehicleSkin Car(CarRarity rarity, int cards, Location home = default) => new()
    {
        carName = "Scoring test car",
        rarity = rarity,
        carsOwned = cards,
        homeLocation = home,
    };

    /// <summary>
    /// Brings the host into a live run. The goal is written last, so whatever StartGame does to it,
    /// the test's own number is the one that counts. Pass a goal far above the expected earnings
    /// when the level must not complete during the test.
    /// </summary>
    private static void StartRun(GameTestHost game, float goal)
    {
        game.Step(2);
        game.Logic.StartGame();
        Var.scoreToNextLevel = goal;
    }

    /// <summary>
    /// The common rows follow 20 × (1 + 0.3 × (cards − 1)): four cards give 20 × 1.9 = 38. The
    /// other rarities use the same card growth on 30, 60 and 100, so a rare with two cards earns 30
    /// × 1.3 = 39 and twice that, 78, when perfect. Qualities 0, 1 and 2 pay alike.
    /// </summary>
    [Theory]
    // A common car by cards held: 20, 26, 32, 38, 44, 50; no cards counts as one.
    [InlineData(CarRarity.Common, 0, 1, 20)]
    [InlineData(CarRarity.Common, 1, 1, 20)]
    [InlineData(CarRarity.Common, 2, 2, 26)]
    [InlineData(CarRarity.Common, 3, 0, 32)]
    [InlineData(CarRarity.Common, 4, 1, 38)]
    [InlineData(CarRarity.Common, 5, 2, 44)]
    [InlineData(CarRarity.Common, 6, 1, 50)]
    // A perfect park pays twice.
    [InlineData(CarRarity.Common, 1, 3, 40)]
    [InlineData(CarRarity.Rare, 2, 1, 39)]
    [InlineData(CarRarity.Rare, 2, 3, 78)]
    [InlineData(CarRarity.Epic, 1, 2, 60)]
    [InlineData(CarRarity.Legendary, 1, 1, 100)]
    [InlineData(CarRarity.Legendary, 2, 1, 130)]
    [InlineData(CarRarity.Legendary, 3, 1, 160)]
    [InlineData(CarRarity.Legendary, 4, 1, 190)]
    // Values outside the rarities earn what a common car does.
    [InlineData((CarRarity)7, 1, 1, 20)]
    public void A_park_earns_by_rarity_cards_and_quality(CarRarity rarity, int cards, int quality, int expected)
    {
        using var game = new GameTestHost();
        Assert.Equal(expected, Var.GetParkEarnings(Car(rarity, cards), quality));
    }

    /// <summary>
    /// The perfect bonus is added after the home factor and is not multiplied by it: a rare car
    /// with two cards has a main part of 39, which becomes 58 at home, and a perfect park adds the
    /// plain 39 for 97. Multiplying the whole sum would give 117 instead.
    /// </summary>
    [Theory]
    // At home the main part is multiplied and cut to whole dollars: int(39 × 1.5) = 58.
    [InlineData("london", "london", 1.5f, 1, 58)]
    [InlineData("london", "london", 1.5f, 3, 97)]
    [InlineData("london", "tokyo", 1.5f, 1, 39)]
    // A car with no home is at home nowhere, not even before a city is set.
    [InlineData("None", "None", 1.5f, 1, 39)]
    public void A_car_at_home_earns_the_home_city_factor_on_its_main_part(string home, string city, float factor, int quality, int expected)
    {
        using var game = new GameTestHost();
        BraskKit.gameConfig.locationCarMultiplier = factor;
        // The current city hangs on CarDeck and not on the host, so the finally block sets it back
        // to none even when the assertion fails. Otherwise a later test could find its car at
        // home.
        CarDeck.currentLocation = Location.Of(city);
        try
        {
            Assert.Equal(expected, Var.GetParkEarnings(Car(CarRarity.Rare, 2, Location.Of(home)), quality));
        }
        finally
        {
            CarDeck.currentLocation = Location.None;
        }
    }

    /// <summary>
    /// Here the rounding works on the finished sum, unlike the home factor above, which is cut.
    /// Both directions are needed to tell half-to-even from plain rounding up: 32.5 goes down to 32
    /// while 47.5 goes up to 48. The last row, 20 × 1.1 = 22, has no half to settle.
    /// </summary>
    [Theory]
    // 26 × 1.25 = 32.5 goes to 32, 38 × 1.25 = 47.5 to 48.
    [InlineData(2, 1.25f, 0f, 32)]
    [InlineData(4, 1.25f, 0f, 48)]
    // 1.5 × 39 + 39 = 97.5 goes to 98 (rare bonus 30, two cards).
    [InlineData(-1, 1f, 1.5f, 98)]
    [InlineData(1, 1.1f, 0f, 22)]
    public void Earnings_round_halves_to_the_even_dollar(int cards, float quality, float extra, int expected)
    {
        using var game = new GameTestHost();
        // A negative card count is only a marker in the rows: it selects the rare bonus of 30 with
        // two cards. Other rows use the common bonus of 20 with the count as given.
        var (bonus, owned) = cards < 0 ? (30f, 2) : (20f, cards);
        Assert.Equal(expected, Var.ParkEarnings(bonus, owned, quality, extra, false));
    }

    [Theory]
    [InlineData(GameState.MainMenu)]
    [InlineData(GameState.GameOver)]
    [InlineData(GameState.Revive)]
    public void Money_outside_a_run_is_ignored(GameState state)
    {
        using var game = new GameTestHost();
        // The run is started properly first and only the state is changed afterwards, so the state
        // alone can be the reason the money is refused.
        StartRun(game, 100f);
        // With 30 already scored, the 80 added below would make 110 and pass the goal of 100. An
        // untouched levelComplete therefore shows that the amount was dropped before the goal was
        // compared.
        Var.score = 30f;
        var before = Var.dollarsEarned;
        GameLogic.GAME_STATE = state;

        Assert.False(Var.AddScore(80));
        Var.ScoreCountedPark(Car(CarRarity.Common, 1), 3);

        Assert.Equal(30f, Var.score);
        Assert.Equal(before, Var.dollarsEarned);
        Assert.Equal(0, Var.perfectDollarsEarned);
        Assert.False(game.Logic.levelComplete);
    }

    /// <summary>
    /// The goal is 100 for level 1 and 50 more for each level after it. The row for Var.MaxLevel
    /// guards the upper end: going on from there must leave the level where it is, while level 1
    /// goes to 2 and level 2 to 3.
    /// </summary>
    [Theory]
    [InlineData(1, 100f)]
    [InlineData(2, 150f)]
    [InlineData(Var.MaxLevel, 100f + 50f * (Var.MaxLevel - 1))]
    public void The_goal_grows_by_level_and_the_last_level_neither_wraps_nor_goes_past_itself(int level, float goal)
    {
        using var game = new GameTestHost(level: level);
        Assert.Equal(goal, Var.GetScoreToBeatLevel(level));
        game.Step(2);

        game.Logic.GoToNextLevel();

        Assert.Equal(Math.Min(level + 1, Var.MaxLevel), Var.currentLevel);
    }

    [Fact]
    public void Money_in_a_run_counts_toward_the_score_and_the_missions()
    {
        using var game = new GameTestHost();
        StartRun(game, 1000f);
        // A perfect common park pays 40 and an ordinary one 20. Both count toward dollarsEarned,
        // 60 in all, but just the perfect one's 40 reaches perfectDollarsEarned.
        var earned = Var.ScoreCountedPark(Car(CarRarity.Common, 1), 3) + Var.ScoreCountedPark(Car(CarRarity.Common, 1), 1);

        Assert.Equal(60, earned);
        Assert.Equal(60f, Var.score);
        Assert.Equal(60, Var.dollarsEarned);
        Assert.Equal(40, Var.perfectDollarsEarned);
    }

    /// <summary>
    /// The goal counts as reached at equality: 80 + 20 = 100 completes, 80 + 19 = 99 does not, and
    /// overshooting to 140 completes as well.
    /// </summary>
    [Theory]
    [InlineData(80f, 20, 100f, true)]
    [InlineData(80f, 19, 100f, false)]
    [InlineData(80f, 60, 100f, true)]
    [InlineData(0f, 1, 1f, true)]
    public void Reaching_the_goal_exactly_completes_the_level(float score, int add, float goal, bool complete)
    {
        using var game = new GameTestHost();
        StartRun(game, goal);
        Var.score = score;
        Var.AddScore(add);
        Assert.Equal(complete, game.Logic.levelComplete);

        // Completion has two steps. AddScore marks the level complete, and CheckLevelFinished acts
        // on that mark by ending the session with a win. With the goal not reached, the call must
        // leave the session running.
        Var.CheckLevelFinished();
        Assert.Equal(!complete, game.Logic.sessionActive);
        if (complete)
        {
            Assert.Equal(GameOverType.Win, GameLogic.GAME_OVER_TYPE);
            // A finished level can no longer be revived.
            Assert.Equal(Var.reviveAmount, Var.currentReviveCount);
        }
    }

    [Fact]
    public void A_level_finishes_once_however_many_parks_follow()
    {
        var folder = Directory.CreateTempSubdirectory("kerbside-scoring-").FullName;
        try
        {
            // The host is declared inside the try block, so it is disposed before the finally
            // block deletes the folder it writes its events to.
            using var game = new GameTestHost(dataFolder: folder);
            StartRun(game, 100f);
            Var.AddScore(100);
            Var.CheckLevelFinished();
            // Money that arrives after the finish, and repeated checks, must not report the level
            // again. The event file is the evidence, since a second report would leave no trace in
            // the flags.
            Var.AddScore(2);
            Var.CheckLevelFinished();
            Var.CheckLevelFinished();

            var events = File.ReadAllLines(Path.Combine(folder, "events.jsonl"));
            Assert.Single(events, l => l.Contains("\"level_completed\"", StringComparison.Ordinal));
            // The win is decided at once, but the game-over state comes only as the game runs on,
            // so the host is stepped until it appears, up to a limit of 600.
            Assert.True(game.RunUntil(() => GameLogic.GAME_STATE == GameState.GameOver, 600));
            Assert.Equal(GameOverType.Win, GameLogic.GAME_OVER_TYPE);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The rows are traced park by park: "3 1 3 3 3 0" gives streaks of 1, 0, 1, 2, 3 and 0, so the
    /// streak ends at 0 and the best stays 3.
    /// </summary>
    [Theory]
    // Parks in order (3 = perfect, other qualities end the streak; c = a crash) → streak, best streak.
    [InlineData("3 3 3", 3, 3)]
    [InlineData("3 3 2 3", 1, 2)]
    [InlineData("3 1 3 3 3 0", 0, 3)]
    [InlineData("3 3 c 3", 1, 2)]
    [InlineData("2 1 0", 0, 0)]
    public void Perfect_parks_in_a_row_build_the_streak(string parks, int streak, int best)
    {
        using var game = new GameTestHost();
        foreach (var park in parks.Split(' '))
        {
            // No car is parked here. A "3" becomes GetPerfectScore and any other mark, the crash
            // included, becomes ResetStreak, so the test covers the counters and not the choice
            // between the two calls.
            if (park == "3")
            {
                Var.GetPerfectScore();
            }
            else
            {
                Var.ResetStreak();
            }
        }
        Assert.Equal(streak, Var.perfectStreak);
        Assert.Equal(best, Var.bestPerfectStreak);
    }

    [Fact]
    public void The_best_streak_outlives_a_shorter_one()
    {
        using var game = new GameTestHost();
        // A best streak from earlier play is set by hand. Two perfect parks reach a streak of 2,
        // which must not overwrite the 7.
        Var.bestPerfectStreak = 7;
        Var.GetPerfectScore();
        Var.GetPerfectScore();
        Assert.Equal(7, Var.bestPerfectStreak);
    }

    /// <summary>
    /// Quality 0 still earns a point once the park is counted: "0 1 2 3 3" adds 1 + 1 + 1 + 2 + 2 =
    /// 7. The goal of 10,000 keeps the level from completing on the way.
    /// </summary>
    [Theory]
    // Qualities of the counted parks → parking points (a perfect one counts `perfectParkScoreMultiplier`).
    [InlineData("1", 1f)]
    [InlineData("3", 2f)]
    [InlineData("0 1 2 3 3", 7f)]
    public void Counted_parks_add_parking_points(string parks, float points)
    {
        using var game = new GameTestHost();
        StartRun(game, 10_000f);
        foreach (var q in parks.Split(' '))
        {
            Var.ScoreCountedPark(Car(CarRarity.Common, 1), int.Parse(q, System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(points, GameLogic.PARKING_POINTS);
    }

    /// <summary>
    /// With ten parkings, 9 points lie halfway to full speed, and 40 points are held at 1 instead
    /// of running past it. Settings of one parking or none must give 0 for any points listed, since
    /// there is no distance to divide by.
    /// </summary>
    [Theory]
    // parkings allowed, parking points → share of the way from start speed to top speed.
    [InlineData(10, 0f, 0f)]
    [InlineData(10, 9f, 0.5f)]
    [InlineData(10, 40f, 1f)]
    // One parking: no points to grow over (0 / 0), the start speed stays.
    [InlineData(1, 0f, 0f)]
    [InlineData(1, 2f, 0f)]
    // Unlimited parkings.
    [InlineData(0, 4f, 0f)]
    public void The_speed_share_grows_with_parking_points_and_never_divides_by_zero(int allowed, float points, float expected)
    {
        using var game = new GameTestHost();
        BraskKit.gameConfig.parkingsAllowed = allowed;
        GameLogic.PARKING_POINTS = points;
        var share = Var.GetParkingSpeedFraction();
        Assert.True(float.IsFinite(share));
        Assert.Equal(expected, share, 5);
    }

    /// <summary>
    /// Runs start with ten parkings. At level 1 the count is still ten after twelve parks, at
    /// levels 2 and 9 it goes down, even to 10 − 12 = −2, without ending anything, and from level
    /// 10 reaching zero ends the run. The pair 9 and 10 parks at level 10 marks the exact border.
    /// </summary>
    [Theory]
    // level, parks → parkings left, the run still live.
    [InlineData(1, 12, 10, true)]
    [InlineData(2, 10, 0, true)]
    [InlineData(9, 12, -2, true)]
    [InlineData(10, 9, 1, true)]
    [InlineData(10, 10, 0, false)]
    [InlineData(15, 10, 0, false)]
    public void Parkings_run_out_only_from_level_ten(int level, int parks, int left, bool live)
    {
        using var game = new GameTestHost(level: level);
        StartRun(game, 10_000f);
        var difficulty = Var.dynamicDifficultyLevel;
        for (var i = 0; i < parks; i++)
        {
            game.Logic.CheckParkingCount("Scoring test car");
        }
        Assert.Equal(left, GameLogic.PARKINGS_LEFT);
        Assert.Equal(live, game.Logic.sessionActive);
        Assert.Equal(live ? LoseType.None : LoseType.NoCarsLeft, GameLogic.LOSE_TYPE);
        // Running out of parkings raises the dynamic difficulty by one; a run that is still live
        // leaves it alone.
        Assert.Equal(live ? difficulty : difficulty + 1, Var.dynamicDifficultyLevel);
    }

    [Fact]
    public void Unlimited_parkings_never_end_a_run()
    {
        using var game = new GameTestHost(level: 12);
        BraskKit.gameConfig.parkingsAllowed = 0;
        StartRun(game, 10_000f);
        // A setting of 0 means unlimited, so the count starts at 0 and every park below goes on
        // from there. Level 12 lies where a limited run would end after ten parks, and thirty are
        // made.
        GameLogic.PARKINGS_LEFT = Var.parkingsAllowed;
        for (var i = 0; i < 30; i++)
        {
            game.Logic.CheckParkingCount("Scoring test car");
        }
        Assert.True(game.Logic.sessionActive);
    }

    [Fact]
    public void Parks_after_the_run_ended_raise_the_difficulty_no_further()
    {
        using var game = new GameTestHost(level: 10);
        StartRun(game, 10_000f);
        var difficulty = Var.dynamicDifficultyLevel;
        // The run ends at the tenth park. The three that follow meet an ended session and must not
        // count as further losses.
        for (var i = 0; i < 13; i++)
        {
            game.Logic.CheckParkingCount("Scoring test car");
        }
        Assert.Equal(difficulty + 1, Var.dynamicDifficultyLevel);
    }

    [Fact]
    public void The_last_parking_that_reaches_the_goal_wins_the_run()
    {
        using var game = new GameTestHost(level: 10);
        StartRun(game, 200f);
        var car = Car(CarRarity.Common, 1);
        // Ten parks at 20 dollars make exactly 200, so goal and last parking fall together. The
        // order matters: the parking count ends the run as a loss first, and the finish check
        // after it turns the result into a win. LOSE_TYPE keeps NoCarsLeft, so GAME_OVER_TYPE is
        // what tells the outcome.
        for (var i = 0; i < 10; i++)
        {
            Var.ScoreCountedPark(car, 1);
            game.Logic.CheckParkingCount(car.carName);
            Var.CheckLevelFinished();
        }
        Assert.Equal(200f, Var.score);
        Assert.False(game.Logic.sessionActive);
        Assert.Equal(LoseType.NoCarsLeft, GameLogic.LOSE_TYPE);
        Assert.Equal(GameOverType.Win, GameLogic.GAME_OVER_TYPE);
    }

    [Theory]
    [InlineData(1, 100f)]
    [InlineData(2, 150f)]
    [InlineData(10, 550f)]
    public void The_goal_grows_with_the_level(int level, float goal)
    {
        using var game = new GameTestHost(level: level);
        // With null passed in, the goal comes from the level the host was started at: level 10
        // gives 100 + 50 × 9 = 550.
        game.Logic.SetScoreToNextLevel(null);
        Assert.Equal(goal, Var.scoreToNextLevel);
    }
}
