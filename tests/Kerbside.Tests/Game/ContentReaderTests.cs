/*
 * Pins down how ContentReader words and gathers faults: the file, the line where one can be found,
 * the field path and then the reason. Parse or Read comes first and gives the reader the text;
 * Fail and CheckRange then need only the file name and a field path to place a fault on its line.
 * Faults collect in the reader until ThrowIfFailed raises them as one ContentException. The last
 * test checks that CameraTuning and CarCatalogue report in the same form.
 */
using System.Text.Json.Nodes;
using Kerbside.Game.Core;
using Kerbside.Game.Driving;

namespace Kerbside.Tests.Game;

public sealed class ContentReaderTests
{
    private sealed class Sample
    {
        public string? name { get; set; }
        public float speed { get; set; }
        public Part?[]? parts { get; set; }
    }

    /// <summary>
    /// count is an int, which is what makes 1.5 a reading fault in BrokenTexts.
    /// </summary>
    private sealed class Part
    {
        public string? kind { get; set; }
        public int count { get; set; }
    }

    // Line numbers matter here: each field sits on its own line.
    private const string SampleText = """
        {
          "name": "sample",
          // a comment line still counts
          "speed": 4.5,
          "parts": [
            { "kind": "wheel", "count": 4 },
            {
              "kind": "door",
              "count": 2,
            }
          ]
        }
        """;

    public static TheoryData<string, string> FieldLines => new()
    {
        { "name", "sample.json (line 2): name: " },
        { "speed", "sample.json (line 4): speed: " },
        { "parts[0]", "sample.json (line 6): parts[0]: " },
        { "parts[1].count", "sample.json (line 9): parts[1].count: " },
        // A label after an index says which item is meant; the line is still found.
        { "parts[1] \"door\".kind", "sample.json (line 8): parts[1] \"door\".kind: " },
        // A field the file does not hold is placed at the nearest field around it.
        { "parts[1].colour", "sample.json (line 7): parts[1].colour: " },
        { "$.parts[0].kind", "sample.json (line 6): $.parts[0].kind: " },
        // Nothing around it: no line rather than a wrong one.
        { "levelOrder", "sample.json: levelOrder: " },
    };

    [Theory]
    [MemberData(nameof(FieldLines))]
    public void A_fault_names_the_file_the_line_of_its_field_and_the_field(string field, string expectedStart)
    {
        var reader = new ContentReader();
        // Has to succeed in spite of the comment and the trailing comma in the sample. It also has
        // to come before Fail, which is given no text of its own to find the line in.
        Assert.NotNull(reader.Parse<Sample>(SampleText, "sample.json"));
        reader.Fail("sample.json", field, "is wrong");
        Assert.Equal(expectedStart + "is wrong", Assert.Single(reader.Faults));
    }

    public static TheoryData<string, string> BrokenTexts => new()
    {
        { "{\n  \"name\": \"a\",\n  \"sped\": 3\n}", "x.json (line 3): $.sped: " },
        { "{\n  \"name\": \"a\",\n  \"speed\": \"fast\"\n}", "x.json (line 3): $.speed: " },
        { "{\n  \"parts\": [\n    { \"kind\": \"a\", \"count\": 1.5 }\n  ]\n}", "x.json (line 3): $.parts[0].count: " },
        { "{\n  \"name\": \"a\",\n", "x.json (line 3)" },
        { "null", "x.json: (file): holds no object" },
    };

    [Theory]
    [MemberData(nameof(BrokenTexts))]
    public void A_text_that_is_not_a_valid_record_is_one_fault_naming_where_it_breaks(string json, string expectedStart)
    {
        var reader = new ContentReader();
        // A broken text gives null and a recorded fault instead of an exception, so a caller can
        // go on to further files with the same reader.
        Assert.Null(reader.Parse<Sample>(json, "x.json"));
        Assert.StartsWith(expectedStart, Assert.Single(reader.Faults));
    }

    [Fact]
    public void Faults_of_several_files_are_reported_together_one_line_each()
    {
        var folder = Directory.CreateTempSubdirectory("kerbside-content-");
        try
        {
            var good = Path.Combine(folder.FullName, "good.json");
            File.WriteAllText(good, SampleText);
            var missing = Path.Combine(folder.FullName, "missing.json");
            var reader = new ContentReader();
            var sample = reader.Read<Sample>(good);
            Assert.NotNull(sample);
            // With no faults recorded this must do nothing; the same call throws further down.
            reader.ThrowIfFailed();

            Assert.Null(reader.Read<Sample>(missing));
            // The upper limit is inclusive: the speed is 4.5 and so is the limit. A passed check
            // records no fault, which the count of 3 below relies on.
            Assert.True(reader.CheckRange(good, "speed", sample.speed, 0f, 4.5f));
            Assert.False(reader.CheckRange(good, "parts[0].count", sample.parts![0]!.count, 5, 8, "a car has five to eight"));
            // Comparisons with NaN are false, so a check written as "below the minimum or above
            // the maximum" would let it pass.
            Assert.False(reader.CheckRange(good, "speed", float.NaN, 0f, 10f));

            var e = Assert.Throws<ContentException>(reader.ThrowIfFailed);
            Assert.Equal(3, e.Faults.Count);
            Assert.Equal(string.Join('\n', e.Faults), e.Message);
            // Faults keep the order in which they were found, across files. This one has no line
            // number, since there was no text to look in.
            Assert.StartsWith($"{missing}: the file could not be read", e.Faults[0]);
            Assert.Equal($"{good} (line 6): parts[0].count: 4 is outside 5 to 8: a car has five to eight", e.Faults[1]);
            Assert.Equal($"{good} (line 4): speed: NaN is outside 0 to 10", e.Faults[2]);
        }
        finally
        {
            folder.Delete(true);
        }
    }

    [Fact]
    public void The_game_readers_report_every_fault_with_its_line()
    {
        // Two faults in the camera file: both are told, each at its line.
        var camera = Assert.Throws<ContentException>(() => CameraTuning.Parse("{\n  \"pitch\": 120,\n  \"distance\": 0\n}", "camera.json"));
        Assert.Equal(["camera.json (line 2): pitch: 120 is outside 5 to 85", "camera.json (line 3): distance: 0 is outside 1 to 60"], camera.Faults);

        // A misspelt camera field is refused instead of being dropped without a word.
        var misspelt = Assert.Throws<ContentException>(() => CameraTuning.Parse("{\n  \"distanse\": 12\n}", "camera.json"));
        Assert.StartsWith("camera.json (line 2): $.distanse", Assert.Single(misspelt.Faults));

        // A car catalogue fault points at the line of the car's field.
        var cars = JsonNode.Parse(File.ReadAllText(CarCatalogue.DefaultPath))!.AsObject();
        cars["playerCars"]![1]!["vehicleLength"] = 9;
        var text = cars.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
        var lines = text.Split('\n');
        // FindIndex counts from 0 and the messages from 1. If nothing matches, the result is 0 and
        // the comparison below fails.
        var expectedLine = Array.FindIndex(lines, l => l.Contains("\"vehicleLength\": 9", StringComparison.Ordinal)) + 1;
        var catalogue = Assert.Throws<ContentException>(() => CarCatalogue.Parse(text, "cars.json"));
        Assert.StartsWith($"cars.json (line {expectedLine}): playerCars[1] ", Assert.Single(catalogue.Faults));
    }
}
