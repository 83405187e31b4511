using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>
/// "Preloading", the first scene: the title, the one-time ad consent dialog, the timed loading bar,
/// the reminder-reward panel and the release-date checker.
/// </summary>
public static class PreloadingScene
{
    public const string Name = "Preloading";

    /// <summary>The scene's panels, under assets/ui.</summary>
    public const string PanelFile = "preloading.json";

    /// <summary>The first car turning slowly on a lit disc between the title and the loading bar.</summary>
    private static void BuildShowcase()
    {
        RenderSettings.fog = false;
        RenderSettings.ambientLight = new Color(0.38f, 0.43f, 0.55f);
        var sun = new GameObject("key light");
        sun.transform.rotation = MathUtil.FromEuler(40, -35, 0);
        sun.AddComponent<Light>().intensity = 1.15f;

        MeshParts.Part(null, "turntable rim", Mesh.CreateCylinder(3.3f, 0.18f, 48), Color.FromHex("#FF7A1A"), new Vector3(0, -0.02f, 0));
        MeshParts.Part(null, "turntable", Mesh.CreateCylinder(3.15f, 0.22f, 48), Color.FromHex("#233753"), new Vector3(0, 0.01f, 0));
        var spinner = new GameObject("showcase car");
        spinner.transform.position = new Vector3(0, 0.12f, 0);
        spinner.AddComponent<rotate>().speed = 0.4f; // 24 degrees a second
        CarModels.Build(1, spinner.transform, "start-up car");
    }

    public static void Build(GameWorld world)
    {
        AdsObject.Create();
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0, 2.8f, -13.5f);
        camera.transform.LookAt(new Vector3(0, 0.75f, 0));
        var cam = camera.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = UiStyle.Backdrop;
        cam.fieldOfView = 38f;
        play_btn_Sound.AddTo(camera);
        BuildShowcase();

        var canvas = Ui.Canvas("Canvas", "canvas");
        var controller = canvas.AddComponent<preloadingscene>();
        controller.can_show_direct_rate_us = true;

        var panel = PanelBuilder.Load(PanelFile, canvas, new PanelTargets { { "controller", canvas }, { "click", camera } });
        if (panel.Get<fake_loading>("loading_panel") is { } fake)
        {
            fake.buttonToLoad = panel.Get<Image>("loading_panel/Bar/Fill");
            fake.preloadingscene_script = controller;
        }

        var dateChecker = new GameObject("date_checker");
        dateChecker.AddComponent<read_date>();

        controller.loading_panel = panel.Find("loading_panel");
        controller.dialog = panel.Find("dialog");
        controller.notification_panel = panel.Find("notification_panel");
        controller.date_checker = dateChecker;

        // last, so a launch from a reminder finds the reward panel wired
        if (EngineObject.FindObjectOfType<GameNotificationsManager>() is null)
            new GameObject("notifications_manager").AddComponent<GameNotificationsManager>();
    }
}
