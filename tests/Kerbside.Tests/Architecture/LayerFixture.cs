// A small layered program for the layer checker's own tests: Low sits under High, Left and Right are
// siblings. Every class in Low names High in one way only, so each way of naming a type is checked on
// its own; High names Low freely, and Left and Right name each other.

namespace Kerbside.Tests.Architecture.Fixture.High
{
    public class Target
    {
        public static int Count;

        public Kerbside.Tests.Architecture.Fixture.Low.Plain? below;

        public static void Ping() => Count++;

    }

    public class BaseTarget;

    public interface ITarget;

    [AttributeUsage(AttributeTargets.All)]
    public sealed class MarkerAttribute : Attribute;

    public sealed class TypeMarkerAttribute(Type type) : Attribute
    {
        public Type Type { get; } = type;
    }
}

namespace Kerbside.Tests.Architecture.Fixture.Low
{
    using Kerbside.Tests.Architecture.Fixture.High;

    public class Plain
    {
        public int value;
    }

    public class FieldUser
    {
        public Target? target;
    }

    public class PropertyUser
    {
        public Target? Current { get; set; }
    }

    public class SignatureUser
    {
        public void Take(Target target) => GC.KeepAlive(target);
    }

    public class BaseUser : BaseTarget;

    public class InterfaceUser : ITarget;

    [Marker]
    public class AttributeUser;

    [TypeMarker(typeof(Target))]
    public class AttributeArgumentUser;

    public class GenericArgumentUser
    {
        public List<Target> targets = [];
    }

    public class ConstructorUser
    {
        public object Make() => new Target();
    }

    public class CallUser
    {
        public void Run() => Target.Ping();
    }

    public class GenericCallUser
    {
        public int Run() => Array.Empty<Target>().Length;
    }

    public class StaticFieldUser
    {
        public int Read() => Target.Count;
    }

    public class TypeofUser
    {
        public Type Read() => typeof(Target);
    }

    public class CastUser
    {
        public bool Check(object o) => o is Target;
    }

    public class LambdaUser
    {
        public Func<object> Maker() => () => new Target();
    }

    public class IteratorUser
    {
        public IEnumerable<int> Counts()
        {
            yield return Target.Count;
        }
    }

    public class NestedUser
    {
        public sealed class Inner
        {
            public Target? target;
        }
    }
}

namespace Kerbside.Tests.Architecture.Fixture.Left
{
    public class Walker
    {
        public Kerbside.Tests.Architecture.Fixture.Right.Runner? partner;
    }
}

namespace Kerbside.Tests.Architecture.Fixture.Right
{
    public class Runner
    {
        public bool Knows(object o) => o is Kerbside.Tests.Architecture.Fixture.Left.Walker;
    }
}

namespace Kerbside.Tests.Architecture.Fixture.Statics
{
    using System.Collections.Immutable;
    using System.Numerics;

    /// <summary>A sealed class whose fields can still be written.</summary>
    public sealed class Bag
    {
        public readonly List<int> items = [];
    }

    /// <summary>A sealed record of readonly numbers and text: its objects never change.</summary>
    public sealed record Point(int X, int Y, string Label);

    public readonly record struct Span(float From, float To);

    /// <summary>A struct holding an array: the array's items can change through a readonly copy.</summary>
    public struct Rows
    {
        public int[] cells;
    }

    /// <summary>Stands for code a generator writes (a source-generated pattern, say): its statics are its own business.</summary>
    [System.CodeDom.Compiler.GeneratedCode("fixture", "1")]
    public static class Generated
    {
        public static int state;
    }

    public static class Kinds
    {
        public const int Limit = 3;
        public static readonly int Start = 1;
        public static readonly string Title = "kerb";
        public static readonly Vector3 Up = Vector3.UnitY;
        public static readonly Point Origin = new(0, 0, "origin");
        public static readonly Span Band = new(5f, 10f);
        public static readonly ImmutableArray<int> Steps = [1, 2];
        public static readonly Func<int, int> Twice = x => x * 2;
        public static readonly StringComparison Compare = StringComparison.Ordinal;

        public static int counter;
        public static readonly int[] table = [1, 2];
        public static readonly List<string> seen = [];
        public static readonly Bag bag = new();
        public static readonly Rows rows = new() { cells = [1] };
        public static readonly IReadOnlyList<int> view = [1];
        public static float Volume { get; set; }
        public static event Action? Changed;

        public static void Raise() => Changed?.Invoke();
    }
}
