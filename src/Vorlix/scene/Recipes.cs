/*
 * Builds ready-made scene objects in code: players, obstacles, items, sparks and the best game's
 * flyer. The Template fields and Obstacle pair a name with a builder delegate, so nothing is
 * created until a template calls its delegate with a scene and a parent. Each builder creates an
 * object, gives it body, collider and sprite as needed, and adds the game's behaviour last. Sizes
 * come from Layout, and the order constants decide which sprite covers which. Ghost stands apart:
 * it builds its object at once and returns the behaviour instead of the object.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>The recipes of the scene's objects that are copied: players, obstacles, items, the spark.</summary>
internal static class Recipes
{
    /// <summary>
    /// A higher order is drawn in front: obstacles 10, ground 12, items 15, players 20, spark 30.
    /// The ground therefore covers the feet of the columns, and the flyer in Ghost takes 19 to stay
    /// just behind the players.
    /// </summary>
    public const int PlayerOrder = 20;
    public const int ObstacleOrder = 10;
    public const int GroundOrder = 12;
    public const int ItemOrder = 15;
    public const int SparkOrder = 30;

    public static readonly Template Player0 = new("Player0", (s, p) => BuildPlayer(s, p, second: false));
    public static readonly Template Player1 = new("Player1", (s, p) => BuildPlayer(s, p, second: true));
    /// <summary>
    /// The first text names the template; the later ones are the object's name and tag, then the
    /// picture's id, which has no "item_" prefix.
    /// </summary>
    public static readonly Template Burger = new("item_burger", (s, p) => BuildItem<item_burger>(s, p, "item_burger", "burger", solid: false));
    public static readonly Template Carrot = new("item_carrot", (s, p) => BuildItem<item_carrot>(s, p, "item_carrot", "carrot", solid: false));
    public static readonly Template Rock = new("item_rock", (s, p) => BuildItem<item_rock>(s, p, "item_rock", "rock", solid: true));
    public static readonly Template Spark = new("spark", BuildSpark);

    /// <summary>
    /// Makes a new Template on each call, whose delegate captures the kind. Kind 3 gives the name
    /// "Obstacle3", the picture "obstacle3" and the gap height that Layout holds for 3.
    /// </summary>
    public static Template Obstacle(int kind) => new($"Obstacle{kind}", (s, p) => BuildObstacle(s, p, kind));

    /// <summary>
    /// The tag counts from one while the name counts from zero: the object "Player1" carries the
    /// tag "Player2", and "Player0" carries "Player". Only the second player gets an Animator; the
    /// first keeps one still picture.
    /// </summary>
    private static SceneObject BuildPlayer(Scene scene, SceneObject? parent, bool second)
    {
        var o = scene.CreateObject(second ? "Player1" : "Player0", parent);
        o.Tag = second ? "Player2" : "Player";
        o.LocalScale = new Vector3(Layout.PlayerAuthoredScale);
        var body = o.AddComponent<Body2D>();
        body.Kind = BodyKind.Dynamic;
        body.Mass = Layout.PlayerMassKg;
        var collider = o.AddComponent<CircleCollider2D>();
        collider.Radius = Layout.PlayerColliderRadiusUnits;
        collider.Friction = 0f;
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(Layout.PlayerSpriteUnits);
        sprite.SortingOrder = PlayerOrder;
        if (second)
        {
            sprite.SpriteId = "player1_fly_0";
            var anim = o.AddComponent<Animator>();
            // The middle picture is listed again at the end, so the loop runs 0, 1, 2, 1, 0 and
            // has no jump from 2 back to 0. The damage state below does not loop.
            anim.AddState(new AnimationState("player1_fly", ["player1_fly_0", "player1_fly_1", "player1_fly_2", "player1_fly_1"], 12f, Loop: true), isDefault: true);
            anim.AddState(new AnimationState("player1_damage", ["player1_damage_0", "player1_damage_1", "player1_damage_0"], 10f, Loop: false));
            o.AddComponent<Vorlix.Player1>();
        }
        else
        {
            sprite.SpriteId = "player0";
            o.AddComponent<Vorlix.Player0>();
        }
        return o;
    }

    /// <summary>
    /// The root carries the kinematic body and the movement, so both columns and the score trigger
    /// travel with it as children.
    /// </summary>
    private static SceneObject BuildObstacle(Scene scene, SceneObject? parent, int kind)
    {
        var root = scene.CreateObject($"Obstacle{kind}", parent);
        root.AddComponent<Body2D>().Kind = BodyKind.Kinematic;
        root.AddComponent<PipeMove>();
        var gap = Layout.GapHeight(kind);
        var centre = Layout.GapCentreAboveOriginUnits;
        var halfColumn = Layout.ColumnHeightUnits / 2f;
        // A column is placed by its middle, so it lies half a gap plus half a column from the
        // gap's centre. With centre 1, gap 4 and column height 10, the upper one sits at 8 and
        // ends at 3, the lower one at -6 and ends at -1, which leaves exactly 4 open.
        var upper = Column(scene, root, kind, "Upper", centre + (gap / 2f) + halfColumn, flip: true);
        Column(scene, root, kind, "Lower", centre - (gap / 2f) - halfColumn, flip: false);
        root.AddComponent<MakePipe>().Pipe = upper;

        // The trigger has the gap's own centre and height, so it fills the opening from column to
        // column and a player who flies through must touch it.
        var hole = scene.CreateObject("Gap", root);
        hole.Tag = "ScoreBlock";
        hole.LocalPosition = new Vector3(0f, centre, 0f);
        var trigger = hole.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector2(Layout.GapTriggerWidthUnits, gap);
        hole.AddComponent<ScoreBlock>();
        return root;
    }

    /// <summary>
    /// Collider and picture share one size, so what is seen is what is hit. The picture has its
    /// wide cap at the top; flipping it for the upper column turns the cap down towards the gap.
    /// </summary>
    private static SceneObject Column(Scene scene, SceneObject root, int kind, string name, float y, bool flip)
    {
        var column = scene.CreateObject(name, root);
        column.Tag = "Enemy";
        column.LocalPosition = new Vector3(0f, y, 0f);
        var box = column.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(Layout.ColumnWidthUnits, Layout.ColumnHeightUnits);
        box.Friction = 0f;
        var sprite = column.AddComponent<SpriteRenderer>();
        sprite.SpriteId = $"obstacle{kind}";
        sprite.Size = new Vector2(Layout.ColumnWidthUnits, Layout.ColumnHeightUnits);
        sprite.FlipY = flip;
        sprite.SortingOrder = ObstacleOrder;
        return column;
    }

    private static SceneObject BuildItem<T>(Scene scene, SceneObject? parent, string tag, string spriteId, bool solid)
        where T : FloatingItem, new()
    {
        var o = scene.CreateObject(tag, parent);
        o.Tag = tag;
        o.AddComponent<Body2D>().Kind = BodyKind.Kinematic;
        var collider = o.AddComponent<CircleCollider2D>();
        collider.Radius = Layout.ItemColliderRadiusUnits;
        // Burger and carrot are triggers that players pass through. The rock is a real obstacle,
        // so its own collider cannot be a trigger as well and the child below supplies one.
        collider.IsTrigger = !solid;
        if (solid)
        {
            // The rock is solid for the players and takes itself away through a trigger of the same size.
            var pickup = scene.CreateObject("Pickup", o);
            pickup.Tag = tag;
            var trigger = pickup.AddComponent<CircleCollider2D>();
            trigger.Radius = Layout.ItemColliderRadiusUnits;
            trigger.IsTrigger = true;
        }
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.SpriteId = spriteId;
        sprite.Size = new Vector2(Layout.ItemSpriteUnits);
        sprite.SortingOrder = ItemOrder;
        o.AddComponent<T>();
        return o;
    }

    /// <summary>The best game's flyer: player 0's picture, see-through, behind the players.</summary>
    public static Ghost Ghost(Scene scene)
    {
        // The behaviour sits on the outer object and the picture on a child, so hiding the flyer
        // leaves the behaviour's own object active. The flyer starts hidden.
        var o = scene.CreateObject("Ghost");
        var flyer = scene.CreateObject("GhostFlyer", o);
        flyer.LocalScale = new Vector3(Layout.PlayerAuthoredScale);
        var sprite = flyer.AddComponent<SpriteRenderer>();
        sprite.SpriteId = "player0";
        sprite.Size = new Vector2(Layout.PlayerSpriteUnits);
        sprite.SortingOrder = PlayerOrder - 1;
        sprite.Color = new Color(1f, 1f, 1f, 0.4f);
        flyer.SetActive(false);
        var ghost = o.AddComponent<Ghost>();
        // The flyer is assigned only after AddComponent has returned, so code that runs while the
        // component is being added cannot use it yet.
        ghost.flyer = flyer;
        return ghost;
    }

    /// <summary>
    /// A spark has no body or collider: it is a picture plus its behaviour and cannot affect play.
    /// </summary>
    private static SceneObject BuildSpark(Scene scene, SceneObject? parent)
    {
        var o = scene.CreateObject("Spark", parent);
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.SpriteId = "spark";
        sprite.Size = new Vector2(Layout.SparkSpriteUnits);
        sprite.SortingOrder = SparkOrder;
        o.AddComponent<explosion>();
        return o;
    }
}
