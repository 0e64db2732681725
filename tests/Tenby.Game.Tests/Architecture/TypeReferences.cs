/*
 * Collects the types that one type depends on, from its metadata and from the instruction bytes of
 * its methods. Of walks the declared members and passes each type to its local Add, which reduces
 * it to plain definitions. For method bodies it relies on BodyMembers, which decodes one
 * instruction at a time and yields the members that the tokens name. OperandSize keeps that
 * decoding aligned: a wrong length would make operand bytes read as opcodes.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Tenby.Game.Tests.Architecture;

/// <summary>
/// The types a compiled type names: its base type, interfaces, fields, properties, method signatures, attributes
/// and every type, method and field its method bodies use (read from the IL), generic arguments included.
/// </summary>
public static class TypeReferences
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them; the base type itself
    /// is still added by Of.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                     BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the signed 16-bit value, so two-byte opcodes have negative keys: ceq is 0xFE01,
    /// which is -511.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    public static HashSet<Type> Of(Type type)
    {
        var found = new HashSet<Type>();
        // Unwraps before storing: arrays, by-refs and pointers become their element type, and a
        // constructed generic becomes its definition plus its arguments. Dictionary<string,
        // World[]> thus adds Dictionary<,>, string and World. Generic parameters are dropped
        // because they name no type of their own.
        void Add(Type? t)
        {
            if (t == null) return;
            if (t.HasElementType) { Add(t.GetElementType()); return; }
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                Add(t.GetGenericTypeDefinition());
                foreach (var a in t.GetGenericArguments()) Add(a);
                return;
            }
            if (t.IsGenericParameter) return;
            found.Add(t);
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var a in type.GetCustomAttributesData()) Add(a.AttributeType);
        foreach (var f in type.GetFields(All)) Add(f.FieldType);
        foreach (var p in type.GetProperties(All)) Add(p.PropertyType);
        foreach (var e in type.GetEvents(All)) Add(e.EventHandlerType);
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            // Abstract and extern methods have no body, but their signature has been added by now.
            var body = m.GetMethodBody();
            if (body == null) continue;
            foreach (var l in body.LocalVariables) Add(l.LocalType);
            foreach (var member in BodyMembers(m, body.GetILAsByteArray() ?? Array.Empty<byte>()))
            {
                switch (member)
                {
                    case Type t: Add(t); break;
                    case MethodBase callee:
                        Add(callee.DeclaringType);
                        if (callee is MethodInfo cm) Add(cm.ReturnType);
                        foreach (var p in callee.GetParameters()) Add(p.ParameterType);
                        if (callee.IsGenericMethod) foreach (var a in callee.GetGenericArguments()) Add(a);
                        break;
                    case FieldInfo field: Add(field.DeclaringType); Add(field.FieldType); break;
                }
            }
        }
        return found;
    }

    private static IEnumerable<MemberInfo> BodyMembers(MethodBase method, byte[] il)
    {
        var module = method.Module;
        // Tokens inside generic code may refer to type parameters, and ResolveMember needs the
        // arguments in scope to resolve them.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i++];
            // 0xFE opens a two-byte opcode. The cast back to short gives the negative key that the
            // table uses.
            if (value == 0xFE) value = (short)(0xFE00 | il[i++]);
            // Without a known opcode the operand length is unknown too, so the walk ends here and
            // keeps what it has already yielded.
            if (!OpCodesByValue.TryGetValue(value, out var op)) yield break;
            int size = OperandSize(op, il, i);
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                MemberInfo? member = null;
                // A token that cannot be resolved is passed over; i still moves on by the operand
                // size, so the next instruction is read correctly.
                try { member = module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                catch (ArgumentException) { }
                if (member != null) yield return member;
            }
            i += size;
        }
    }

    /// <summary>
    /// A switch operand is a 4-byte count followed by that many 4-byte targets, so three targets
    /// take 4 + 4 * 3 = 16 bytes. The default covers tokens, 32-bit numbers and long branches.
    /// </summary>
    private static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };
}
