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
    /// <summary>Exit code of a bad command line.</summary>
    public const int BadOptions = 2;

    /// <summary>Exit code when something the game cannot run without is missing or damaged.</summary>
    public const int CannotStart = 1;

    /// <summary>Entry point; returns 0 on a normal close, 2 for a bad command line, 1 when the game cannot start.</summary>
    public static int Main(string[] args)
    {
        AppOptions options;
#pragma warning disable RS0030 // the command line is answered on the console, before the log exists
        try { options = AppOptions.Parse(args); }
        catch (FormatException e) { return RefuseOptions(e); }
        if (options.ShowHelp) { Console.WriteLine(AppOptions.Usage); return 0; }
#pragma warning restore RS0030

        if (options.Dev) BuildInfo.IsDevelopmentBuild = true;
        Application.ContentRoot = DevelopmentContent.ContentRoot(AppContext.BaseDirectory, BuildInfo.IsDevelopmentBuild);
        if (StartupChecks.Content(Application.ContentRoot) is { } noContent) return Refuse(noContent, options);
        try { StartupChecks.CheckOptions(options, Application.ContentRoot); }
        catch (FormatException e) { return RefuseOptions(e); }
        if (StartupChecks.DataFolder() is { } noData) return Refuse(noData, options);

        using var fileLog = new RollingFileLogSink();
        using var fileLogRegistration = Log.AddSink(fileLog);
        Log.Info($"Velmarsh starting; log file {fileLog.Path}");
        AppDomain.CurrentDomain.UnhandledException += (_, e) => { if (e.ExceptionObject is Exception ex) Log.Exception(ex); };

        StoryHosting.ApplyStoredWindowMode(options);
        options.Desktop.StartupReportPath ??= Environment.GetEnvironmentVariable("VELMARSH_STARTUP_REPORT") is { Length: > 0 } report ? report : null;

        // What costs nothing to check is checked before the window opens; the rest (the fonts, the
        // interface images, the start scene) after the window has shown its first, plain frame.
        var contentRoot = Application.ContentRoot;
        if ((StartupChecks.StartScripts(options, contentRoot) ?? StartupChecks.SceneAfterLogin(options, contentRoot)) is { } missing)
            return Refuse(missing, options);
        // Reading every interface image takes a few milliseconds: done while the window opens.
        var images = Task.Run(() => StartupChecks.InterfaceImages(contentRoot));
        using var host = new DesktopHost(options.Desktop);
        StartupFault? Prepare()
        {
#pragma warning disable RS0030 // start-up joins its own parallel check before the first scene frame; nothing else runs yet
            var fault = StartupChecks.Fonts(host) ?? images.GetAwaiter().GetResult() ?? BuildStart(host, options, fileLog.Path);
#pragma warning restore RS0030
            if (fault != null) Report(fault);
            return fault;
        }
        // A fault found now is shown in the game window (a process opens one window).
        if (host.Run(Prepare) != null) return CannotStart;
        Log.Info("Velmarsh closed.");
        return 0;
    }

    // The start scene and what it needs, built once the window shows its first frame.
    private static StartupFault? BuildStart(DesktopHost host, AppOptions options, string logPath)
    {
        var world = host.World;
        SampleComponents.Register();
        PointerEventSystem.Install(world);
        TemplateSceneSource.Install(world, ResourceStore.Default);
        if (options.Desktop.BenchmarkFrames != null) FrameBenchScene.Register(world);
        var story = StoryHosting.Prepare(host);
        StoryHosting.ConfigureGame(story);
        // The command line wins over the start scene's own settings.
        Velmarsh.Game.Net.StartSettings.Local = options.Local;
        Velmarsh.Game.Net.StartSettings.VersionContent = options.AppVersion;

        if (BuildInfo.IsDevelopmentBuild) Velmarsh.Game.Dev.HotReload.Install(world, Application.ContentRoot);

        if (world.LoadScene(options.Scene) == null) return StartupChecks.StartScene(Application.ContentRoot, options.Scene, logPath);
        if (options.Story != null) _ = Velmarsh.Story.UI.StoryBootstrap.StartStandalone(world, options.Story, story);
        return null;
    }

#pragma warning disable RS0030 // refusals are answered on the error output: the player ran the game from a terminal
    private static int RefuseOptions(FormatException e)
    {
        Console.Error.WriteLine($"Velmarsh: {e.Message}");
        Console.Error.WriteLine(AppOptions.Usage);
        return BadOptions;
    }

    // The reason goes to the error output and the log in words, and to the screen for the player.
    private static int Refuse(StartupFault fault, AppOptions options)
    {
        Report(fault);
        ErrorScreen.Show(fault, options.Desktop);
        return CannotStart;
    }

    private static void Report(StartupFault fault)
    {
        var text = fault.Describe();
        Console.Error.WriteLine("Velmarsh cannot start: " + text);
        Log.Error("Velmarsh cannot start: " + text.Replace("\n", " | "));
    }
#pragma warning restore RS0030
}
