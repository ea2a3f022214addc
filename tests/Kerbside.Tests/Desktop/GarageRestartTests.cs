namespace Kerbside.Tests.Desktop;

/// <summary>The garage's changes kept by the real program from one start to the next.</summary>
[Collection(WindowCollection.Name)]
public sealed class GarageRestartTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kerbside-garage-restart-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task A_car_placed_in_the_deck_and_its_bought_level_are_there_after_a_restart()
    {
        // first start: a won car opens the garage, the walk-through puts it in the deck, then a level is bought for it
        var first = await DesktopProgram.RunAsync(
            ["--headless", "--frames", "900", "--data-dir", _folder, "--seed", "4", "--give-cars", "Late Bloomer", "--screen", "garageplay"],
            TimeSpan.FromMinutes(2));
        Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}\n{first.AllText}");
        Assert.Contains("deck Pebble (1 cards, ability level 0), Dumpling (1 cards, ability level 0)\n", first.Output.ReplaceLineEndings("\n"));

        // second start: the save game and the settings it reads hold both
        var second = await DesktopProgram.RunAsync(["--headless", "--frames", "400", "--data-dir", _folder, "--seed", "4"], TimeSpan.FromMinutes(2));
        Assert.True(second.ExitCode == 0, $"exit code {second.ExitCode}\n{second.AllText}");
        Assert.Contains(
            "save game: level 1, deck Pebble (1 cards, ability level 0), Dumpling (1 cards, ability level 0), Late Bloomer (1 cards, ability level 1)",
            second.Output);
    }
}
