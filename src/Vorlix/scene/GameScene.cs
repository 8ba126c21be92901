using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>Options of a game scene beyond the platform services.</summary>
public sealed record GameSceneOptions
{
    /// <summary>A bot plays: attract mode and soak runs.</summary>
    public bool Demo { get; init; }

    /// <summary>The score service's base address once it is known; null plays without a service.</summary>
    public Task<string>? ScoreService { get; init; }

    /// <summary>Where finished games are kept, and the best games the ghost comes from; null keeps none.</summary>
    public ReplayShelf? Replays { get; init; }

    /// <summary>The start panel's R asks for the best game of a mode to be shown; null leaves R alone.</summary>
    public Action<GameMode>? WatchBest { get; init; }

    /// <summary>The board panel's Watch shows a checked recording of a board entry; null leaves Watch out.</summary>
    public Action<Recording>? WatchRecording { get; init; }

    /// <summary>Today's UTC date for the daily run; null takes it from <see cref="Replays"/>' clock, and without those the scene has no daily run.</summary>
    public Func<DateOnly>? Today { get; init; }

    /// <summary>A recording to play again instead of recording: the scene verifies or shows it.</summary>
    public Recording? Playback { get; init; }
}

/// <summary>
/// Builds the one scene that the window shows and the tests drive. Each scene is a new run of
/// the game (<see cref="GameRun"/>): it starts from the first values, whatever other scenes of
/// the process hold.
/// </summary>
public static class GameScene
{
    public static Scene Create(SceneServices services, GameSceneOptions? options = null)
    {
        options ??= new GameSceneOptions();
        var scene = new Scene(services, new GameRun());
        scene.Physics.Gravity = new Vector2(0f, -Layout.GravityUnitsPerSecond2);
        scene.Physics.ActiveArea = Layout.SimulatedArea;
        scene.Build(() => Author(scene, options));
        return scene;
    }

    private static void Author(Scene scene, GameSceneOptions options)
    {
        var recorder = scene.CreateObject("GameRecorder").AddComponent<GameRecorder>();
        recorder.Playback = options.Playback;
        recorder.Shelf = options.Playback is null ? options.Replays : null;
        recorder.Demo = options.Demo;
        if (options.Playback is null)
        {
            recorder.Today = options.Today ?? (options.Replays is { } shelf ? () => shelf.Today : null);
        }
        var layout = scene.CreateObject("ScreenLayout").AddComponent<ScreenLayout>();

        var rig = scene.CreateObject("Camera Rig");
        var cameraObject = scene.CreateObject("Main Camera", rig);
        cameraObject.LocalPosition = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Background = new Color(0.45f, 0.75f, 0.92f, 1f);
        cameraObject.AddComponent<CameraShake>();
        scene.MainCamera = camera;

        var background = scene.CreateObject("Background").AddComponent<SpriteRenderer>();
        background.SortingOrder = -100;
        var matSea = new Material("matSea", "background") { Repeat = true };
        background.Owner.AddComponent<Backscroller>().matSea = matSea;

        var ground = scene.CreateObject("Ground");
        ground.Tag = "Ground";
        ground.AddComponent<Body2D>().Kind = BodyKind.Static;
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(Layout.GroundWidthUnits, Layout.GroundThicknessUnits);
        var groundSprite = ground.AddComponent<SpriteRenderer>();
        groundSprite.SpriteId = "ground";
        groundSprite.Size = new Vector2(Layout.GroundWidthUnits, Layout.GroundThicknessUnits);
        // Over the obstacles: their columns stand in the ground instead of showing their ends.
        groundSprite.SortingOrder = Recipes.GroundOrder;
        groundSprite.SharedMaterial = new Material("matGround", "ground") { Repeat = true, Tiling = new Vector2(Layout.GroundWidthUnits / 2f, 1f) };
        var soil = scene.CreateObject("Soil", ground);
        soil.LocalPosition = new Vector3(0f, -(Layout.GroundThicknessUnits + Layout.SoilDepthUnits) / 2f, 0f);
        var soilSprite = soil.AddComponent<SpriteRenderer>();
        soilSprite.SpriteId = "soil";
        soilSprite.Size = new Vector2(Layout.GroundWidthUnits, Layout.SoilDepthUnits);
        soilSprite.SortingOrder = Recipes.GroundOrder;
        soilSprite.SharedMaterial = new Material("matSoil", "soil") { Repeat = true, Tiling = new Vector2(Layout.GroundWidthUnits / 2f, 1f) };

        var edge = scene.CreateObject("block_back");
        edge.Position = new Vector3(Layout.BlockBackX, 0f, 0f);
        // Dynamic without gravity: kinematic obstacles only meet dynamic bodies.
        var edgeBody = edge.AddComponent<Body2D>();
        edgeBody.GravityScale = 0f;
        var edgeTrigger = edge.AddComponent<BoxCollider2D>();
        edgeTrigger.IsTrigger = true;
        edgeTrigger.Size = new Vector2(1f, 60f);
        edge.AddComponent<block_back>();

        layout.camera = camera;
        layout.cameraRig = rig;
        layout.ground = ground;
        layout.background = background;
        layout.backgroundMaterial = matSea;

        scene.CreateObject("mysql_manager").AddComponent<mysql_manager>().baseAddress = options.ScoreService;

        var sound = scene.CreateObject("SoundManager");
        sound.AddComponent<AudioSource>();
        Clips.Assign(sound.AddComponent<SoundManager_high>());
        var music = scene.CreateObject("BackgroundMusic");
        music.AddComponent<AudioSource>().Loop = true;
        music.GetComponent<AudioSource>()!.Volume = 0.6f;
        Clips.Assign(music.AddComponent<Sound_Background>());

        var spawn = scene.CreateObject("SpawnManager").AddComponent<SpawnManager>();
        spawn.enemyPrefab1 = Recipes.Obstacle(1);
        spawn.enemyPrefab2 = Recipes.Obstacle(2);
        spawn.enemyPrefab3 = Recipes.Obstacle(3);
        spawn.enemyPrefab4 = Recipes.Obstacle(4);
        spawn.enemyPrefab5 = Recipes.Obstacle(5);
        spawn.enemyPrefab6 = Recipes.Obstacle(6);
        var items = scene.CreateObject("ItemManager").AddComponent<ItemManager>();
        items.prefItemBurger = Recipes.Burger;
        items.preVegetable = Recipes.Carrot;
        items.prefItemRock = Recipes.Rock;
        scene.CreateObject("SparkManager").AddComponent<SparkManager>().sparkSmallPrefab = Recipes.Spark;

        var ghost = Recipes.Ghost(scene);
        var player0 = scene.Instantiate(Recipes.Player0);
        var player1 = scene.Instantiate(Recipes.Player1);
        player0.Position = new Vector3(-2.0f, 5.759f, 0f);
        player1.Position = new Vector3(-0.5f, 2.759f, 0f);

        var gmObject = scene.CreateObject("GameManager");
        var gm = gmObject.AddComponent<GameManager>();
        gm.player0 = player0;
        gm.player1 = player1;
        gm.player_temp0 = Recipes.Player0;
        gm.player_temp1 = Recipes.Player1;

        var canvas = scene.CreateObject("Canvas");
        layout.landscapeOnly = Hud.SideBands(scene, canvas);
        Hud.Build(scene, canvas, gm, layout);
        var (start, exit, lastGame, keys) = StartPanel.Build(scene, canvas, gm);
        var notes = scene.CreateObject("StartPanelNotes").AddComponent<StartPanelNotes>();
        (notes.gm, notes.lastGame, notes.keys) = (gm, lastGame, keys);
        notes.canWatch = options.WatchBest is not null;
        notes.hasGhost = recorder.Shelf is not null;
        var cue = scene.CreateObject("NewBestCue").AddComponent<NewBestCue>();
        cue.gm = gm;
        cue.label = Hud.Results(scene, canvas, gm, layout);
        Bindings.Apply(scene, gm, start, exit);
        scene.CreateObject("Offstage").AddComponent<Offstage>().objects = [player0, player1, gm.btnPlayer0.Owner, gm.btnPlayer1.Owner];

        scene.CreateObject("WatchBestKey").AddComponent<WatchBestKey>().Asked = options.WatchBest;
        if (options.Demo)
        {
            scene.CreateObject("DemoBot").AddComponent<DemoBot>();
        }
        BoardScene.Add(scene, gm, ghost, options.WatchRecording);
        OptionsScene.Add(scene, gm, sound.GetComponent<AudioSource>()!, music.GetComponent<AudioSource>()!, start, exit);
    }
}
