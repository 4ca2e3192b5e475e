using Velmarsh.Engine.Desktop.Hosting;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Platform;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Templates;
using Velmarsh.Samples;
using Velmarsh.Samples.Bench;

namespace Velmarsh.App;

/// <summary>Starts the game: logging, the window, the template scenes and the start scene.</summary>
public static class Program
{
    /// <summary>Entry point; returns 0 on a normal close, 2 for a bad command line, 1 when the start scene cannot load.</summary>
    public static int Main(string[] args)
    {
        AppOptions options;
        try { options = AppOptions.Parse(args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Velmarsh: {e.Message}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.ShowHelp) { Console.WriteLine(AppOptions.Usage); return 0; }

        using var fileLog = new RollingFileLogSink();
        using var fileLogRegistration = Log.AddSink(fileLog);
        Log.Info($"Velmarsh starting; log file {fileLog.Path}");
        AppDomain.CurrentDomain.UnhandledException += (_, e) => { if (e.ExceptionObject is Exception ex) Log.Exception(ex); };

        Application.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        if (!Directory.Exists(Application.ContentRoot))
        {
            Log.Error($"Content folder missing: {Application.ContentRoot}");
            return 1;
        }

        using var host = new DesktopHost(options.Desktop);
        var world = host.World;
        SampleComponents.Register();
        PointerEventSystem.Install(world);
        TemplateSceneSource.Install(world, ResourceStore.Default);
        if (options.Desktop.BenchmarkFrames != null) FrameBenchScene.Register(world);
        var story = StoryHosting.Prepare(host);
        StoryHosting.ConfigureGame(story);
        Velmarsh.Game.Net.StartSettings.Local = options.Local;
        Velmarsh.Game.Net.StartSettings.VersionContent = options.AppVersion;

        // Loaded before the window opens, so the first frame already shows it.
        if (world.LoadScene(options.Scene) == null)
        {
            Log.Error($"Start scene '{options.Scene}' could not be loaded.");
            return 1;
        }
        if (options.Story != null) _ = Velmarsh.Story.UI.StoryBootstrap.StartStandalone(world, options.Story, story);
        host.Run();
        Log.Info("Velmarsh closed.");
        return 0;
    }
}
