using System.Text.Json;

namespace Glimmerkin.Platform.Engine;

/// <summary>One behaviour of a parsed object: its class, whether it starts enabled, and its field values as written.</summary>
internal sealed class SceneBehaviorDef
{
    public required BehaviorClass Class;
    public bool Enabled = true;

    public Type Type => Class.Type;

    /// <summary>Field values in the order they were written; <c>Origin</c> is the file that wrote each one.</summary>
    public List<WrittenField> Written = new();

    /// <summary>The compiled setters, filled once the tree is known.</summary>
    public List<(SceneFieldSlot Field, Func<Func<SceneObjectDef, SceneNode>, object?> Value)> Fields = new();

    public SceneBehaviorDef Copy() => new() { Class = Class, Enabled = Enabled, Written = new(Written) };

    /// <summary>Writes a field, replacing an earlier value of the same field in place.</summary>
    public void Write(SceneFieldSlot field, JsonElement value, string origin)
    {
        var i = Written.FindIndex(w => w.Field == field);
        if (i >= 0) Written[i] = new(field, value, origin);
        else Written.Add(new(field, value, origin));
    }
}

/// <summary>A field value as a scene file wrote it (a class, so its list shares the runtime's precompiled code).</summary>
internal sealed record WrittenField(SceneFieldSlot Field, JsonElement Value, string Origin);
