using Mono.Cecil;

namespace Kerbside.Tests.Architecture;

/// <summary>
/// The game's layers, lowest first: a layer names only the layers below it, and no two layers name each
/// other both ways. Layers of one rank are siblings. This table is the one place the order is written.
/// </summary>
public static class GameLayers
{
    public static readonly LayerTable Table = new(
    [
        new(0, "Util", "Kerbside.Game.Util", "Korvel"),
        new(1, "Sound", "Kerbside.Game.Sound"),
        new(1, "Services", "Kerbside.Game.Services"),
        new(2, "Core", "Kerbside.Game.Core"),
        new(3, "Effects", "Kerbside.Game.Effects"),
        new(4, "Street", "Kerbside.Game.Street"),
        new(5, "Driving", "Kerbside.Game.Driving"),
        new(6, "Replays", "Kerbside.Game.Replays"),
        new(7, "Widgets", "Kerbside.Game.Widgets"),
        new(8, "Collection", "Kerbside.Game.Collection"),
        new(9, "Missions", "Kerbside.Game.Missions"),
        new(9, "Rewards", "Kerbside.Game.Rewards"),
        new(10, "Ui", "Kerbside.Game.Ui"),
        new(11, "Dev", "Kerbside.Game.Dev"),
        new(12, "Launch", "Kerbside.Game.Launch"),
    ]);

    /// <summary>The compiled game, as the tests were built against it.</summary>
    public static AssemblyDefinition OpenGame() => TypeUses.Open(Path.Combine(AppContext.BaseDirectory, "Kerbside.Game.dll"));
}

public sealed class LayerTests
{
    /// <summary>
    /// The pairs of layers the move into folders left crossed (a lower layer naming a higher one, or two
    /// naming each other), each to be cut with an interface or an event the lower layer declares, or by
    /// moving the member where it belongs. The list only shrinks: a crossing of a pair not on it fails, and
    /// so does a pair on it that is crossed no more (take it off).
    /// </summary>
    private static readonly HashSet<string> StillCrossed = new(StringComparer.Ordinal)
    {
        "Core > Street", "Core > Ui", "Core > Driving", "Core > Widgets", "Core > Missions", "Core > Effects",
        "Core > Rewards", "Services > Core", "Street > Ui", "Street > Driving", "Effects > Driving",
        "Widgets > Ui", "Widgets > Dev", "Collection > Ui", "Collection > Dev", "Missions > Ui", "Missions > Dev",
        "Rewards > Ui", "Rewards > Dev", "Ui > Dev",
    };

    [Fact]
    public void Game_layers_name_only_layers_below_them()
    {
        using var game = GameLayers.OpenGame();
        var report = LayerCheck.Check(TypeUses.Collect(game.MainModule), GameLayers.Table);
        var crossed = report.Upward.Select(c => $"{c.From.Name} > {c.To.Name}")
            .Concat(report.Cycles.SelectMany(c => new[] { $"{c.A.Name} > {c.B.Name}", $"{c.B.Name} > {c.A.Name}" }))
            .ToHashSet(StringComparer.Ordinal);
        var fresh = new LayerReport(
            [.. report.Upward.Where(c => !StillCrossed.Contains($"{c.From.Name} > {c.To.Name}"))],
            [.. report.Cycles.Where(c => !StillCrossed.Contains($"{c.A.Name} > {c.B.Name}") && !StillCrossed.Contains($"{c.B.Name} > {c.A.Name}"))]);
        Assert.True(fresh.Clean, "The layers of the game are crossed where they were not:\n" + fresh.Describe());
        var cut = StillCrossed.Where(pair => !crossed.Contains(pair)).ToList();
        Assert.True(cut.Count == 0, "No longer crossed, take them off the list: " + string.Join(", ", cut));
    }

    [Fact]
    public void Every_game_type_sits_in_a_layer()
    {
        using var game = GameLayers.OpenGame();
        var outside = game.MainModule.Types
            .Where(t => t.Name != "<Module>" && !TypeUses.MadeByCompiler(t) && GameLayers.Table.LayerOf(t.Namespace) is null)
            .GroupBy(t => t.Namespace)
            .Select(g => $"{(g.Key.Length == 0 ? "(no namespace)" : g.Key)}: {g.Count()} types, e.g. {string.Join(", ", g.Take(5).Select(t => t.Name))}")
            .ToList();
        Assert.True(outside.Count == 0, "Types in no layer:\n" + string.Join("\n", outside));
    }

    private const string Fixture = "Kerbside.Tests.Architecture.Fixture";

    private static readonly LayerTable FixtureLayers = new(
    [
        new(0, "Low", Fixture + ".Low"),
        new(1, "High", Fixture + ".High"),
        new(2, "Left", Fixture + ".Left"),
        new(2, "Right", Fixture + ".Right"),
    ]);

    private static LayerReport CheckFixture()
    {
        using var tests = TypeUses.Open(typeof(LayerTests).Assembly.Location);
        var uses = TypeUses.Collect(tests.MainModule, t => t.Namespace.StartsWith(Fixture, StringComparison.Ordinal));
        return LayerCheck.Check(uses, FixtureLayers);
    }

    public static TheoryData<string, string, string> BackReferences => new()
    {
        // naming type in Low, its member, the type of High it names
        { "FieldUser", "target", "Target" },
        { "PropertyUser", "Current", "Target" },
        { "SignatureUser", "Take", "Target" },
        { "BaseUser", "(declaration)", "BaseTarget" },
        { "InterfaceUser", "(declaration)", "ITarget" },
        { "AttributeUser", "(declaration)", "MarkerAttribute" },
        { "AttributeArgumentUser", "(declaration)", "Target" },
        { "GenericArgumentUser", "targets", "Target" },
        { "ConstructorUser", "Make", "Target" },
        { "CallUser", "Run", "Target" },
        { "GenericCallUser", "Run", "Target" },
        { "StaticFieldUser", "Read", "Target" },
        { "TypeofUser", "Read", "Target" },
        { "CastUser", "Check", "Target" },
        { "LambdaUser", "Maker", "Target" },
        { "IteratorUser", "Counts", "Target" },
        { "NestedUser", "Inner.target", "Target" },
    };

    [Theory]
    [MemberData(nameof(BackReferences))]
    public void Checker_names_the_type_and_member_of_each_kind_of_back_reference(string user, string member, string named)
    {
        var report = CheckFixture();
        var fromUser = report.Upward.Where(c => c.Use.From.Name == user).ToList();
        Assert.NotEmpty(fromUser);
        Assert.All(fromUser, c => Assert.Equal(("Low", "High"), (c.From.Name, c.To.Name)));
        Assert.Contains(fromUser, c => c.Use.FromMember == member && c.Use.To.Name == named);
        // the message a failing test shows names both ends
        Assert.Contains($"{Fixture}.Low.{user}.{member} names {Fixture}.High.{named}", report.Describe(), StringComparison.Ordinal);
    }

    [Fact]
    public void Checker_names_the_member_a_call_or_field_access_reaches()
    {
        var report = CheckFixture();
        Assert.Contains(report.Upward, c => c.Use.From.Name == "CallUser" && c.Use.ToMember == "Ping");
        Assert.Contains(report.Upward, c => c.Use.From.Name == "StaticFieldUser" && c.Use.ToMember == "Count");
        Assert.Contains(report.Upward, c => c.Use.From.Name == "ConstructorUser" && c.Use.ToMember == "new");
    }

    [Fact]
    public void Checker_lets_a_layer_name_the_layers_below_it()
    {
        var report = CheckFixture();
        Assert.DoesNotContain(report.Upward, c => c.From.Name == "High");
        Assert.DoesNotContain(report.Upward, c => c.Use.From.Name == "Plain");
        // High names Low and Low names High: that pair is one cycle besides its back-references
        var lowHigh = Assert.Single(report.Cycles, c => c.A.Name == "Low" && c.B.Name == "High");
        Assert.Contains(lowHigh.BToA, u => u.From.Name == "Target" && u.FromMember == "below" && u.To.Name == "Plain");
    }

    [Fact]
    public void Checker_names_siblings_that_name_each_other_both_ways()
    {
        var report = CheckFixture();
        Assert.DoesNotContain(report.Upward, c => c.From.Name is "Left" or "Right");
        var cycle = Assert.Single(report.Cycles, c => c.A.Name == "Left" && c.B.Name == "Right");
        Assert.Contains(cycle.AToB, u => u.From.Name == "Walker" && u.FromMember == "partner" && u.To.Name == "Runner");
        Assert.Contains(cycle.BToA, u => u.From.Name == "Runner" && u.FromMember == "Knows" && u.To.Name == "Walker");
        Assert.Contains("Left and Right name each other", report.Describe(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Korvel", "Util")]
    [InlineData("Korvel.Math", "Util")]
    [InlineData("Kerbside.Game.Street", "Street")]
    [InlineData("Kerbside.Game.Street.Art", "Street")]
    [InlineData("Kerbside.Game.Streetwise", null)]
    [InlineData("Kerbside.Game", null)]
    [InlineData("", null)]
    public void A_namespace_belongs_to_the_layer_of_its_longest_prefix(string ns, string? layer) =>
        Assert.Equal(layer, GameLayers.Table.LayerOf(ns)?.Name);

    [Fact]
    public void A_layer_table_refuses_a_namespace_given_twice() =>
        Assert.Throws<ArgumentException>(() => new LayerTable([new(0, "A", "X.Y"), new(1, "B", "X.Y")]));
}
