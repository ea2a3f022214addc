namespace Kerbside.Tests.Architecture;

/// <summary>
/// One layer of the game: its rank (0 is the lowest) and the namespaces it holds. Layers of one rank are
/// siblings: either may name the other, but not both.
/// </summary>
public sealed record Layer(int Rank, string Name, params string[] Namespaces)
{
    public override string ToString() => Name;
}

/// <summary>
/// Layers by namespace. A namespace belongs to the layer of its longest matching prefix, whole name parts
/// only: "Korvel.Math" falls under "Korvel", "Kerbside.Game.Streetwise" does not fall under "Kerbside.Game.Street".
/// A namespace that no layer holds belongs to none.
/// </summary>
public sealed class LayerTable
{
    private readonly (string Prefix, Layer Layer)[] _byPrefix;

    public LayerTable(IReadOnlyList<Layer> layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        Layers = layers;
        var names = new HashSet<string>(StringComparer.Ordinal);
        var prefixes = new HashSet<string>(StringComparer.Ordinal);
        foreach (var layer in layers)
        {
            if (!names.Add(layer.Name))
            {
                throw new ArgumentException($"layer {layer.Name} is named twice", nameof(layers));
            }
            foreach (var ns in layer.Namespaces)
            {
                if (!prefixes.Add(ns))
                {
                    throw new ArgumentException($"namespace {ns} is given to two layers", nameof(layers));
                }
            }
        }
        _byPrefix = [.. layers.SelectMany(l => l.Namespaces.Select(ns => (ns, l))).OrderByDescending(p => p.ns.Length)];
    }

    public IReadOnlyList<Layer> Layers { get; }

    public Layer? LayerOf(string? ns)
    {
        if (string.IsNullOrEmpty(ns))
        {
            return null;
        }
        foreach (var (prefix, layer) in _byPrefix)
        {
            if (ns.StartsWith(prefix, StringComparison.Ordinal) && (ns.Length == prefix.Length || ns[prefix.Length] == '.'))
            {
                return layer;
            }
        }
        return null;
    }
}
