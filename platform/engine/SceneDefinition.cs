using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// A scene file, parsed and checked once: its object tree, each object's behaviours with
/// their field values, and references between objects. <see cref="Instantiate"/> builds a
/// fresh node tree from it for every load.
/// </summary>
public sealed class SceneDefinition
{
    private readonly List<NodeDef> _roots;

    private SceneDefinition(string name, List<NodeDef> roots)
    {
        Name = name;
        _roots = roots;
    }

    public string Name { get; }
    public int ObjectCount => _roots.Sum(r => r.Count);

    /// <summary>Parses and checks a scene file; any fault throws one message naming file, object and field.</summary>
    public static SceneDefinition Parse(string name, string json, string fileLabel, string assetsFolder)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new SceneFormatException($"{fileLabel}: not valid JSON: {e.Message}");
        }
        using (doc)
        {
            var ctx = new ParseContext(fileLabel, new SceneValueContext(assetsFolder, fileLabel));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                throw new SceneFormatException($"{fileLabel}: the file must be an object with an \"objects\" array");
            var roots = new List<NodeDef>();
            foreach (var o in objects.EnumerateArray()) roots.Add(ParseNode(o, null, ctx));
            CheckUniqueSiblings(roots, "", ctx);
            // Values are compiled after the tree is known, so references can point anywhere in the file.
            foreach (var (node, behavior, field, element) in ctx.PendingFields)
                behavior.Fields.Add((field, CompileValue(element, field.FieldType, node, $"{behavior.Type.Name}.{field.Name}", ctx, roots)));
            var definition = new SceneDefinition(name, roots);
            definition.RunChecks(ctx);
            return definition;
        }
    }

    /// <summary>Builds a new, unattached node tree. Constructors run here; no life-cycle call is made.</summary>
    public List<SceneNode> Instantiate()
    {
        var map = new Dictionary<NodeDef, SceneNode>();
        var result = new List<SceneNode>(_roots.Count);
        foreach (var r in _roots) result.Add(Build(r, map));
        var resolver = new Resolver(map);
        foreach (var (def, node) in map)
        {
            for (var i = 0; i < def.Behaviors.Count; i++)
            {
                var bdef = def.Behaviors[i];
                var b = node.Behaviors[i];
                foreach (var (field, value) in bdef.Fields) field.SetValue(b, value(resolver));
            }
        }
        return result;
    }

    /// <summary>Builds the tree once and asks every <see cref="ISceneCheck"/> behaviour about its fields.</summary>
    private void RunChecks(ParseContext ctx)
    {
        foreach (var root in Instantiate())
            foreach (var node in root.SelfAndDescendants())
                foreach (var b in node.Behaviors)
                    if (b is ISceneCheck check)
                        foreach (var (field, reason) in check.CheckScene())
                            throw ctx.Fail(node.Path, $"{b.GetType().Name}.{field}", reason);
    }

    private static SceneNode Build(NodeDef def, Dictionary<NodeDef, SceneNode> map)
    {
        var node = new SceneNode(def.Name);
        if (!def.Active) node.SetActive(false);
        map[def] = node;
        foreach (var bdef in def.Behaviors)
        {
            var b = (NodeBehavior)Activator.CreateInstance(bdef.Type)!;
            if (!bdef.Enabled) b.Enabled = false;
            node.AddBehaviorUnattached(b);
        }
        foreach (var c in def.Children) node.AddChildUnattached(Build(c, map));
        return node;
    }

    // ---------------------------------------------------------------- parsing

    private sealed class NodeDef
    {
        public required string Name;
        public required string Path;
        public bool Active = true;
        public List<BehaviorDef> Behaviors = new();
        public List<NodeDef> Children = new();
        public int Count => 1 + Children.Sum(c => c.Count);
    }

    private sealed class BehaviorDef
    {
        public required Type Type;
        public bool Enabled = true;
        public List<(FieldInfo Field, Func<Resolver, object?> Value)> Fields = new();
    }

    private sealed class Resolver(Dictionary<NodeDef, SceneNode> map)
    {
        public SceneNode Node(NodeDef d) => map[d];
    }

    private sealed class ParseContext(string fileLabel, SceneValueContext values)
    {
        public string FileLabel { get; } = fileLabel;
        public SceneValueContext Values { get; } = values;
        public List<(NodeDef, BehaviorDef, FieldInfo, JsonElement)> PendingFields { get; } = new();

        public SceneFormatException Fail(string objectPath, string? field, string message) =>
            new(field is null
                ? $"{FileLabel}: object '{objectPath}': {message}"
                : $"{FileLabel}: object '{objectPath}': field '{field}': {message}");
    }

    private static NodeDef ParseNode(JsonElement o, NodeDef? parent, ParseContext ctx)
    {
        var where = parent is null ? "(top level)" : parent.Path;
        if (o.ValueKind != JsonValueKind.Object)
            throw ctx.Fail(where, null, "each object must be a JSON object");
        if (!o.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameEl.GetString()))
            throw ctx.Fail(where, null, "an object needs a non-empty \"name\"");
        var name = nameEl.GetString()!;
        if (name.Contains('/'))
            throw ctx.Fail(where, null, $"the name '{name}' may not contain '/'");
        var def = new NodeDef { Name = name, Path = parent is null ? name : parent.Path + "/" + name };
        foreach (var prop in o.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "name": break;
                case "active":
                    if (prop.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        throw ctx.Fail(def.Path, null, "\"active\" must be true or false");
                    def.Active = prop.Value.GetBoolean();
                    break;
                case "behaviors":
                    if (prop.Value.ValueKind != JsonValueKind.Array)
                        throw ctx.Fail(def.Path, null, "\"behaviors\" must be an array");
                    foreach (var b in prop.Value.EnumerateArray()) def.Behaviors.Add(ParseBehavior(b, def, ctx));
                    break;
                case "children":
                    if (prop.Value.ValueKind != JsonValueKind.Array)
                        throw ctx.Fail(def.Path, null, "\"children\" must be an array");
                    foreach (var c in prop.Value.EnumerateArray()) def.Children.Add(ParseNode(c, def, ctx));
                    break;
                default:
                    throw ctx.Fail(def.Path, null, $"unknown property \"{prop.Name}\" (expected name, active, behaviors, children)");
            }
        }
        return def;
    }

    private static void CheckUniqueSiblings(List<NodeDef> nodes, string parentPath, ParseContext ctx)
    {
        var seen = new HashSet<string>();
        foreach (var n in nodes)
        {
            if (!seen.Add(n.Name))
                throw ctx.Fail(n.Path, null, $"two objects under '{(parentPath.Length == 0 ? "(top level)" : parentPath)}' share the name '{n.Name}'");
            CheckUniqueSiblings(n.Children, n.Path, ctx);
        }
    }

    private static BehaviorDef ParseBehavior(JsonElement b, NodeDef node, ParseContext ctx)
    {
        if (b.ValueKind != JsonValueKind.Object || !b.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw ctx.Fail(node.Path, null, "each behaviour needs a \"type\"");
        var typeName = typeEl.GetString()!;
        var type = BehaviorTypes.Resolve(typeName, out var problem)
            ?? throw ctx.Fail(node.Path, null, problem ?? $"unknown behaviour type '{typeName}'");
        if (type.GetConstructor(Type.EmptyTypes) is null)
            throw ctx.Fail(node.Path, null, $"behaviour type '{typeName}' has no constructor without arguments");
        var def = new BehaviorDef { Type = type };
        foreach (var prop in b.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "type": break;
                case "enabled":
                    if (prop.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        throw ctx.Fail(node.Path, null, $"{typeName}: \"enabled\" must be true or false");
                    def.Enabled = prop.Value.GetBoolean();
                    break;
                case "fields":
                    if (prop.Value.ValueKind != JsonValueKind.Object)
                        throw ctx.Fail(node.Path, null, $"{typeName}: \"fields\" must be an object");
                    foreach (var f in prop.Value.EnumerateObject())
                    {
                        var field = FindField(type, f.Name)
                            ?? throw ctx.Fail(node.Path, $"{typeName}.{f.Name}", "no such field");
                        ctx.PendingFields.Add((node, def, field, f.Value.Clone()));
                    }
                    break;
                default:
                    throw ctx.Fail(node.Path, null, $"{typeName}: unknown property \"{prop.Name}\" (expected type, enabled, fields)");
            }
        }
        return def;
    }

    private static readonly Dictionary<(Type, string), FieldInfo?> FieldCache = new();

    internal static FieldInfo? FindField(Type type, string name)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue((type, name), out var cached)) return cached;
            FieldInfo? found = null;
            for (var t = type; t is not null && found is null; t = t.BaseType)
            {
                var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                if (f is not null && !f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(SceneFieldAttribute))))
                    found = f;
            }
            FieldCache[(type, name)] = found;
            return found;
        }
    }

    // ---------------------------------------------------------------- values

    private static Func<Resolver, object?> CompileValue(JsonElement e, Type target, NodeDef node, string field, ParseContext ctx, List<NodeDef> roots)
    {
        var label = field;
        SceneFormatException Bad(string msg) => ctx.Fail(node.Path, label, msg);

        if (e.ValueKind == JsonValueKind.Null)
        {
            if (target.IsValueType && Nullable.GetUnderlyingType(target) is null) throw Bad("null is not allowed here");
            return _ => null;
        }
        if (target == typeof(SceneNode))
        {
            var d = ResolvePath(e, roots, Bad);
            return r => r.Node(d);
        }
        if (typeof(NodeBehavior).IsAssignableFrom(target))
        {
            var d = ResolvePath(e, roots, Bad);
            var index = d.Behaviors.FindIndex(b => target.IsAssignableFrom(b.Type));
            if (index < 0) throw Bad($"object '{d.Path}' has no {target.Name}");
            return r => r.Node(d).Behaviors[index];
        }
        if (target == typeof(OperationBinding))
            return CompileBinding(e, roots, Bad);
        if (target.IsArray)
        {
            var elemType = target.GetElementType()!;
            var items = ArrayItems(e, Bad).Select((x, i) => CompileValue(x, elemType, node, $"{field}[{i}]", ctx, roots)).ToArray();
            return r =>
            {
                var arr = Array.CreateInstance(elemType, items.Length);
                for (var i = 0; i < items.Length; i++) arr.SetValue(items[i](r), i);
                return arr;
            };
        }
        if (target.IsGenericType && target.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elemType = target.GetGenericArguments()[0];
            var items = ArrayItems(e, Bad).Select((x, i) => CompileValue(x, elemType, node, $"{field}[{i}]", ctx, roots)).ToArray();
            return r =>
            {
                var list = (IList)Activator.CreateInstance(target)!;
                foreach (var item in items) list.Add(item(r));
                return list;
            };
        }
        var constant = ConvertConstant(e, target, ctx, Bad);
        return _ => constant;
    }

    private static IEnumerable<JsonElement> ArrayItems(JsonElement e, Func<string, SceneFormatException> bad) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray().ToArray() : throw bad("expected an array");

    private static NodeDef ResolvePath(JsonElement e, List<NodeDef> roots, Func<string, SceneFormatException> bad)
    {
        if (e.ValueKind != JsonValueKind.String) throw bad("expected the path of an object, such as \"Canvas/Panel\"");
        var path = e.GetString()!;
        var parts = path.Split('/');
        var level = roots;
        NodeDef? found = null;
        foreach (var p in parts)
        {
            found = level.FirstOrDefault(n => n.Name == p);
            if (found is null) throw bad($"no object at path '{path}'");
            level = found.Children;
        }
        return found!;
    }

    private static Func<Resolver, object?> CompileBinding(JsonElement e, List<NodeDef> roots, Func<string, SceneFormatException> bad)
    {
        if (e.ValueKind != JsonValueKind.Object) throw bad("a binding is an object with target, behavior, op and optional arg");
        if (!e.TryGetProperty("target", out var targetEl)) throw bad("a binding needs a \"target\"");
        var target = ResolvePath(targetEl, roots, bad);
        if (!e.TryGetProperty("behavior", out var behEl) || behEl.ValueKind != JsonValueKind.String) throw bad("a binding needs a \"behavior\"");
        var behName = behEl.GetString()!;
        var bdef = target.Behaviors.FirstOrDefault(b => b.Type.Name == behName || b.Type.FullName == behName)
            ?? throw bad($"object '{target.Path}' has no behaviour '{behName}'");
        if (!e.TryGetProperty("op", out var opEl) || opEl.ValueKind != JsonValueKind.String) throw bad("a binding needs an \"op\"");
        var op = opEl.GetString()!;
        object? arg = null;
        if (e.TryGetProperty("arg", out var argEl))
        {
            arg = argEl.ValueKind switch
            {
                JsonValueKind.Number when argEl.TryGetInt32(out var i) => i,
                JsonValueKind.String => argEl.GetString(),
                JsonValueKind.Null => null,
                _ => throw bad("a binding's \"arg\" must be a whole number or a text"),
            };
        }
        var method = OperationBinding.FindMethod(bdef.Type, op, arg?.GetType())
            ?? throw bad($"{bdef.Type.Name} has no public operation {op}({(arg is null ? "" : arg is int ? "int" : "text")})");
        var type = bdef.Type;
        return r => new OperationBinding(r.Node(target), type, method, arg);
    }

    private static object? ConvertConstant(JsonElement e, Type target, ParseContext ctx, Func<string, SceneFormatException> bad)
    {
        var custom = SceneValueConverters.Find(target);
        if (custom is not null)
        {
            try { return custom(e, ctx.Values); }
            catch (Exception ex) when (ex is not SceneFormatException) { throw bad(ex.Message); }
        }
        var t = Nullable.GetUnderlyingType(target) ?? target;
        try
        {
            if (t == typeof(string))
                return e.ValueKind == JsonValueKind.String ? e.GetString() : throw bad("expected a text");
            if (t == typeof(bool))
                return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw bad("expected true or false");
            if (t == typeof(int))
                return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw bad("expected a whole number");
            if (t == typeof(long))
                return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) ? l : throw bad("expected a whole number");
            if (t == typeof(float))
                return e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw bad("expected a number");
            if (t == typeof(double))
                return e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw bad("expected a number");
            if (t == typeof(Rgba))
            {
                if (e.ValueKind == JsonValueKind.String && HtmlColor.TryParse(e.GetString(), out var c)) return c;
                if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 4)
                {
                    var a = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
                    return new Rgba(a[0], a[1], a[2], a[3]);
                }
                throw bad("expected a colour such as \"#1e90ff\" or [r, g, b, a]");
            }
            if (t == typeof(Vector2))
            {
                if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2)
                {
                    var a = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
                    return new Vector2(a[0], a[1]);
                }
                throw bad("expected [x, y]");
            }
            if (t.IsEnum)
            {
                if (e.ValueKind == JsonValueKind.String && Enum.TryParse(t, e.GetString(), ignoreCase: false, out var v) && Enum.IsDefined(t, v!))
                    return v;
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && Enum.IsDefined(t, n))
                    return Enum.ToObject(t, n);
                throw bad($"expected one of {string.Join(", ", Enum.GetNames(t))}");
            }
        }
        catch (FormatException) { throw bad("the number is out of range"); }
        catch (InvalidOperationException) { throw bad("the value has the wrong kind"); }
        throw bad($"fields of type {target.Name} cannot be set from a scene file");
    }
}
