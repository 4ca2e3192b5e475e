/*
 * Reads the table configuration, then each table file it lists, and reports what the game would
 * reject, skip or fail to find. TryRead parses a text twice: as a strict JSON document, which
 * keeps unknown members visible, and through the game's reader, which gives the typed object. Run
 * resolves the names and hands each usable one to ReadTable, which checks the rows and adds the
 * result to the context's tables, where ScriptCheck later looks up ids. A faulty entry is reported
 * and passed over, so one run shows the faults of the other tables as well.
 */
using Velmarsh.Engine.Templates;
using System.Reflection;
using System.Text.Json;
using Velmarsh.Engine.Platform;
using Velmarsh.Game.Content;

namespace Velmarsh.Tools.Check;

/// <summary>
/// Checks the configuration tables the way the game loads them: the configuration's names resolve
/// to the game's table types, every listed file exists and reads as its container, columns are
/// the table's own and ids are unique. Tables that load go into <see cref="CheckContext.Tables"/>.
/// </summary>
internal sealed class TableCheck(CheckContext context)
{
    /// <summary>Extensions a text asset is read from, in the resource store's order.</summary>
    private static readonly string[] TextExtensions = { ".json", ".txt", ".bytes", ".csv" };

    /// <summary>Tables the game looks rows up in; without them the profile, board or audio find nothing.</summary>
    private static readonly string[] TablesTheGameReads = { "ChapterTable", "KeywordTable", "RoleTable", "RoleRelationTable", "AudioTable" };

    private static readonly JsonDocumentOptions StrictJson = new(); // the game's reader takes no comments or trailing commas

    public void Run()
    {
        // The same path and extension order are used for the configuration and the tables, so the
        // first extension that matches decides which file is judged.
        var configFile = context.Store.FindFile(TableManager.ConfigPath, TextExtensions);
        if (configFile == null)
        {
            context.Problem(TableManager.ConfigPath + ".json", 0, "missing: the game loads no table without it");
            return;
        }
        var file = context.Relative(configFile);
        var text = File.ReadAllText(configFile);
        // The configuration is counted under "tables" as well, so the total is higher than the
        // number of table files.
        context.Report.CountChecked("tables");
        if (string.IsNullOrWhiteSpace(text))
        {
            context.Problem(file, 0, "is empty: the game loads no table");
            return;
        }
        var lines = JsonPathLines.Of(text);
        if (!TryRead(file, text, typeof(TableConfig), out var parsed, out var root)) return;
        CheckMembers(file, lines, root, typeof(TableConfig), "$", "the configuration");
        var config = (TableConfig)parsed!;
        if (config.tables == null) return;

        // Maps each table name to the line of its first listing, by exact case. It serves the
        // duplicate test in the loop and the search for unlisted tables after it.
        var listed = new Dictionary<string, int>(StringComparer.Ordinal);
        // Faulty entries use continue, not break: the game stops at the first one, but the check
        // goes on to report the later ones too.
        for (var i = 0; i < config.tables.Length; i++)
        {
            var name = config.tables[i];
            var at = $"$.tables[{i}]";
            var line = lines.LineOf(at);
            if (string.IsNullOrEmpty(name))
            {
                context.Problem(file, line, $"{at}: an empty table name; the game stops loading tables here");
                continue;
            }
            if (listed.TryGetValue(name, out var first))
            {
                context.Problem(file, line, $"{at}: {name} is listed twice (first at line {first}); the game reads it twice");
                continue;
            }
            // Recorded before the type and the file are looked up, so a table that is listed but
            // broken is not reported again below as not listed.
            listed[name] = line;
            // The container type is the listed name plus "s": RoleTable is read as RoleTables,
            // whose array holds the rows.
            var type = TableTypes.Find(name + "s");
            if (type == null)
            {
                context.Problem(file, line, $"{at}: '{name}' is not one of the game's tables (no table type {name}s); the game stops loading tables here");
                continue;
            }
            var tableFile = context.Store.FindFile(TableManager.TableFolder + name, TextExtensions);
            if (tableFile == null)
            {
                context.Problem(file, line, $"{at}: there is no table file {TableManager.TableFolder}{name}.json; the game stops loading tables here");
                continue;
            }
            ReadTable(name, type, tableFile);
        }
        // Only the listing is tested here; a listed table that failed to load has already had its
        // own problem.
        foreach (var name in TablesTheGameReads)
        {
            if (!listed.ContainsKey(name))
                context.Problem(file, lines.LineOf("$.tables"), $"$.tables: {name} is not listed; the game reads it, and finds no rows");
        }
    }

    /// <summary>
    /// The table reaches the context only at the end. Each early return leaves it out, and
    /// ScriptCheck then skips the ids that refer to it.
    /// </summary>
    private void ReadTable(string name, Type containerType, string fullPath)
    {
        var file = context.Relative(fullPath);
        context.Report.CountChecked("tables");
        var text = File.ReadAllText(fullPath);
        if (string.IsNullOrWhiteSpace(text))
        {
            context.Problem(file, 0, "is empty; the game stops loading tables here");
            return;
        }
        var lines = JsonPathLines.Of(text);
        if (!TryRead(file, text, containerType, out var parsed, out var root)) return;
        if (parsed is not BaseTable container)
        {
            context.Problem(file, 0, $"does not read as a {containerType.Name}; the game stops loading tables here");
            return;
        }
        // Throws unless the container has exactly one public array of BaseTable rows, a rule each
        // new container type must keep.
        var arrayField = ArrayMember(containerType);
        CheckMembers(file, lines, root, containerType, "$", $"a {containerType.Name}");
        // TryGetProperty needs an object, which TryRead has made sure of. A missing list and a
        // member that is no array, such as null, end the same way.
        if (!root.TryGetProperty(arrayField.Name, out var array) || array.ValueKind != JsonValueKind.Array)
        {
            context.Problem(file, 1, $"$: there is no \"{arrayField.Name}\" list of rows; the table loads empty");
            return;
        }
        var rowType = arrayField.FieldType.GetElementType()!;
        var index = 0;
        foreach (var row in array.EnumerateArray())
        {
            // The index moves on for each element, including rows rejected below, so the path
            // matches the place in the file: the third element is [2] even if the second was no
            // object.
            var at = $"$.{arrayField.Name}[{index++}]";
            // Must come before the member checks, which throw on anything but an object. A null
            // row is caught here too.
            if (row.ValueKind != JsonValueKind.Object)
            {
                context.Problem(file, lines.LineOf(at), $"{at}: a row must be an object, found {row.ValueKind.ToString().ToLowerInvariant()}");
                continue;
            }
            CheckMembers(file, lines, row, rowType, at, $"a {rowType.Name} row");
            // Looked up in the document because the typed row cannot tell: without an "Id" its
            // field just keeps the default value.
            if (!row.TryGetProperty(nameof(BaseTable.Id), out _))
                context.Problem(file, lines.LineOf(at), $"{at}: the row has no \"Id\"");
        }
        // Null rows are kept, not filtered out, so that a row's index here is still its index in
        // the JSON list. LineOf and PathOf depend on that to point at the right row.
        var rows = ((Array?)arrayField.GetValue(container))?.Cast<BaseTable?>().ToArray() ?? Array.Empty<BaseTable?>();
        var table = new LoadedTable(name, file, lines, arrayField.Name, rows);
        CheckUniqueIds(table);
        // Added even when rows had problems or shared an id, so that script commands can still be
        // checked against the ids that were read.
        context.Tables.Add(table);
    }

    private void CheckUniqueIds(LoadedTable table)
    {
        // Keeps the line where each id first appears and never replaces it. If rows 0, 3 and 5
        // share id 7, rows 3 and 5 are reported, both pointing back to row 0.
        var firstLine = new Dictionary<int, int>();
        for (var i = 0; i < table.Rows.Count; i++)
        {
            // A null row has no id to compare and was already reported by ReadTable as not being
            // an object.
            if (table.Rows[i] is not { } row) continue;
            var line = table.LineOf(i, nameof(BaseTable.Id));
            if (firstLine.TryGetValue(row.Id, out var first))
                context.Problem(table.File, line, $"{table.PathOf(i, nameof(BaseTable.Id))}: id {row.Id} is used twice in {table.Name} (first at line {first}); look-ups find only the first");
            else firstLine[row.Id] = line;
        }
    }

    /// <summary>Reads the text with the game's reader (for its verdict) and as a document (for the member checks).</summary>
    private bool TryRead(string file, string text, Type type, out object? value, out JsonElement root)
    {
        value = null;
        root = default;
        try
        {
            using var doc = JsonDocument.Parse(text, StrictJson);
            // The clone outlives the document, which is disposed at the end of this block; the
            // caller still walks the root after that.
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            context.Problem(file, JsonFaults.Line(e), $"not valid JSON: {JsonFaults.Message(e)}; the game stops loading tables here");
            return false;
        }
        // Tested before the typed read, since the callers enumerate the root's members and that
        // works on objects only.
        if (root.ValueKind != JsonValueKind.Object)
        {
            context.Problem(file, 1, $"$: a table file must be one JSON object; the game stops loading tables here");
            return false;
        }
        // Valid JSON can still fail here, for example with text in a number column. The filter
        // turns only the expected reader failures into problems; any other exception leaves the
        // method.
        try
        {
            value = PlainJson.FromJson(text, type);
            return value != null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            // Only a JsonException carries a path and a position. For the other kinds the message
            // has no path prefix and the line is 0.
            var path = (e as JsonException)?.Path;
            var message = e is JsonException je ? JsonFaults.Message(je) : e.Message;
            context.Problem(file, e is JsonException j ? JsonFaults.Line(j) : 0,
                $"{(path != null ? path + ": " : "")}does not read as a {type.Name}: {message}; the game stops loading tables here");
            return false;
        }
    }

    /// <summary>Members the game's reader would skip are typing mistakes: the column then silently keeps its default.</summary>
    private void CheckMembers(string file, JsonPathLines lines, JsonElement obj, Type type, string at, string what)
    {
        // Looks at the direct members of this one object. Run and ReadTable call it for the root,
        // and ReadTable again for each row, so an object nested inside a row is not examined.
        var allowed = JsonFaults.MemberNames(type);
        foreach (var p in obj.EnumerateObject())
        {
            if (allowed.Contains(p.Name)) continue;
            // Separates a wrong case from an unknown name: "id" is not allowed but equals "Id"
            // when case is ignored, so the message offers "Id". Without such a match it lists the
            // allowed names.
            var hint = allowed.FirstOrDefault(n => string.Equals(n, p.Name, StringComparison.OrdinalIgnoreCase));
            var path = $"{at}.{p.Name}";
            context.Problem(file, lines.LineOf(path), hint != null
                ? $"{path}: \"{p.Name}\" is not a member of {what} (names are case-sensitive: \"{hint}\"); the game ignores it"
                : $"{path}: \"{p.Name}\" is not a member of {what} ({string.Join(", ", allowed)}); the game ignores it");
        }
    }

    /// <summary>The container's array member: its one public array of rows.</summary>
    private static FieldInfo ArrayMember(Type containerType) =>
        containerType.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Single(f => f.FieldType.IsArray && typeof(BaseTable).IsAssignableFrom(f.FieldType.GetElementType()));
}
