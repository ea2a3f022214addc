/*
 * Checks the leaderboard kept on disk, first through LocalLeaderboard alone and then through the
 * game that reports to it. The storage tests write to a folder and open a second LocalLeaderboard
 * over it, so what they compare has been through the file. The others start a GameTestHost on that
 * same folder and go through GameLogic, as the menus and a won run do. Sign-in state sits in
 * static Var fields rather than in the host, so one host is disposed before another starts.
 */
using Kerbside.Engine.Storage;
using Kerbside.Game.Core;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;

namespace Kerbside.Tests.Game;

public sealed class LeaderboardTests : IDisposable
{
    private static readonly DateTime Day1 = new(2026, 3, 1, 9, 30, 0);
    /// <summary>
    /// xUnit creates the class anew for each test, so the Guid gives every test a folder of its own
    /// and boards cannot mix, even in parallel runs.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kerbside-board-" + Guid.NewGuid().ToString("N"));

    public LeaderboardTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Runs after the test's own hosts are disposed, since their using scopes end with the test
    /// method. The folder can then go, and a new session is left behind for whatever runs next.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
        Kerbside.Engine.Core.GameSession.Begin();
    }

    [Fact]
    public void The_board_keeps_the_best_levels_highest_first_with_the_day_each_was_first_reached()
    {
        var board = new LocalLeaderboard(_folder);
        // Thirteen levels go in, 2 to 14, and only the best LocalLeaderboard.Capacity stay. The
        // expected list starts at 5 and has to end at 14, which holds for a capacity of ten: 2, 3
        // and 4 drop off.
        for (var level = 2; level <= 14; level++)
        {
            Assert.True(board.Report(level, Day1.AddDays(level)));
        }
        // Reaching a level again (a later launch replaying it) keeps its first day.
        Assert.True(board.Report(9, Day1.AddDays(40)));
        // Levels below 1 are refused with false and must leave no row, which the full comparison
        // further down confirms.
        Assert.False(board.Report(0, Day1));
        Assert.False(board.Report(-3, Day1));

        // A new instance has nothing in memory from the first one, so its entries must come from
        // the file.
        var again = new LocalLeaderboard(_folder);
        Assert.Equal(Enumerable.Range(5, LocalLeaderboard.Capacity).Reverse().Select(l => (long)l), again.Entries.Select(e => e.Score));
        Assert.Equal(Day1.AddDays(9), again.Entries.Single(e => e.Score == 9).Date);
        Assert.Equal(14, again.Best);
        // Written whole: no temporary file is left beside the board.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Theory]
    // A damaged board falls back to the one before it.
    [InlineData("{ not json", true)]
    // Rows that make no sense are skipped; the good ones count.
    [InlineData("{\"entries\":[{\"level\":-2,\"date\":\"2026-03-01T00:00:00\"},{\"level\":7,\"date\":\"soon\"},{\"level\":4,\"date\":\"2026-03-02T00:00:00\"},null]}", false)]
    public void A_damaged_board_is_not_fatal(string text, bool fromBackup)
    {
        // Two reports are needed to get a backup with something in it: the second write leaves the
        // board of the first, level 3 alone, as the backup. Overwriting the file directly then
        // damages the board without touching that backup.
        var first = new LocalLeaderboard(_folder);
        first.Report(3, Day1);
        first.Report(5, Day1);
        var path = Path.Combine(_folder, LocalLeaderboard.FileName);
        File.WriteAllText(path, text);

        var board = new LocalLeaderboard(_folder);
        // The backup is the board before its last write.
        Assert.Equal(fromBackup ? [3L] : [4L], board.Entries.Select(e => e.Score));
        // A board recovered from damage must still take a report and write a file that the next
        // instance can read.
        Assert.True(board.Report(6, Day1));
        Assert.Equal(6, new LocalLeaderboard(_folder).Best);
    }

    [Fact]
    public void Neither_the_board_nor_its_backup_readable_starts_an_empty_board()
    {
        // Both files are broken in different ways, plain text and a JSON array that is cut off, so
        // neither can supply rows and the board has to start empty without throwing.
        var path = Path.Combine(_folder, LocalLeaderboard.FileName);
        File.WriteAllText(path, "garbage");
        File.WriteAllText(AtomicFile.BackupPath(path), "[1,2");
        var board = new LocalLeaderboard(_folder);
        Assert.Empty(board.Entries);
        Assert.True(board.Report(2, Day1));
        Assert.Equal([2L], new LocalLeaderboard(_folder).Entries.Select(e => e.Score));
    }

    [Fact]
    public void On_the_desktop_reports_go_to_the_board_from_the_first_won_level_until_the_player_signs_out()
    {
        using var game = new GameTestHost(dataFolder: _folder);
        // The clock is fixed because the game dates its reports by it, and the entries are
        // compared with their dates.
        game.Host.Platform.LocalNow = Day1;

        // Before the player ever signed in (a won level of a first launch), the report reaches the board.
        Assert.False(Var.loggedIn);
        GameLogic.OnAddScoreToLeaderborad(2);
        Assert.Equal([new LeaderboardEntry(2, Day1)], LocalGameServices.Board().Entries);

        // The result tells whether the player was signed in already, not whether signing in
        // worked: the first call returns false yet sets loggedIn, the second returns true.
        Assert.False(GameLogic.SocialLogIn(false));
        Assert.True(Var.loggedIn);
        Assert.True(Var.hadSuccessfulLogin);
        Assert.True(GameLogic.SocialLogIn(false));

        GameLogic.OnAddScoreToLeaderborad(3);
        Assert.Equal([new LeaderboardEntry(3, Day1), new LeaderboardEntry(2, Day1)], LocalGameServices.Board().Entries);

        // Signed out: a report is dropped.
        GameLogic.OnLogOut();
        Assert.False(Var.loggedIn);
        GameLogic.OnAddScoreToLeaderborad(4);
        Assert.Equal(3, LocalGameServices.Board().Best);
    }

    [Fact]
    public void A_failed_sign_in_only_clears_the_flag_and_may_be_tried_again()
    {
        using var game = new GameTestHost(dataFolder: _folder);
        // Put in place after the host is created, so that the calls below reach this object
        // instead of the services the host started with.
        var services = new FlakyServices { Succeeds = false };
        GameServices.Current = services;
        // Set by hand so that the failed sign-in has a flag to clear.
        Var.loggedIn = true;
        GameLogic.SocialLogIn(true);
        Assert.False(Var.loggedIn);
        Assert.False(Var.hadSuccessfulLogin);
        Assert.Equal(0, services.ViewsShown);

        // The leaderboard button signs in first and then shows the board, once.
        services.Succeeds = true;
        GameLogic.ShowLeaderboard();
        Assert.True(Var.loggedIn);
        Assert.Equal(1, services.ViewsShown);
        // The second press finds the player signed in: the view count rises to 2 while the sign-in
        // count stays at 1.
        GameLogic.ShowLeaderboard();
        Assert.Equal(2, services.ViewsShown);
        Assert.Equal(1, services.SignIns);
    }

    [Fact]
    public void A_won_run_reports_the_new_level()
    {
        using var game = new GameTestHost(dataFolder: _folder);
        game.Host.Platform.LocalNow = Day1;
        GameLogic.SocialLogIn(false);
        game.Step(2);
        game.Logic.StartGame();
        // Puts the run in the state of a won level before GameOver is called with Win, since no
        // driving is simulated here.
        Var.score = Var.scoreToNextLevel;
        game.Logic.levelComplete = true;
        game.Logic.GameOver(LoseType.None, GameOverType.Win, false);
        Assert.True(game.RunUntil(() => GameLogic.GAME_STATE == GameState.GameOver, 300));
        // Taken before the restart, so that one more load means the main scene really was built
        // again. The board must then hold level 2, the level the win led to, reported once.
        var loads = game.SceneLoads;
        game.Logic.Restart(GameState.MainMenu);
        Assert.True(game.RunUntil(() => game.SceneLoads == loads + 1, 60));
        Assert.Equal([new LeaderboardEntry(2, Day1)], LocalGameServices.Board().Entries);
    }

    [Fact]
    public void A_later_launch_signs_in_by_itself_after_one_successful_sign_in()
    {
        // The inner block disposes the first host before the second starts. The second never calls
        // SocialLogIn itself, so loggedIn can only come from the remembered sign-in.
        using (var game = new GameTestHost(dataFolder: _folder))
        {
            GameLogic.SocialLogIn(false);
        }
        using var next = new GameTestHost(dataFolder: _folder);
        Assert.True(Var.hadSuccessfulLogin);
        Assert.True(Var.loggedIn);
    }

    [Fact]
    public void The_leaderboard_button_shows_the_board_and_back_returns_to_the_main_menu()
    {
        using var game = new GameTestHost(dataFolder: _folder);
        game.Host.Platform.LocalNow = Day1;
        LocalGameServices.Board().Report(4, Day1);
        LocalGameServices.Board().Report(7, Day1.AddDays(3));
        game.Host.RunSeconds(0.6f);
        UiTest.Tap(game, UiTest.Button("Leaderboard"));
        game.Host.RunSeconds(0.5f);
        // The screen is looked up by name after the tap and kept, as the same object is checked
        // again when it is reopened.
        var board = (LeaderboardScreen)MenuScreen.GetByName(LocalGameServices.LeaderboardScreenName)!;
        Assert.True(UiTest.Shown(board));
        Assert.True(Var.loggedIn);
        Assert.Equal(["LEVEL 7", "LEVEL 4"], board.levelTexts.Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.Text));
        // Formatted with the current culture, as the screen does, so the test holds on machines
        // with other date formats.
        Assert.Equal(Day1.AddDays(3).ToString("d", System.Globalization.CultureInfo.CurrentCulture), board.dateTexts[0].Text);
        Assert.False(UiTest.Shown(board.emptyText!.GameObject));

        // Held for a single step and released, which makes one press of the back key.
        game.Host.Input.Hold(Kerbside.Engine.Input.Key.Escape);
        game.Step();
        game.Host.Input.Release(Kerbside.Engine.Input.Key.Escape);
        game.Host.RunSeconds(0.5f);
        Assert.False(UiTest.Shown(board));
        Assert.True(UiTest.Shown(UiTest.Ui.mainMenu));

        // The close button does the same, and an empty board says how to get on it.
        File.Delete(Path.Combine(_folder, LocalLeaderboard.FileName));
        // The backup goes as well, so that no earlier board can be read in place of the deleted
        // one.
        File.Delete(AtomicFile.BackupPath(Path.Combine(_folder, LocalLeaderboard.FileName)));
        GameLogic.ShowLeaderboard();
        game.Host.RunSeconds(0.5f);
        Assert.True(UiTest.Shown(board.emptyText!.GameObject));
        Assert.All(board.rows, r => Assert.False(r.ActiveSelf));
        UiTest.Tap(game, UiTest.Button("LeaderboardClose"));
        game.Host.RunSeconds(0.5f);
        Assert.True(UiTest.Shown(UiTest.Ui.mainMenu));
    }

    /// <summary>
    /// Answers inside the call itself, so a test can check the outcome on the next line. Succeeds
    /// can be switched between calls to let a retry go through.
    /// </summary>
    private sealed class FlakyServices : IGameServices
    {
        public bool Succeeds { get; set; }

        public int ViewsShown { get; private set; }

        public int SignIns { get; private set; }

        public bool IsAuthenticated { get; private set; }

        public void Activate(bool debugLog)
        {
        }

        public void Authenticate(Action<bool> onResult)
        {
            // Set before the callback runs, so that code reacting to the result already sees the
            // new state. A failure also ends an earlier sign-in, and only successes are counted.
            IsAuthenticated = Succeeds;
            if (Succeeds)
            {
                SignIns++;
            }
            onResult(Succeeds);
        }

        public void ReportScore(long score, string leaderboardId, Action<bool> onResult) => onResult(IsAuthenticated);

        public void ShowLeaderboard(string leaderboardId) => ViewsShown++;

        public void SignOut() => IsAuthenticated = false;
    }
}
