using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Vorlix.Platform;
using Vorlix.Platform.Headless;

namespace Vorlix.Tests;

/// <summary>
/// The game's statics belong to one run: whatever a game left in them, the next scene starts
/// exactly where the first scene of a fresh process starts. A static added without a reset
/// fails here by name.
/// </summary>
public sealed class RunStaticsTests
{
    private static readonly Assembly GameAssembly = typeof(GameScene).Assembly;

    // Memos of pure functions: whatever a run filled in, the next run would have filled in the same.
    private static readonly string[] Memos = ["NumberText.Cache"];

    [Fact]
    public void Every_mutable_static_of_the_game_is_back_to_its_first_value_in_a_new_run()
    {
        var fresh = FirstRunInFreshProcessImage();

        using (var played = new Game())
        {
            played.StartGame(dual: true);
            played.Run(2);
        }
        var poisons = Poison();
        Dictionary<string, string> next;
        string? crash = null;
        try
        {
            using var game = new Game();
        }
        catch (Exception e)
        {
            // A static the run did not reset can break the run itself: name the statics anyway.
            crash = $"the new run failed: {e.GetType().Name}: {e.Message}\n";
        }
        next = Snapshot(GameAssembly, poisons);

        var wrong = fresh.Keys.Union(next.Keys)
            .Where(k => fresh.GetValueOrDefault(k) != next.GetValueOrDefault(k))
            .Select(k => $"{k}: first run {fresh.GetValueOrDefault(k)}, next run {next.GetValueOrDefault(k)}")
            .ToList();
        Assert.True(wrong.Count == 0 && crash is null, crash + string.Join("\n", wrong));
        Assert.Contains("Util.fPipe_MoveSpeed", next.Keys);
        Assert.Contains("GameManager.instance", next.Keys);
    }

    [Fact]
    public void Static_arrays_of_the_game_cannot_be_written()
    {
        var arrays = MutableStatics(GameAssembly).Where(f => f.FieldType.IsArray).Select(Name).Except(Memos).ToList();
        Assert.True(arrays.Count == 0, "a run could change these and the next run would inherit it: " + string.Join(", ", arrays));
    }

    /// <summary>The game's statics right after the first scene of a process that never ran one.</summary>
    private static Dictionary<string, string> FirstRunInFreshProcessImage()
    {
        var context = new GameOnlyContext();
        try
        {
            var game = context.LoadFromAssemblyPath(GameAssembly.Location);
            var create = game.GetType("Vorlix.GameScene", throwOnError: true)!.GetMethod(nameof(GameScene.Create))!;
            using var host = new HeadlessHost(seed: 7, build: services => (Scene)create.Invoke(null, [services, null])!);
            host.Step();
            return Snapshot(game, []);
        }
        finally
        {
            context.Unload();
        }
    }

    private static IEnumerable<FieldInfo> MutableStatics(Assembly assembly) =>
        assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && (!f.IsInitOnly || f.FieldType.IsArray));

    private static string Name(FieldInfo f) => $"{f.DeclaringType!.Name}.{f.Name}";

    private static Dictionary<string, string> Snapshot(Assembly assembly, Dictionary<string, object?> poisons) =>
        MutableStatics(assembly).Where(f => !f.IsInitOnly).ToDictionary(
            Name,
            f =>
            {
                var value = f.GetValue(null);
                var poisoned = value is not null && poisons.TryGetValue(Name(f), out var p) && ReferenceEquals(p, value);
                return Describe(value) + (poisoned ? " (left over from the last run)" : "");
            });

    /// <summary>Sets every static to a value that no first run has.</summary>
    private static Dictionary<string, object?> Poison()
    {
        var poisons = new Dictionary<string, object?>();
        foreach (var f in MutableStatics(GameAssembly).Where(f => !f.IsInitOnly))
        {
            var dirty = Dirty(f.FieldType, f.GetValue(null));
            f.SetValue(null, dirty);
            poisons[Name(f)] = dirty;
        }
        return poisons;
    }

    private static object? Dirty(Type type, object? value) => value switch
    {
        bool b => !b,
        int i => i + 12345,
        float x => x + 12345f,
        double x => x + 12345d,
        string s => s + "~",
        Enum e => Enum.ToObject(type, Convert.ToInt64(e, CultureInfo.InvariantCulture) + 1),
        _ when type.IsValueType => RuntimeHelpers.GetUninitializedObject(type),
        _ when type is { IsClass: true, IsAbstract: false } && type != typeof(string) => RuntimeHelpers.GetUninitializedObject(type),
        _ => null,
    };

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string s => $"\"{s}\"",
        bool b => b ? "true" : "false",
        IFormattable f when value.GetType().IsPrimitive || value is Enum => f.ToString(null, CultureInfo.InvariantCulture),
        _ when value.GetType().IsValueType => "{" + string.Join(", ", value.GetType()
            .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(f => Describe(f.GetValue(value)))) + "}",
        _ => "a " + value.GetType().Name,
    };

    /// <summary>Loads the game afresh, its statics untouched; the engine is shared with the tests.</summary>
    private sealed class GameOnlyContext() : AssemblyLoadContext(isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName assemblyName) => null;
    }
}
