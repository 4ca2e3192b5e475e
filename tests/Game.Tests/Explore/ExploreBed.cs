using Velmarsh.Game.Explore;
using Velmarsh.Game.Tests.Deduction;
using Velmarsh.Story.Commands;
using Velmarsh.Story.Playback;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.Tests.Explore;

/// <summary>
/// The game booted with its screens over the shipped content, playing one of the shipped
/// exploration scripts up to where its screen waits for a tap. Records the line of every command
/// the story runs, so a test sees where a tap made the script go on.
/// </summary>
public sealed class ExploreBed : IDisposable
{
    private readonly List<int> _lines = new();

    public ExploreBed(string script, string screen)
    {
        Game = new DeductionBed();
        Player.OnCommandExecutionStart += OnCommand;
        Assert.True(Game.Story.Host.Pump(() => Player.PreloadAndPlayAsync(script).IsCompleted));
        Screen = Assert.IsAssignableFrom<ExploreScreen>(Game.UI.GetUI(screen));
        ReadOnToTheScreen();
    }

    public DeductionBed Game { get; }
    public ExploreScreen Screen { get; }
    public ExploreUI03 Differences => Assert.IsType<ExploreUI03>(Screen);
    public ScriptPlayer Player => Game.Mgr.ScriptPlayer!;

    /// <summary>Lines of the commands run since the last <see cref="Tap(string)"/>.</summary>
    public IReadOnlyList<int> Lines => _lines;

    public T Thing<T>(string path) where T : Velmarsh.Engine.Scenes.Component =>
        Screen.SceneObject.Transform.Find(path)?.SceneObject.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    /// <summary>Taps a thing of the screen through the pointer route; <see cref="Lines"/> then holds what ran.</summary>
    public void Tap(string path) => Tap(Thing<Velmarsh.Engine.UI.Button>(path));

    public void Tap(Velmarsh.Engine.Scenes.Component thing)
    {
        _lines.Clear();
        Game.Tap(thing);
    }

    /// <summary>Reads on, as a player would, until the script stops at the screen again.</summary>
    public void ReadOnToTheScreen() =>
        Game.Story.ReadOn(() => !Player.Playing && Screen.Visible || Player.PlayedScript?.Name is "第一章" or "第二章");

    /// <summary>The first line the story played after the last tap: its first command, or the text it stopped at (-1: none).</summary>
    public int FirstLine => _lines.Count > 0 ? _lines[0] : Player.Playing ? Player.PlaybackSpot.LineIndex : -1;

    private void OnCommand(Command command) => _lines.Add(command.PlaybackSpot.LineIndex);

    public void Dispose()
    {
        Player.OnCommandExecutionStart -= OnCommand;
        Game.Dispose();
    }
}
