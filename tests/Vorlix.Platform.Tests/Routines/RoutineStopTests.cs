/*
 * Follows routines from start to release through the lines they write to a shared journal. The
 * constructor makes two recorded objects and runs one frame; tests then start routines, stop them
 * or let them run out, and compare the order of lines and the number of routines the scene still
 * keeps. Starting a routine runs it up to its first yield at once, and each later step moves it on
 * by one.
 */
using Vorlix.Platform.Tests.Kit;

namespace Vorlix.Platform.Tests.Routines;

/// <summary>How routines end: stopped by their behaviour, by their object going inactive, or by running out.</summary>
public class RoutineStopTests
{
    private readonly Scene scene = new();
    private readonly List<string> journal = [];
    private readonly Recorder owner;
    private readonly Recorder neighbour;

    public RoutineStopTests()
    {
        owner = scene.CreateObject("o").AddRecorder(journal);
        neighbour = scene.CreateObject("n").AddRecorder(journal);
        scene.Start();
        scene.Step(1 / 60f);
    }

    /// <summary>Counts frames until stopped; its finally block is where a routine gives back what it holds.</summary>
    private IEnumerator<Wait> Holding(string name)
    {
        try
        {
            // The loop has no end of its own, so the finally block is reached when the routine is
            // stopped from outside.
            for (var i = 0; ; i++)
            {
                journal.Add($"{name} {i}");
                yield return Wait.NextFrame;
            }
        }
        finally
        {
            journal.Add($"{name} released");
        }
    }

    /// <summary>
    /// Recorder lines such as "o:tick@1" contain a colon and routine lines do not, which is what
    /// tells them apart.
    /// </summary>
    private List<string> RoutineLines() => [.. journal.Where(e => !e.Contains(':', StringComparison.Ordinal))];

    public enum Stop
    {
        StopAllRoutines,
        Deactivate,
    }

    [Theory]
    [InlineData(Stop.StopAllRoutines)]
    [InlineData(Stop.Deactivate)]
    public void A_stopped_routine_runs_its_finally_and_other_objects_routines_go_on(Stop how)
    {
        owner.StartRoutine(Holding("mine"));
        neighbour.StartRoutine(Holding("theirs"));
        scene.Step(1 / 60f);

        if (how == Stop.StopAllRoutines)
        {
            owner.StopAllRoutines();
        }
        else
        {
            // Stopping here goes through the object, not the behaviour, and must end the same way.
            owner.Owner.SetActive(false);
        }
        scene.Step(1 / 60f);
        scene.Step(1 / 60f);

        // "mine released" follows "theirs 2": the finally block runs in the next step, after the
        // other routine has moved, and not inside the stopping call.
        Assert.Equal(["mine 0", "theirs 0", "mine 1", "theirs 1", "theirs 2", "mine released", "theirs 3"], RoutineLines());
        Assert.Equal(1, scene.Routines.Count);
    }

    [Fact]
    public void Stopping_one_behaviour_leaves_the_routines_of_another_on_the_same_object()
    {
        // Both recorders sit on one object, so stopping has to go by behaviour.
        var second = owner.Owner.AddRecorder(journal);
        owner.StartRoutine(Holding("first"));
        second.StartRoutine(Holding("second"));

        owner.StopAllRoutines();
        scene.Step(1 / 60f);

        Assert.Equal(["first 0", "second 0", "second 1", "first released"], RoutineLines());
    }

    [Fact]
    public void A_routine_that_ends_in_its_first_step_is_finished_at_once_and_never_kept()
    {
        static IEnumerator<Wait> Nothing()
        {
            yield break;
        }

        // The body ends before any yield, so StartRoutine returns a routine that is already
        // finished and the count stays 0.
        var routine = owner.StartRoutine(Nothing());

        Assert.True(routine!.IsFinished);
        Assert.Equal(0, scene.Routines.Count);
    }

    [Fact]
    public void A_routine_that_runs_out_later_is_finished_and_released()
    {
        var routine = owner.StartRoutine(Steps());
        scene.Step(1 / 60f);

        // "step 2" has run, but the routine waits at its second yield; the next step writes "done"
        // and ends it.
        Assert.False(routine!.IsFinished);
        scene.Step(1 / 60f);
        Assert.True(routine.IsFinished);
        Assert.Equal(0, scene.Routines.Count);
        Assert.Equal(["step 1", "step 2", "done"], RoutineLines());

        IEnumerator<Wait> Steps()
        {
            journal.Add("step 1");
            yield return Wait.NextFrame;
            journal.Add("step 2");
            yield return Wait.NextFrame;
            journal.Add("done");
        }
    }
}
