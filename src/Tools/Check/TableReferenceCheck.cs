/*
 * Reports ids and clip names in the role, role relation and audio tables that lead nowhere, each
 * as a problem at its line in the table file. Run reads the loaded tables from the check context
 * and passes their rows to Ids, Answer and Audio, which report through context.Problem and return
 * nothing. One bad value therefore does not stop the checks after it.
 */
using Velmarsh.Engine.Resources;
using Velmarsh.Game.Content;

namespace Velmarsh.Tools.Check;

/// <summary>
/// Checks what table columns point at: relations name roles and keywords, roles offer keywords
/// for their identity slot, a non-zero answer id is one of the offered keywords, and audio rows
/// name clips that exist. A table that did not load is skipped (its own fault is reported).
/// </summary>
internal sealed class TableReferenceCheck(CheckContext context)
{
    public void Run()
    {
        var tables = context.Tables;
        var roles = tables.Get<RoleTable>();
        var keywords = tables.Get<KeywordTable>();

        // Rows sets the out table before the loop starts and yields nothing when it is null, so
        // the null-forgiving uses in the loop bodies hold.
        foreach (var (i, row) in tables.Rows<RoleTable>(out var roleTable))
        {
            Ids(roleTable!, i, nameof(RoleTable.IdentityId), row.IdentityId, keywords, "keyword");
            Answer(roleTable!, i, nameof(RoleTable.RightId), row.RightId, row.IdentityId, nameof(RoleTable.IdentityId));
        }
        foreach (var (i, row) in tables.Rows<RoleRelationTable>(out var relationTable))
        {
            Ids(relationTable!, i, nameof(RoleRelationTable.RelationPeople), row.RelationPeople, roles, "role");
            Ids(relationTable!, i, nameof(RoleRelationTable.RelationId), row.RelationId, keywords, "keyword");
            Answer(relationTable!, i, nameof(RoleRelationTable.RightId), row.RightId, row.RelationId, nameof(RoleRelationTable.RelationId));
        }
        foreach (var (i, row) in tables.Rows<AudioTable>(out var audioTable)) Audio(audioTable!, i, row);
    }

    private void Ids(LoadedTable table, int row, string column, int[]? ids, LoadedTable? target, string what)
    {
        // Without a loaded target every id would look unknown, so the column is skipped.
        if (ids == null || target == null) return;
        for (var j = 0; j < ids.Length; j++)
        {
            if (target.Ids.Contains(ids[j])) continue;
            // The item index j leads to the exact entry: row 2, second id gives
            // $.RoleArray[2].IdentityId[1].
            context.Problem(table.File, table.LineOf(row, column, j),
                $"{table.PathOf(row, column, j)}: {what} {ids[j]} is not in {target.Name}");
        }
    }

    private void Answer(LoadedTable table, int row, string column, int answer, int[]? candidates, string candidatesColumn)
    {
        // Zero means no answer is set. With candidates 3 and 5, an answer of 7 is reported; an
        // empty list, unlike a null one, makes any non-zero answer a problem.
        if (answer == 0 || candidates == null || candidates.Contains(answer)) return;
        context.Problem(table.File, table.LineOf(row, column),
            $"{table.PathOf(row, column)}: {answer} is not one of the row's {candidatesColumn} [{string.Join(", ", candidates)}]");
    }

    private void Audio(LoadedTable table, int row, AudioTable audio)
    {
        var at = table.PathOf(row, nameof(AudioTable.AudioPath));
        var line = table.LineOf(row, nameof(AudioTable.AudioPath));
        if (string.IsNullOrWhiteSpace(audio.AudioPath))
        {
            context.Problem(table.File, line, $"{at}: the row names no audio clip");
            return;
        }
        // Capture has to start before Load, since the first error logged during loading becomes
        // the reported reason. Only when nothing was logged does FindFile tell a missing file from
        // an unreadable one.
        using var log = new LogCapture();
        if (context.Store.Load<AudioClip>(audio.AudioPath) != null) return;
        var reason = log.Errors.FirstOrDefault()
            ?? (context.Store.FindFile(audio.AudioPath, [.. AudioFiles.Extensions]) == null ? $"there is no {audio.AudioPath}.ogg or .wav" : "the file does not read as audio");
        context.Problem(table.File, line, $"{at}: no audio clip '{audio.AudioPath}': {reason}");
    }
}
