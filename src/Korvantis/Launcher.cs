using Korvantis.Engine;
using Korvantis.Engine.Audio;
using Korvantis.Engine.Automation;
using Korvantis.Engine.Hosts.Headless;
using Korvantis.Engine.Hosts.Raylib;
using Korvantis.Engine.Rendering;
using Korvantis.Engine.Store;
using Korvantis.Platform;
using Korvantis.Platform.Analytics;
using Korvantis.Platform.Notifications;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>Builds the game world from the command line and runs it in the chosen host.</summary>
public static class Launcher
{
    /// <summary>Creates a world with the game's scenes registered and the first scene chosen by the options.</summary>
    public static GameWorld CreateWorld(GameOptions options, SavedValueStore store)
    {
        // class-wide values start fresh with each world (see ClassWide<T>); these are the run's own
        var world = new GameWorld(store, options.Dev);
        BuildSettings.PromoUrlOverride = options.PromoUrl;
        BuildSettings.GeoIpUrlOverride = options.GeoIpUrl;
        BuildSettings.AdNetworksOverride = options.AdNetworks;
        PlatformServices.AdMediation = new Platform.Ads.DesktopAdMediation(BuildSettings.ActiveAdNetworks);
        PlatformServices.Banners = new Platform.Ads.DesktopBannerSdk(BuildSettings.ActiveAdNetworks.Contains("admob"));
        Application.identifier = BuildSettings.PackageId;
        if (PlatformServices.Network is Platform.Web.DesktopNetworkReachability network)
            network.LoopbackCounts = Platform.Web.DesktopNetworkReachability.IsLoopback(options.PromoUrl) || Platform.Web.DesktopNetworkReachability.IsLoopback(options.GeoIpUrl);
        Platform.Audio.SoundObjectRules.AddSoundSettingControl = static go => go.AddComponent<audiopausecsharp>();
        if (options.Platform is not null) world.PlatformName = options.Platform;
        SceneRegistry.RegisterAll(world);
        return world;
    }

    /// <summary>The scene the run starts in: start-up, the race of --level, or --scene.</summary>
    private static string StartSceneName(GameOptions options)
        => options.Scene ?? (options.Level is not null ? "2" : PreloadingScene.Name);

    /// <summary>Why the run cannot start (an unknown --scene), or null.</summary>
    public static string? StartSceneProblem(GameWorld world, GameOptions options)
    {
        string scene = StartSceneName(options);
        return world.Scenes.Exists(scene) ? null : "no scene named \"" + scene + "\" (known: " + string.Join(", ", world.Scenes.Names) + ")";
    }

    // the start scene's music is the largest file its build reads: it is decoded on the thread pool
    // while the window opens (the start-up screen leads to the menu)
    private static void PreloadStartMusic(GameOptions options)
    {
        string scene = StartSceneName(options);
        if (scene == RaceUiBuilder.RaceSceneName)
            foreach (var clip in RaceAudio.MusicClips) AudioLibrary.Preload(clip);
        else if (scene == MainMenuScene.Name || scene == PreloadingScene.Name) AudioLibrary.Preload(MainMenuScene.MusicClip);
    }

    /// <summary>Loads the scene the run starts in.</summary>
    public static string? StartScene(GameWorld world, GameOptions options)
    {
        if (StartSceneProblem(world, options) is { } problem) return problem;
        string scene = StartSceneName(options);
        if (options.Level is int level)
        {
            GameManager.level_no = level;
            AdsObject.Create(); // start-up would have made it
        }
        if (scene != PreloadingScene.Name) AdsObject.Create(); // start-up would have made it
        // the menu makes the language manager first thing; a race started straight from the command line
        // gets it before the scene, so its labels come up in the saved language as from the menu
        if (scene == RaceUiBuilder.RaceSceneName && Language_Changer_Manager.Instance is null)
            new GameObject("Language_Changer_Manager").AddComponent<Language_Changer_Manager>();
        world.Scenes.Load(scene);
        // start-up would have made the reminder manager too; made once the scene stands, it pays a
        // reminder's reward on the screen the run opened on
        if (scene != PreloadingScene.Name && EngineObject.FindObjectOfType<GameNotificationsManager>() is null)
            new GameObject("notifications_manager").AddComponent<GameNotificationsManager>();
        if (options.Preview && options.Level is not null) new GameObject("level preview").AddComponent<LevelPreview>();
        return null;
    }

    public static int Run(GameOptions options)
    {
        if (options.OutputFileProblem() is { } outputProblem)
        {
            Console.Error.WriteLine("error: " + outputProblem);
            return 2;
        }
        var dataDir = options.ResolveDataDir();
        SavedValueStore store;
        try { store = SavedValueStore.Open(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("error: cannot use the data folder " + dataDir + ": " + e.Message);
            return 2;
        }

        if (options.DeliverReminders)
        {
            store.Dispose();
            return ReminderLauncher.Deliver(options, dataDir);
        }

        using var world = CreateWorld(options, store);
        using var analytics = new JsonLinesAnalytics(dataDir);
        PlatformServices.Analytics = analytics;
        using var reminders = new ReminderTable(store.FilePath);
        PlatformServices.Notifications = new DesktopNotifications(reminders, options.FromNotification);
        using var ledger = new Platform.Purchases.PurchaseLedger(store.FilePath);
        PlatformServices.Purchases = new Platform.Purchases.SandboxStore(ledger);
        // A race started straight from the command line has not been through start-up and the menu:
        // it gets their first-run values where they are missing, so it plays (and sounds) like one that has.
        if (options.Level is not null)
        {
            FirstRunDefaults.WriteForDirectStart(options.Dev);
            PlatformServices.AdMediation.Initialize(); // start-up would have started the ads
        }
        // --quality and --shadows (for measuring) win over the player's saved graphics settings
        DisplaySettings.ApplyGraphics(world, options.Quality, options.Shadows);
        if (StartSceneProblem(world, options) is { } startProblem)
        {
            Console.Error.WriteLine("error: " + startProblem);
            return 2;
        }

        if (!options.Headless)
        {
            // the window opens first and shows the start card while the scene is built
            if (RaylibHost.DisplayAvailable) return RunWindowed(world, options);
            if (options.Benchmark is not null)
            {
                Console.Error.WriteLine("error: --benchmark needs a display (run under xvfb-run on a machine without one)");
                return 2;
            }
            Log.Info("no display (DISPLAY is not set); running headless");
            if (options.Screenshot is not null)
            {
                Console.Error.WriteLine("error: --screenshot needs a display (run under xvfb-run on a machine without one)");
                return 2;
            }
        }
        StartScene(world, options);
        var host = new HeadlessHost(world) { Ui = new UiInput() };
        world.Audio ??= new SilentAudioDevice();
        world.Renderer ??= new HooksOnlyRenderer(); // cameras' pre/post-render hooks still run
        using var dump = StartAudioDump(world, options);
        if (options.AudioDump is not null && dump is null) return 2;
        int code = RunHeadless(host, options);
        code = FinishAudioDump(dump, code);
        sandbox_store_dialog.CancelOnQuit();
        world.Shutdown();
        return code;
    }

    /// <summary>Starts writing the mixed audio when asked; it wraps whichever device the world has, so call it after choosing one.</summary>
    public static AudioDump? StartAudioDump(GameWorld world, GameOptions options)
        => options.AudioDump is { } file ? AudioDump.Start(file, world) : null;

    /// <summary>Completes the dump; a dump that could not be written makes a successful run's exit code 1 (the log said why).</summary>
    private static int FinishAudioDump(AudioDump? dump, int code)
    {
        if (dump is null) return code;
        dump.Stop();
        return dump.Failure is not null && code == 0 ? 1 : code;
    }

    private static int RunWindowed(GameWorld world, GameOptions options)
    {
        bool fixedStep = options.Script is not null || options.Screenshot is not null;
        // the player's window settings; scripts, screenshots and benchmarks keep the same window on every machine
        bool playing = !fixedStep && options.Benchmark is null;
        PreloadStartMusic(options);
        var (width, height) = playing ? DisplaySettings.WindowSize : (DisplaySettings.DefaultWidth, DisplaySettings.DefaultHeight);
        using var host = new RaylibHost(world, new RaylibHostOptions
        {
            FixedStep = fixedStep, Uncapped = options.Benchmark is not null, Width = width, Height = height,
            // the player's window as the first frame shows (the start card), not a moment after it
            VSync = playing && DisplaySettings.VSync, Fullscreen = playing && DisplaySettings.Fullscreen,
            Quality = QualityPreset(options.Quality ?? (playing ? DisplaySettings.Preset : null)),
            Shadows = options.Shadows ?? (playing ? DisplaySettings.SavedShadowsOn : null),
            StartCard = "STUNT RACING", // the start-up screen's subtitle, shown while the scene is built
        });
        if (playing) DisplaySettings.ApplyWindow(host);
        // the window starts the world on its preset's shadows; a choice the player saved (low or high) goes on top
        if (playing && options.Shadows is null && options.Quality is null && DisplaySettings.SavedShadowsOn is not null)
            world.Graphics.shadows = DisplaySettings.Shadows;
        var openAudio = RaylibAudioDevice.BeginOpen(); // the sound device opens while the scene is built
        StartScene(world, options);
        using var audio = openAudio();
        world.Audio = audio;
        using var dump = StartAudioDump(world, options);
        if (options.AudioDump is not null && dump is null) return 2;
        int code = DriveWindow(host, options);
        sandbox_store_dialog.CancelOnQuit(); // closing the window answers an open purchase dialog
        return FinishAudioDump(dump, code);
    }

    private static GraphicsQuality QualityPreset(string? name) => name switch
    {
        "low" => GraphicsQuality.Low,
        "high" => GraphicsQuality.High,
        _ => GraphicsQuality.Auto,
    };

    private static int DriveWindow(RaylibHost host, GameOptions options)
    {
        var world = host.World;
        if (options.Benchmark is float benchmarkSeconds)
        {
            int measured = BenchmarkRun.Run(host, options, benchmarkSeconds, Console.Out);
            Log.Info("window: " + host.Renderer.DrawCalls + " mesh draw calls in the benchmark's last frame, anti-aliasing " + (host.Antialiasing ? "4x" : "off") + ", sun shadows " + (host.Shadows ? "on" : "off"));
            return measured;
        }
        if (options.Screenshot is not null)
        {
            var error = host.RunAndScreenshot(options.Screenshot, options.AtSeconds ?? 2f);
            if (error is not null)
            {
                Console.Error.WriteLine("error: screenshot failed: " + error);
                return 1;
            }
            return 0;
        }
        if (options.Script is not null) return RunScript(host, options.Script);
        if (options.Frames is int frames)
        {
            for (int i = 0; i < frames && !host.CloseRequested && !world.QuitRequested; i++) host.Step();
            return 0;
        }
        if (options.Seconds is float seconds)
        {
            while (world.Time.unscaledTime < seconds && !host.CloseRequested && !world.QuitRequested) host.Step();
            return 0;
        }
        host.Run();
        return 0;
    }

    /// <summary>An automation runner on <paramref name="driver"/> with the game's own steps (`drive`) added.</summary>
    public static ScriptRunner CreateScriptRunner(IFrameDriver driver, TextWriter? output = null)
    {
        var runner = new ScriptRunner(driver, output);
        DriveStep.AddTo(runner);
        return runner;
    }

    /// <summary>Runs a scenario; a failed step prints its one line and makes the exit code 1.</summary>
    private static int RunScript(IFrameDriver driver, string file)
    {
        var result = CreateScriptRunner(driver).RunFile(file);
        if (result.Success) return 0;
        Console.Out.WriteLine(result.Message);
        return 1;
    }

    private static int RunHeadless(HeadlessHost host, GameOptions options)
    {
        if (options.Script is not null) return RunScript(host, options.Script);
        if (options.Frames is int frames) { host.RunFrames(frames); return 0; }
        if (options.Seconds is float seconds) { host.RunFor(seconds); return 0; }
        // With no limit a headless run plays until the game quits.
        while (!host.World.QuitRequested) host.Step();
        return 0;
    }
}
