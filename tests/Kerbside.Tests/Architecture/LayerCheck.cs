using System.Text;

namespace Kerbside.Tests.Architecture;

/// <summary>A reference between two layers, with the layers it crosses.</summary>
public sealed record LayerCrossing(Layer From, Layer To, TypeUse Use);

/// <summary>Two layers that name each other, with the references each way.</summary>
public sealed record LayerCycle(Layer A, Layer B, IReadOnlyList<TypeUse> AToB, IReadOnlyList<TypeUse> BToA);

/// <summary>
/// What breaks the layer order: references from a layer to one above it, and pairs of layers that name
/// each other both ways (siblings of one rank included). Types in no layer are left out.
/// </summary>
public sealed class LayerReport(IReadOnlyList<LayerCrossing> upward, IReadOnlyList<LayerCycle> cycles)
{
    public IReadOnlyList<LayerCrossing> Upward { get; } = upward;

    public IReadOnlyList<LayerCycle> Cycles { get; } = cycles;

    public bool Clean => Upward.Count == 0 && Cycles.Count == 0;

    /// <summary>
    /// Every breach, one line for each naming member and named type or member, with how often it is named;
    /// most-crossed pairs of layers first.
    /// </summary>
    public string Describe(int maxLines = 400)
    {
        var text = new StringBuilder();
        var lines = 0;
        void Line(string line)
        {
            if (lines++ < maxLines)
            {
                text.AppendLine(line);
            }
        }
        foreach (var pair in Upward.GroupBy(c => (c.From, c.To)).OrderByDescending(g => g.Count()))
        {
            Line($"{pair.Key.From} (rank {pair.Key.From.Rank}) names {pair.Key.To} (rank {pair.Key.To.Rank}) above it {pair.Count()} times:");
            foreach (var line in Lines(pair.Select(c => c.Use)))
            {
                Line("  " + line);
            }
        }
        foreach (var cycle in Cycles)
        {
            Line($"{cycle.A} and {cycle.B} name each other: {cycle.AToB.Count} times one way, {cycle.BToA.Count} the other; {cycle.A} to {cycle.B}:");
            foreach (var line in Lines(cycle.AToB))
            {
                Line("  " + line);
            }
            Line($"  {cycle.B} to {cycle.A}:");
            foreach (var line in Lines(cycle.BToA))
            {
                Line("  " + line);
            }
        }
        if (lines > maxLines)
        {
            text.AppendLine($"… and {lines - maxLines} lines more");
        }
        return text.ToString();
    }

    private static IEnumerable<string> Lines(IEnumerable<TypeUse> uses) =>
        uses.GroupBy(u => u.ToString())
            .OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => g.Count() == 1 ? g.Key : $"{g.Key} ×{g.Count()}");
}

public static class LayerCheck
{
    public static LayerReport Check(IEnumerable<TypeUse> uses, LayerTable table)
    {
        ArgumentNullException.ThrowIfNull(uses);
        ArgumentNullException.ThrowIfNull(table);
        var crossings = new List<LayerCrossing>();
        foreach (var use in uses)
        {
            var from = table.LayerOf(use.From.Namespace);
            var to = table.LayerOf(use.To.Namespace);
            if (from is not null && to is not null && from != to)
            {
                crossings.Add(new LayerCrossing(from, to, use));
            }
        }
        var upward = crossings.Where(c => c.From.Rank < c.To.Rank).ToList();
        var byPair = crossings.ToLookup(c => (c.From, c.To), c => c.Use);
        var cycles = new List<LayerCycle>();
        var layers = table.Layers;
        for (var i = 0; i < layers.Count; i++)
        {
            for (var j = i + 1; j < layers.Count; j++)
            {
                var aToB = byPair[(layers[i], layers[j])].ToList();
                var bToA = byPair[(layers[j], layers[i])].ToList();
                if (aToB.Count > 0 && bToA.Count > 0)
                {
                    cycles.Add(new LayerCycle(layers[i], layers[j], aToB, bToA));
                }
            }
        }
        return new LayerReport(upward, cycles);
    }
}
