#nullable enable
using System.Linq;
using Microsoft.Build.Framework;
using Microsoft.Build.Utilities;
using Mono.Cecil;
using Mono.Cecil.Cil;

/// <summary>
/// Writes a copy of Aether.Physics2D whose world and islands no longer time their own steps.
/// Aether reads the clock a dozen times a step for statistics the game never looks at, and its
/// switch for them is a constant. Each call to the stopwatch becomes a pop of the stopwatch (and,
/// for a tick count, a 0 in its place); nothing else in the code changes, so the physics is the
/// same, instruction for instruction.
/// </summary>
public sealed class QuietAether : Task
{
    [Required]
    public string Source { get; set; } = "";

    [Required]
    public string Destination { get; set; } = "";

    /// <summary>How many stopwatch calls were taken out.</summary>
    [Output]
    public int Patched { get; private set; }

    public override bool Execute()
    {
        using (var module = ModuleDefinition.ReadModule(Source))
        {
            foreach (var method in module.GetTypes().SelectMany(t => t.Methods).Where(m => m.HasBody))
            {
                Quiet(method);
            }
            if (Patched == 0)
            {
                // A new Aether that no longer times itself, or one this cannot read: say so, not a silent copy.
                Log.LogError($"{Source}: no stopwatch call found to take out");
                return false;
            }
            System.IO.Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Destination)!);
            module.Write(Destination);
        }
        Log.LogMessage(MessageImportance.Normal, $"{Destination}: {Patched} stopwatch calls taken out");
        return !Log.HasLoggedErrors;
    }

    private void Quiet(MethodDefinition method)
    {
        var il = method.Body.GetILProcessor();
        foreach (var call in method.Body.Instructions.ToList())
        {
            if (call.Operand is not MethodReference callee || callee.DeclaringType.FullName != "System.Diagnostics.Stopwatch" || callee.Name == ".ctor")
            {
                continue;
            }
            if (callee.Name is not ("Start" or "Stop" or "Reset" or "get_ElapsedTicks"))
            {
                Log.LogError($"{method.FullName} calls Stopwatch.{callee.Name}, which this does not take out");
                continue;
            }
            // Changed in place, so a branch to the call still lands on what stands for it.
            call.OpCode = OpCodes.Pop;
            call.Operand = null;
            if (callee.Name == "get_ElapsedTicks")
            {
                il.InsertAfter(call, il.Create(OpCodes.Ldc_I8, 0L));
            }
            Patched++;
        }
    }
}
