using System.Runtime.InteropServices;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Kerbside.Tests.Architecture;

/// <summary>
/// One place where a type of an assembly names another type of the same assembly: the naming type and the
/// member that does it, the named type and, for a field or method, the member named. Nested and
/// compiler-made types (closures, iterators, state machines) stand for their outermost type, so a lambda
/// inside <c>GameLogic.Revive</c> is reported as <c>GameLogic.Revive</c>.
/// </summary>
public sealed record TypeUse(TypeDefinition From, string FromMember, TypeDefinition To, string? ToMember, string How)
{
    public override string ToString() =>
        $"{From.FullName}.{FromMember} names {To.FullName}{(ToMember is null ? "" : "." + ToMember)} ({How})";
}

/// <summary>
/// Reads every reference that one assembly's types make to each other: base types and interfaces,
/// attributes and their type arguments, field, property and event types, method signatures and generic
/// constraints, and in method bodies every type, field and method operand, local and caught type, with
/// their generic arguments. References to other assemblies are left out. Consts and enum values are
/// written into the code that uses them, so naming one leaves no trace unless its type shows elsewhere.
/// </summary>
public static class TypeUses
{
    /// <summary>Opens a compiled assembly for reading, resolving what it names from its own folder and the runtime's.</summary>
    public static AssemblyDefinition Open(string path)
    {
        var resolver = new DefaultAssemblyResolver();
        resolver.AddSearchDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        resolver.AddSearchDirectory(RuntimeEnvironment.GetRuntimeDirectory());
        return AssemblyDefinition.ReadAssembly(path, new ReaderParameters { AssemblyResolver = resolver });
    }

    /// <summary>The references made by the types that <paramref name="include"/> picks (by their outermost type), or by all.</summary>
    public static List<TypeUse> Collect(ModuleDefinition module, Func<TypeDefinition, bool>? include = null)
    {
        ArgumentNullException.ThrowIfNull(module);
        var found = new List<TypeUse>();
        foreach (var type in module.GetTypes())
        {
            var outer = Outermost(type);
            if (include is not null && !include(outer))
            {
                continue;
            }
            new Reader(module, outer, found).Type(type);
        }
        return found;
    }

    public static TypeDefinition Outermost(TypeDefinition type)
    {
        while (type.DeclaringType is not null)
        {
            type = type.DeclaringType;
        }
        return type;
    }

    /// <summary>Whether the compiler made this type or member (a closure, an iterator, a backing field, an embedded attribute).</summary>
    public static bool MadeByCompiler(ICustomAttributeProvider item) =>
        (item is IMemberDefinition member && member.Name.StartsWith('<'))
        || item.CustomAttributes.Any(a => a.AttributeType.FullName is "System.Runtime.CompilerServices.CompilerGeneratedAttribute"
            or "System.CodeDom.Compiler.GeneratedCodeAttribute" or "Microsoft.CodeAnalysis.EmbeddedAttribute");

    /// <summary>
    /// The source name of a compiler-made name: "&lt;Revive&gt;d__12" and "&lt;Revive&gt;b__3_0" are "Revive";
    /// accessors are their property or event.
    /// </summary>
    public static string SourceName(string name)
    {
        if (name.StartsWith('<'))
        {
            var end = name.IndexOf('>', StringComparison.Ordinal);
            return end > 1 ? name[1..end] : name;
        }
        foreach (var prefix in (ReadOnlySpan<string>)["get_", "set_", "add_", "remove_"])
        {
            if (name.StartsWith(prefix, StringComparison.Ordinal) && name.Length > prefix.Length)
            {
                return name[prefix.Length..];
            }
        }
        return name == ".ctor" ? "new" : name == ".cctor" ? "static new" : name;
    }

    private sealed class Reader(ModuleDefinition module, TypeDefinition outer, List<TypeUse> found)
    {
        private string _member = "";

        public void Type(TypeDefinition type)
        {
            var path = PathWithin(type);
            // inside a closure or a state machine every member stands for the member it was made for
            var made = type.DeclaringType is not null && MadeByCompiler(type);
            string MemberOf(string name)
            {
                var source = SourceName(name);
                return !made ? Join(path, source)
                    : name.StartsWith('<') && !source.StartsWith('<') ? Join(path, source)
                    : path ?? "(closure)";
            }
            _member = path ?? "(declaration)";
            Named(type.BaseType, "base type");
            foreach (var i in type.Interfaces)
            {
                Named(i.InterfaceType, "interface");
            }
            Attributes(type);
            Constraints(type);
            foreach (var field in type.Fields)
            {
                _member = MemberOf(field.Name);
                Named(field.FieldType, "field type");
                Attributes(field);
            }
            foreach (var property in type.Properties)
            {
                _member = MemberOf(property.Name);
                Named(property.PropertyType, "property type");
                Attributes(property);
            }
            foreach (var e in type.Events)
            {
                _member = MemberOf(e.Name);
                Named(e.EventType, "event type");
                Attributes(e);
            }
            foreach (var method in type.Methods)
            {
                _member = MemberOf(method.Name);
                Method(method);
            }
        }

        /// <summary>
        /// Where a nested type sits in its outermost type, as a member path ("Sprites"); a compiler-made
        /// type stands for the member it was made for ("&lt;Revive&gt;d__12" is "Revive"); none for the outermost.
        /// </summary>
        private string? PathWithin(TypeDefinition type)
        {
            if (type.DeclaringType is null)
            {
                return null;
            }
            var parent = PathWithin(type.DeclaringType);
            if (!MadeByCompiler(type))
            {
                return Join(parent, type.Name);
            }
            var name = SourceName(type.Name);
            // a closure class ("<>c", "<>c__DisplayClass4_0") names no member; its methods do
            return name.Length == 0 || name.StartsWith('>') || type.Name.StartsWith("<>", StringComparison.Ordinal) ? parent : Join(parent, name);
        }

        private static string Join(string? path, string name) =>
            path is null ? name : name.Length == 0 ? path : $"{path}.{name}";

        private void Method(MethodDefinition method)
        {
            Attributes(method);
            Attributes(method.MethodReturnType);
            Constraints(method);
            Named(method.ReturnType, "signature");
            foreach (var p in method.Parameters)
            {
                Named(p.ParameterType, "signature");
                Attributes(p);
            }
            if (!method.HasBody)
            {
                return;
            }
            var body = method.Body;
            foreach (var local in body.Variables)
            {
                Named(local.VariableType, "local");
            }
            foreach (var handler in body.ExceptionHandlers)
            {
                Named(handler.CatchType, "catch");
            }
            foreach (var instruction in body.Instructions)
            {
                switch (instruction.Operand)
                {
                    case TypeReference t:
                        Named(t, "code");
                        break;
                    case MethodReference m:
                        Called(m, "call");
                        break;
                    case FieldReference f:
                        Named(f.DeclaringType, "field access", f.Name);
                        Named(f.FieldType, "field access");
                        break;
                    case CallSite site:
                        Named(site.ReturnType, "call");
                        foreach (var p in site.Parameters)
                        {
                            Named(p.ParameterType, "call");
                        }
                        break;
                }
            }
        }

        private void Called(MethodReference method, string how)
        {
            if (method is GenericInstanceMethod generic)
            {
                foreach (var argument in generic.GenericArguments)
                {
                    Named(argument, "generic argument");
                }
                method = generic.ElementMethod;
            }
            Named(method.DeclaringType, how, SourceName(method.Name));
            Named(method.ReturnType, how);
            foreach (var p in method.Parameters)
            {
                Named(p.ParameterType, how);
            }
        }

        private void Constraints(IGenericParameterProvider owner)
        {
            foreach (var parameter in owner.GenericParameters)
            {
                foreach (var constraint in parameter.Constraints)
                {
                    Named(constraint.ConstraintType, "generic constraint");
                }
            }
        }

        private void Attributes(ICustomAttributeProvider item)
        {
            if (!item.HasCustomAttributes)
            {
                return;
            }
            foreach (var attribute in item.CustomAttributes)
            {
                Named(attribute.AttributeType, "attribute");
                foreach (var argument in attribute.ConstructorArguments)
                {
                    Argument(argument);
                }
                foreach (var named in attribute.Properties.Concat(attribute.Fields))
                {
                    Argument(named.Argument);
                }
            }
        }

        private void Argument(CustomAttributeArgument argument)
        {
            Named(argument.Type, "attribute");
            switch (argument.Value)
            {
                case TypeReference t:
                    Named(t, "attribute");
                    break;
                case CustomAttributeArgument inner:
                    Argument(inner);
                    break;
                case CustomAttributeArgument[] items:
                    foreach (var item in items)
                    {
                        Argument(item);
                    }
                    break;
            }
        }

        private void Named(TypeReference? type, string how, string? member = null)
        {
            switch (type)
            {
                case null or GenericParameter or FunctionPointerType:
                    return;
                case GenericInstanceType generic:
                    Named(generic.ElementType, how, member);
                    foreach (var argument in generic.GenericArguments)
                    {
                        Named(argument, "generic argument");
                    }
                    return;
                case TypeSpecification wrapped:
                    Named(wrapped.ElementType, how, member);
                    return;
            }
            var definition = type as TypeDefinition;
            if (definition is null && type.Scope is ModuleDefinition scope && scope == module)
            {
                definition = type.Resolve();
            }
            if (definition is null || definition.Module != module)
            {
                return;
            }
            var to = Outermost(definition);
            if (to != outer)
            {
                found.Add(new TypeUse(outer, _member, to, member, how));
            }
        }
    }
}
