using System.Numerics;
using System.Text.Json;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// A scene file, parsed and checked once: its object tree, each object's behaviours with
/// their field values, and references between objects. <see cref="Instantiate"/> builds a
/// fresh node tree from it for every load.
/// </summary>
public sealed class SceneDefinition
{
    private readonly Tree _tree;

    // What StartingValuesOf picks from.
    private readonly List<object> _selfReadValues;

    // Null when the file leaves no colour to the theme.
    private readonly List<SceneColorRole>? _colorRoles;

    private SceneDefinition(string name, Tree tree, SceneParseContext ctx)
    {
        Name = name;
        _tree = tree;
        _colorRoles = ctx.ColorRoles;
        _selfReadValues = ctx.SelfReadValues;
    }

    public string Name { get; }
    public int ObjectCount => _tree.InFileOrder.Count;

    /// <summary>The colour fields the file leaves to the app's theme, by object path.</summary>
    public IReadOnlyList<SceneColorRole> ColorRoles => _colorRoles ?? (IReadOnlyList<SceneColorRole>)Array.Empty<SceneColorRole>();

    /// <summary>
    /// The distinct values of type <typeparamref name="T"/>, read by the type itself
    /// (<see cref="ISceneValue{TSelf}"/>), that fields of the scene's live objects hold as it
    /// starts (each on its own, not the items of a list), in file order: the pictures the scene
    /// shows as it opens, for one, so a window can get them ready before the scene loads.
    /// </summary>
    public IReadOnlyList<T> StartingValuesOf<T>() where T : class, ISceneValue<T> =>
        _selfReadValues.OfType<T>().Distinct().ToList();

    /// <summary>Parses and checks a scene file; any fault throws one message naming file, object and field.</summary>
    public static SceneDefinition Parse(string name, string json, string fileLabel, string assetsFolder, BehaviorRegistry behaviors) =>
        Parse(name, json, fileLabel, assetsFolder, new SceneTemplates(assetsFolder), behaviors);

    /// <summary>Parses a scene file whose objects may include the templates of <paramref name="templates"/> and name the behaviours of <paramref name="behaviors"/>.</summary>
    public static SceneDefinition Parse(string name, string json, string fileLabel, string assetsFolder, SceneTemplates templates, BehaviorRegistry behaviors)
    {
        JsonDocument doc;
        try
        {
            doc = JsonText.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new SceneFormatException($"{fileLabel}: not valid JSON: {e.Message}");
        }
        using (doc)
        {
            var ctx = new SceneParseContext(fileLabel, new SceneValueContext(assetsFolder, fileLabel), templates, behaviors);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                throw new SceneFormatException($"{fileLabel}: the file must be an object with an \"objects\" array");
            var roots = SceneReader.ReadAll(objects, ctx);
            for (var i = 0; i < roots.Count; i++) roots[i].PlaceUnder("");
            CheckUniqueSiblings(roots, "", ctx);
            // Values are compiled after the tree is known, so references can point anywhere in the file.
            var tree = new Tree(roots);
            for (var i = 0; i < roots.Count; i++) CompileTree(roots[i], parentLive: true, ctx, tree);
            var definition = new SceneDefinition(name, tree, ctx);
            definition.RunChecks(ctx);
            return definition;
        }
    }

    /// <summary>Builds a new, unattached node tree. Constructors run here; no life-cycle call is made.</summary>
    public List<SceneNode> Instantiate()
    {
        // The nodes in file order, as the tree lists the objects: a reference finds its node by the object's place.
        var objects = _tree.InFileOrder;
        var nodes = new List<SceneNode>(objects.Count);
        var result = new List<SceneNode>(_tree.Roots.Count);
        var roots = _tree.Roots;
        for (var i = 0; i < roots.Count; i++) result.Add(Build(roots[i], nodes));
        for (var n = 0; n < objects.Count; n++)
        {
            var def = objects[n];
            var node = nodes[n];
            for (var i = 0; i < def.Behaviors.Count; i++)
            {
                var bdef = def.Behaviors[i];
                var b = node.Behaviors[i];
                for (var f = 0; f < bdef.Fields.Count; f++) bdef.Fields[f].Field.Set(b, bdef.Fields[f].Value(nodes));
            }
        }
        return result;
    }

    /// <summary>Builds the tree once and asks every <see cref="ISceneCheck"/> behaviour about its fields.</summary>
    private void RunChecks(SceneParseContext ctx)
    {
        var roots = Instantiate();
        for (var i = 0; i < roots.Count; i++) RunChecks(roots[i], ctx);
    }

    // Each node before the nodes under it, by a recursive walk with index loops: a sequence of
    // the nodes would set up an iterator and enumerator types at every start.
    private static void RunChecks(SceneNode node, SceneParseContext ctx)
    {
        var behaviors = node.Behaviors;
        for (var i = 0; i < behaviors.Count; i++)
            if (behaviors[i] is ISceneCheck check) RunCheck(node, behaviors[i], check, ctx);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) RunChecks(children[i], ctx);
    }

    private static void RunCheck(SceneNode node, NodeBehavior b, ISceneCheck check, SceneParseContext ctx)
    {
        foreach (var (field, reason) in check.CheckScene())
            throw ctx.Fail(node.Path, $"{b.GetType().Name}.{field}", reason);
    }

    /// <summary>The node of <paramref name="def"/> and those under it, each added to <paramref name="nodes"/> before its children.</summary>
    private static SceneNode Build(SceneObjectDef def, List<SceneNode> nodes)
    {
        var node = new SceneNode(def.Name);
        if (!def.Active) node.SetActive(false);
        nodes.Add(node);
        for (var i = 0; i < def.Behaviors.Count; i++)
        {
            var bdef = def.Behaviors[i];
            var b = bdef.Class.Create();
            if (!bdef.Enabled) b.Enabled = false;
            node.AddBehaviorUnattached(b);
        }
        for (var i = 0; i < def.Children.Count; i++) node.AddChildUnattached(Build(def.Children[i], nodes));
        return node;
    }

    /// <summary>
    /// A parsed scene's objects: the top ones, and all of them in file order (each before its
    /// children), which is the order <see cref="Instantiate"/> makes their nodes in. A reference
    /// to an object is compiled to the object's place in that order, so a load finds the node it
    /// means in the list of nodes it made, with no map of objects to nodes (a start then sets up
    /// no dictionary types of the scene's objects).
    /// </summary>
    private sealed class Tree
    {
        // How many places each object's subtree takes in file order, itself included: an object's
        // children start at the place after it, each the size of its own subtree after the last.
        private readonly int[] _sizes;

        public Tree(PlainList<SceneObjectDef> roots)
        {
            Roots = roots;
            for (var i = 0; i < roots.Count; i++) AddInFileOrder(roots[i]);
            _sizes = new int[InFileOrder.Count];
            var at = 0;
            for (var i = 0; i < roots.Count; i++) at += Measure(roots[i], at);
        }

        public PlainList<SceneObjectDef> Roots { get; }
        public PlainList<SceneObjectDef> InFileOrder { get; } = new();

        private void AddInFileOrder(SceneObjectDef def)
        {
            InFileOrder.Add(def);
            for (var i = 0; i < def.Children.Count; i++) AddInFileOrder(def.Children[i]);
        }

        private int Measure(SceneObjectDef def, int at)
        {
            var size = 1;
            for (var i = 0; i < def.Children.Count; i++) size += Measure(def.Children[i], at + size);
            _sizes[at] = size;
            return size;
        }

        /// <summary>The place of the object the names lead to from the top, each a child of the last (the first of that name); -1 when there is none.</summary>
        public int PlaceAt(List<string> names)
        {
            var found = -1;
            var from = 0;
            var end = InFileOrder.Count;
            foreach (var name in names)
            {
                found = -1;
                for (var i = from; i < end; i += _sizes[i])
                {
                    if (InFileOrder[i].Name != name) continue;
                    found = i;
                    break;
                }
                if (found < 0) return -1;
                from = found + 1;
                end = found + _sizes[found];
            }
            return found;
        }
    }

    /// <summary>
    /// Compiles the fields of <paramref name="node"/>, then of the objects under it, in file order
    /// (each object before its children). An object is live at the start when it starts active
    /// under a parent that is. A recursive walk, not a sequence of the objects with a set of the
    /// live ones: the start sets up no iterator or set types of the scene's objects for it.
    /// </summary>
    private static void CompileTree(SceneObjectDef node, bool parentLive, SceneParseContext ctx, Tree tree)
    {
        var live = parentLive && node.Active;
        for (var b = 0; b < node.Behaviors.Count; b++)
        {
            var behavior = node.Behaviors[b];
            for (var w = 0; w < behavior.Written.Count; w++)
            {
                var written = behavior.Written[w];
                var field = written.Field;
                var readBefore = ctx.SelfReadValues.Count;
                CompileField(node, behavior, field, written.Value, written.Origin, ctx, tree);
                // Kept: a field's own value in an enabled behaviour of an object live at the start, what the
                // scene shows as it opens; a list's items are picked from later.
                if (field.Shape.Items is not null || !behavior.Enabled || !live)
                    ctx.SelfReadValues.RemoveRange(readBefore, ctx.SelfReadValues.Count - readBefore);
            }
        }
        for (var i = 0; i < node.Children.Count; i++) CompileTree(node.Children[i], live, ctx, tree);
    }

    private static void CheckUniqueSiblings(PlainList<SceneObjectDef> nodes, string parentPath, SceneParseContext ctx)
    {
        var seen = new HashSet<string>();
        for (var i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (!seen.Add(n.Name))
                throw ctx.Fail(n.Path, null, $"two objects under '{(parentPath.Length == 0 ? "(top level)" : parentPath)}' share the name '{n.Name}'");
            CheckUniqueSiblings(n.Children, n.Path, ctx);
        }
    }

    // ---------------------------------------------------------------- content files and colour roles

    private static void CompileField(SceneObjectDef node, SceneBehaviorDef behavior, SceneFieldSlot field, JsonElement value, string origin, SceneParseContext ctx, Tree tree)
    {
        var label = $"{behavior.Class.Name}.{field.Name}";
        if (SceneContent.IsReference(value))
        {
            CompileContentField(node, behavior, field, value, label, origin, ctx, tree);
            return;
        }
        if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("role", out var roleEl))
        {
            CompileColorRole(node, behavior, field, value, roleEl, label, origin, ctx);
            return;
        }
        behavior.Fields.Add(new(field, CompileValue(value, field.Shape, node, label, origin, ctx, tree)));
    }

    /// <summary>A role leaves the field at the behaviour's own default; the screen paints it when it starts.</summary>
    // A method of its own: a scene with no roles sets up no role types.
    private static void CompileColorRole(SceneObjectDef node, SceneBehaviorDef behavior, SceneFieldSlot field, JsonElement value, JsonElement roleEl, string label, string origin, SceneParseContext ctx)
    {
        var t = Nullable.GetUnderlyingType(field.Shape.Type) ?? field.Shape.Type;
        if (t != typeof(Rgba)) throw ctx.Fail(node.Path, label, "only a colour can be given a role", origin);
        var role = roleEl.ValueKind == JsonValueKind.String ? roleEl.GetString() : null;
        if (role is null || !SceneColorRole.Known.Contains(role) || JsonArrays.PropertyCount(value) != 1)
            throw ctx.Fail(node.Path, label, $"a colour role is {{\"role\": NAME}} with NAME one of {string.Join(", ", SceneColorRole.Known)}", origin);
        ctx.AddColorRole(new SceneColorRole(node.Path, behavior.Type, field.Name, role));
    }

    /// <summary>A field whose value is read from its content file; a fault in it names that file as where it was written.</summary>
    // A method of its own: the closure over the field's place is made only for such a field.
    private static void CompileContentField(SceneObjectDef node, SceneBehaviorDef behavior, SceneFieldSlot field, JsonElement value, string label, string origin, SceneParseContext ctx, Tree tree)
    {
        var content = SceneContent.Read(value, ctx.Values.AssetsFolder, reason => ctx.Fail(node.Path, label, reason, origin), out var file);
        behavior.Fields.Add(new(field, CompileValue(content, field.Shape, node, label, file, ctx, tree)));
    }

    // ---------------------------------------------------------------- values

    private static Func<List<SceneNode>, object?> CompileValue(JsonElement e, SceneValueShape shape, SceneObjectDef node, string field, string origin, SceneParseContext ctx, Tree tree)
    {
        var label = field;
        var target = shape.Type;
        SceneFormatException Bad(string msg) => ctx.Fail(node.Path, label, msg, origin);

        if (e.ValueKind == JsonValueKind.Null)
        {
            if (target.IsValueType && Nullable.GetUnderlyingType(target) is null) throw Bad("null is not allowed here");
            return _ => null;
        }
        if (target == typeof(SceneNode))
        {
            var at = ResolvePath(e, tree, node, Bad);
            return nodes => nodes[at];
        }
        if (typeof(NodeBehavior).IsAssignableFrom(target))
        {
            var at = ResolvePath(e, tree, node, Bad);
            var d = tree.InFileOrder[at];
            var index = IndexOfBehavior(d, target);
            if (index < 0) throw Bad($"object '{d.Path}' has no {target.Name}");
            return nodes => nodes[at].Behaviors[index];
        }
        if (target == typeof(OperationBinding))
            return CompileBinding(e, tree, node, Bad);
        if (shape is { Items: { } itemShape, Gather: { } gather })
        {
            // Arrays and lists: each item compiled on its own, gathered into a fresh collection per load.
            var elements = ArrayItems(e, Bad);
            var items = new Func<List<SceneNode>, object?>[elements.Length];
            for (var i = 0; i < elements.Length; i++) items[i] = CompileValue(elements[i], itemShape, node, $"{field}[{i}]", origin, ctx, tree);
            return nodes =>
            {
                var values = new object?[items.Length];
                for (var i = 0; i < items.Length; i++) values[i] = items[i](nodes);
                return gather(values);
            };
        }
        var constant = ConvertConstant(e, shape, ctx, Bad);
        return _ => constant;
    }

    /// <summary>Where the first behaviour of <paramref name="def"/> that is a <paramref name="type"/> is; -1 when none is.</summary>
    private static int IndexOfBehavior(SceneObjectDef def, Type type)
    {
        for (var i = 0; i < def.Behaviors.Count; i++)
            if (type.IsAssignableFrom(def.Behaviors[i].Type)) return i;
        return -1;
    }

    private static JsonElement[] ArrayItems(JsonElement e, Func<string, SceneFormatException> bad) =>
        e.ValueKind == JsonValueKind.Array ? JsonArrays.Items(e) : throw bad("expected an array");

    /// <summary>
    /// The place in file order of an object by its path from the top of the scene ("Canvas/Panel"),
    /// or relative to the object holding the field when it starts with "./" or "../" (templates
    /// refer to their own parts so).
    /// </summary>
    private static int ResolvePath(JsonElement e, Tree tree, SceneObjectDef from, Func<string, SceneFormatException> bad)
    {
        if (e.ValueKind != JsonValueKind.String) throw bad("expected the path of an object, such as \"Canvas/Panel\"");
        var path = e.GetString()!;
        var parts = new List<string>();
        if (path == "." || path.StartsWith("./", StringComparison.Ordinal) || path.StartsWith("../", StringComparison.Ordinal))
        {
            parts.AddRange(from.Path.Split('/'));
            foreach (var p in path.Split('/'))
            {
                if (p == ".") continue;
                if (p != "..") parts.Add(p);
                else if (parts.Count > 0) parts.RemoveAt(parts.Count - 1);
                else throw bad($"the path '{path}' leads above the top of the scene");
            }
        }
        else parts.AddRange(path.Split('/'));
        var at = tree.PlaceAt(parts);
        if (at < 0) throw bad($"no object at path '{path}'");
        return at;
    }

    private static Func<List<SceneNode>, object?> CompileBinding(JsonElement e, Tree tree, SceneObjectDef from, Func<string, SceneFormatException> bad)
    {
        if (e.ValueKind != JsonValueKind.Object) throw bad("a binding is an object with target, behavior, op and optional arg");
        if (!e.TryGetProperty("target", out var targetEl)) throw bad("a binding needs a \"target\"");
        var at = ResolvePath(targetEl, tree, from, bad);
        var target = tree.InFileOrder[at];
        if (!e.TryGetProperty("behavior", out var behEl) || behEl.ValueKind != JsonValueKind.String) throw bad("a binding needs a \"behavior\"");
        var behName = behEl.GetString()!;
        if (SceneReader.CountNamed(target.Behaviors, behName, out var named) == 0) throw bad($"object '{target.Path}' has no behaviour '{behName}'");
        var bdef = named!;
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
        var operation = bdef.Class.FindOperation(op, BehaviorOperation.ArgumentOf(arg) ?? OperationArgument.None, publicOnly: true)
            ?? throw bad($"{bdef.Class.Name} has no public operation {op}({(arg is null ? "" : arg is int ? "int" : "text")})");
        var behaviorClass = bdef.Class;
        return nodes => new OperationBinding(nodes[at], behaviorClass, operation, arg);
    }

    private static object? ConvertConstant(JsonElement e, SceneValueShape shape, SceneParseContext ctx, Func<string, SceneFormatException> bad)
    {
        var target = shape.Type;
        // A type that reads its own values (a picture from its path) is read by it, the same in every run.
        var custom = shape.Read;
        if (custom is not null)
        {
            try
            {
                var read = custom(e, ctx.Values);
                if (read is not null) ctx.SelfReadValues.Add(read);
                return read;
            }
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
                return ReadColor(e, bad);
            if (t == typeof(Vector2))
            {
                if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2)
                {
                    var a = JsonArrays.Singles(e);
                    return new Vector2(a[0], a[1]);
                }
                throw bad("expected [x, y]");
            }
            if (t.IsEnum)
            {
                if (e.ValueKind == JsonValueKind.String && shape.ValueNamed(e.GetString()) is { } declared)
                    return declared;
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

    /// <summary>
    /// A colour is written one way only, "#rrggbb" or "#rrggbbaa". A list of four channels, or the
    /// short "#rgb", is refused with the text to write instead where one can be worked out.
    /// </summary>
    private static Rgba ReadColor(JsonElement e, Func<string, SceneFormatException> bad)
    {
        const string form = "a colour is written \"#rrggbb\" or \"#rrggbbaa\" (hex digits, aa the opacity), such as \"#1e90ff\"";
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString();
            if (HtmlColor.TryParseLong(text, out var c)) return c;
            if (HtmlColor.TryParse(text, out var shortForm)) throw bad($"{form}: write \"{HtmlColor.ToHex(shortForm)}\"");
            throw bad(form);
        }
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4 && JsonArrays.AllNumbers(e))
        {
            var a = JsonArrays.Singles(e);
            if (AllChannels(a))
                throw bad($"{form}, not a list of channels: write \"{HtmlColor.ToHex(new Rgba(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f))}\"");
        }
        throw bad(form);
    }

    // A loop, not a query: a delegate type over the numbers would be set up for it at every start.
    private static bool AllChannels(float[] values)
    {
        foreach (var v in values)
            if (v is not (>= 0f and <= 1f)) return false;
        return true;
    }
}
