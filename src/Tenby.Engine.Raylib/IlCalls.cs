using System.Buffers.Binary;
using System.Reflection;
using System.Reflection.Emit;

namespace Tenby.Engine.Raylib;

/// <summary>
/// Reads the methods a method's body names (calls, constructions, function pointers), resolved in the method's
/// own generic arguments, so a method of a constructed type names the methods of constructed types it calls.
/// One reader for one walk: a token read once outside generic code is not read again.
/// </summary>
internal sealed class IlCalls
{
    private readonly OpCode[] _oneByte = new OpCode[256], _twoByte = new OpCode[256];
    private readonly HashSet<(Module, int)> _tokens = new();

    public IlCalls()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)field.GetValue(null)!;
            ushort value = (ushort)op.Value;
            if (op.Size == 1) _oneByte[value & 0xFF] = op;
            else _twoByte[value & 0xFF] = op;
        }
    }

    /// <summary>Adds to <paramref name="called"/> what the method's body names; a method without a body names nothing.</summary>
    public void Read(MethodBase method, List<MethodBase> called)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is not OutOfMemoryException) { return; }
        if (il == null) return;
        var typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int at = 0; at < il.Length;)
        {
            var op = il[at] == 0xFE && at + 1 < il.Length ? _twoByte[il[++at]] : _oneByte[il[at]];
            at++;
            if (op.OperandType == OperandType.InlineMethod && at + 4 <= il.Length)
            {
                int token = BinaryPrimitives.ReadInt32LittleEndian(il.AsSpan(at));
                // outside generic code a token names the same method wherever it is met
                if (typeArgs != null || methodArgs != null || _tokens.Add((method.Module, token)))
                {
                    MethodBase? callee;
                    try { callee = method.Module.ResolveMethod(token, typeArgs, methodArgs); }
                    catch (Exception e) when (e is not OutOfMemoryException) { callee = null; }
                    if (callee != null) called.Add(callee);
                }
            }
            at += Math.Max(0, OperandSize(op.OperandType, il, at));
        }
    }

    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch when at + 4 <= il.Length => 4 + 4 * BinaryPrimitives.ReadInt32LittleEndian(il.AsSpan(at)),
        _ => 4,
    };
}
