using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Platform;
using Velmarsh.Game.Ads;
using Velmarsh.Game.Content;
using Velmarsh.Game.StoryUI;
using Velmarsh.Story.Commands;

namespace Velmarsh.Game.Game;

// The game's own script commands. Each takes one nameless, required value, does its work at once
// on the player profile and lets the script go straight on. None of them saves the profile.

[CommandAlias("getKeyword")]
public sealed class CommandGetKeyword : Command
{
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, Documentation("Identifier of the keyWorld to add.")]
    public IntegerParameter KeyWordId = null!;

    public override Task ExecuteAsync(CancellationToken token)
    {
        PlayerInfoDataMgr.Instance.AddKeyword(KeyWordId);
        return Task.CompletedTask;
    }
}

[CommandAlias("unlockCharacter")]
public sealed class CommandUnlockCharacter : Command
{
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, Documentation("Identifier of the CharacterId to add.")]
    public IntegerParameter CharacterId = null!;

    public override Task ExecuteAsync(CancellationToken token)
    {
        PlayerInfoDataMgr.Instance.AddUnlockCharacter(CharacterId);
        return Task.CompletedTask;
    }
}

[CommandAlias("ChangeCourage")]
public sealed class CommandCourageValue : Command
{
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, Documentation("Identifier of the Set CourageValue.")]
    public IntegerParameter CourageValue = null!;

    /// <summary>A script may spend at most the courage the player has (down to 0) and add any amount.</summary>
    public override Task ExecuteAsync(CancellationToken token)
    {
        var profile = PlayerInfoDataMgr.Instance;
        int value = CourageValue;
        // Compared in 64 bits: the absolute value of int.MinValue does not fit in an int.
        if (value < 0 && profile.CourageValue < -(long)value) return Task.CompletedTask;
        profile.ChangeCourageValue(value);
        return Task.CompletedTask;
    }
}

[CommandAlias("setChapterId")]
public sealed class CommandSetChapterId : Command
{
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, Documentation("Identifier of the chapterId to add.")]
    public IntegerParameter ChapterId = null!;

    /// <summary>Also opens the chapter with its card (the script does not wait for it).</summary>
    public override Task ExecuteAsync(CancellationToken token)
    {
        PlayerInfoDataMgr.Instance.CurChapterId = ChapterId;
        if (TableManager.Instance?.GetTableById<ChapterTable>(ChapterId) is { Name.Length: > 0 } chapter)
            GameMgr.Instance?.UIManager?.GetUI<ChapterCard>()?.Present(chapter.Name);
        return Task.CompletedTask;
    }
}

[CommandAlias("unlockLogicTree")]
public sealed class CommandUnlockLogicTree : Command
{
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, Documentation("unlock the logictree.")]
    public BooleanParameter unLock = null!;

    public override Task ExecuteAsync(CancellationToken token)
    {
        PlayerInfoDataMgr.Instance.UnlockLogicTree = unLock;
        return Task.CompletedTask;
    }
}

/// <summary>Sets the first-run flag, so later launches start with "StartDirect".</summary>
[CommandAlias("SaveCg")]
public sealed class CommandSaveCg : Command
{
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, Documentation("Identifier of the chapterId to add.")]
    public IntegerParameter id = null!;

    public override Task ExecuteAsync(CancellationToken token)
    {
        PreferenceStore.Default.SetString(GameMgr.FirstLogin, GameMgr.FirstLogin);
        Log.Info("----------------GameMgr.FirstLogin------------Save");
        return Task.CompletedTask;
    }
}

/// <summary>Sends analytics event number <see cref="id"/>.</summary>
[CommandAlias("StatsSign")]
public sealed class SaveCg : Command
{
    [ParameterAlias(NamelessParameterAlias), RequiredParameter, Documentation("Identifier of the chapterId to add.")]
    public IntegerParameter id = null!;

    public override Task ExecuteAsync(CancellationToken token)
    {
        StatsManager.Instance.Event((StatsManager.EventID)(int)id);
        return Task.CompletedTask;
    }
}
