using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Glimmerkin.Tests.Architecture;

/// <summary>
/// Every type a compiled module's own types refer to, read from its metadata and IL: base types,
/// interfaces, fields, properties, events, method signatures and overrides, generic arguments and
/// constraints, custom attributes (their <c>typeof</c> arguments included), locals, catch clauses and
/// every instruction operand that names a type, a field, a method or a call site. What the source
/// said (a full name, a name relative to an outer namespace, a global using, an alias) no longer
/// matters here: each reference is the type the compiler bound.
/// </summary>
public static class CompiledReferences
{
    /// <summary>Each type defined in <paramref name="module"/> (nested ones included) with each type it refers to.</summary>
    public static IEnumerable<(TypeDefinition User, TypeReference Used)> Of(ModuleDefinition module)
    {
        foreach (var type in module.GetTypes())
            foreach (var used in Of(type))
                yield return (type, used);
    }

    /// <summary>The namespace a type lives in: that of the outermost type it is nested in.</summary>
    public static string NamespaceOf(TypeReference type)
    {
        while (type.DeclaringType is not null) type = type.DeclaringType;
        return type.Namespace;
    }

    /// <summary>
    /// The type a reader would name for <paramref name="type"/>: closures, iterators, async state
    /// machines and lambda caches the compiler nests in a type stand for that type.
    /// </summary>
    public static TypeReference Owner(TypeDefinition type)
    {
        while (type.DeclaringType is not null && IsGenerated(type)) type = type.DeclaringType;
        return type;
    }

    /// <summary>A type name readable in a message: nested types joined with '+', generic arity kept.</summary>
    public static string NameOf(TypeReference type) => type.FullName.Replace('/', '+');

    private static bool IsGenerated(TypeDefinition type) =>
        type.Name.StartsWith('<')
        || type.CustomAttributes.Any(a => a.AttributeType.FullName == "System.Runtime.CompilerServices.CompilerGeneratedAttribute");

    /// <summary>Each type <paramref name="type"/> itself refers to (not those of the types nested in it).</summary>
    public static IEnumerable<TypeReference> Of(TypeDefinition type)
    {
        var found = new List<TypeReference>();
        Add(found, type.BaseType);
        foreach (var i in type.Interfaces)
        {
            Add(found, i.InterfaceType);
            AddAttributes(found, i.CustomAttributes);
        }
        AddAttributes(found, type.CustomAttributes);
        AddGenericParameters(found, type.GenericParameters);
        foreach (var f in type.Fields)
        {
            Add(found, f.FieldType);
            AddAttributes(found, f.CustomAttributes);
        }
        foreach (var p in type.Properties)
        {
            Add(found, p.PropertyType);
            foreach (var parameter in p.Parameters) Add(found, parameter.ParameterType);
            AddAttributes(found, p.CustomAttributes);
        }
        foreach (var e in type.Events)
        {
            Add(found, e.EventType);
            AddAttributes(found, e.CustomAttributes);
        }
        foreach (var m in type.Methods) AddMethod(found, m);
        return found;
    }

    private static void AddMethod(List<TypeReference> found, MethodDefinition method)
    {
        Add(found, method.ReturnType);
        AddAttributes(found, method.MethodReturnType.CustomAttributes);
        foreach (var p in method.Parameters)
        {
            Add(found, p.ParameterType);
            AddAttributes(found, p.CustomAttributes);
        }
        AddAttributes(found, method.CustomAttributes);
        AddGenericParameters(found, method.GenericParameters);
        foreach (var o in method.Overrides) Add(found, o);
        if (!method.HasBody) return;
        foreach (var v in method.Body.Variables) Add(found, v.VariableType);
        foreach (var h in method.Body.ExceptionHandlers) Add(found, h.CatchType);
        foreach (var instruction in method.Body.Instructions)
        {
            switch (instruction.Operand)
            {
                case TypeReference t: Add(found, t); break;
                case MethodReference m: Add(found, m); break;
                case FieldReference f: Add(found, f); break;
                case CallSite c: AddSignature(found, c.ReturnType, c.Parameters); break;
            }
        }
    }

    private static void AddGenericParameters(List<TypeReference> found, IEnumerable<GenericParameter> parameters)
    {
        foreach (var gp in parameters)
        {
            AddAttributes(found, gp.CustomAttributes);
            foreach (var c in gp.Constraints)
            {
                Add(found, c.ConstraintType);
                AddAttributes(found, c.CustomAttributes);
            }
        }
    }

    private static void AddAttributes(List<TypeReference> found, IEnumerable<CustomAttribute> attributes)
    {
        foreach (var a in attributes)
        {
            Add(found, a.Constructor);
            foreach (var arg in a.ConstructorArguments) AddArgument(found, arg);
            foreach (var named in a.Fields.Concat(a.Properties)) AddArgument(found, named.Argument);
        }
    }

    private static void AddArgument(List<TypeReference> found, CustomAttributeArgument argument)
    {
        Add(found, argument.Type);
        switch (argument.Value)
        {
            case TypeReference t: Add(found, t); break;
            case CustomAttributeArgument boxed: AddArgument(found, boxed); break;
            case CustomAttributeArgument[] items:
                foreach (var item in items) AddArgument(found, item);
                break;
        }
    }

    private static void Add(List<TypeReference> found, MethodReference method)
    {
        Add(found, method.DeclaringType);
        if (method is GenericInstanceMethod generic)
        {
            foreach (var a in generic.GenericArguments) Add(found, a);
            method = generic.ElementMethod;
        }
        AddSignature(found, method.ReturnType, method.Parameters);
    }

    private static void Add(List<TypeReference> found, FieldReference field)
    {
        Add(found, field.DeclaringType);
        Add(found, field.FieldType);
    }

    private static void AddSignature(List<TypeReference> found, TypeReference returnType, IEnumerable<ParameterDefinition> parameters)
    {
        Add(found, returnType);
        foreach (var p in parameters) Add(found, p.ParameterType);
    }

    /// <summary>A type and every type it is built from: generic arguments, array, pointer and by-ref elements, modifiers, function pointer signatures.</summary>
    private static void Add(List<TypeReference> found, TypeReference? type)
    {
        switch (type)
        {
            case null or GenericParameter: return;
            case GenericInstanceType generic:
                Add(found, generic.ElementType);
                foreach (var a in generic.GenericArguments) Add(found, a);
                return;
            case IModifierType modified:
                Add(found, modified.ModifierType);
                Add(found, modified.ElementType);
                return;
            case FunctionPointerType pointer:
                AddSignature(found, pointer.ReturnType, pointer.Parameters);
                return;
            case TypeSpecification composed:
                Add(found, composed.ElementType);
                return;
            default:
                found.Add(type);
                return;
        }
    }
}
