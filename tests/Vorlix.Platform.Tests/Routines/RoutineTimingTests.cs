/*
 * Checks when routines on a scripted scene run, resume and stop, by comparing a journal of lines
 * with the exact order expected. The constructor runs frame 1 and clears the journal, so routines
 * started directly by a test begin at frame 1. Steps then writes a line with the current frame
 * number before each wait and one more when it ends. The owner's recorder writes its tick lines
 * into the same list, which is what makes the order of ticks and routines visible.
 */
using Vorlix.Platform.Tests.Kit;

namespace Vorlix.Platform.Tests.Routines;

public class RoutineTimingTests
{
    private readonly Scene scene = new();
    private readonly List<string> journal = [];
    private readonly Recorder owner;

    public RoutineTimingTests()
    {
        owner = scene.CreateObject("o").AddRecorder(journal);
        scene.Start();
        scene.Step(1 / 60f);
        journal.Clear();
    }

    /// <summary>
    /// An iterator body runs only as far as the next yield, so each line records the frame in which
    /// that step really ran. With two waits named r it writes "r@" twice and "r done@" once.
    /// </summary>
    private IEnumerator<Wait> Steps(string name, params Wait[] waits)
    {
        foreach (var wait in waits)
        {
            journal.Add($"{name}@{scene.Time.FrameCount}");
            yield return wait;
        }
        journal.Add($"{name} done@{scene.Time.FrameCount}");
    }

    [Fact]
    public void The_first_step_runs_inside_the_starting_call()
    {
        owner.StartRoutine(Steps("r", Wait.NextFrame));
        journal.Add("after start");

        Assert.Equal(["r@1", "after start"], journal);
    }

    [Fact]
    public void A_one_frame_wait_resumes_on_the_next_frame_even_when_started_in_a_tick()
    {
        // The recorder journals its tick before calling OnTick, hence "o:tick@2" before "r@2". The
        // new routine must not be resumed again in frame 2, though routines resume after ticks
        // within a frame.
        owner.OnTick = r =>
        {
            if (scene.Time.FrameCount == 2)
            {
                r.StartRoutine(Steps("r", Wait.NextFrame, Wait.NextFrame));
            }
        };
        scene.Step(1 / 60f);
        scene.Step(1 / 60f);
        scene.Step(1 / 60f);

        Assert.Equal(["o:tick@2", "r@2", "o:tick@3", "r@3", "o:tick@4", "r done@4"], journal);
    }

    /// <summary>
    /// Frame length, then frames needed to cover 0.3 s. Four frames of 0.07 give 0.28 and five give
    /// 0.35, so 5. Three of 0.1f add up to slightly less than 0.3f in binary, yet 3 is expected, so
    /// rounding must not cost a frame.
    /// </summary>
    public static TheoryData<float, int> FrameLengths => new()
    {
        { 0.07f, 5 },
        { 1 / 60f, 18 },
        { 0.1f, 3 },
        { 0.05f, 6 },
        { 0.045f, 7 },
    };

    [Theory]
    [MemberData(nameof(FrameLengths))]
    public void A_timed_wait_resumes_on_the_first_frame_starting_at_least_that_long_after(float frame, int framesLater)
    {
        owner.StartRoutine(Steps("r", Wait.Seconds(0.3f)));
        var started = scene.Time.FrameCount;

        // Looks for the ending in the current frame, so the loop stops in the very frame the
        // routine finished, early or late. The limit of 100 frames turns a routine that never
        // resumes into a failed assertion instead of a hang.
        while (!journal.Contains($"r done@{scene.Time.FrameCount}") && scene.Time.FrameCount < 100)
        {
            scene.Step(frame);
        }

        Assert.Equal(started + framesLater, scene.Time.FrameCount);
    }

    [Fact]
    public void Routines_side_by_side_keep_their_own_waits()
    {
        owner.StartRoutine(Steps("a", Wait.Seconds(0.05f), Wait.NextFrame));
        owner.StartRoutine(Steps("b", Wait.NextFrame, Wait.NextFrame, Wait.NextFrame));
        for (var i = 0; i < 5; i++)
        {
            scene.Step(1 / 60f);
        }

        var routineLines = journal.Where(e => !e.StartsWith("o:", StringComparison.Ordinal));
        // Three frames of 1/60 s make up the 0.05 s, so a resumes at frame 4. It comes before b
        // there because it was started first.
        Assert.Equal(["a@1", "b@1", "b@2", "b@3", "a@4", "b done@4", "a done@5"], routineLines);
        Assert.Equal(0, scene.Routines.Count);
    }

    [Fact]
    public void StopAllRoutines_ends_them_where_they_stand()
    {
        owner.StartRoutine(Steps("a", Wait.NextFrame, Wait.NextFrame));
        owner.StartRoutine(Steps("b", Wait.Seconds(0.01f), Wait.NextFrame));
        var other = scene.CreateObject("other").AddRecorder(journal);
        other.StartRoutine(Steps("c", Wait.NextFrame, Wait.NextFrame));
        scene.Step(1 / 60f);

        owner.StopAllRoutines();
        scene.Step(1 / 60f);
        scene.Step(1 / 60f);

        // Tick lines of both recorders contain a colon and routine lines do not. Filtering on "o:"
        // would let the lines of "other" through.
        var routineLines = journal.Where(e => !e.Contains(':', StringComparison.Ordinal));
        // At frame 2 both of the owner's routines still had a wait left, so without the stop they
        // would have written "done@3". Routine c belongs to another object and does finish.
        Assert.Equal(["a@1", "b@1", "c@1", "a@2", "b@2", "c@2", "c done@3"], routineLines);
    }
}
