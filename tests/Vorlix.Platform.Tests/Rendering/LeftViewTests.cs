/*
 * Checks when an object is told that it has left the camera's view, by moving sprites between
 * steps and reading the journal their recorders share. Sprite makes a unit square with a recorder,
 * and Exits picks the leaving entries out of the journal. The number after the @ in an entry
 * matches the count of scene steps so far, so the expected strings fix the moment as well as the
 * number of notices. Positions matter only as each step finds them.
 */
using System.Numerics;
using Vorlix.Platform.Tests.Kit;

namespace Vorlix.Platform.Tests.Rendering;

public class LeftViewTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the scene, its step count and the journal start
    /// fresh.
    /// </summary>
    private readonly Scene scene = new();
    private readonly List<string> journal = [];

    public LeftViewTests()
    {
        // The view spans x -4.5..4.5 and y -8..8.
        scene.CreateObject("camera").AddComponent<Camera>().ViewSize = new Vector2(9, 16);
    }

    private SceneObject Sprite(float x)
    {
        // All sprites share the name "s", so entries from two of them differ only in their step
        // number.
        var obj = scene.CreateObject("s");
        obj.Position = new Vector3(x, 0, 0);
        obj.AddComponent<SpriteRenderer>().Size = Vector2.One;
        obj.AddRecorder(journal);
        return obj;
    }

    private List<string> Exits() => [.. journal.Where(e => e.Contains("left", StringComparison.Ordinal))];

    [Fact]
    public void Fires_once_on_leaving_not_while_out_and_again_after_coming_back()
    {
        var s = Sprite(0);
        scene.Step(1 / 60f);
        // Half a unit of sprite reaches back from its centre: at 4.9 the left edge is at 4.4,
        // still inside 4.5, while at 5.1 it is at 4.6 and out.
        s.Position = new Vector3(4.9f, 0, 0);
        scene.Step(1 / 60f);
        Assert.Empty(Exits());

        s.Position = new Vector3(5.1f, 0, 0);
        scene.Step(1 / 60f);
        s.Position = new Vector3(20f, 0, 0);
        scene.Step(1 / 60f);
        Assert.Equal(["s:left@3"], Exits());

        s.Position = new Vector3(0, 7.9f, 0);
        scene.Step(1 / 60f);
        s.Position = new Vector3(0, 9f, 0);
        scene.Step(1 / 60f);
        Assert.Equal(["s:left@3", "s:left@6"], Exits());
    }

    [Fact]
    public void An_object_placed_outside_never_fires_until_it_has_been_seen()
    {
        var s = Sprite(12);
        scene.Step(1 / 60f);
        // The jump from one side to the other crosses the view between two steps, so no step ever
        // finds the object inside.
        s.Position = new Vector3(-12, 0, 0);
        scene.Step(1 / 60f);
        Assert.Empty(Exits());

        s.Position = new Vector3(0, 0, 0);
        scene.Step(1 / 60f);
        s.Position = new Vector3(-12, 0, 0);
        scene.Step(1 / 60f);
        Assert.Equal(["s:left@4"], Exits());
    }

    [Fact]
    public void Deactivating_forgets_the_object_was_seen_without_a_notification()
    {
        var s = Sprite(0);
        scene.Step(1 / 60f);
        s.SetActive(false);
        scene.Step(1 / 60f);
        s.Position = new Vector3(12, 0, 0);
        scene.Step(1 / 60f);
        // Visibility is dropped although no leaving was announced.
        Assert.False(s.GetComponent<SpriteRenderer>()!.IsVisible);

        // Activated outside the view: it has not been seen since, so leaving is not news.
        s.SetActive(true);
        scene.Step(1 / 60f);
        s.Position = new Vector3(30, 0, 0);
        scene.Step(1 / 60f);

        Assert.Empty(Exits());
    }

    [Fact]
    public void Scale_and_rotation_widen_the_bounds_that_are_checked()
    {
        var wide = Sprite(0);
        scene.Step(1 / 60f);
        // Four units wide, the sprite reaches back 2 from its centre, so at x = 6 its left edge is
        // at 4 and still in view.
        wide.LocalScale = new Vector3(4, 1, 1);
        wide.Position = new Vector3(6f, 0, 0);
        scene.Step(1 / 60f);
        Assert.Empty(Exits());

        wide.LocalScale = Vector3.One;
        // Turned by 45 degrees, the unit square reaches 0.707 to each side: to 4.39 from x = 5.1,
        // still in view, and to 4.59 from x = 5.3, out of it.
        wide.LocalEulerAngles = new Vector3(0, 0, 45);
        wide.Position = new Vector3(5.1f, 0, 0);
        scene.Step(1 / 60f);
        Assert.Empty(Exits());

        wide.Position = new Vector3(5.3f, 0, 0);
        scene.Step(1 / 60f);
        Assert.Equal(["s:left@4"], Exits());
    }

    [Fact]
    public void An_object_switched_on_by_one_leaving_is_seen_in_the_same_pass()
    {
        var leaving = Sprite(0);
        var next = Sprite(1);
        next.SetActive(false);
        leaving.AddComponent<SwitchOnWhenLeaving>().Next = next;
        scene.Step(1 / 60f);
        leaving.Position = new Vector3(20f, 0, 0);
        scene.Step(1 / 60f);
        // The leaving sprite's handler switched this one on during the step, and the same step
        // must already have marked it as seen.
        Assert.True(next.GetComponent<SpriteRenderer>()!.IsVisible);

        next.Position = new Vector3(-20f, 0, 0);
        scene.Step(1 / 60f);
        // The entry at step 3 could not appear if the second sprite had not been seen in step 2.
        Assert.Equal(["s:left@2", "s:left@3"], Exits());
    }

    private sealed class SwitchOnWhenLeaving : Behaviour
    {
        public SceneObject? Next { get; set; }

        /// <summary>
        /// Runs in the middle of the visibility pass, so it changes which objects are active while
        /// the pass is under way. Next must be set before the first leaving.
        /// </summary>
        protected internal override void OnLeftView() => Next!.SetActive(true);
    }
}
