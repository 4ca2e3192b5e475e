using System.Globalization;
using Velmarsh.Engine.Timing;
using Velmarsh.Game.Game;
using Velmarsh.Story.BuiltinCommands;
using Velmarsh.Story.Commands;
using Velmarsh.Story.State;

namespace Velmarsh.Game.Deduction;

/// <summary>
/// A deduction the player makes on the board: <c>@fillLogicTree 40004 into:推理一</c> opens the
/// board, waits until the player closes it, and puts the keyword the player last filled on that
/// relation line (or, with <c>role:</c>, on that role's identity slot) into the variable; 0 when the
/// slot is still empty. The script judges the answer. Skip and auto-play do not pass the wait, and
/// a save taken while the board is open opens it again when loaded.
/// </summary>
[CommandAlias("fillLogicTree")]
public sealed class CommandFillLogicTree : StoryCommand
{
    [ParameterAlias(NamelessParameterAlias), Documentation("The relation line to fill (a role-relation table id).")]
    public IntegerParameter RelationId = new();

    [ParameterAlias("role"), Documentation("The role whose identity slot to fill, in place of a relation line.")]
    public IntegerParameter RoleId = new();

    [ParameterAlias("into"), RequiredParameter, Documentation("The variable that receives the keyword id filled (0 when none).")]
    public StringParameter Variable = new();

    /// <summary>The slot the story waits on now (a relation id, or -1 and a role id), or null.</summary>
    public static (int RelationId, int RoleId)? Asking { get; private set; }

    public override async Task ExecuteAsync(CancellationToken token)
    {
        if (!RelationId.HasValue == !RoleId.HasValue)
        {
            LogError("name either a relation line or role:, not both and not neither.");
            return;
        }
        var board = GameMgr.Instance?.UIManager?.GetUI<LogicTreePanel>();
        if (board == null)
        {
            LogError("there is no deduction board.");
            return;
        }
        board.Show();
        Asking = RelationId.HasValue ? (RelationId, -1) : (-1, RoleId);
        try
        {
            while (board.Visible && !board.IsDestroyed)
            {
                token.ThrowIfCancellationRequested();
                await EngineTasks.NextFrame();
            }
        }
        finally
        {
            Asking = null;
        }
        token.ThrowIfCancellationRequested();
        var filled = RelationId.HasValue ? FilledOnLine(RelationId) : FilledOnRole(RoleId);
        OptionalService<CustomVariableManager>()?.SetVariableValue(Variable.Value, filled.ToString(CultureInfo.InvariantCulture));
    }

    private static int FilledOnLine(int relationId) =>
        PlayerInfoDataMgr.Instance.CurPlayerInfo.alreadyConfirmedDatas.LastOrDefault(d => d.relationId == relationId && d.roleId == -1)?.keyWordId ?? 0;

    private static int FilledOnRole(int roleId) =>
        PlayerInfoDataMgr.Instance.CurPlayerInfo.alreadyConfirmedDatas.LastOrDefault(d => d.roleId == roleId && d.relationId == -1)?.keyWordId ?? 0;
}
