/*
 * Pins when a template copy hears its hooks: after the recipe has built the whole tree, yet before
 * Instantiate returns, unless an inactive parent holds it back. The Pickup recipe writes "recipe
 * done" and only then sets the labels, so the names in later journal entries show what the hooks
 * could see.
 */
using Vorlix.Platform.Tests.Kit;

namespace Vorlix.Platform.Tests.Lifecycle;

public class TemplateCopyOrderTests
{
    private readonly Scene scene = new();
    private readonly List<string> journal = [];

    /// <summary>A two-object recipe that sets fields after adding the behaviours, as authored templates do.</summary>
    private Template Pickup() => new("pickup", (s, parent) =>
    {
        var root = s.CreateObject("pickup", parent);
        var rootRecorder = root.AddRecorder(journal);
        var child = s.CreateObject("glow", root);
        var childRecorder = child.AddRecorder(journal);
        journal.Add("recipe done");
        // Set after both objects exist. A hook that ran during the recipe would be journalled
        // under the plain object name, without "#set".
        rootRecorder.Label = "pickup#set";
        childRecorder.Label = "glow#set";
        return root;
    });

    [Fact]
    public void A_copy_made_in_a_tick_is_created_inside_the_call_after_its_tree_is_built()
    {
        var template = Pickup();
        var spawner = scene.CreateObject("spawner").AddRecorder(journal);
        SceneObject? copy = null;
        spawner.OnTick = r =>
        {
            // The spawner ticks in every step, so the null check keeps it to a single copy.
            if (copy is null)
            {
                copy = scene.Instantiate(template);
                journal.Add("returned");
            }
        };
        scene.Start();
        scene.Step(1 / 60f);

        Assert.Equal(
            ["spawner:created", "spawner:enabled", "spawner:first@1", "spawner:tick@1",
             "recipe done", "pickup#set:created", "pickup#set:enabled", "glow#set:created", "glow#set:enabled", "returned"],
            journal);

        journal.Clear();
        scene.Step(1 / 60f);
        // The copy missed the ticks of frame 1, so its first frame is number 2. It then ticks
        // after the spawner, which was created before it.
        Assert.Equal(["pickup#set:first@2", "glow#set:first@2", "spawner:tick@2", "pickup#set:tick@2", "glow#set:tick@2"], journal);
    }

    [Fact]
    public void A_copy_placed_under_an_inactive_parent_waits_for_the_parent()
    {
        var shelf = scene.CreateObject("shelf");
        shelf.SetActive(false);
        scene.Start();

        scene.Instantiate(Pickup(), shelf);
        // The recipe runs at once even under an inactive parent, and only the hooks wait for
        // activation.
        Assert.Equal(["recipe done"], journal);

        shelf.SetActive(true);
        Assert.Equal(["recipe done", "pickup#set:created", "pickup#set:enabled", "glow#set:created", "glow#set:enabled"], journal);
    }

    [Fact]
    public void Copies_share_nothing_but_the_recipe()
    {
        scene.Start();
        var first = scene.Instantiate(Pickup());
        var second = scene.Instantiate(Pickup());
        // Moving one copy must leave the other at the origin, which shows that the position isn't
        // shared.
        first.Position = new(3, 0, 0);

        Assert.NotSame(first, second);
        Assert.Equal(System.Numerics.Vector3.Zero, second.Position);
        Assert.NotSame(first.FindChild("glow"), second.FindChild("glow"));
    }
}
