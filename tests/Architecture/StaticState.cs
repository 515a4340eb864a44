using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Glimmerkin.Tests.Architecture;

/// <summary>
/// The static fields of a compiled module that hold state shared by every run in the process:
/// fields that are not <c>readonly</c> (a static auto-property's too), and <c>readonly</c> ones
/// whose value can still change: a mutable collection, a lock (which only ever guards a store), a
/// string builder, a random source, an array some method writes to after the type is set up, or a
/// class of ours (in any of our assemblies) with a field that is not <c>readonly</c> or holds such a value. Constants
/// and the caches the compiler makes (lambda caches, generated regular expressions) are left out.
/// Read from metadata and IL, so no static constructor runs.
/// </summary>
public static class StaticState
{
    private static readonly string[] MutableTypes =
    [
        "System.Collections.Generic.Dictionary`2", "System.Collections.Generic.List`1", "System.Collections.Generic.HashSet`1",
        "System.Collections.Generic.Queue`1", "System.Collections.Generic.Stack`1", "System.Collections.Generic.LinkedList`1",
        "System.Collections.Generic.SortedDictionary`2", "System.Collections.Generic.SortedList`2", "System.Collections.Generic.SortedSet`1",
        "System.Collections.Generic.PriorityQueue`2", "System.Collections.Generic.IList`1", "System.Collections.Generic.ICollection`1",
        "System.Collections.Generic.IDictionary`2", "System.Collections.Generic.ISet`1",
        "System.Collections.ArrayList", "System.Collections.Hashtable",
        "System.Threading.Lock", "System.Text.StringBuilder", "System.Random",
    ];

    /// <summary>One line per field of <paramref name="module"/> that holds process-wide state: "Type.Field: why".</summary>
    public static List<string> Faults(ModuleDefinition module)
    {
        var faults = new List<string>();
        foreach (var type in module.GetTypes())
        {
            if (IsGenerated(type)) continue;
            foreach (var field in type.Fields)
            {
                if (!field.IsStatic || field.IsLiteral || IsGeneratedField(field)) continue;
                if (Why(field, module) is string why) faults.Add($"{CompiledReferences.NameOf(type)}.{ShownName(field)}: {why}");
            }
        }
        return faults;
    }

    private static string? Why(FieldDefinition field, ModuleDefinition module)
    {
        if (!field.IsInitOnly) return "not readonly";
        var fieldType = field.FieldType;
        if (fieldType.IsArray) return WritesTo(field, module) is string writer ? $"an array written by {writer}" : null;
        return MutableValue(fieldType, []) is string what ? what : null;
    }

    /// <summary>Why a value of <paramref name="type"/> can change, or null when it cannot.</summary>
    private static string? MutableValue(TypeReference type, HashSet<string> seen)
    {
        var name = type.GetElementType().FullName;
        if (MutableTypes.Contains(name)) return $"a {type.Name.Split('`')[0]}, which changes";
        if (type.IsArray || type.IsValueType || type.IsGenericParameter) return null;
        // Our own classes, in any of our assemblies, are looked into; the runtime's are judged by name above.
        if (!CompiledReferences.NamespaceOf(type).StartsWith(LayerRules.Root, StringComparison.Ordinal)) return null;
        var definition = Resolve(type);
        if (definition is null || !IsOurs(definition) || !seen.Add(definition.FullName)) return null;
        foreach (var t in Family(definition))
            foreach (var f in t.Fields)
            {
                if (f.IsStatic || f.IsLiteral) continue;
                if (!f.IsInitOnly) return $"a {definition.Name}, whose {ShownName(f)} changes";
                if (f.FieldType.IsArray) continue;
                if (MutableValue(f.FieldType, seen) is string inner) return $"a {definition.Name}, whose {ShownName(f)} is {inner}";
            }
        return null;
    }

    /// <summary>The type and its bases that are ours.</summary>
    private static IEnumerable<TypeDefinition> Family(TypeDefinition type)
    {
        for (var t = type; t is not null && IsOurs(t);
             t = t.BaseType is { } b && CompiledReferences.NamespaceOf(b).StartsWith(LayerRules.Root, StringComparison.Ordinal) ? Resolve(b) : null)
            yield return t;
    }

    private static bool IsOurs(TypeDefinition type) => CompiledReferences.NamespaceOf(type).StartsWith(LayerRules.Root, StringComparison.Ordinal);

    private static TypeDefinition? Resolve(TypeReference type)
    {
        try
        {
            return type.Resolve();
        }
        catch (AssemblyResolutionException)
        {
            return null;
        }
    }

    /// <summary>The first method (outside its type's static constructor) that stores into the array <paramref name="field"/> holds.</summary>
    private static string? WritesTo(FieldDefinition field, ModuleDefinition module)
    {
        foreach (var type in module.GetTypes())
            foreach (var method in type.Methods)
            {
                if (!method.HasBody || method.IsConstructor && method.IsStatic && method.DeclaringType == field.DeclaringType) continue;
                var code = method.Body.Instructions;
                for (var i = 0; i < code.Count; i++)
                    if (code[i].OpCode.Code == Code.Ldsfld && code[i].Operand is FieldReference r && r.Resolve() == field
                        && Writes(code, i))
                        return $"{CompiledReferences.NameOf(type)}.{method.Name}";
            }
        return null;
    }

    /// <summary>Whether the instruction that takes the array <paramref name="load"/> pushed stores into it, or hands it on to be written.</summary>
    private static bool Writes(IList<Instruction> code, int load)
    {
        // Follow the stack from just above the array to the instruction that pops it.
        var depth = 1;
        for (var i = load + 1; i < code.Count && i < load + 64; i++)
        {
            var op = code[i].OpCode;
            var pops = Pops(code[i]);
            if (pops < 0) return false;
            if (depth - pops <= 0)
            {
                var position = pops - depth; // the array's place among the popped operands, first = 0
                return op.Code switch
                {
                    Code.Stelem_Any or Code.Stelem_I or Code.Stelem_I1 or Code.Stelem_I2 or Code.Stelem_I4 or Code.Stelem_I8
                        or Code.Stelem_R4 or Code.Stelem_R8 or Code.Stelem_Ref => position == 0,
                    Code.Ldelema => position == 0 && code[i].Previous?.OpCode.Code != Code.Readonly,
                    // Copied (and then written through either copy) or stored elsewhere: taken as written only
                    // when copied; a table stored in a local or a field (a foreach, an iterator) is read.
                    Code.Dup => true,
                    Code.Call or Code.Callvirt or Code.Newobj => HandsOnToWrite((MethodReference)code[i].Operand),
                    _ => false,
                };
            }
            depth = depth - pops + Pushes(code[i]);
            if (op.FlowControl is FlowControl.Branch or FlowControl.Cond_Branch or FlowControl.Return or FlowControl.Throw) return false;
        }
        return false;
    }

    private static readonly string[] ArrayWriters = ["Sort", "Reverse", "Fill", "Clear", "Copy", "ConstrainedCopy", "Resize", "SetValue", "Initialize"];

    /// <summary>Calls that write into an array they are handed (Array.Fill, ...), or give a writable view of it (AsSpan, a Span).</summary>
    private static bool HandsOnToWrite(MethodReference method)
    {
        var owner = method.DeclaringType.GetElementType().FullName;
        return owner == "System.Array" ? ArrayWriters.Contains(method.Name)
            : owner is "System.MemoryExtensions" or "System.Span`1"
                or "System.Runtime.InteropServices.MemoryMarshal" or "System.Runtime.InteropServices.CollectionsMarshal";
    }

    private static int Pops(Instruction i)
    {
        var op = i.OpCode;
        switch (op.StackBehaviourPop)
        {
            case StackBehaviour.Pop0: return 0;
            case StackBehaviour.Pop1 or StackBehaviour.Popi or StackBehaviour.Popref: return 1;
            case StackBehaviour.Pop1_pop1 or StackBehaviour.Popi_pop1 or StackBehaviour.Popi_popi or StackBehaviour.Popi_popi8
                or StackBehaviour.Popi_popr4 or StackBehaviour.Popi_popr8 or StackBehaviour.Popref_pop1 or StackBehaviour.Popref_popi:
                return 2;
            case StackBehaviour.Popi_popi_popi or StackBehaviour.Popref_popi_popi or StackBehaviour.Popref_popi_popi8
                or StackBehaviour.Popref_popi_popr4 or StackBehaviour.Popref_popi_popr8 or StackBehaviour.Popref_popi_popref:
                return 3;
            case StackBehaviour.Varpop when i.Operand is MethodReference m:
                return m.Parameters.Count + (m.HasThis && op.Code != Code.Newobj ? 1 : 0);
            default: return -1;
        }
    }

    private static int Pushes(Instruction i) => i.OpCode.StackBehaviourPush switch
    {
        StackBehaviour.Push0 => 0,
        StackBehaviour.Push1_push1 => 2,
        StackBehaviour.Varpush => i.Operand is MethodReference m && m.ReturnType.FullName != "System.Void" ? 1 : 0,
        _ => 1,
    };

    private static bool IsGenerated(TypeDefinition type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.Name.Contains('<') || t.CustomAttributes.Any(a => a.AttributeType.Name == "CompilerGeneratedAttribute")) return true;
        return false;
    }

    /// <summary>Compiler-made fields, but not the backing field of a static auto-property: that one is the property's state.</summary>
    private static bool IsGeneratedField(FieldDefinition field) =>
        !IsBackingField(field) && (field.Name.Contains('<') || field.CustomAttributes.Any(a => a.AttributeType.Name == "CompilerGeneratedAttribute"));

    private static bool IsBackingField(FieldDefinition field) => field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal);

    private static string ShownName(FieldDefinition field) =>
        IsBackingField(field) ? field.Name[1..field.Name.IndexOf('>')] : field.Name;
}
