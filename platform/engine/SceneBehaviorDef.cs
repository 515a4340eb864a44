using System.Text.Json;

namespace Glimmerkin.Platform.Engine;

/// <summary>One behaviour of a parsed object: its class, whether it starts enabled, and its field values as written.</summary>
internal sealed class SceneBehaviorDef
{
    public required BehaviorClass Class;
    public bool Enabled = true;

    public Type Type => Class.Type;

    /// <summary>Field values in the order they were written; <c>Origin</c> is the file that wrote each one.</summary>
    public PlainList<WrittenField> Written = new();

    /// <summary>The compiled setters, filled once the tree is known.</summary>
    public PlainList<CompiledField> Fields = new();

    /// <summary>Writes a field, replacing an earlier value of the same field in place.</summary>
    public void Write(SceneFieldSlot field, JsonElement value, string origin)
    {
        // By reference, in a plain loop: a class hands out one slot a field, and comparing the
        // slots' values would set up comparers for what they hold.
        for (var i = 0; i < Written.Count; i++)
        {
            if (!ReferenceEquals(Written[i].Field, field)) continue;
            Written[i] = new(field, value, origin);
            return;
        }
        Written.Add(new(field, value, origin));
    }
}

/// <summary>A field's compiled setter: the value for one load, given the nodes that load made, in file order (a class, as <see cref="WrittenField"/>).</summary>
internal sealed class CompiledField(SceneFieldSlot field, Func<List<SceneNode>, object?> value)
{
    public SceneFieldSlot Field { get; } = field;
    public Func<List<SceneNode>, object?> Value { get; } = value;
}

/// <summary>A field value as a scene file wrote it.</summary>
// A plain class, not a record: nothing compares two, and a record's equality interface is one more type a start sets up.
internal sealed class WrittenField(SceneFieldSlot field, JsonElement value, string origin)
{
    public SceneFieldSlot Field { get; } = field;
    public JsonElement Value { get; } = value;
    public string Origin { get; } = origin;
}
