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

    public static int Run(CommandLine options)
    {
        if (options.DataDir != null) DataFolder.Path = options.DataDir;
        DataFolder.Ensure();
        Log.AttachFile(System.IO.Path.Combine(DataFolder.Path, "game.log"));
        Log.Info($"{Application.ProductName} {Application.Version} starting; data in {DataFolder.Path}");
        if (options.Seed.HasValue) Rand.Seed(options.Seed.Value);
        Game.LocalSettings.ApplyCommandLine(options.ConfigUrl, options.TrustedCertificate);

        IPlatform platform;
        try
        {
            platform = options.Headless
                ? new HeadlessPlatform()
                : new RaylibPlatform(options.Width, options.Height, Application.ProductName);
        }
        catch (Exception e) when (e is DllNotFoundException or InvalidOperationException)
        {
            Log.Error($"The window could not be opened ({e.Message}); run with --headless");
            return 1;
        }
        if (options.Headless) { Screen.Width = options.Width; Screen.Height = options.Height; }

        // Only a player can answer the consent questions: a window that stops by itself or runs commands has none.
        Game.ConsentGate.Interactive = !options.Headless && options.Frames == null && options.Screenshot == null && options.Exec.Count == 0;
        if (options.FromNotification != null && Game.NotificationManager.Platform is Game.RecordingNotificationPlatform notifications)
            notifications.LaunchIntent = options.FromNotification;

        if (platform is RaylibPlatform window)
        {
            var overlay = new SimulatedAdOverlay();
            window.DrawOverlay += overlay.Draw;
        }

        using (platform)
        {
            EngineSetup.RegisterLoaders();
            var scene = new Scene(options.Scene);
            var host = new GameHost(platform, scene);
            try
            {
                Composition.Start(scene, options.Scene);
            }
            catch (ContentException e)
            {
                Log.Error($"The scene could not be loaded: {e.Message}");
                return 1;
            }

            int? stopAt = options.Frames;
            if (options.Screenshot != null) stopAt = stopAt.HasValue ? Math.Max(stopAt.Value, options.ScreenshotFrame) : options.ScreenshotFrame;
            host.FrameEnded += frame =>
            {
                if (frame == options.ExecFrame)
                {
                    foreach (var command in options.Exec) Console.WriteLine(DevConsole.Execute(command));
                }
                if (options.Screenshot != null && frame == options.ScreenshotFrame) platform.SaveScreenshot(options.Screenshot);
            };
            int frames = host.Run(stopAt);
            Log.Info($"Stopped after {frames} frames");
        }
        Log.DetachFile();
        return 0;
    }
}
