/*
 * Checks that Start refuses a behaviour whose required reference is unset, and that nullable
 * fields and those marked OwnState are exempt. Spawner has one field of each sort, plus a flag set
 * in OnCreated that shows whether creation went through.
 */
namespace Vorlix.Platform.Tests.Lifecycle;

public class SceneReferenceTests
{
    private sealed class Spawner : Behaviour
    {
        public Template enemy = null!;
        public SceneObject? target;
        [OwnState]
        public List<int> made = null!;
        public bool created;

        protected internal override void OnCreated() => created = true;
    }

    [Fact]
    public void A_reference_the_authors_left_empty_stops_the_creation_with_its_name()
    {
        var scene = new Scene();
        var spawner = scene.CreateObject("SpawnManager").AddComponent<Spawner>();
        // With target filled in, enemy and made are the fields still null, and the error names
        // only enemy.
        spawner.target = scene.CreateObject("target");

        var e = Assert.Throws<InvalidOperationException>(scene.Start);
        Assert.Equal("Spawner.enemy on 'SpawnManager' was not set by the scene", e.Message);
        // The check comes before OnCreated, so the behaviour's own code never runs with the
        // missing reference.
        Assert.False(spawner.created);
    }

    [Fact]
    public void Optional_references_and_own_state_may_stay_empty()
    {
        var scene = new Scene();
        var spawner = scene.CreateObject("SpawnManager").AddComponent<Spawner>();
        spawner.enemy = new Template("enemy", (s, parent) => s.CreateObject("enemy", parent));

        scene.Start();
        Assert.True(spawner.created);
    }
}
