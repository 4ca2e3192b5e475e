using Velmarsh.Story.Commands;

namespace Velmarsh.Story.Tests.Commands;

// Small commands the script-layer tests parse against. Aliases start with "fx" so they do not
// collide with commands other tests in this assembly define.

[CommandAlias("fxKeyword"), Documentation("Adds a keyword.")]
public sealed class FixtureKeyword : Command
{
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, Documentation("Identifier of the keyword to add.")]
    public IntegerParameter KeyWordId = null!;

    public override Task ExecuteAsync(CancellationToken token) => Task.CompletedTask;
}

[CommandAlias("fxShow")]
public sealed class FixtureShow : Command
{
    [ParameterAlias(NamelessParameterAlias), Documentation("What to show.")]
    public StringParameter Id = null!;

    public DecimalParameter Time = null!;

    [ParameterAlias("pos")]
    public DecimalListParameter Position = null!;

    public BooleanParameter Visible = null!;

    public IntegerParameter Count = null!;

    public IntegerListParameter Ids = null!;

    public StringListParameter Names = null!;

    public BooleanListParameter Flags = null!;

    [RequiredParameter]
    public StringParameter Layer = null!;

    public override Task ExecuteAsync(CancellationToken token) => Task.CompletedTask;
}

[CommandAlias("fxBg")]
public sealed class FixtureBackground : Command
{
    [ParameterAlias(NamelessParameterAlias)]
    public StringParameter Name = null!;

    public DecimalParameter Fade = 0.5f; // a field initialiser is the default value

    public override bool WaitByDefault => false;

    public override Task ExecuteAsync(CancellationToken token) => Task.CompletedTask;
}

[CommandAlias("fxSet")]
public sealed class FixtureSet : Command
{
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, RestOfLineParameter]
    public AssignmentListParameter Expression = null!;

    public override Task ExecuteAsync(CancellationToken token) => Task.CompletedTask;
}

[CommandAlias("fxIf")]
public sealed class FixtureIf : Command
{
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, RestOfLineParameter]
    public ExpressionParameter Expression = null!;

    public override Task ExecuteAsync(CancellationToken token) => Task.CompletedTask;
}

/// <summary>No alias attribute: only its class name reaches it, and assembly registration skips it.</summary>
public sealed class FixtureUnaliased : Command
{
    public override Task ExecuteAsync(CancellationToken token) => Task.CompletedTask;
}

[CommandAlias("fxAbstract")]
public abstract class FixtureAbstract : Command;

// The pair whose class name and alias cross: the alias "fxSaveCg" belongs to one class,
// the class named fxSaveCg answers to "fxNote".
[CommandAlias("fxSaveCg")]
public sealed class FixtureSaveCgCommand : Command
{
    public override Task ExecuteAsync(CancellationToken token) => Task.CompletedTask;
}

[CommandAlias("fxNote")]
public sealed class fxSaveCg : Command
{
    public override Task ExecuteAsync(CancellationToken token) => Task.CompletedTask;
}

public sealed class FixtureClashingNames : Command
{
    public IntegerParameter Value = null!;

    [ParameterAlias("value")]
    public IntegerParameter Other = null!;

    public override Task ExecuteAsync(CancellationToken token) => Task.CompletedTask;
}

public static class Fixtures
{
    public static CommandRegistry Registry()
    {
        var registry = new CommandRegistry();
        registry.Register<FixtureKeyword>();
        registry.Register<FixtureShow>();
        registry.Register<FixtureBackground>();
        registry.Register<FixtureSet>();
        registry.Register<FixtureIf>();
        return registry;
    }
}
