/*
 * Checks the census of changeable statics against the fixture namespace compiled into this test
 * assembly. One lazy census serves all the tests: the theory looks up single members of Kinds in
 * it and compares the reason given, and the other test checks the list as a whole, so that nothing
 * outside Kinds gets in.
 */
namespace Kerbside.Tests.Architecture;

public sealed class MutableStaticsTests
{
    /// <summary>
    /// Built on first use and then shared by all theory rows, so the assembly is read once; the
    /// tests only read the list.
    /// </summary>
    private static readonly Lazy<List<MutableStatic>> FixtureCensus = new(() =>
    {
        using var tests = TypeUses.Open(typeof(MutableStaticsTests).Assembly.Location);
        return MutableStatics.Census(tests.MainModule, t => t.Namespace == "Kerbside.Tests.Architecture.Fixture.Statics");
    });

    [Theory]
    [InlineData("counter", "not readonly")]
    [InlineData("Volume", "not readonly")]
    [InlineData("Changed", "not readonly")]
    [InlineData("table", "readonly, but its object can change")]
    [InlineData("seen", "readonly, but its object can change")]
    [InlineData("bag", "readonly, but its object can change")]
    [InlineData("rows", "readonly, but its object can change")]
    [InlineData("view", "readonly, but its object can change")]
    [InlineData("Limit", null)]
    [InlineData("Start", null)]
    [InlineData("Title", null)]
    [InlineData("Up", null)]
    [InlineData("Origin", null)]
    [InlineData("Band", null)]
    [InlineData("Steps", null)]
    [InlineData("Twice", null)]
    [InlineData("Compare", null)]
    public void Census_counts_the_statics_that_can_change(string member, string? why)
    {
        // A null reason means the member must be missing from the census, as the const Limit is;
        // otherwise exactly one entry must carry that reason.
        var found = FixtureCensus.Value.Where(s => s.Type.Name == "Kinds" && s.Name == member).ToList();
        if (why is null)
        {
            Assert.Empty(found);
        }
        else
        {
            Assert.Equal(why, Assert.Single(found).Why);
        }
    }

    [Fact]
    public void Census_leaves_out_what_the_compiler_keeps_for_itself()
    {
        // the lambda of Twice leaves a cache of delegates in a class of the compiler's own, and Generated
        // stands for a generator's code
        Assert.All(FixtureCensus.Value, s => Assert.Equal("Kerbside.Tests.Architecture.Fixture.Statics.Kinds", s.Type.FullName));
        // Three statics that are not readonly (counter, Volume, Changed) plus five readonly ones
        // (table, seen, bag, rows, view) make eight, so an extra entry fails even when no theory
        // row names it.
        Assert.Equal(8, FixtureCensus.Value.Count);
        var (type, statics) = Assert.Single(MutableStatics.ByType(FixtureCensus.Value));
        Assert.Equal("Kerbside.Tests.Architecture.Fixture.Statics.Kinds", type);
        Assert.Contains(statics, s => s.Key == "Kerbside.Tests.Architecture.Fixture.Statics.Kinds.Volume");
    }
}
