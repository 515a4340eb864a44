using System.Text.Json;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// Reads the objects of a scene file into definitions, expanding templates on the way.
/// An object with <c>"template"</c> starts as a copy of the template's objects; its own
/// <c>"behaviors"</c> then change the template's behaviours of the same type (others are added),
/// its <c>"children"</c> change the template's children of the same name (others are added, and
/// the listed ones follow the unlisted in the order given), and <c>"set"</c> writes fields deep
/// inside: <c>{"Label/UiText": {"Text": "Next"}}</c>, where it is a fault if the object or the
/// behaviour named is not there.
/// </summary>
internal static class SceneReader
{
    private const string PlainProperties = "name, active, behaviors, children, template";
    private const string TemplateProperties = "name, template, active, behaviors, children, set";

    public static PlainList<SceneObjectDef> ReadAll(JsonElement objects, SceneParseContext ctx)
    {
        var roots = new PlainList<SceneObjectDef>();
        foreach (var o in objects.EnumerateArray()) roots.Add(Read(o, "", ctx.FileLabel, null, ctx));
        return roots;
    }

    /// <summary>
    /// Reads one object written in <paramref name="origin"/>: at most <see cref="SceneParseContext.MaxNesting"/>
    /// objects deep, inside at most as many templates.
    /// </summary>
    private static SceneObjectDef Read(JsonElement o, string parentPath, string origin, string? givenName, SceneParseContext ctx)
    {
        var where = parentPath.Length == 0 ? "(top level)" : parentPath;
        if (o.ValueKind != JsonValueKind.Object)
            throw ctx.Fail(where, null, "each object must be a JSON object", origin);
        // An object that includes a template may leave its name to the template.
        var name = givenName ?? (o.TryGetProperty("name", out _) || !o.TryGetProperty("template", out _) ? OwnName(o, where, origin, ctx) : null);

        if (o.TryGetProperty("template", out var templateEl))
        {
            var def = Expand(templateEl, parentPath, name, origin, ctx);
            Apply(def, o, origin, fromTemplate: true, ctx);
            return def;
        }
        // The object a template makes is counted once, where the template's own object is read.
        ctx.EnterObject(where, origin);
        try
        {
            var plain = new SceneObjectDef { Name = name!, Path = parentPath.Length == 0 ? name! : parentPath + "/" + name };
            Apply(plain, o, origin, fromTemplate: false, ctx);
            return plain;
        }
        finally
        {
            ctx.LeaveObject();
        }
    }

    private static string OwnName(JsonElement o, string where, string origin, SceneParseContext ctx)
    {
        if (!o.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameEl.GetString()))
            throw ctx.Fail(where, null, "an object needs a non-empty \"name\"", origin);
        var name = nameEl.GetString()!;
        if (name.Contains('/'))
            throw ctx.Fail(where, null, $"the name '{name}' may not contain '/'", origin);
        return name;
    }

    private static SceneObjectDef Expand(JsonElement templateEl, string parentPath, string? name, string origin, SceneParseContext ctx)
    {
        var path = name is null ? (parentPath.Length == 0 ? "(top level)" : parentPath) : parentPath.Length == 0 ? name : parentPath + "/" + name;
        if (templateEl.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(templateEl.GetString()))
            throw ctx.Fail(path, null, "\"template\" must be the name of a template, such as \"Button\"", origin);
        var template = templateEl.GetString()!;
        if (ctx.IsExpanding(template))
            throw ctx.Fail(path, null, $"the template '{template}' includes itself ({ctx.ExpansionWith(template)})", origin);
        var loaded = ctx.Templates.Load(template);
        if (loaded.Problem is not null) throw ctx.Fail(path, null, loaded.Problem, origin);
        ctx.EnterTemplate(template, path, origin);
        try
        {
            return Read(loaded.Root, parentPath, loaded.FileLabel, name, ctx);
        }
        finally
        {
            ctx.LeaveTemplate(template);
        }
    }

    private static void Apply(SceneObjectDef def, JsonElement o, string origin, bool fromTemplate, SceneParseContext ctx)
    {
        var templateBehaviors = def.Behaviors.Count;
        foreach (var prop in o.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "name":
                case "template":
                    break;
                case "active":
                    if (prop.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        throw ctx.Fail(def.Path, null, "\"active\" must be true or false", origin);
                    def.Active = prop.Value.GetBoolean();
                    break;
                case "behaviors":
                    foreach (var b in ArrayOf(prop, def, origin, ctx))
                        ReadBehavior(b, def, fromTemplate ? templateBehaviors : 0, origin, ctx);
                    break;
                case "children":
                    ReadChildren(ArrayOf(prop, def, origin, ctx), def, fromTemplate, origin, ctx);
                    break;
                case "set" when fromTemplate:
                    ReadSet(prop.Value, def, origin, ctx);
                    break;
                default:
                    throw ctx.Fail(def.Path, null, $"unknown property \"{prop.Name}\" (expected {(fromTemplate ? TemplateProperties : PlainProperties)})", origin);
            }
        }
    }

    private static JsonElement[] ArrayOf(JsonProperty prop, SceneObjectDef def, string origin, SceneParseContext ctx) =>
        prop.Value.ValueKind == JsonValueKind.Array
            ? JsonArrays.Items(prop.Value)
            : throw ctx.Fail(def.Path, null, $"\"{prop.Name}\" must be an array", origin);

    /// <summary>Reads a behaviour; one of a type the first <paramref name="mergeable"/> behaviours already have changes that one.</summary>
    private static void ReadBehavior(JsonElement b, SceneObjectDef node, int mergeable, string origin, SceneParseContext ctx)
    {
        if (b.ValueKind != JsonValueKind.Object || !b.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw ctx.Fail(node.Path, null, "each behaviour needs a \"type\"", origin);
        var typeName = typeEl.GetString()!;
        var type = ctx.Behaviors.Resolve(typeName, out var problem)
            ?? throw ctx.Fail(node.Path, null, problem ?? $"unknown behaviour type '{typeName}'", origin);
        if (!type.CanCreate)
            throw ctx.Fail(node.Path, null, $"behaviour type '{typeName}' has no constructor without arguments", origin);

        // Counted by a plain loop: a query over the behaviour list would set up its iterator types at every start.
        var same = 0;
        SceneBehaviorDef? existing = null;
        for (var i = 0; i < mergeable; i++)
        {
            if (node.Behaviors[i].Type != type.Type) continue;
            existing ??= node.Behaviors[i];
            same++;
        }
        if (same > 1)
            throw ctx.Fail(node.Path, null, $"the template has {same} {type.Name} behaviours here; which one to change is unclear", origin);
        var def = existing ?? new SceneBehaviorDef { Class = type };
        foreach (var prop in b.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "type": break;
                case "enabled":
                    if (prop.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        throw ctx.Fail(node.Path, null, $"{typeName}: \"enabled\" must be true or false", origin);
                    def.Enabled = prop.Value.GetBoolean();
                    break;
                case "fields":
                    WriteFields(prop.Value, node, def, origin, ctx);
                    break;
                default:
                    throw ctx.Fail(node.Path, null, $"{typeName}: unknown property \"{prop.Name}\" (expected type, enabled, fields)", origin);
            }
        }
        if (existing is null) node.Behaviors.Add(def);
    }

    private static void WriteFields(JsonElement fields, SceneObjectDef node, SceneBehaviorDef def, string origin, SceneParseContext ctx)
    {
        if (fields.ValueKind != JsonValueKind.Object)
            throw ctx.Fail(node.Path, null, $"{def.Class.Name}: \"fields\" must be an object", origin);
        foreach (var f in fields.EnumerateObject())
        {
            var field = def.Class.FindField(f.Name)
                ?? throw ctx.Fail(node.Path, $"{def.Class.Name}.{f.Name}", "no such field", origin);
            def.Write(field, f.Value.Clone(), origin);
        }
    }

    private static void ReadChildren(JsonElement[] entries, SceneObjectDef def, bool fromTemplate, string origin, SceneParseContext ctx)
    {
        if (!fromTemplate)
        {
            foreach (var c in entries) def.Children.Add(Read(c, def.Path, origin, null, ctx));
            return;
        }
        var listed = new PlainList<SceneObjectDef>();
        foreach (var c in entries)
        {
            var name = c.ValueKind == JsonValueKind.Object && c.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
            var at = name is null ? -1 : IndexOfChild(def.Children, name);
            if (at >= 0)
            {
                var existing = def.Children[at];
                def.Children.RemoveAt(at);
                if (c.TryGetProperty("template", out _))
                    listed.Add(Read(c, def.Path, origin, null, ctx));
                else
                {
                    Apply(existing, c, origin, fromTemplate: true, ctx);
                    listed.Add(existing);
                }
            }
            else listed.Add(Read(c, def.Path, origin, null, ctx));
        }
        def.Children.AddRange(listed);
    }

    /// <summary>"set": {"[child path/]Behaviour": {fields}}: changes fields the template already has a behaviour for.</summary>
    private static void ReadSet(JsonElement set, SceneObjectDef def, string origin, SceneParseContext ctx)
    {
        if (set.ValueKind != JsonValueKind.Object)
            throw ctx.Fail(def.Path, null, "\"set\" must be an object such as {\"Label/UiText\": {\"Text\": \"Next\"}}", origin);
        foreach (var entry in set.EnumerateObject())
        {
            var cut = entry.Name.LastIndexOf('/');
            var target = def;
            if (cut >= 0)
            {
                foreach (var part in entry.Name[..cut].Split('/'))
                {
                    var at = IndexOfChild(target.Children, part);
                    if (at < 0)
                        throw ctx.Fail(def.Path, null, $"\"set\": \"{entry.Name}\": the template has no object '{entry.Name[..cut]}' here", origin);
                    target = target.Children[at];
                }
            }
            var typeName = entry.Name[(cut + 1)..];
            var matches = CountNamed(target.Behaviors, typeName, out var first);
            if (matches != 1)
                throw ctx.Fail(target.Path, null, matches == 0
                    ? $"\"set\": the template gives this object no behaviour '{typeName}' (it has {Listing(target)})"
                    : $"\"set\": the template gives this object {matches} '{typeName}' behaviours; which one to change is unclear", origin);
            WriteFields(entry.Value, target, first!, origin, ctx);
        }
    }

    // Plain loops over the lists, here and where bindings name a behaviour: queries over the scene's
    // own types would set up their iterator and delegate types at every start of a JIT build.

    /// <summary>Where the object named <paramref name="name"/> is among <paramref name="objects"/>; -1 when none is.</summary>
    private static int IndexOfChild(PlainList<SceneObjectDef> objects, string name)
    {
        for (var i = 0; i < objects.Count; i++)
            if (objects[i].Name == name) return i;
        return -1;
    }

    /// <summary>How many of <paramref name="behaviors"/> are of the class named <paramref name="name"/> (short or full name); <paramref name="first"/> is the first of them.</summary>
    internal static int CountNamed(PlainList<SceneBehaviorDef> behaviors, string name, out SceneBehaviorDef? first)
    {
        first = null;
        var count = 0;
        for (var i = 0; i < behaviors.Count; i++)
        {
            var b = behaviors[i];
            if (b.Class.Name != name && b.Class.FullName != name) continue;
            first ??= b;
            count++;
        }
        return count;
    }

    private static string Listing(SceneObjectDef def)
    {
        if (def.Behaviors.Count == 0) return "none";
        var names = new string[def.Behaviors.Count];
        for (var i = 0; i < names.Length; i++) names[i] = def.Behaviors[i].Class.Name;
        return string.Join(", ", names);
    }
}
