#nullable enable
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Reflection;
using System.Reflection.Emit;
using Microsoft.Build.Framework;
using Microsoft.Build.Utilities;

/// <summary>
/// Writes a copy of Aether.Physics2D whose world and islands no longer time their own steps.
/// Aether reads the clock a dozen times a step for statistics the game never looks at, and its
/// switch for them is a constant. Each call to the stopwatch becomes instructions of the same
/// length that leave the stack as the call did (a tick count reads 0), so no offset, branch or
/// other instruction moves: the physics is the same, instruction for instruction.
/// </summary>
public sealed class QuietAether : Task
{
    private static readonly Dictionary<short, OpCode> OneByte = new Dictionary<short, OpCode>();
    private static readonly Dictionary<short, OpCode> TwoByte = new Dictionary<short, OpCode>();

    // pop the stopwatch, then nops; for a tick count, ldc.i4.0 conv.i8 in their place.
    private static readonly byte[] NoCall = { 0x26, 0x00, 0x00, 0x00, 0x00 };
    private static readonly byte[] NoTicks = { 0x26, 0x16, 0x6A, 0x00, 0x00 };

    static QuietAether()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)field.GetValue(null)!;
            (op.Size == 1 ? OneByte : TwoByte)[op.Value] = op;
        }
    }

    [Required]
    public string Source { get; set; } = "";

    [Required]
    public string Destination { get; set; } = "";

    /// <summary>How many stopwatch calls were taken out.</summary>
    [Output]
    public int Patched { get; private set; }

    public override bool Execute()
    {
        var file = File.ReadAllBytes(Source);
        // Loaded from bytes, in a context of its own: the package's file stays free.
        var assembly = Assembly.Load(file);
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes())
        {
            foreach (var method in type.GetMethods(all))
            {
                Patch(file, method);
            }
            foreach (var ctor in type.GetConstructors(all))
            {
                Patch(file, ctor);
            }
        }
        if (Patched == 0)
        {
            // A new Aether that no longer times itself, or one this cannot read: say so, not a silent copy.
            Log.LogError($"{Source}: no stopwatch call found to take out");
            return false;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Destination)!);
        File.WriteAllBytes(Destination, file);
        Log.LogMessage(MessageImportance.Normal, $"{Destination}: {Patched} stopwatch calls taken out");
        return !Log.HasLoggedErrors;
    }

    private void Patch(byte[] file, MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null)
        {
            return;
        }
        var sites = new List<(int At, byte[] StandIn)>();
        for (var at = 0; at < il.Length;)
        {
            var op = il[at] == 0xFE ? TwoByte[unchecked((short)(0xFE00 | il[at + 1]))] : OneByte[il[at]];
            var operand = at + op.Size;
            if ((op == OpCodes.Call || op == OpCodes.Callvirt)
                && Callee(method, BitConverter.ToInt32(il, operand)) is { } callee
                && callee.DeclaringType == typeof(Stopwatch))
            {
                sites.Add((at, callee.Name == "get_ElapsedTicks" ? NoTicks : callee.Name is "Start" or "Stop" or "Reset" ? NoCall : Unknown(method, callee)));
            }
            at = operand + OperandSize(op.OperandType, il, operand);
        }
        if (sites.Count == 0)
        {
            return;
        }
        var body = Find(file, il, method);
        foreach (var (at, standIn) in sites)
        {
            Buffer.BlockCopy(standIn, 0, file, body + at, standIn.Length);
        }
        Patched += sites.Count;
    }

    /// <summary>The method a call names when it is another assembly's (as the stopwatch is), else null.</summary>
    private static MethodBase? Callee(MethodBase caller, int token)
    {
        const int memberReference = 0x0A;
        if (token >> 24 != memberReference)
        {
            return null;
        }
        var typeArguments = caller.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArguments = caller.IsGenericMethod ? caller.GetGenericArguments() : null;
        return caller.Module.ResolveMethod(token, typeArguments, methodArguments);
    }

    private byte[] Unknown(MethodBase method, MethodBase callee)
    {
        Log.LogError($"{method.DeclaringType}.{method.Name} calls Stopwatch.{callee.Name}, which this does not take out");
        return Array.Empty<byte>();
    }

    /// <summary>Where the method's code lies in the file: it must be there exactly once.</summary>
    private static int Find(byte[] file, byte[] il, MethodBase method)
    {
        var found = -1;
        for (var i = 0; i <= file.Length - il.Length; i++)
        {
            if (Matches(file, i, il))
            {
                if (found >= 0)
                {
                    throw new InvalidOperationException($"the code of {method.DeclaringType}.{method.Name} is in the file twice");
                }
                found = i;
            }
        }
        return found >= 0 ? found : throw new InvalidOperationException($"the code of {method.DeclaringType}.{method.Name} is not in the file");
    }

    private static bool Matches(byte[] file, int at, byte[] il)
    {
        for (var j = 0; j < il.Length; j++)
        {
            if (file[at + j] != il[j])
            {
                return false;
            }
        }
        return true;
    }

    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + (4 * BitConverter.ToInt32(il, at)),
        _ => 4,
    };
}
