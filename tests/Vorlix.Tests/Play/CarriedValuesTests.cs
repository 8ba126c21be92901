using System.Globalization;
using System.Reflection;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>
/// What a recording carries from its run is the one list of carried values: every value named
/// there is written and read back, and a game replayed from it starts with the very run values
/// the live game had, so a value the game carries but the list lacks is named here.
/// </summary>
public sealed class CarriedValuesTests
{
    // What play never reads: the service's identities, the bests kept on the device, and the
    // clock's second, which each frame sets from the clock before anything reads it.
    private static readonly string[] NotPlay = ["Util.USER_ID", "Util.TO_USER_ID", "GameManager.iTopScore", "GameManager.iTopScore2", "GameManager.dTime"];

    [Fact]
    public void Every_carried_value_is_in_the_list_once()
    {
        var declared = typeof(CarriedValues).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => typeof(Carried).IsAssignableFrom(f.FieldType))
            .Select(f => (Carried)f.GetValue(null)!)
            .ToList();
        Assert.Equal(declared.Select(c => c.Name).Order(), CarriedValues.All.Select(c => c.Name).Order());
        Assert.Equal(CarriedValues.All.Count, CarriedValues.All.Select(c => c.Name).Distinct().Count());
    }

    [Fact]
    public void A_game_replayed_from_its_start_state_starts_with_the_live_runs_values_and_the_file_keeps_each_one()
    {
        using var live = new Game(seed: 12, options: new GameSceneOptions { Demo = true });
        using var inLive = live.Enter();
        var gm = live.Gm;
        var recorder = GameRecorder.instance!;
        var bot = live.Scene.Objects.First(o => o.Name == "DemoBot");
        // A first game long enough for items to bounce and the obstacle timer to run, then lost.
        Assert.True(live.Host.RunUntil(() => recorder.IsRecording, 10));
        live.Run(30);
        bot.SetActive(false);
        Assert.True(live.Host.RunUntil(() => gm.pnlStart.ActiveSelf && !gm.isGameStart, 30));

        gm.inputName.Text = "가나다";
        gm.btnStart();
        var expected = RunValues(live.Scene);
        live.Run(1);
        live.Host.Input.KeyDown(Key.Escape);
        live.Step();
        var recording = Recording.Decode(recorder.LastFile!);

        var run = ReplayRun.Create(recording, ReplayServices.Headless());
        run.Prepare();
        using (run.Scene.Enter())
        {
            run.Manager.btnStart();
        }
        var replayed = RunValues(run.Scene);
        var differ = expected.Keys.Where(k => expected[k] != replayed[k]).Select(k => $"{k}: live {expected[k]}, replayed {replayed[k]}").ToList();
        Assert.True(differ.Count == 0, "not carried: " + string.Join("; ", differ));
        Assert.Equal("가나다", recording.State.PlayerName);

        var written = new ByteWriter();
        recording.State.Write(written);
        var reader = new ByteReader(written.Written);
        Assert.Equal(recording.State.Describe(), StartState.Read(ref reader).Describe());
        Assert.True(reader.AtEnd);
    }

    /// <summary>The run's tuning values and clock, and the manager's numbers and flags, by name.</summary>
    private static Dictionary<string, string> RunValues(Scene scene)
    {
        var run = GameRun.Of(scene);
        var values = new Dictionary<string, string>
        {
            ["GameManager.dTime"] = Text(run.dTime),
            ["GameManager.dTime_old"] = Text(run.dTime_old),
        };
        foreach (var f in typeof(UtilValues).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            values["Util." + f.Name] = Text(f.GetValue(run.Util));
        }
        var gm = run.GameManager!;
        foreach (var f in typeof(GameManager).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType.IsPrimitive))
        {
            values["GameManager." + f.Name] = Text(f.GetValue(gm));
        }
        foreach (var name in NotPlay)
        {
            values.Remove(name);
        }
        return values;
    }

    private static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null";
}
