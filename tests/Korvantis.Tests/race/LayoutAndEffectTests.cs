/*
 * Checks small scene components one at a time, mostly on hand-made objects instead of the race
 * scene: fog, sky and ambient light per scenery, hidden arrows, the placing of the finish, the
 * minimap camera and the AI car's dissolve effect. The pattern is to build the level object first
 * where one is needed, add the component, run a few frames and read the result from
 * RenderSettings, transforms or materials. RenderSettings is static, so fog and light are read
 * without reference to the component. The last test uses a full race rig, to see the dissolve
 * driven by the real start.
 */
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Audio;
using Korvantis.Engine.Rendering;

namespace Korvantis.Tests.Race;

public class LayoutAndEffectTests
{
    /// <summary>
    /// A bare level that carries just the tag, scenery number and win position. It has to exist
    /// before the tested component's first frame. The win position is off the origin and turned by
    /// 30 degrees, so a finish left at its defaults would be noticed.
    /// </summary>
    private static Vehicle_LevelScript Level(int env)
    {
        var go = new GameObject("level") { tag = "Car_Level" };
        var s = go.AddComponent<Vehicle_LevelScript>();
        s.env_Num = env;
        var win = new GameObject("win");
        win.transform.position = new Vector3(5, 0, 300);
        win.transform.rotation = MathUtil.Yaw(30);
        s.Level_Win_Position = win.transform;
        return s;
    }

    [Theory]
    [InlineData(1, FogMode.Linear, 150, 186, 205)]
    [InlineData(2, FogMode.Exponential, 87, 80, 67)]
    [InlineData(3, FogMode.Linear, 219, 199, 207)]
    [InlineData(4, FogMode.Linear, 228, 228, 238)]
    public void Each_scenery_sets_its_fog_sky_and_ambient_light(int env, FogMode mode, int r, int gr, int b)
    {
        using var g = new GameFixture();
        Level(env);
        var meta = new GameObject("meta").AddComponent<env_start_meta>();
        // The scenery number is used directly as the list index: scenery 2 takes "sky 2" and an
        // ambient red of 0.2. Every entry differs, so an index off by one fails the test.
        for (int i = 0; i < 5; i++)
        {
            meta.skyboxes.Add(new Material(Shaders.Sky, "sky " + i));
            meta.ambient_color.Add(new Color(i / 10f, 0.5f, 0.5f));
        }
        g.Host.RunFrames(1);
        Assert.Equal(env, meta.env_Number);
        Assert.Equal(mode, RenderSettings.fogMode);
        // The test data gives colours as 0 to 255, while Color takes 0 to 1.
        Assert.Equal(new Color(r / 255f, gr / 255f, b / 255f), RenderSettings.fogColor);
        if (mode == FogMode.Linear)
        {
            Assert.Equal(-7f, RenderSettings.fogStartDistance);
            Assert.Equal(129f, RenderSettings.fogEndDistance);
        }
        else Assert.Equal(0.01f, RenderSettings.fogDensity);
        Assert.Same(meta.skyboxes[env], RenderSettings.skybox);
        Assert.Equal(meta.ambient_color[env], RenderSettings.ambientLight);
    }

    /// <summary>
    /// 0 and 5 lie just outside the range 1 to 4 that has its own look. Sky, ambient light and fog
    /// mode are noted beforehand and must come through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void Another_scenery_number_only_changes_the_fog_density(int env)
    {
        using var g = new GameFixture();
        Level(env);
        var sky = new Material(Shaders.Sky, "scene sky");
        RenderSettings.skybox = sky;
        var ambient = RenderSettings.ambientLight;
        var mode = RenderSettings.fogMode;
        var meta = new GameObject("meta").AddComponent<env_start_meta>();
        // Six entries make index 5 valid, so a lookup made by mistake would show up as a changed
        // sky or a red light, not as an index error.
        for (int i = 0; i < 6; i++) { meta.skyboxes.Add(new Material(Shaders.Sky)); meta.ambient_color.Add(Color.red); }
        g.Host.RunFrames(1);
        Assert.Equal(0.006f, RenderSettings.fogDensity);
        Assert.Same(sky, RenderSettings.skybox);
        Assert.Equal(ambient, RenderSettings.ambientLight);
        Assert.Equal(mode, RenderSettings.fogMode);
    }

    /// <summary>
    /// The numbers are indexes into the Arrows list, starting at 0: { 1 } hides the second arrow
    /// and leaves the first.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, true, false)]
    [InlineData(new[] { 0 }, false, true)]
    [InlineData(new int[0], true, true)]
    [InlineData(new[] { 0, 1 }, false, false)]
    [InlineData(null, true, true)] // no level built: nothing to hide
    public void The_arrows_a_level_names_are_hidden(int[]? hidden, bool first, bool second)
    {
        using var g = new GameFixture();
        // Null creates no level at all, which is a different case from a level with an empty list,
        // though both leave the arrows shown.
        if (hidden is not null) Level(1).hidden_arrows.AddRange(hidden);
        var arrows = new GameObject("arrows").AddComponent<EnableArrows>();
        arrows.Arrows.Add(new GameObject("a0"));
        arrows.Arrows.Add(new GameObject("a1"));
        g.Host.RunFrames(1);
        Assert.Equal(first, arrows.Arrows[0].activeSelf);
        Assert.Equal(second, arrows.Arrows[1].activeSelf);
    }

    [Fact]
    public void Only_the_shown_scenery_places_the_finish_at_the_win_position()
    {
        using var g = new GameFixture();
        var level = Level(2);
        // Both sceneries share this template and its object has a fixed name, so counting that
        // name in the world shows how many finishes were placed.
        var finish = new Template("finish", () => new GameObject("the finish"));
        var shown = new GameObject("env 2");
        shown.AddComponent<Vehicle_ENV_Script>().End_Point = finish;
        var hidden = new GameObject("env 3");
        hidden.AddComponent<Vehicle_ENV_Script>().End_Point = finish;
        // Hidden before the first frame runs. If it placed its finish as well, Assert.Single below
        // would find two.
        hidden.SetActive(false);
        g.Host.RunFrames(2);
        var placed = Assert.Single(g.World.Objects, o => o.name == "the finish");
        Assert.Equal(level.Level_Win_Position!.position, placed.transform.position);
        Assert.True(Quaternion.Dot(level.Level_Win_Position.rotation, placed.transform.rotation) > 0.9999f);
    }

    [Fact]
    public void The_minimap_follows_from_170_above_with_the_cars_yaw_and_draws_without_fog()
    {
        using var g = new GameFixture();
        // Fog starts switched on so that its return after the minimap's draw can be told apart
        // from its staying off.
        RenderSettings.fog = true;
        var car = new GameObject("car");
        car.transform.position = new Vector3(10, 2, 50);
        car.transform.rotation = MathUtil.FromEuler(10, 40, 5);
        var cam = new GameObject("minimap");
        cam.AddComponent<Camera>();
        var mini = cam.AddComponent<Minimap_Cam_Script>();
        mini.player_obj = car;
        g.Host.RunFrames(2);
        // The height is the car's own 2 plus 170; x and z are copied from the car.
        Assert.Equal(new Vector3(10, 172, 50), cam.transform.position);
        var down = cam.transform.forward;
        Assert.True(down.Y < -0.999f, "not looking straight down: " + down);
        // Only the car's yaw is kept. Its pitch of 10 and roll of 5 must not tilt the map.
        var expected = MathUtil.FromEuler(90, MathUtil.ToEuler(car.transform.rotation).Y, 0);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, cam.transform.rotation)) > 0.9999f);
        // The two hooks are called by hand, in the order a camera draws: the first turns fog off,
        // the second restores it.
        mini.OnPreRender();
        Assert.False(RenderSettings.fog);
        mini.OnPostRender();
        Assert.True(RenderSettings.fog);
    }

    /// <summary>
    /// Builds a car with one dissolving part and returns the material the tests read the effect
    /// from. It comes from the renderer's materials, not from the one assigned. With a sound length
    /// of zero the part gets no audio source or clip.
    /// </summary>
    private static (BeamController, Material) BeamCar(GameFixture g, float effectSound = 0f)
    {
        var car = new GameObject("ai car");
        var part = new GameObject("body");
        part.transform.SetParent(car.transform, false);
        var r = part.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(Shaders.Dissolve);
        var beam = part.AddComponent<Beam>();
        beam.SourceRenderer = r;
        if (effectSound > 0f)
        {
            beam.EffectSource = part.AddComponent<AudioSource>();
            // The length is given in samples: 2.5 s at 44100 per second makes 110250.
            beam.EffectSound = AudioClip.Create("beam", (int)(effectSound * 44100), 1, 44100);
        }
        return (car.AddComponent<BeamController>(), r.materials[0]);
    }

    /// <summary>
    /// A sound's length wins over the level's, whether longer or shorter: a level of 1 s or 3 s
    /// with a 2.5 s sound takes 2.5 s both times.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(3f, 0f, 3f)]
    [InlineData(null, 0f, 3f)] // no level built: the default length
    [InlineData(1f, 2.5f, 2.5f)]
    [InlineData(3f, 2.5f, 2.5f)]
    public void The_ai_car_materialises_over_the_levels_length_or_its_sounds(float? levelSeconds, float sound, float seconds)
    {
        using var g = new GameFixture();
        if (levelSeconds is float s) Level(1).appearance_seconds = s;
        var (controller, mat) = BeamCar(g, sound);
        // called before the controller's first frame: the list is filled at the call
        controller.BeamIn();
        Assert.Single(controller.BeamObjects);
        Assert.Equal(1f, mat.GetFloat(Beam.Property));
        // The property runs from 1 (dissolved) to 0 (solid). For 2.5 s it is read at 1.25 s, near
        // 0.5, and again 0.05 s past the end, when it must be exactly 0.
        g.Host.RunFor(seconds * 0.5f);
        Assert.InRange(mat.GetFloat(Beam.Property), 0.4f, 0.6f);
        g.Host.RunFor(seconds * 0.5f + 0.05f);
        Assert.Equal(0f, mat.GetFloat(Beam.Property));
    }

    [Fact]
    public void A_dissolve_ends_past_1_and_can_remove_the_object()
    {
        using var g = new GameFixture();
        var (controller, mat) = BeamCar(g);
        g.Host.RunFrames(1);
        // Kept in a local because the object is destroyed when the dissolve ends, and this
        // reference is needed to check that.
        var part = controller.BeamObjects[0].gameObject;
        controller.BeamOut(true);
        // There is no level and no sound, so the default 3 s applies: 1.5 s is half-way, and the
        // next wait reaches 3.1 s, past the end.
        g.Host.RunFor(1.5f);
        Assert.InRange(mat.GetFloat(Beam.Property), 0.45f, 0.55f);
        g.Host.RunFor(1.6f);
        Assert.Equal(1.01f, mat.GetFloat(Beam.Property));
        Assert.False(EngineObject.IsAlive(part));
    }

    [Fact]
    public void The_race_starts_the_ai_car_dissolved_and_the_lead_in_materialises_it()
    {
        using var g = new GameFixture();
        var rig = new RaceRig(g, 1);
        var ai = rig.Starter.AI_car!;
        var mats = new List<Material>();
        foreach (var b in ai.GetComponentsInChildren<Beam>()) mats.AddRange(b.EffectMaterials!);
        // Assert.All passes on an empty list, so without this check a car that had no dissolving
        // parts would go unnoticed.
        Assert.NotEmpty(mats);
        Assert.All(mats, m => Assert.Equal(1f, m.GetFloat(Beam.Property)));
        rig.Starter.start_the_game();
        g.Host.RunFor(game_starter.LeadInSeconds + 1.1f);
        Assert.All(mats, m => Assert.Equal(0f, m.GetFloat(Beam.Property)));
    }
}
