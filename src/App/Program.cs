using SunnyParcels.Engine;
using SunnyParcels.Engine.Raylib;

namespace SunnyParcels.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine($"SunnyParcels: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        return Run(options);
    }

    /// <summary>The exit code of a start while another copy of the game runs on the same data folder.</summary>
    public const int AlreadyRunningExitCode = 4;

    /// <summary>The exit code of a run whose --exec commands did not all run.</summary>
    public const int ExecFailedExitCode = 3;

    /// <summary>
    /// Sets up the JSON readers and writers of the animator controllers, the save and the configuration settings and
    /// the string table's XML reader on a worker while the window opens, reads the save file once into a document
    /// thrown away and loads the game's font, so the scene build, its wake, the first frame's reads and texts and the
    /// save at quit do not pay for it on the game's thread. Only the readers' and the runtime's own caches change (and
    /// the font, as its first use would load it); a failure here is left to the real read or write, which reports it
    /// as always.
    /// </summary>
    private static void WarmUpReaders() => Task.Run(() =>
    {
        try
        {
            Engine.Animation.AnimatorController.WarmUpReader();
            Game.LocalizationManager.WarmUpReader();
            Engine.Typography.Font.PrepareDefault();
            Game.JSONUtils.PrepareTypes(typeof(Game.GenericGameSave<Game.FarmSave>));
            Game.JSONUtils.PrepareReading(typeof(Game.GenericGameSave<Game.FarmSave>), Game.SaveStorage<Game.FarmSave>.DefaultSaveFile);
            Game.JSONUtils.PrepareTypes(typeof(Game.ConfigSettings));
        }
        catch (Exception)
        {
            // The real read or write meets the same failure and reports it.
        }
    });

    /// <summary>Only a player can answer the consent questions: a window that stops by itself or runs commands has none.</summary>
    private static bool Interactive(CommandLine options) =>
        !options.Headless && options.Frames == null && options.Screenshot == null && options.Exec.Count == 0;

    /// <summary>
    /// Starts building the scene's objects on a worker, for a window start that loads its scene at once. What the
    /// build reads is set first as the rest of the start will set it (the screen's size, not headless, the consent
    /// question, the content's types and loaders); the window's creation touches none of what the build uses.
    /// </summary>
    private static (Scene, ContentLoader.SceneBuild?) BuildAhead(CommandLine options)
    {
        Screen.Width = options.Width;
        Screen.Height = options.Height;
        Application.IsHeadless = false;
        Game.ConsentGate.Interactive = Interactive(options);
        EngineSetup.RegisterLoaders();
        Composition.Prepare();
        var scene = new Scene(options.Scene);
        return (scene, Composition.LoadsAtOnce(options.Scene) ? ContentLoader.BuildSceneAhead(options.Scene, scene) : null);
    }

    public static int Run(CommandLine options)
    {
        // Ended at the first frame, or when the start stops before it.
        using var noCollections = StartWithoutCollections.Begin(window: !options.Headless);
        if (!options.Headless) Composition.IndexTypesAhead();
        if (options.DataDir != null) DataFolder.Path = options.DataDir;
        string? unusable = UnusableFolder(DataFolder.Path);
        if (unusable != null)
        {
            Console.Error.WriteLine($"SunnyParcels: the data folder {DataFolder.Path} cannot be used: {unusable}");
            return 1;
        }
        // One game per data folder: a second copy would overwrite the first one's progress when it quits.
        using var folderLock = DataFolder.TryLock();
        if (folderLock == null)
        {
            Console.Error.WriteLine($"SunnyParcels: the game is already running on the data folder {DataFolder.Path}");
            return AlreadyRunningExitCode;
        }
        // The scene file is read and parsed on a worker while the window opens; its objects are built here after.
        ContentLoader.PrefetchScene(options.Scene);
        WarmUpReaders();
        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"SunnyParcels: {noDisplay}; run with --headless to play without a window");
            return 1;
        }
        if (!options.Headless) StartupJitList.Start(DataFolder.Path);
        Log.AttachFile(System.IO.Path.Combine(DataFolder.Path, "game.log"));
        Log.Info($"{Application.ProductName} {Application.Version} starting; data in {DataFolder.Path}");
        if (options.Seed.HasValue) Rand.Seed(options.Seed.Value);
        Game.LocalSettings.ApplyCommandLine(options.ConfigUrl, options.TrustedCertificate);

        // In a window, the scene's objects are built on a worker while the window opens, and woken on this thread
        // once it is open (Composition.Start), where a load would build and wake them. A headless start loads there.
        Scene? scene = null;
        ContentLoader.SceneBuild? builtAhead = null;
        if (!options.Headless) (scene, builtAhead) = BuildAhead(options);

        IPlatform platform;
        try
        {
            platform = options.Headless
                ? new HeadlessPlatform()
                : new RaylibPlatform(options.Width, options.Height, Application.ProductName);
        }
        catch (Exception e) when (e is DllNotFoundException or InvalidOperationException)
        {
            Log.Error($"The window could not be opened ({e.Message}); run with --headless to play without a window");
            Log.DetachFile();
            return 1;
        }
        // Nothing else runs beside the build: the rest of the start reads and writes what the build uses.
        builtAhead?.Wait();
        if (options.Headless) { Screen.Width = options.Width; Screen.Height = options.Height; }
        Game.ConsentGate.Interactive = Interactive(options);
        if (options.FromNotification != null && Game.NotificationManager.Platform is Game.RecordingNotificationPlatform notifications)
            notifications.LaunchIntent = options.FromNotification;

        bool execFailed = false;
        if (platform is RaylibPlatform window)
        {
            var overlay = new SimulatedAdOverlay(window);
            window.DrawOverlay += overlay.Draw;
            window.KeepsPicture = options.Screenshot != null;
        }

        using (platform)
        {
            EngineSetup.RegisterLoaders();
            scene ??= new Scene(options.Scene);
            var host = new GameHost(platform, scene);
            try
            {
                Composition.Start(scene, options.Scene, builtAhead);
            }
            catch (ContentException e)
            {
                Log.Error($"The scene could not be loaded: {e.Message}");
                return 1;
            }

            int? stopAt = options.Frames;
            // A screenshot at a time has no frame known ahead: the run ends once it is taken and --frames have run.
            if (options.Screenshot != null) stopAt = options.ScreenshotTime != null ? null : stopAt.HasValue ? Math.Max(stopAt.Value, options.ScreenshotFrame) : options.ScreenshotFrame;
            bool execRan = false, shotTaken = false;
            host.FrameEnded += frame =>
            {
                if (frame == 1) noCollections.End();
                if (!execRan && options.ExecDue(frame, GameTime.TimeAsDouble))
                {
                    execRan = true;
                    foreach (var command in options.Exec)
                    {
                        string result = DevConsole.Execute(command, out bool succeeded);
                        Console.WriteLine(result);
                        if (!succeeded)
                        {
                            execFailed = true;
                            Console.Error.WriteLine($"SunnyParcels: --exec \"{command}\" failed: {result}");
                        }
                    }
                }
                if (options.Screenshot != null && !shotTaken && options.ScreenshotDue(frame, GameTime.TimeAsDouble))
                {
                    platform.SaveScreenshot(options.Screenshot);
                    shotTaken = true;
                }
                if (shotTaken && stopAt == null && frame >= (options.Frames ?? 0)) host.RequestClose();
            };
            var stats = options.FrameStats ? new FrameStats() : null;
            if (stats != null)
            {
                if (platform is RaylibPlatform shown) host.FrameEnded += _ => stats.FrameEnded(shown.LastWaitMilliseconds);
                else host.FrameEnded += _ => stats.FrameEnded();
            }
            int frames;
            stats?.Start();
            using (TerminationSignals.CloseOn(host))
                frames = host.Run(stopAt);
            Log.Info($"Stopped after {frames} frames");
            // A run ended by its own count of frames says nothing about the configuration it started with.
            if (stopAt.HasValue ? frames >= stopAt.Value : shotTaken) Game.ConfigTrial.Passed();
            if (stats != null)
            {
                Console.WriteLine(stats.Summary());
                if (stats.WorkSummary() is { } work) Console.WriteLine(work);
                if (stats.AllocationSummary() is { } allocated) Console.WriteLine(allocated);
                if (stats.SpanSummary() is { } spans) Console.WriteLine(spans);
            }
            if (options.Exec.Count > 0 && !execRan)
            {
                execFailed = true;
                Console.Error.WriteLine($"SunnyParcels: the --exec commands did not run: the game stopped after {frames} frames, before {options.ExecMoment}");
            }
        }
        Log.DetachFile();
        return execFailed ? ExecFailedExitCode : 0;
    }

    /// <summary>Why the game cannot keep its files in <paramref name="path"/>, or null when it can (the folder is made).</summary>
    public static string? UnusableFolder(string path)
    {
        if (File.Exists(path)) return "it is a file";
        try
        {
            Directory.CreateDirectory(path);
            string probe = System.IO.Path.Combine(path, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return e is UnauthorizedAccessException ? "it cannot be written" : e.Message;
        }
    }
}
