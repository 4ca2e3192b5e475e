/*
 * Checks how CommandRegistry registers command classes, finds them by alias or class name,
 * describes their parameters and creates instances. Most tests start from Fixtures.Registry, which
 * holds a handful of fixture commands; those about registration itself build an empty registry and
 * fill it step by step. Names are compared without regard to case throughout, for commands as well
 * as parameters. Log output is caught with a CapturingLogSink where a warning matters.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Story.Commands;
using Velmarsh.Story.Scripts;
using Xunit;

namespace Velmarsh.Story.Tests.Commands;

public class CommandRegistryTests
{
    [Theory]
    [InlineData("fxKeyword")]
    [InlineData("FXKEYWORD")]
    [InlineData("fxkeyword")]
    [InlineData("FixtureKeyword")] // the class name works too
    [InlineData("fixturekeyword")]
    public void Aliases_and_class_names_are_found_case_insensitively(string alias)
    {
        var registry = Fixtures.Registry();
        Assert.Equal(typeof(FixtureKeyword), registry.Find(alias)?.CommandType);
        Assert.IsType<FixtureKeyword>(registry.Create(alias));
    }

    [Fact]
    public void Unknown_aliases_are_not_found()
    {
        var registry = Fixtures.Registry();
        Assert.Null(registry.Find("fxKeyword2"));
        Assert.False(registry.Contains("nope"));
        // Find and Contains answer quietly for an unknown alias, while Create and Describe throw.
        Assert.Throws<KeyNotFoundException>(() => registry.Create("nope"));
        Assert.Throws<KeyNotFoundException>(() => registry.Describe("nope"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_alias_wins_over_a_class_name_whatever_the_registration_order(bool classFirst)
    {
        // "fxSaveCg" is the alias of FixtureSaveCgCommand and also the class name of the command
        // aliased "fxNote". Both orders must give the same answer, so a lookup cannot simply
        // return whichever was registered last.
        var registry = new CommandRegistry();
        if (classFirst) { registry.Register<fxSaveCg>(); registry.Register<FixtureSaveCgCommand>(); }
        else { registry.Register<FixtureSaveCgCommand>(); registry.Register<fxSaveCg>(); }

        Assert.Equal(typeof(FixtureSaveCgCommand), registry.Find("fxSaveCg")?.CommandType);
        Assert.Equal(typeof(fxSaveCg), registry.Find("FXNOTE")?.CommandType);
    }

    [Fact]
    public void Describe_gives_parameter_metadata_own_parameters_first()
    {
        var info = Fixtures.Registry().Describe("fxkeyword");

        Assert.Equal(("fxKeyword", "FixtureKeyword", "Adds a keyword."), (info.Name, info.ClassName, info.Documentation));
        // The nameless parameter has an empty name. "if" and "wait" are inherited from Command and
        // follow the class's own parameter.
        Assert.Equal(new[] { "", "if", "wait" }, info.Parameters.Select(p => p.Name));
        var keyword = info.Parameters[0];
        Assert.Same(keyword, info.Nameless);
        Assert.Same(keyword, info.FindParameter(Command.NamelessParameterAlias));
        Assert.Equal(("KeyWordId", "", true, true), (keyword.FieldName, keyword.Alias, keyword.IsNameless, keyword.IsRequired));
        // ParameterType is the wrapper class of the field, ValueType the type a command reads from
        // its Value.
        Assert.Equal((typeof(IntegerParameter), typeof(int)), (keyword.ParameterType, keyword.ValueType));
        Assert.Equal("Identifier of the keyword to add.", keyword.Documentation);
        Assert.Equal(typeof(Command), info.FindParameter("IF")!.DeclaringType);
        Assert.False(info.FindParameter("if")!.IsRequired);

        var show = Fixtures.Registry().Describe("fxShow");
        var time = show.FindParameter("TIME")!;
        Assert.Null(time.Alias);                      // no alias attribute: the field name is the name
        Assert.Equal("Time", time.Name);
        Assert.Equal(typeof(float), time.ValueType);
        Assert.Equal("pos", show.FindParameter("Pos")!.Name);
        Assert.Null(show.FindParameter("Position")); // an alias replaces the field name
        Assert.Equal(typeof(IReadOnlyList<float>), show.FindParameter("pos")!.ValueType);
        Assert.True(show.FindParameter("layer")!.IsRequired);
    }

    [Fact]
    public void Create_fills_every_parameter_field_with_a_fresh_empty_parameter()
    {
        var registry = Fixtures.Registry();
        var a = (FixtureShow)registry.Create("fxShow");
        var b = (FixtureShow)registry.Create("fxShow");
        // The fixture declares its fields as null!, so a non-null Ids was put there by Create.
        Assert.NotNull(a.Ids);
        Assert.False(a.Ids.HasValue);
        Assert.NotSame(a.Layer, b.Layer);
        // The inherited If must be separate per instance too; a shared one would carry one line's
        // condition over to another.
        Assert.NotSame(a.If, b.If);
        Assert.Equal(PlaybackSpot.None, PlaybackSpot.None);
    }

    [Fact]
    public void Register_assembly_takes_concrete_aliased_commands_only()
    {
        var registry = new CommandRegistry();
        using var log = new CapturingLogSink();
        var count = registry.RegisterAssembly(typeof(FixtureKeyword).Assembly);

        // The fixtures hold seven concrete commands with an alias. The check is a lower bound
        // because other tests in this assembly define commands as well.
        Assert.True(count >= 7);
        Assert.NotNull(registry.Find("fxShow"));
        Assert.NotNull(registry.Find("fxNote"));
        Assert.Null(registry.Find("FixtureUnaliased"));
        Assert.Null(registry.Find("fxAbstract"));
        // This class has two clashing parameters and would throw if registered. It has no alias,
        // so the assembly scan passes over it.
        Assert.Null(registry.Find("FixtureClashingNames"));
    }

    [Fact]
    public void Register_by_type_accepts_unaliased_commands_and_refuses_non_commands()
    {
        var registry = new CommandRegistry();
        // Registering a type explicitly needs no alias; the class name then serves as the name.
        registry.Register(typeof(FixtureUnaliased));
        Assert.NotNull(registry.Find("fixtureunaliased"));
        Assert.Throws<ArgumentException>(() => registry.Register(typeof(FixtureAbstract)));
        Assert.Throws<ArgumentException>(() => registry.Register(typeof(string)));
        // The field Value and the alias "value" differ only in case, which makes them the same
        // parameter name.
        var clash = Assert.Throws<ArgumentException>(() => registry.Register(typeof(FixtureClashingNames)));
        Assert.Contains("two parameters named 'value'", clash.Message);
    }

    [Fact]
    public void A_later_command_with_the_same_alias_replaces_the_earlier_one_with_a_warning()
    {
        var registry = new CommandRegistry();
        registry.Register<FixtureKeyword>();
        // The sink is opened after the first registration, so it catches what the second one logs.
        using var log = new CapturingLogSink();
        registry.Register<ReplacementKeyword>();

        Assert.Equal(typeof(ReplacementKeyword), registry.Find("fxKeyword")?.CommandType);
        // The replaced command is gone completely: its class name no longer finds it either.
        Assert.Null(registry.Find("FixtureKeyword"));
        Assert.Single(registry.Commands);
        Assert.Contains(log.Warnings, w => w.Contains("'fxKeyword'"));
    }

    /// <summary>
    /// The alias is spelled in another case on purpose, to show that the clash is detected
    /// case-insensitively.
    /// </summary>
    [CommandAlias("FXKEYWORD")]
    private sealed class ReplacementKeyword : Command
    {
        public override Task ExecuteAsync(CancellationToken token) => Task.CompletedTask;
    }
}
