using System.Globalization;
using System.Text;

namespace Velmarsh.Desktop.Tests.PlayThrough;

/// <summary>
/// Writes an input script for <c>--script-input</c> step by step: taps on what the screen shows,
/// waits for it, screenshots named by stage. Every step follows the one before it, and a step that
/// waits holds the script until the screen is ready, so no step depends on how fast the machine is.
/// </summary>
internal sealed class PlayScript
{
    // Window pixels at 540 x 960: a spot on the dialogue box that no button covers.
    public const int TextBoxX = 270, TextBoxY = 860;

    private readonly StringBuilder _text = new();
    private readonly string _shots, _prefix;

    /// <summary>A script whose screenshots go to <paramref name="shots"/>, named after <paramref name="prefix"/> and their number.</summary>
    public PlayScript(string shots, string prefix)
    {
        _shots = shots;
        _prefix = prefix;
    }

    /// <summary>Screenshots in the order taken.</summary>
    public List<string> Shots { get; } = new();

    /// <summary>Waits until a target is shown.</summary>
    public PlayScript Wait(string target, double within = 0) => Line($"+0 wait {target}{Within(within)}");

    /// <summary>Taps a target once it can be tapped; an optional one that does not come within the limit is passed over.</summary>
    public PlayScript Tap(string target, double within = 0, bool optional = false) =>
        Line($"+0 click {target}{Within(within)}{(optional ? " optional" : "")}");

    /// <summary>Taps several targets one after the other.</summary>
    public PlayScript Taps(params string[] targets)
    {
        foreach (var t in targets) Tap(t);
        return this;
    }

    /// <summary>Taps a target a number of times.</summary>
    public PlayScript Tap(string target, int times)
    {
        for (var i = 0; i < times; i++) Tap(target);
        return this;
    }

    /// <summary>On the case board: taps a relation line, picks a keyword for it, confirms, (a screenshot) and closes the board.</summary>
    public PlayScript Fill(string line, string keyword, string? shot = null)
    {
        Tap(line).Tap(keyword).Tap(PlayThrough.Taps.Board.Confirm);
        if (shot != null) Shot(shot);
        return Tap(PlayThrough.Taps.Board.Back);
    }

    /// <summary>Taps the dialogue box (to go on reading) until a target is shown.</summary>
    public PlayScript ReadUntil(string target) => Line($"+0 click {TextBoxX} {TextBoxY} until {target}");

    /// <summary>A screenshot of the stage, a moment after the step before (fades settle).</summary>
    public PlayScript Shot(string name)
    {
        var path = Path.Combine(_shots, $"{_prefix}-{Shots.Count + 1:00}-{name}.png");
        Shots.Add(path);
        return Line($"+0.4 screenshot {path}");
    }

    public PlayScript Quit() => Line("+0.1 quit");

    public string WriteTo(string file)
    {
        File.WriteAllText(file, _text.ToString());
        return file;
    }

    private static string Within(double seconds) => seconds > 0 ? " within " + seconds.ToString(CultureInfo.InvariantCulture) : "";

    private PlayScript Line(string line)
    {
        _text.Append(line).Append('\n');
        return this;
    }
}
