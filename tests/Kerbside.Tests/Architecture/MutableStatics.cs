using Mono.Cecil;

namespace Kerbside.Tests.Architecture;

/// <summary>
/// A static that can change while the program runs: a static field that is not readonly (an auto-property's
/// or an event's field counts as its property or event), or a static readonly one whose object can change.
/// </summary>
public sealed record MutableStatic(TypeDefinition Type, string Name, string FieldType, string Why)
{
    /// <summary>The type and member as the game writes them, nested types with dots.</summary>
    public string Key => $"{Type.FullName.Replace('/', '.')}.{Name}";

    public override string ToString() => $"{Key} : {FieldType} ({Why})";
}

/// <summary>
/// The census of statics that carry state from one game to the next. Consts are left out, and so are static
/// readonly fields whose value cannot change: numbers, text, enums, delegates, types, the immutable and
/// frozen collections, structs holding only such values (a readonly struct field cannot be written through),
/// and sealed classes whose fields are all readonly and hold only such values. Fields the compiler keeps for
/// itself (lambda caches, fixed data) are left out; arrays, lists and the like always count.
/// </summary>
public static class MutableStatics
{
    public static List<MutableStatic> Census(ModuleDefinition module, Func<TypeDefinition, bool>? include = null)
    {
        ArgumentNullException.ThrowIfNull(module);
        var immutability = new Immutability();
        var found = new List<MutableStatic>();
        foreach (var type in module.GetTypes())
        {
            if (IsMadeByCompiler(type) || (include is not null && !include(TypeUses.Outermost(type))))
            {
                continue;
            }
            foreach (var field in type.Fields)
            {
                if (!field.IsStatic || field.IsLiteral)
                {
                    continue;
                }
                var name = MemberName(type, field);
                if (name is null)
                {
                    continue;
                }
                if (!field.IsInitOnly)
                {
                    found.Add(new MutableStatic(type, name, field.FieldType.FullName, "not readonly"));
                }
                else if (!immutability.Of(field.FieldType))
                {
                    found.Add(new MutableStatic(type, name, field.FieldType.FullName, "readonly, but its object can change"));
                }
            }
        }
        return found;
    }

    /// <summary>The census by declaring type, most statics first.</summary>
    public static List<(string Type, List<MutableStatic> Statics)> ByType(IEnumerable<MutableStatic> census) =>
        [.. census.GroupBy(s => s.Type.FullName.Replace('/', '.'))
            .Select(g => (g.Key, g.ToList()))
            .OrderByDescending(g => g.Item2.Count).ThenBy(g => g.Key, StringComparer.Ordinal)];

    private static bool IsMadeByCompiler(TypeDefinition type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            if (TypeUses.MadeByCompiler(t) || t.Name == "<Module>")
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The member a static field is, as written: the field, its auto-property, or its event; none for the compiler's own.</summary>
    private static string? MemberName(TypeDefinition type, FieldDefinition field)
    {
        const string Backing = "k__BackingField";
        if (field.Name.StartsWith('<'))
        {
            return field.Name.EndsWith(Backing, StringComparison.Ordinal) ? TypeUses.SourceName(field.Name) : null;
        }
        return TypeUses.MadeByCompiler(field) && !type.Events.Any(e => e.Name == field.Name) ? null : field.Name;
    }

    private sealed class Immutability
    {
        private static readonly HashSet<string> Known =
        [
            "System.String", "System.Type", "System.Decimal", "System.DateTime", "System.DateTimeOffset",
            "System.TimeSpan", "System.Guid", "System.Text.RegularExpressions.Regex", "System.Version",
        ];

        private readonly Dictionary<string, bool> _cache = new(StringComparer.Ordinal);
        private readonly HashSet<string> _open = new(StringComparer.Ordinal);

        public bool Of(TypeReference type)
        {
            if (type is GenericParameter or ArrayType or PointerType or ByReferenceType or FunctionPointerType)
            {
                return false;
            }
            if (type.IsPrimitive || Known.Contains(type.FullName))
            {
                return true;
            }
            var key = type.FullName;
            if (_cache.TryGetValue(key, out var known))
            {
                return known;
            }
            // a struct that holds itself through a chain of fields is as immutable as the rest of it
            if (!_open.Add(key))
            {
                return true;
            }
            var result = Decide(type);
            _open.Remove(key);
            _cache[key] = result;
            return result;
        }

        private bool Decide(TypeReference type)
        {
            var arguments = type is GenericInstanceType generic ? generic.GenericArguments : null;
            var ns = type.GetElementType().Namespace;
            if (ns is "System.Collections.Immutable" or "System.Collections.Frozen")
            {
                return arguments is null || arguments.All(Of);
            }
            TypeDefinition? definition;
            try
            {
                definition = type.Resolve();
            }
            catch (AssemblyResolutionException)
            {
                return false;
            }
            if (definition is null || definition.IsInterface)
            {
                return false;
            }
            if (definition.IsEnum || definition.BaseType?.FullName == "System.MulticastDelegate")
            {
                return true;
            }
            if (!definition.IsValueType && !definition.IsSealed)
            {
                return false;
            }
            for (var d = definition; d is not null && d.FullName is not ("System.Object" or "System.ValueType"); d = Base(d))
            {
                foreach (var field in d.Fields)
                {
                    if (field.IsStatic)
                    {
                        continue;
                    }
                    // a class field can be written; a struct's fields cannot be through a readonly field
                    if (!definition.IsValueType && !field.IsInitOnly)
                    {
                        return false;
                    }
                    var fieldType = field.FieldType is GenericParameter p && arguments is not null && p.Position < arguments.Count && p.Owner == d
                        ? arguments[p.Position]
                        : field.FieldType;
                    if (!Of(fieldType))
                    {
                        return false;
                    }
                }
            }
            return true;
        }

        private static TypeDefinition? Base(TypeDefinition type)
        {
            try
            {
                return type.BaseType?.Resolve();
            }
            catch (AssemblyResolutionException)
            {
                return null;
            }
        }
    }
}
