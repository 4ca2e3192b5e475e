using System.Reflection;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Timing;
using Velmarsh.Story.Audio;
using Velmarsh.Story.BuiltinCommands;
using Velmarsh.Story.Commands;
using Velmarsh.Story.Playback;
using Velmarsh.Story.State;

namespace Velmarsh.Story.Runtime;

/// <summary>
/// The story engine: start it with <see cref="InitializeAsync"/>, learn that it is ready from
/// <see cref="InitializationFinished"/> (raised on the main thread, always after the call returned,
/// so subscribing right after starting is in time), then find its services with <see cref="GetService{T}"/>.
/// </summary>
public static class StoryEngine
{
    private static StoryServices? _services;
    private static Task? _initialization;
    private static CommandRegistry? _commands;
    private static readonly List<Assembly> CommandAssemblies = new();
    private static int _generation;

    /// <summary>True once initialisation has finished.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>The configuration of the running engine (defaults before initialisation).</summary>
    public static StoryConfiguration Configuration { get; private set; } = new();

    /// <summary>Raised once initialisation has finished.</summary>
    public static event Action? InitializationFinished;

    /// <summary>The services (empty before initialisation).</summary>
    public static StoryServices Services => _services ??= new StoryServices();

    /// <summary>
    /// The commands scripts may use: the built-in ones plus every assembly given to
    /// <see cref="RegisterCommands"/>. Scripts parsed after a registration see the new commands.
    /// </summary>
    public static CommandRegistry Commands
    {
        get
        {
            if (_commands is not null) return _commands;
            var registry = new CommandRegistry();
            registry.RegisterAssembly(typeof(StoryCommand).Assembly);
            foreach (var assembly in CommandAssemblies) registry.RegisterAssembly(assembly);
            return _commands = registry;
        }
    }

    /// <summary>Adds every command class of a game assembly; returns how many. Earlier parsed scripts are dropped from the cache.</summary>
    public static int RegisterCommands(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!CommandAssemblies.Contains(assembly)) CommandAssemblies.Add(assembly);
        var count = Commands.RegisterAssembly(assembly);
        GetService<ScriptManager>()?.ClearCache();
        return count;
    }

    /// <summary>Adds one command class.</summary>
    public static void RegisterCommand<T>() where T : Command, new()
    {
        Commands.Register<T>();
        GetService<ScriptManager>()?.ClearCache();
    }

    /// <summary>
    /// Creates the services and initialises them in order, then raises <see cref="InitializationFinished"/>.
    /// A second call while running or after success returns the same task.
    /// </summary>
    public static Task InitializeAsync(StoryConfiguration? configuration = null)
    {
        if (_initialization is not null) return _initialization;
        Configuration = configuration ?? new StoryConfiguration();
        Configuration.Limits.ApplyToExpressions();
        return _initialization = RunInitializationAsync(Configuration);
    }

    /// <summary>The service of type <typeparamref name="T"/>; null when there is none.</summary>
    public static T? GetService<T>() where T : class => _services?.Get<T>();

    /// <summary>The service of type <typeparamref name="T"/>; throws <see cref="InvalidOperationException"/> when there is none.</summary>
    public static T GetRequiredService<T>() where T : class => Services.GetRequired<T>();

    /// <summary>Resets every service (stops playback, clears story state in memory).</summary>
    public static void Reset() => _services?.ResetAll();

    /// <summary>Destroys the services and forgets the configuration, event listeners and registered commands (tests).</summary>
    public static void Destroy()
    {
        _generation++;
        _services?.DestroyAll();
        _services = null;
        _initialization = null;
        _commands = null;
        CommandAssemblies.Clear();
        IsInitialized = false;
        InitializationFinished = null;
        Configuration = new StoryConfiguration();
        Configuration.Limits.ApplyToExpressions();
    }

    private static async Task RunInitializationAsync(StoryConfiguration configuration)
    {
        var generation = _generation;
        // the caller subscribes to the event after starting us: finish no earlier than the next frame
        await EngineTasks.NextFrame();
        if (generation != _generation) return; // destroyed meanwhile
        var services = Services;
        try
        {
            RegisterDefaults(services, configuration);
            configuration.ConfigureServices?.Invoke(services);
            foreach (var service in services.Lifecycle)
            {
                await service.InitializeServiceAsync();
                if (generation != _generation) return;
            }
        }
        catch (Exception e)
        {
            Log.Error($"Story engine initialisation failed: {e}");
            throw;
        }
        IsInitialized = true;
        Log.Info("Story engine initialised.");
        Listeners.InvokeEach(InitializationFinished);
    }

    private static void RegisterDefaults(StoryServices services, StoryConfiguration configuration)
    {
        services.Set(new CustomVariableManager());
        services.Set(new StateManager(services, configuration));
        services.Set(new StoryAudioManager(services, configuration.AudioBackend ?? new EngineAudioBackend()));
        services.Set(new ScriptManager(configuration, () => Commands));
        services.Set(new ScriptPlayer(services));
        services.Set<IPrinter>(new HeadlessPrinter());
        services.Set<IStageView>(new HeadlessStageView());
        services.Set<IChoiceView>(new HeadlessChoiceView());
        services.Set<IBacklog>(new HeadlessBacklog());
        // found as IUIVisibility too; replacing the UI manager replaces both
        services.Set<IUIManager>(new HeadlessUIManager());
    }
}
