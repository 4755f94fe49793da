using System.Numerics;
using Parcel.Game.Audio;
using Parcel.Game.Flow;
using Parcel.Game.Hud;
using Parcel.Game.Packing;
using Parcel.Game.Taping;
using Parcel.Game.Tools;
using Parcel.Game.Truck;

namespace Parcel.Game.Content;

/// <summary>
/// Builds the game's scene: camera, light and table, the progress and level objects, the HUD canvas, the box stage
/// (the box with its flaps, grid, load volume and forbidden zone, the parents of the hand and the dispenser, the
/// packing help, the celebration and the item spawner) and the truck stage (its road and scenery and the truck).
/// </summary>
public static class GameScene
{
    static readonly Vector3 BoxCameraPosition = new(0, 11.2f, -6.2f), BoxCameraEuler = new(63, 0, 0);
    const float BoxCameraFieldOfView = 44f;
    /// <summary>Where the truck stage's origin (the truck's, at rest) lies in the world.</summary>
    public static readonly Vector3 TruckStagePosition = new(40, 0, 0);
    // From behind and above the truck: the platform and the bay with the boxes below the HUD, the road ahead.
    static readonly Vector3 TruckCameraPosition = new(0, 20f, -10.5f), TruckCameraEuler = new(64, 0, 0);
    const float TruckCameraFieldOfView = 44f;

    public static void Build(Scene scene)
    {
        // The physics code is compiled while the scene loads (once a process), so that the pour's first frames do
        // not pay for it.
        PhysicsWorld.WarmUp();
        GameFonts.Use(scene);
        // The sounds are read while the scene loads, so that the first pop does not pay for it.
        AudioManager.UseScene(scene, AudioManager.gameSounds);
        _ = AudioManager.Instance;

        var camPivot = scene.Create(Names.CameraPivot);
        var camera = SceneBasics.MainCamera(scene, camPivot.transform, BoxCameraPosition, BoxCameraEuler, BoxCameraFieldOfView, Color.Hex("#bfe3f5"));
        camera.gameObject.AddComponent<screenshot>();

        var sun = SceneBasics.Sun(scene);
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.intensity = 1.05f;
        sun.ambient = new Color(0.66f, 0.62f, 0.6f);

        var table = scene.Create("Table");
        var tr = table.AddComponent<MeshRenderer>();
        // The table fills most of the picture: lit at the corners of a fine grid, its shadows per pixel.
        tr.mesh = MeshFactory.Box(TableTop.size, 16);
        tr.sharedMaterial = new Material("table", Look.Table, ShaderKind.Broad) { edgesSmoothed = false };
        table.transform.localPosition = new Vector3(0, -TableTop.size.Y / 2, 0);
        var tableCollider = table.AddComponent<BoxCollider>();
        tableCollider.size = TableTop.size;
        var bounds = table.AddComponent<tableBounds>();
        bounds.topY = 0;
        bounds.topMin = new Vector2(-TableTop.halfWidth, -TableTop.halfDepth);
        bounds.topMax = new Vector2(TableTop.halfWidth, TableTop.halfDepth);

        scene.Create("Global").AddComponent<global>();
        scene.Create(Names.LevelScore).AddComponent<levelScore>();
        scene.Create(Names.MusicBed).AddComponent<musicBed>();
        scene.Create("FrameTime").AddComponent<fps>();

        HudBuilder.Build(scene);

        var boxStage = scene.Create(Names.BoxStage);
        var truckStage = scene.Create(Names.TruckStage);

        var (layouts, truckLayouts) = LevelLibrary.Build(scene.services);
        var lm = scene.Create(Names.LevelManager).AddComponent<levelManager>();
        lm.levelsThings = layouts;
        lm.levelsBoxes = truckLayouts;
        lm.scene1 = boxStage;
        lm.scene2 = truckStage;

        var box = BoxBuilder.Build(boxStage);
        FlapBoards.Add(box.cover1);
        FlapBoards.Add(box.cover2);
        Scenery.BoxStage(boxStage);

        // The dispenser's parent is twice the scale, so that the dispenser's parking place (local z 5) lies beyond the
        // top of the picture and its way out (local z −6) beyond the bottom; placed so that the dispenser rests over
        // the seam, just behind the box, at the height it tapes at.
        var tapeParent = scene.Create("TapeParent", boxStage.transform);
        tapeParent.transform.localScale = new Vector3(2f);
        tapeParent.transform.localPosition = new Vector3(-0.12f, -0.982f, -1.82f);
        var handParent = scene.Create("HandParent", boxStage.transform);
        // A well-taped box throws confetti up from all over its closed flaps, in two puffs, so that from above it
        // opens out over the box rather than leaving one clump.
        var fx = scene.Create("WinFx", boxStage.transform);
        fx.transform.localPosition = new Vector3(0, 1.2f, 0);
        fx.transform.localRotation = Mathx.Euler(-90, 0, 0);
        var winFx = ParticleEffects.AddConfetti(fx);
        winFx.bursts = new[] { new ParticleBurst(0f, 90), new ParticleBurst(0.15f, 60) };
        winFx.emitRadius = 0.7f;
        winFx.spreadAngle = 45f;

        var spawner = scene.Create("ItemSpawner", boxStage.transform);
        spawner.AddComponent<addThings>().m_item = Enumerable.Range(1, 7).Select(type => ItemFactory.Create(type, type - 1)).ToArray();

        var pl = scene.Create(Names.Player).AddComponent<player>();
        pl.lvlScript = lm;
        pl.winFx = winFx;
        pl.box = box.root;
        pl.cover1 = box.cover1;
        pl.cover2 = box.cover2;
        pl.m_tape = DispenserBuilder.Build(DispenserBuilder.Profile(scene));
        pl.tapeParent = tapeParent;
        pl.m_hand = HandBuilder.Build(BallBuilder.Build());
        pl.handParent = handParent;
        pl.scene1 = boxStage;
        pl.scene2 = truckStage;
        camPivot.AddComponent<game>().playerPivot = pl.gameObject;

        // The truck stage stands well away from the table, on its own road; each stage brings its own view.
        truckStage.transform.localPosition = TruckStagePosition;
        TruckScenery.Build(truckStage);
        Scenery.TruckStage(truckStage);
        TruckBuilder.Build(truckStage);
        truckStage.SetActive(false);
        // A view applies itself as its stage comes on, so it is filled in before it joins its stage.
        truckStage.AddComponent(new stageView { cameraPosition = TruckCameraPosition, cameraEuler = TruckCameraEuler, fieldOfView = TruckCameraFieldOfView });
        truckStage.AddComponent<driveOffView>();
        boxStage.AddComponent(new stageView { cameraPosition = BoxCameraPosition, cameraEuler = BoxCameraEuler, fieldOfView = BoxCameraFieldOfView });
    }
}
