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
        spinner.AddComponent<turntable>().degreesPerSecond = 24f;
        CarModels.Build(1, spinner.transform, "start-up car");
    }

    public static void Build(GameWorld world)
    {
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

        Ui.Label(canvas, "Title", "KORVANTIS", Ui.Top, new Vector2(0, 50), new Vector2(900, 110), UiStyle.TitleSize + 24, UiStyle.Gold).fontStyle = FontStyle.Bold;
        Ui.Label(canvas, "Subtitle", "STUNT RACING", Ui.Top, new Vector2(0, 150), new Vector2(900, 50), UiStyle.HeadingSize, UiStyle.TextDim);

        // Loading bar (shown once consent is settled)
        var loadingPanel = Ui.Fill(canvas, "loading_panel", 0f, active: false);
        var bar = Ui.Bar(loadingPanel, "Bar", Ui.Bottom, new Vector2(0, -120), new Vector2(720, 34), UiStyle.Primary);
        Ui.Label(loadingPanel, "LoadingLabel", "LOADING", Ui.Bottom, new Vector2(0, -170), new Vector2(400, 40), UiStyle.BodySize, UiStyle.TextDim);
        var fake = loadingPanel.AddComponent<fake_loading>();
        fake.buttonToLoad = bar;
        fake.preloadingscene_script = controller;

        // Consent dialog
        var dialog = Ui.Screen(canvas, "dialog", UiStyle.Scrim, active: false);
        var card = Ui.Card(dialog, "Card", Ui.Center, new Vector2(0, 70), new Vector2(760, 380));
        Ui.Label(card, "Heading", "YOUR PRIVACY", Ui.Top, new Vector2(0, 36), new Vector2(680, 60), UiStyle.HeadingSize, UiStyle.Gold).fontStyle = FontStyle.Bold;
        var body = Ui.Label(card, "Body",
            "Korvantis is free because of ads. May our ad partners use data about this device to show you ads that suit you? You can still play either way.",
            Ui.Top, new Vector2(0, 112), new Vector2(660, 150), UiStyle.BodySize, UiStyle.Text, TextAnchor.UpperCenter);
        body.wrap = true;
        var decline = Ui.Button(card, "decline_btn", "NO, THANKS", Ui.Bottom, new Vector2(-170, -44), new Vector2(280, 76), canvas, nameof(preloadingscene.yes_consent), 0, UiStyle.Secondary);
        var accept = Ui.Button(card, "accept_btn", "I AGREE", Ui.Bottom, new Vector2(170, -44), new Vector2(280, 76), canvas, nameof(preloadingscene.yes_consent), 1);

        // Reminder reward
        var notification = Ui.Screen(canvas, "notification_panel", UiStyle.Scrim, active: false);
        var ncard = Ui.Card(notification, "Card", Ui.Center, Vector2.Zero, new Vector2(620, 340));
        Ui.Label(ncard, "Heading", "WELCOME BACK!", Ui.Top, new Vector2(0, 60), new Vector2(560, 60), UiStyle.HeadingSize, UiStyle.Gold).fontStyle = FontStyle.Bold;
        Ui.Label(ncard, "Reward", "+500 COINS", Ui.Center, new Vector2(0, -10), new Vector2(560, 70), UiStyle.TitleSize, UiStyle.Text).fontStyle = FontStyle.Bold;
        var collect = Ui.Button(ncard, "close_btn", "COLLECT", Ui.Bottom, new Vector2(0, -60), new Vector2(260, 76), canvas, nameof(preloadingscene.close_notification_reward), null, UiStyle.Success);

        foreach (var b in new[] { decline, accept, collect }) b.onClick.Bind(camera, nameof(play_btn_Sound.Click));

        var dateChecker = new GameObject("date_checker");
        dateChecker.AddComponent<read_date>();

        controller.loading_panel = loadingPanel;
        controller.dialog = dialog;
        controller.notification_panel = notification;
        controller.date_checker = dateChecker;
    }
}
