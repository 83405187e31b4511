/*
 * Builds the race scene in a single pass. Build sets the layer collision rules and the opening
 * look, creates the audio objects, cameras, sceneries and starter, then loads the panel files and
 * writes the nodes it finds into the components that use them. The order matters because later
 * steps use earlier objects: the starter object is the binding target for the interface, start and
 * run panels, and the sound objects are gathered into the interface's list at the end. The race
 * itself is set off by events in the countdown's animation clip, which the private helper
 * Countdown assembles.
 */
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Audio;
using Korvantis.Engine.Rendering;
using Korvantis.Engine.UI;
using Korvantis.Platform.Cameras;
using Korvantis.Platform.Controls;

namespace Korvantis;

/// <summary>
/// The race scene "2": the level starter with its levels, cars and sceneries, the in-game interface
/// (built by RaceUiBuilder), the start panel, the countdown, the scenery settings, the arrows, the chase and minimap
/// cameras and the race's audio objects.
/// </summary>
public static class RaceScene
{
    public const string Name = "2";

    /// <summary>The race's panel files beside the interface's (under assets/ui).</summary>
    public const string StartFile = "race_start.json", HudFile = "race_hud.json", CountdownFile = "race_countdown.json", RunFile = "race_run.json";

    /// <summary>Seconds between the countdown's steps.</summary>
    public const float CountdownStep = 1f;

    /// <summary>
    /// The minimap camera's render texture is created under this name, and the Minimap/View image
    /// finds its picture by the same name rather than by reference, so another texture with this
    /// name would clash with it.
    /// </summary>
    public const string MinimapTexture = "race_minimap";

    public static void Build(GameWorld world) => Build(world, null);

    /// <summary>The race scene on the level files of <paramref name="levelsFolder"/> (the shipped ones when null).</summary>
    public static void Build(GameWorld world, string? levelsFolder)
    {
        // the car's sensor sees only the sensor zones; its body only the course zones
        Physics.IgnoreLayerCollision(LayerMask.CarSensor, LayerMask.Zone);
        // Collisions are ignored per pair of layers, so each layer the sensor must stay clear of
        // needs its own call. A newly added layer with colliders has to be considered here too.
        Physics.IgnoreLayerCollision(LayerMask.CarSensor, LayerMask.Ground);
        Physics.IgnoreLayerCollision(LayerMask.CarSensor, LayerMask.Props);
        Physics.IgnoreLayerCollision(LayerMask.CarSensor, LayerMask.Default);
        Physics.IgnoreLayerCollision(LayerMask.CarSensor, LayerMask.CarSensor);
        Physics.IgnoreLayerCollision(LayerMask.Car, LevelBuilder.SensorZoneLayer);
        // zones carried by the cars and the shots in flight only ever meet car bodies
        for (int layer = 0; layer < 32; layer++)
        {
            // The Car layer is the one pair left alone. The other 31 layers include CarZone and
            // Projectile themselves, so a shot in flight also passes through other shots and
            // through zones carried by cars.
            if (layer == LayerMask.Car) continue;
            Physics.IgnoreLayerCollision(LayerMask.CarZone, layer);
            Physics.IgnoreLayerCollision(LayerMask.Projectile, layer);
        }

        RenderSettings.fog = true;
        // Scenery 0 supplies the look until a level picks its own; the sky and ambient light of
        // each scenery are listed further down in env_start_meta.
        RenderSettings.skybox = RaceSceneries.Sky(0);
        RenderSettings.ambientLight = RaceSceneries.Looks[0].Ambient;

        // Kept in a local because the interface that takes these objects into its sound_objs list
        // does not exist yet.
        var audioObjects = RaceAudio.Build();

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 5, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.farClipPlane = 2500f;
        camGo.AddComponent<AudioListener>();
        camGo.AddComponent<ChaseCamera>();
        play_btn_Sound.AddTo(camGo);
        // ShakingCamera copies values from cam at the moment of the call, so the far clip plane
        // has to be set before this line. A later change to the main camera does not reach the
        // copy.
        camGo.AddComponent<shake_Camera>().shakingCam = ShakingCamera(cam);
        var slowMotion = new GameObject("SlowMotion");
        slowMotion.AddComponent<SlowMotion>();
        slowMotion.AddComponent<SlowMotionKey>();

        var miniTex = new RenderTexture(MinimapTexture, 256, 256);
        var mini = new GameObject("Minimap Camera");
        mini.transform.position = new Vector3(0, Minimap_Cam_Script.Height, 0);
        // The quarter turn about x points the camera straight down from its height, so the map is
        // a plan view of the course.
        mini.transform.rotation = MathUtil.FromEuler(90, 0, 0);
        var miniCam = mini.AddComponent<Camera>();
        miniCam.targetTexture = miniTex;
        miniCam.fieldOfView = 40f;
        miniCam.farClipPlane = 400f;
        miniCam.clearFlags = CameraClearFlags.SolidColor;
        miniCam.backgroundColor = Color.FromHex("#14213D");
        miniCam.sunShadows = false; // too small to show them
        mini.AddComponent<Minimap_Cam_Script>();

        var finish = new Template("finish", RaceSceneries.Finish);
        var environments = RaceSceneries.Build(finish);

        var meta = new GameObject("env_start_meta").AddComponent<env_start_meta>();
        // The two lists run in parallel: entry i of skyboxes and entry i of ambient_color belong
        // to scenery i of Looks. Add to both in the same turn or the later sceneries get each
        // other's light.
        for (int i = 0; i < RaceSceneries.Looks.Length; i++)
        {
            meta.skyboxes.Add(RaceSceneries.Sky(i));
            meta.ambient_color.Add(RaceSceneries.Looks[i].Ambient);
        }

        var arrows = new GameObject("direction arrows").AddComponent<EnableArrows>();
        arrows.Arrows.Add(Arrow(new Vector3(-7f, 4f, 40f)));
        arrows.Arrows.Add(Arrow(new Vector3(7f, 4f, 40f)));

        // The starter comes first: the panels' bindings are checked against what it receives.
        var starterGo = new GameObject("game_starter") { tag = "gamestarter" };
        var starter = starterGo.AddComponent<game_starter>();
        starterGo.AddComponent<RaceRestart>();
        var raceRun = starterGo.AddComponent<RaceRun>();
        var airRecords = starterGo.AddComponent<AirRecords>();
        var ui = RaceUiBuilder.Build(world, starterGo);
        var gui = ui.Gui;
        RaceAnalytics.Place(gui);
        // The medal card is loaded into the success panel, so it can exist only where the
        // interface has that panel. MedalCard may also return null, which leaves medal_card empty.
        if (gui.level_success_panel is { } won) raceRun.medal_card = MedalCard(won);
        // The first null keeps the banner strip where its file puts it. The second fills slot 0 of
        // the interstitial's screens, so that the success panel lands in slot 1 and the fail panel
        // in slot 2; dropping it would shift both and change which banners return on closing.
        PromotionPanels.Load(ui.Canvas, null, null, gui.level_success_panel, gui.level_fail_panel);
        // This has to follow PromotionPanels.Load, which puts the strip on the canvas. The true
        // argument includes inactive objects, so a strip or handler on a hidden panel is found as
        // well.
        var strip = ui.Canvas.GetComponentInChildren<custom_banner_timer>(true);
        foreach (var handler in ui.Canvas.GetComponentsInChildren<BannerHandlerScript>(true)) handler.banner_script = strip;

        // The pads' word captions (GAS, BRAKE...) follow the selected language; arrows stay as they are.
        foreach (var caption in MobileControls.Create().gameObject.GetComponentsInChildren<Text>(true))
            if (caption.text.Length > 1) Ui.Localise(caption);

        var aiCars = RaceCars.AiCars();
        // The count is set before the level templates are requested, and both come from the same
        // aiCars list that the starter receives, so the three agree on how many cars there are.
        LevelFile.AiCarCount = aiCars.Count;
        starter.levels = LevelLibrary.Templates(aiCars, levelsFolder);
        starter.players = RaceCars.Players();
        starter.AI_Cars = aiCars;
        new GameObject("AI_Cars_Container").AddComponent<AI_Cars_Container>();
        starter.environments = environments;
        // The method itself is handed to the template, not a finished gate. The flag on the next
        // line is different: RacingFlag() runs here and puts one flag straight into the scene.
        starter.checkpoint_marker = new Template("checkpoint marker", CheckpointMarker);
        starter.racing_Flag = RacingFlag();

        // The last argument of Ui.Canvas sets the stacking: race readouts 4, countdown 15, run
        // panel 17, start panel 20. The start panel therefore covers the other three, and a new
        // canvas needs a number that fits between them.
        var start = PanelBuilder.Load(StartFile, Ui.Canvas("start canvas", null, 20), new PanelTargets { { "starter", starterGo } });
        starter.start_panel = start.Find("start_panel");
        starter.level_no_text = start.Get<Text>("start_panel/card/level_no_text");

        // under the interface's result and offer screens, over the countdown
        var run = PanelBuilder.Load(RunFile, Ui.Canvas("run canvas", null, 17), new PanelTargets { { "restart", starterGo } });
        if (run.Find("restart_btn") is { } restartButton) gui.objs_to_disable.Add(restartButton);
        if (run.Find("Split") is { } splitPlate)
        {
            // The board sits on the plate's parent, so hiding the plate does not switch off the
            // component that controls it.
            var board = splitPlate.transform.parent!.gameObject.AddComponent<SplitBoard>();
            board.plate = splitPlate;
            board.title = run.Get<Text>("Split/Title");
            board.against_best = run.Get<Text>("Split/Best");
            board.against_ai = run.Get<Text>("Split/Ai");
            raceRun.board = board;
        }
        airRecords.popup = run.Find("Record");
        airRecords.popup_text = run.Get<Text>("Record/Value");

        var hud = PanelBuilder.Load(HudFile, Ui.Canvas("race canvas", null, 4), new PanelTargets { { "slow", slowMotion } });
        if (hud.Get<RawImage>("Minimap/View") is { } view) view.textureName = miniTex.name;
        // Nodes put in objs_to_disable are shown and hidden together by the interface. One that
        // the panel file lacks is skipped, so the list gets no null from here.
        if (hud.Find("Minimap") is { } mapCard) gui.objs_to_disable.Add(mapCard);
        if (hud.Find("SlowMotion") is { } slowButton) gui.objs_to_disable.Add(slowButton);
        WireReadouts(hud, gui);

        // The countdown is built before the sound list is filled because its object is the last
        // entry: it carries the voice clips and must follow the sound setting like the music, the
        // effects player and the camera.
        starter.level_start_countdown_text = Countdown(starterGo);
        gui.sound_objs.AddRange(audioObjects);
        gui.sound_objs.Add(camGo);
        gui.sound_objs.Add(starter.level_start_countdown_text);
    }

    // speed, course bar and the gap to the AI car, shown while the race runs like the minimap
    private static void WireReadouts(Panel hud, InGameGUI gui)
    {
        // Without a Readouts node carrying course_progress there is nothing to wire and the method
        // ends. The lookups after it are not checked, so a missing child leaves its field null.
        if (hud.Get<course_progress>("Readouts") is not { } readouts) return;
        readouts.speed_text = hud.Get<Text>("Readouts/Speed/Value");
        readouts.gap_text = hud.Get<Text>("Readouts/Gap/Value");
        readouts.gap_panel = hud.Find("Readouts/Gap");
        readouts.progress_fill = hud.Get<Image>("Readouts/Progress/Fill");
        readouts.track = hud.Get<RectTransform>("Readouts/Progress");
        readouts.player_marker = hud.Get<RectTransform>("Readouts/Progress/Player");
        readouts.rival_marker = hud.Get<RectTransform>("Readouts/Progress/Rival");
        gui.objs_to_disable.Add(readouts.gameObject);
    }

    public const string MedalFile = "race_medal.json";

    private static RaceMedalCard? MedalCard(GameObject successPanel)
    {
        var p = PanelBuilder.Load(MedalFile, successPanel, new PanelTargets());
        // A file without a Medal node gives null instead of a card with nothing to show. The
        // component is added in code, and its fields are then filled by node path, so renaming a
        // node in the file means changing the path here.
        if (p.Find("Medal") is not { } node) return null;
        var card = node.AddComponent<RaceMedalCard>();
        card.disc = p.Get<Image>("Medal/Disc");
        card.letter = p.Get<Text>("Medal/Disc/Letter");
        card.medal_name = p.Get<Text>("Medal/Name");
        card.run_time = p.Get<Text>("Medal/Time");
        card.new_record = p.Find("Medal/NewRecord");
        card.gold = p.Get<Text>("Medal/Gold");
        card.silver = p.Get<Text>("Medal/Silver");
        card.bronze = p.Get<Text>("Medal/Bronze");
        card.best = p.Get<Text>("Medal/Best");
        return card;
    }

    /// <summary>The second camera the crash shake hands the view to: the main camera's settings, hidden until used.</summary>
    private static GameObject ShakingCamera(Camera main)
    {
        var go = new GameObject("shakingCam");
        var cam = go.AddComponent<Camera>();
        cam.farClipPlane = main.farClipPlane;
        cam.fieldOfView = main.fieldOfView;
        cam.depth = main.depth;
        go.AddComponent<AudioListener>();
        // Two switches start off: the object is inactive, which keeps its camera and second audio
        // listener out of play beside the main camera's, and the shake component is disabled by
        // itself. Activating the object alone does not start the shake.
        go.AddComponent<CameraShake>().enabled = false;
        go.SetActive(false);
        return go;
    }

    /// <summary>A big 3, 2, 1, GO! in the middle of the screen, with its voice clips; shown after the lead-in.</summary>
    private static GameObject Countdown(GameObject starter)
    {
        var canvas = Ui.Canvas("countdown canvas", null, 15);
        var go = PanelBuilder.Load(CountdownFile, canvas, new PanelTargets()).Find("level_start_countdown_text")
                 ?? Ui.Fill(canvas, "level_start_countdown_text", 0f, false); // the race starts on the countdown's events, file or not
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        go.AddComponent<audiopausecsharp>(); // the voices follow the sound setting like every other effect
        var cd = go.AddComponent<Level_Start_Countdown>();
        cd.starter = starter;
        cd.three = AudioLibrary.Get("countdown_three");
        cd.two = AudioLibrary.Get("countdown_two");
        cd.one = AudioLibrary.Get("countdown_one");
        cd.go_go = AudioLibrary.Get("countdown_go");
        string[] steps = { "3", "2", "1", "GO!" };
        // The clip lasts 4.5 steps, so with a one-second step it ends at 4.5 s, leaving room for
        // the closing event at 4 s.
        var clip = new AnimationClip("countdown", CountdownStep * 4.5f);
        for (int i = 0; i < steps.Length; i++)
        {
            // Each step is visible for nine tenths of its slot. For "2", i is 1, so it shows from
            // 1.0 s to 1.9 s and leaves a 0.1 s gap before "1" appears at 2.0 s.
            float t0 = i * CountdownStep, t1 = t0 + CountdownStep * 0.9f;
            // Keys 0.001 s apart make the node switch almost at once instead of blending: "2" is
            // still 0 at 0.999 s, 1 from 1.0 s to 1.9 s, and 0 again at 1.901 s. The track finds
            // its node by name, so the file's nodes must be called "step 3", "step 2", "step 1"
            // and "step GO!".
            clip.Track("step " + steps[i], AnimatedProperty.Active, new AnimationCurve(new Keyframe(0, 0), new Keyframe(t0 - 0.001f, 0), new Keyframe(t0, 1), new Keyframe(t1, 1), new Keyframe(t1 + 0.001f, 0)));
            // The figure lands at 1.6 times its size, shrinks to full size in a quarter second,
            // then eases to 0.9 until it disappears.
            clip.Track("step " + steps[i], AnimatedProperty.LocalScale, new AnimationCurve(new Keyframe(t0, 1.6f), new Keyframe(t0 + 0.25f, 1f), new Keyframe(t1, 0.9f)));
        }
        clip.Event(0f, nameof(Level_Start_Countdown.PlaySFX), 3);
        clip.Event(CountdownStep, nameof(Level_Start_Countdown.PlaySFX), 2);
        clip.Event(CountdownStep * 2f, nameof(Level_Start_Countdown.PlaySFX), 1);
        clip.Event(CountdownStep * 3f, nameof(Level_Start_Countdown.PlaySFX), 4);
        // The race starts as GO! appears, not after it fades. The extra 0.01 s places this event
        // after the sound event at the same step, so their order is not left to a tie.
        clip.Event(CountdownStep * 3f + 0.01f, nameof(Level_Start_Countdown.Start_Race));
        // At 4 s GO! has been hidden since 3.9 s, so the removal is not seen. Moving it before
        // 3.01 s would lose the event that starts the race.
        clip.Event(CountdownStep * 4f, nameof(Level_Start_Countdown.destroy));
        var anim = go.AddComponent<Animation>();
        anim.clip = clip;
        anim.AddClip(clip);
        return go;
    }

    /// <summary>The starter's chequered flag on a pole beside the start, waving on "wave".</summary>
    private static GameObject RacingFlag()
    {
        var root = new GameObject("racing_Flag");
        root.transform.position = new Vector3(-7f, 0f, 12f);
        var pole = new GameObject("pole");
        pole.transform.SetParent(root.transform, false);
        pole.transform.localPosition = new Vector3(0, 3f, 0);
        var pr = pole.AddComponent<MeshRenderer>();
        pr.mesh = Mesh.CreateCylinder(0.12f, 6f, 10);
        pr.sharedMaterial = new Material(Shaders.Standard, "flag pole") { color = Color.FromHex("#D8DEE9") };
        var cloth = new GameObject("cloth");
        cloth.transform.SetParent(root.transform, false);
        cloth.transform.localPosition = new Vector3(0, 5.3f, 0);
        var black = new Material(Shaders.Standard, "flag black") { color = Color.FromHex("#111111") };
        var white = new Material(Shaders.Standard, "flag white") { color = Color.FromHex("#FAFAFA") };
        var tile = Mesh.CreateBox(new Vector3(0.05f, 0.45f, 0.45f));
        for (int i = 0; i < 5; i++)
            for (int j = 0; j < 3; j++)
            {
                var t = new GameObject("tile");
                t.transform.SetParent(cloth.transform, false);
                // Tiles are 0.45 wide and spaced by 0.45, so they join without gaps into a cloth
                // of 5 by 3. Their centres run from 0.3 to 2.1 along z, all on one side of the
                // pole, which lets a turn of the cloth about x swing it from the pole like a
                // hinge.
                t.transform.localPosition = new Vector3(0, (j - 1) * 0.45f, 0.3f + i * 0.45f);
                var r = t.AddComponent<MeshRenderer>();
                r.mesh = tile;
                // Neighbours differ by one in i or j, so the parity of the sum alternates the
                // colours: tile (0, 0) is black, (0, 1) white, (1, 1) black.
                r.sharedMaterial = (i + j) % 2 == 0 ? black : white;
            }
        // The swing begins and ends at 0 degrees, so the cloth meets its resting pose without a
        // jump when the state returns to idle.
        var wave = new AnimationClip("wave", 1.2f)
            .Track("cloth", AnimatedProperty.LocalEulerX, new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.3f, -70), new Keyframe(0.6f, 40), new Keyframe(0.9f, -50), new Keyframe(1.2f, 0)));
        var animator = root.AddComponent<Animator>();
        // Idle has no clip, so the flag hangs still until "wave" is asked for. The wave state
        // names idle as the one to follow it, which makes each request a single 1.2 s wave.
        animator.AddState(new AnimatorState("idle", null));
        animator.AddState(new AnimatorState("wave", wave, "idle"));
        animator.AddTransition(new AnimatorTransition(null, "wave", "wave"));
        animator.defaultState = "idle";
        return root;
    }

    /// <summary>The gate on every checkpoint: a banner over two posts that turns green once passed.</summary>
    public static GameObject CheckpointMarker()
    {
        var root = new GameObject("checkpoint marker");
        var marker = root.AddComponent<point_Checked>();
        marker.checkedMaterial = new Material(Shaders.Standard, "checkpoint passed") { color = Color.FromHex("#2FB36B") };
        // the marker's origin is the zone's floor; the banner (its first mesh) hangs over a car's roof
        var banner = new GameObject("banner");
        banner.transform.SetParent(root.transform, false);
        banner.transform.localPosition = new Vector3(0, 6f, 0);
        var br = banner.AddComponent<MeshRenderer>();
        br.mesh = Mesh.CreateBox(new Vector3(14f, 1.2f, 0.3f));
        var waiting = new Material(Shaders.Standard, "checkpoint") { color = Color.FromHex("#FF9F1C") };
        waiting.SetFloat("_Glossiness", 0.5f);
        br.sharedMaterial = waiting;
        var post = new Material(Shaders.Standard, "checkpoint post") { color = Color.FromHex("#F1FAEE") };
        // The posts stand under the two ends of the 14-wide banner, and a centre height of 3 puts
        // their 6-tall boxes from the floor up to the banner. They are created after the banner so
        // that it remains the marker's first mesh, the one that changes colour.
        foreach (float x in new[] { -7f, 7f })
        {
            var p = new GameObject("post");
            p.transform.SetParent(root.transform, false);
            p.transform.localPosition = new Vector3(x, 3f, 0);
            var r = p.AddComponent<MeshRenderer>();
            r.mesh = Mesh.CreateBox(new Vector3(0.4f, 6f, 0.4f));
            r.sharedMaterial = post;
        }
        var text = new GameObject("label");
        text.transform.SetParent(root.transform, false);
        text.transform.localPosition = new Vector3(0, 7.3f, 0);
        var tm = text.AddComponent<TextMesh>();
        tm.text = "CHECKPOINT";
        tm.characterSize = 0.8f;
        tm.faceCamera = true;
        root.AddComponent<hide_label_when_near>().label = text;
        return root;
    }

    private static GameObject Arrow(Vector3 at)
    {
        var go = new GameObject("arrow");
        go.transform.position = at;
        var mat = new Material(Shaders.Unlit, "arrow") { color = Color.FromHex("#FFD166") };
        // Mirrored offsets and tilts turn two bars into one chevron pointing up. The right bar,
        // centred at x 0.6 and tilted 45 degrees, has its top end near x -0.1, the left one near
        // 0.1, so the tips overlap in the middle.
        foreach (float s in new[] { -1f, 1f })
        {
            var bar = new GameObject("chevron");
            bar.transform.SetParent(go.transform, false);
            bar.transform.localPosition = new Vector3(s * 0.6f, 0, 0);
            bar.transform.localRotation = MathUtil.FromEuler(0, 0, s * 45f);
            var r = bar.AddComponent<MeshRenderer>();
            r.mesh = Mesh.CreateBox(new Vector3(0.4f, 2f, 0.2f));
            r.sharedMaterial = mat;
        }
        return go;
    }
}
