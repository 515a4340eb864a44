using System.Reflection;
using System.Text.Json;

namespace Glimmerkin.Platform.Engine;

/// <summary>One behaviour of a parsed object: its type, whether it starts enabled, and its field values as written.</summary>
internal sealed class SceneBehaviorDef
{
    public required Type Type;
    public bool Enabled = true;

    /// <summary>Field values in the order they were written; <c>Origin</c> is the file that wrote each one.</summary>
    public List<(FieldInfo Field, JsonElement Value, string Origin)> Written = new();

    /// <summary>The compiled setters, filled once the tree is known.</summary>
    public List<(FieldInfo Field, Func<Func<SceneObjectDef, SceneNode>, object?> Value)> Fields = new();

    public SceneBehaviorDef Copy() => new() { Type = Type, Enabled = Enabled, Written = new(Written) };

    /// <summary>Writes a field, replacing an earlier value of the same field in place.</summary>
    public void Write(FieldInfo field, JsonElement value, string origin)
    {
        var i = Written.FindIndex(w => w.Field == field);
        if (i >= 0) Written[i] = (field, value, origin);
        else Written.Add((field, value, origin));
    }
}
