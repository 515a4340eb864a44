/*
 * Holds marker types and probe classes that EveryKindOfReferenceIsSeen finds by metadata name in
 * the compiled test assembly, so renaming one means changing its row there; a generic probe
 * carries its arity, as in Constraint`1. A probe that named its marker in a second way could pass
 * even when the way it stands for is missed.
 */
using System.Diagnostics.CodeAnalysis;

namespace Glimmerkin.Tests.Architecture;

/// <summary>
/// Small types that each name <see cref="Marker"/> (or one of its kin) in one way only, for the
/// layer test to prove that <see cref="CompiledReferences"/> sees every way.
/// </summary>
[SuppressMessage("Performance", "CA1822", Justification = "probes are read, never run")]
public static class ReferenceProbes
{
    public class Marker;

    public interface IMarker;

    public sealed class MarkerException : Exception;

    [AttributeUsage(AttributeTargets.All)]
    public sealed class MarkerAttribute : Attribute;

    [AttributeUsage(AttributeTargets.All)]
    public sealed class TypeArgumentAttribute(Type type) : Attribute
    {
        public Type Type { get; } = type;
    }

    public class BaseType : Marker;

    public class Interface : IMarker;

    [Marker]
    public class Attributed;

    [TypeArgument(typeof(Marker))]
    public class TypeofInAttribute;

    public class Constraint<T> where T : Marker;

    public class Field
    {
        /// <summary>
        /// Names no marker; the reference comes from Typed alone.
        /// </summary>
        public object? Value;

        public Marker? Typed;
    }

    public class Signature
    {
        public void Take(Marker? m) { }
    }

    public class Local
    {
        public string Name()
        {
            // ToString is object's own method, so only the local's type names Marker.
            Marker? m = null;
            return m?.ToString() ?? "";
        }
    }

    public class Catch
    {
        public void Run(Action a)
        {
            // The caught type is recorded in the method's exception handler table, not in an
            // instruction.
            try { a(); }
            catch (MarkerException) { }
        }
    }

    public class Typeof
    {
        public string Name() => typeof(Marker).Name;
    }

    public class GenericArgument
    {
        public int Count() => Array.Empty<Marker>().Length;
    }

    public class Closure
    {
        /// <summary>
        /// The lambda's body, and with it the only mention of Marker, compiles into a nested class
        /// rather than into Make.
        /// </summary>
        public Func<object> Make(int n) => () => n > 0 ? new Marker() : n;
    }

    public class Iterator
    {
        public IEnumerable<int> Count()
        {
            // The body moves into a nested state machine, leaving Count itself without a mention
            // of Marker.
            yield return 1;
            yield return new Marker().GetHashCode();
        }
    }
}
