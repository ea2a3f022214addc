/*
 * Checks that a recorded run plays back to the same result and that replay files which can't be
 * played are refused with one error line. Most tests start the program through Launch, since a
 * replay's run begins in a fresh process; Record makes a new replay that way, while the kept
 * Fixture is played as it stands. The park-by-park test instead builds the App inside the test
 * process, so it can listen to Player.ParkCounted, and calls GameSession.Begin before and after
 * because that state outlives a test. The remaining tests call ReplayHosting.Prepare or ReplayFile
 * directly to check data folders and the file format.
 */
using Kerbside.Desktop;
using Kerbside.Desktop.Hosting;
using Kerbside.Desktop.Platform;
using Kerbside.Engine;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Driving;
using Kerbside.Game.Replays;
using Kerbside.Game.Street;

namespace Kerbside.Tests.Desktop;

/// <summary>Recording a run and playing it back headless; replays that cannot be played are refused in one line.</summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// The recorded replay CI plays on every change (and checks park by park, <see cref="KeptParks"/>). When the game
    /// is meant to play differently, record it again:
    /// <c>dotnet run --project src/Kerbside -- --headless --autopark --seed 3 --frames 4800 --data-dir /tmp/kerbside-fixture --record tests/Kerbside.Tests/Fixtures/bot-run.kerbreplay</c>
    /// (with an empty data folder), and say why in the commit.
    /// </summary>
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "bot-run.kerbreplay");

    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"kerbside-replay-test-{Guid.NewGuid():N}");

    public ReplayTests() => Directory.CreateDirectory(_folder);

    /// <summary>The program itself, as a player starts it: each launch is a fresh process, as a replay's run is.</summary>
    private static async Task<(int Code, string Output, string Error)> Launch(params string[] args)
    {
        // Four minutes is the limit for one launch, as a replay may run for thousands of frames.
        var run = await DesktopProgram.RunAsync(args, TimeSpan.FromMinutes(4));
        return (run.ExitCode, run.Output, run.Error);
    }

    /// <summary>
    /// Plays the bot with seed 3 and returns the path of the replay. The data folder is named after
    /// the replay and starts out empty, so no earlier save or settings shape the run. A failed
    /// launch ends the test here, with the program's own output as the message.
    /// </summary>
    private async Task<string> Record(int frames, string name = "run.kerbreplay")
    {
        var path = Path.Combine(_folder, name);
        var data = Path.Combine(_folder, "data-" + name);
        var (code, output, error) = await Launch("--headless", "--autopark", "--seed", "3", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data, "--record", path);
        Assert.True(code == 0, output + error);
        Assert.True(File.Exists(path));
        return path;
    }

    [Fact]
    public async Task A_recorded_bot_run_plays_back_to_the_same_state_and_a_changed_one_is_caught_where_it_parts()
    {
        // At 2400 frames the run is long enough to hold menu presses, a pause and the return from
        // it, which the checks below look for.
        var path = await Record(2400);
        var file = ReplayFile.Load(path, ReplayHosting.GameVersion);
        Assert.Equal(3, file.Seed);
        Assert.True(file.FrameCount > 2000);
        Assert.NotEmpty(file.Deck);
        // the bot pressed its way through menus and screens: the presses are in the file
        Assert.True(file.Runs.Count > 10, $"{file.Runs.Count} runs of input");
        // the bot stepped away once (a pause the input does not make) and came back with the Pause action
        Assert.Contains(file.Pauses, p => p.Paused);
        // Pauses are stored apart from the input, so both the going and the coming back must be
        // found there.
        Assert.Contains(file.Pauses, p => !p.Paused);

        var (code, output, error) = await Launch("--headless", "--replay", path);
        Assert.True(code == 0, output + error);
        Assert.Contains($"replay: {file.FrameCount} frames played the same, {file.Checkpoints.Count} checkpoints matched", output);

        // a game that now plays differently from some frame on: the replay names the frame and fails
        var broken = Path.Combine(_folder, "changed.kerbreplay");
        // A checkpoint in the middle has matching ones before it, which the expected frame below
        // needs: index at - 1 must exist.
        var at = file.Checkpoints.Count / 2;
        // Flipping the lowest bit is enough to make the hash differ while the input stays the
        // same. The game thus plays as before and only the comparison fails, as if its state had
        // changed.
        file.Checkpoints[at] = (file.Checkpoints[at].Frame, file.Checkpoints[at].Hash ^ 1);
        file.Save(broken);
        (code, output, error) = await Launch("--headless", "--replay", broken);
        Assert.Equal(ReplayHosting.ReplayDiverged, code);
        // A mismatch shows only that the states parted somewhere after the last matching
        // checkpoint. If that one was at frame 600, the report says frame 601, not the frame of
        // the failed checkpoint.
        Assert.Contains($"parts ways at frame {file.Checkpoints[at - 1].Frame + 1} of {file.FrameCount}", error);
    }

    /// <summary>
    /// The parks of the kept replay, in order: the kerb, the judgement (3 perfect) and the pay, as they were when it
    /// was recorded. Recording the replay again means writing these down again from its playback.
    /// </summary>
    private static readonly Player.CountedPark[] KeptParks =
    [
        // the tutorial's two parks, one on each side, then a park let go a little early
        new(ParkDirection.Left, 3, 40),
        new(ParkDirection.Right, 3, 40),
        new(ParkDirection.Left, 2, 20),
        // the second level, until the car is thrown
        new(ParkDirection.Left, 3, 40),
        new(ParkDirection.Left, 3, 40),
        new(ParkDirection.Left, 3, 40),
    ];

    [Fact]
    public void The_kept_replay_parks_on_the_same_kerbs_with_the_same_judgements_and_pay_park_by_park()
    {
        // This run shares the test process with other tests, so it begins a new session first,
        // before the listener is added, and another in the finally block even when an assertion
        // fails.
        global::Kerbside.Engine.Core.GameSession.Begin();
        try
        {
            var parks = new List<Player.CountedPark>();
            Player.ParkCounted += parks.Add;
            // Prepare hands back adjusted options, the loaded file and a refusal. The adjusted
            // options must be used from here on, not the ones passed in.
            var (options, file, refused) = ReplayHosting.Prepare(new LaunchOptions { Headless = true, Replay = Fixture }, TextWriter.Null);
            Assert.True(refused is null && file is not null, "the kept replay is refused");
            // played to its end whatever parts ways, so that every park is compared
            var platform = new DesktopPlatform(false);
            using (var app = new App(HeadlessRun.EngineOptionsFor(options, synchronous: true), new NullRenderer(), new NullAudioDevice(), platform))
            {
                // The player needs the app, and the clock needs the player, so they are joined
                // after the App is built but before InstallGame. The game then takes both input
                // and time from the replay from its start.
                var player = new ReplayPlayer(app, file) { PlaysOn = true };
                app.Input.Source = player;
                platform.Clock = () => player.Now;
                HeadlessRun.InstallGame(app, options);
                // Done is the normal way out. The 600 extra frames bound a playback that never
                // finishes: a file of 4800 frames gets at most 5400 steps, and the assertion below
                // then fails instead of the test hanging.
                for (var frame = 0; !player.Done && frame < file.FrameCount + 600; frame++)
                {
                    app.Step();
                    app.Render();
                }
                Assert.True(player.Done, "the kept replay did not play to its end");
                // Compares the parks both lists have before comparing their lengths, so the
                // message names the first park that differs. With 6 kept and 5 played, five are
                // compared and then the count fails.
                for (var i = 0; i < Math.Min(KeptParks.Length, parks.Count); i++)
                {
                    Assert.True(KeptParks[i] == parks[i], $"park {i + 1}: recorded {KeptParks[i]}, played {parks[i]}");
                }
                Assert.True(KeptParks.Length == parks.Count, $"{KeptParks.Length} parks recorded, {parks.Count} played: {string.Join(", ", parks)}");
                // Checked last: the parks can all agree while some other part of the state has
                // drifted from the checkpoints.
                Assert.True(player.DivergedAt is null, $"the parks are the same, yet the game parts ways at frame {player.DivergedAt}");
            }
        }
        finally
        {
            global::Kerbside.Engine.Core.GameSession.Begin();
        }
    }

    [Fact]
    public async Task The_kept_replay_still_plays_the_same()
    {
        // Unlike the park-by-park test this goes through the whole program, so argument handling
        // and the exit code are covered too.
        var (code, output, error) = await Launch("--headless", "--replay", Fixture);
        Assert.True(code == 0, $"the kept replay no longer plays the same: {error.Trim()} {output.Trim()}. If the game is meant to play differently now, record it again (see {nameof(Fixture)}).");
    }

    /// <summary>
    /// Each row holds a name for the failure message, a function that turns the bytes of a good
    /// replay into bad ones, and words the refusal must contain. Changing byte 8 to 99 must be
    /// reported as format 99, so that byte carries the format number; a flipped bit in the middle
    /// must be found as damage.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "cut short", b => b[..(b.Length / 2)], "damaged" },
        { "a byte changed", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x40; return c; }, "damaged" },
        { "not a replay", _ => "{ \"level\": 3 }"u8.ToArray(), "is not a Kerbside replay" },
        { "empty", _ => [], "is not a Kerbside replay" },
        { "another format", b => { var c = (byte[])b.Clone(); c[8] = 99; return c; }, "format 99" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task A_damaged_replay_is_refused_in_one_line(string what, Func<byte[], byte[]> damage, string message)
    {
        // A small valid replay built in memory, so the damage is the only reason to refuse it and
        // no recording is needed.
        var good = new ReplayFile { GameVersion = ReplayHosting.GameVersion, Seed = 3 };
        good.Deck.Add("Taxi");
        for (var i = 0; i < 50; i++)
        {
            // Integer division gives the inputs 0 to 4, ten frames each, so the file holds several
            // runs of input and not just one.
            good.Append((ushort)(i / 10));
        }
        good.Checkpoints.Add((0, 12345UL));
        var path = Path.Combine(_folder, "bad.kerbreplay");
        File.WriteAllBytes(path, damage(good.ToBytes()));

        var (code, _, error) = await Launch("--headless", "--replay", path);
        Assert.Equal(ReplayHosting.ReplayRefused, code);
        // One line only: a stack trace or a second message would fail here.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("kerbside: ", line);
        Assert.True(line.Contains(message, StringComparison.Ordinal), $"{what}: {line}");
    }

    [Theory]
    [InlineData("larger than any replay")]
    [InlineData("a device that never ends")]
    public async Task A_replay_too_large_to_be_one_is_refused_in_one_line_before_it_is_read(string what)
    {
        // /dev/zero never reaches an end and reports no length, so a check of the file's size
        // alone would not stop it; the reading itself has to be bounded.
        var path = "/dev/zero";
        if (what == "larger than any replay")
        {
            path = Path.Combine(_folder, "huge.kerbreplay");
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
            // Sets the length to one byte over the limit without writing any content. The stream
            // is closed at the end of this block, before the program opens the file.
            file.SetLength(ReplayFile.MaxFileBytes + 1);
        }
        else if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("/dev/zero is a Linux device");
        }

        var (code, _, error) = await Launch("--headless", "--replay", path);

        Assert.Equal(ReplayHosting.ReplayRefused, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The whole message is compared, so its "64 MB" has to be changed together with
        // ReplayFile.MaxFileBytes. TrimEnd takes off the '\r' of a Windows line end.
        Assert.Equal($"kerbside: cannot read the replay '{path}': '{path}' holds more than 64 MB, more than a replay can be", line.TrimEnd());
    }

    [Fact]
    public void A_replay_keeps_to_the_data_folder_it_is_given_in_a_folder_of_its_own()
    {
        var given = Path.Combine(_folder, "given");
        var options = new Kerbside.Desktop.LaunchOptions { Replay = Fixture, DataDir = given, DataDirGiven = true };

        // Prepared twice from the same options to show that two replays given one data folder
        // don't share a folder inside it.
        var (first, _, refused) = ReplayHosting.Prepare(options, TextWriter.Null);
        var (second, _, _) = ReplayHosting.Prepare(options, TextWriter.Null);

        Assert.Null(refused);
        Assert.True(first.TemporaryDataDir);
        Assert.Equal(given, Path.GetDirectoryName(first.DataDir));
        Assert.Equal(given, Path.GetDirectoryName(second.DataDir));
        Assert.NotEqual(first.DataDir, second.DataDir);
        // A save file is expected only if the replay carries one; a recording begun without a save
        // has an empty SaveGame and nothing to write.
        Assert.True(File.Exists(Path.Combine(first.DataDir, "GameSave.dat")) || ReplayFile.Load(Fixture, ReplayHosting.GameVersion).SaveGame.Length == 0);
        // the player's own files in the given folder are not touched
        Assert.Equal(new[] { first.DataDir, second.DataDir }.Order(), Directory.GetFileSystemEntries(given).Order());
    }

    [Fact]
    public async Task A_replays_throw_away_folder_is_gone_when_it_ends()
    {
        var temp = Path.Combine(_folder, "tmp");
        var given = Path.Combine(_folder, "given");
        Directory.CreateDirectory(temp);
        // On Unix the temporary path is taken from TMPDIR, so a replay run without --data-dir
        // makes its folder where this test can look for leftovers.
        var environment = new Dictionary<string, string> { ["TMPDIR"] = temp };

        var alone = await DesktopProgram.RunAsync(["--headless", "--replay", Fixture], TimeSpan.FromMinutes(4), environment: environment);
        var inGiven = await DesktopProgram.RunAsync(["--headless", "--replay", Fixture, "--data-dir", given], TimeSpan.FromMinutes(4), environment: environment);

        Assert.True(alone.ExitCode == 0, alone.AllText);
        Assert.True(inGiven.ExitCode == 0, inGiven.AllText);
        Assert.Empty(Directory.GetFileSystemEntries(temp));
        // Listing a missing folder throws, so this also shows that the given folder itself is kept
        // and only the replay's own folder in it is removed.
        Assert.Empty(Directory.GetFileSystemEntries(given));
    }

    [Fact]
    public void A_replay_from_another_version_is_refused_and_a_good_one_reads_back_as_written()
    {
        // The values are chosen to show losses: a negative seed, ticks too large for 32 bits,
        // quotes inside the settings and, further down, the largest possible hash.
        var file = new ReplayFile { GameVersion = "0.9.0", Seed = -7, Level = 4, StartTicks = 638_000_000_000_000_000, Settings = "{\"parkingsAllowed\":12}", SaveGame = [1, 2, 3, 4, 5, 5, 5, 5] };
        file.Deck.AddRange(["Taxi", "Van"]);
        file.Append(1);
        file.Append(1);
        // Two frames of input 1 and one of 0x2004 are expected back as the runs (1, 2) and
        // (0x2004, 1), each an input with its number of frames.
        file.Append(0x2004);
        file.Presses.Add((1, "Canvas#0/Play#3"));
        file.Checkpoints.Add((0, ulong.MaxValue));
        file.Ending = ReplayEnding.WindowClosed;
        var bytes = file.ToBytes();

        // The same bytes are refused here and accepted below, so the version asked for is the only
        // difference between the two calls.
        var e = Assert.Throws<ReplayException>(() => ReplayFile.Parse(bytes, "1.2.3", "old.kerbreplay"));
        Assert.Equal("the replay 'old.kerbreplay' was recorded by Kerbside 0.9.0; this is Kerbside 1.2.3", e.Message);

        var back = ReplayFile.Parse(bytes, "0.9.0");
        // Tuples compare by value, which checks the plain fields in one go; the lists and the save
        // bytes follow one by one because they must be compared item by item.
        Assert.Equal((file.Seed, file.Level, file.StartTicks, file.Settings, file.Ending), (back.Seed, back.Level, back.StartTicks, back.Settings, back.Ending));
        Assert.Equal(file.SaveGame, back.SaveGame);
        Assert.Equal(file.Deck, back.Deck);
        Assert.Equal([(1, 2), (0x2004, 1)], back.Runs);
        Assert.Equal(file.Presses, back.Presses);
        Assert.Equal(file.Checkpoints, back.Checkpoints);
    }

    /// <summary>
    /// Removes the recordings together with the data folders that Record put beside them. The check
    /// for existence keeps a folder that is already gone from raising an error.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
