using Velmarsh.Story.Commands;
using Velmarsh.Story.Runtime;

namespace Velmarsh.Story.BuiltinCommands;

/// <summary>Prints a message: <c>@print "文本" author:林警官</c>. Like a text line, it waits for input afterwards unless <c>waitInput:false</c>.</summary>
[CommandAlias("print"), Documentation("Prints a message in the printer, revealed at the text speed, then waits for input.")]
public sealed class PrintCommand : StoryCommand
{
    /// <summary>The text.</summary>
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, Documentation("The text to print.")]
    public StringParameter Text = new();

    /// <summary>The author.</summary>
    [ParameterAlias("author"), Documentation("Who speaks; leave out for narration.")]
    public StringParameter Author = new();

    /// <summary>Whether the text is revealed gradually.</summary>
    [ParameterAlias("reveal"), Documentation("Reveal the text at the text speed (true) or show it at once (false). Default true.")]
    public BooleanParameter Reveal = new();

    /// <summary>Whether to wait for input after printing.</summary>
    [ParameterAlias("waitInput"), Documentation("Wait for the player's input after the text. Default true.")]
    public BooleanParameter WaitInput = new();

    /// <summary>Whether the text continues the message on screen.</summary>
    [ParameterAlias("append"), Documentation("Add the text to the message on screen instead of starting a new one. Default false.")]
    public BooleanParameter Append = new();

    /// <inheritdoc />
    public override async Task ExecuteAsync(CancellationToken token)
    {
        var player = Player;
        var author = Author.TryGetValue(out var a) && a.Length > 0 ? a : null;
        await player.PrintAsync(author, Text.Value, Append.GetValueOrDefault(false), PlaybackSpot, token, Reveal.GetValueOrDefault(true));
        if (WaitInput.GetValueOrDefault(true)) await player.WaitForInputAsync(token);
    }
}

/// <summary>Shows the printer: <c>@showPrinter fade:0.3</c>.</summary>
[CommandAlias("showPrinter"), Documentation("Shows the printer.")]
public sealed class ShowPrinterCommand : StoryCommand
{
    /// <summary>Fade time.</summary>
    [ParameterAlias("fade"), Documentation("Seconds the printer takes to appear. Default 0.")]
    public DecimalParameter Fade = new();

    /// <inheritdoc />
    public override Task ExecuteAsync(CancellationToken token) => Service<IPrinter>().ChangeVisibilityAsync(true, Fade.GetValueOrDefault(0f), token);
}

/// <summary>Hides the printer: <c>@hidePrinter fade:0.3</c>.</summary>
[CommandAlias("hidePrinter"), Documentation("Hides the printer (the next text shows it again).")]
public sealed class HidePrinterCommand : StoryCommand
{
    /// <summary>Fade time.</summary>
    [ParameterAlias("fade"), Documentation("Seconds the printer takes to disappear. Default 0.")]
    public DecimalParameter Fade = new();

    /// <inheritdoc />
    public override Task ExecuteAsync(CancellationToken token) => Service<IPrinter>().ChangeVisibilityAsync(false, Fade.GetValueOrDefault(0f), token);
}
