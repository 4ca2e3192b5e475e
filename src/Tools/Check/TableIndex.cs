using Velmarsh.Engine.Templates;
using Velmarsh.Game.Content;

namespace Velmarsh.Tools.Check;

/// <summary>One table file that loaded: its rows in file order and where each row stands.</summary>
internal sealed class LoadedTable(string name, string file, JsonPathLines lines, string arrayMember, IReadOnlyList<BaseTable?> rows)
{
    public string Name { get; } = name;

    /// <summary>Content-relative file name.</summary>
    public string File { get; } = file;

    public JsonPathLines Lines { get; } = lines;

    /// <summary>The container's array member ("RoleArray").</summary>
    public string ArrayMember { get; } = arrayMember;

    /// <summary>The rows as the file lists them (a null item stays in place, so indexes match the file).</summary>
    public IReadOnlyList<BaseTable?> Rows { get; } = rows;

    public HashSet<int> Ids { get; } = rows.OfType<BaseTable>().Select(r => r.Id).ToHashSet();

    /// <summary>JSON path of a row, or of one of its columns, or of an item of a list column.</summary>
    public string PathOf(int row, string? column = null, int? item = null)
    {
        var path = $"$.{ArrayMember}[{row}]";
        if (column != null) path += "." + column;
        if (item is { } i) path += $"[{i}]";
        return path;
    }

    /// <summary>The line of a row, column or item.</summary>
    public int LineOf(int row, string? column = null, int? item = null) => Lines.LineOf(PathOf(row, column, item));
}

/// <summary>The tables that loaded, by row type name ("RoleTable").</summary>
internal sealed class TableIndex
{
    private readonly Dictionary<string, LoadedTable> _tables = new(StringComparer.Ordinal);

    public void Add(LoadedTable table) => _tables[table.Name] = table;

    /// <summary>The table of a row type; none when it is not listed or did not load (that is reported on its own).</summary>
    public LoadedTable? Get(string name) => _tables.GetValueOrDefault(name);

    public LoadedTable? Get<T>() where T : BaseTable => Get(typeof(T).Name);

    /// <summary>The rows of a loaded table with their index; empty when the table did not load.</summary>
    public IEnumerable<(int Index, T Row)> Rows<T>(out LoadedTable? table) where T : BaseTable
    {
        table = Get<T>();
        return table == null ? Enumerable.Empty<(int, T)>() : Typed<T>(table.Rows);
    }

    private static IEnumerable<(int Index, T Row)> Typed<T>(IReadOnlyList<BaseTable?> rows) where T : BaseTable
    {
        for (var i = 0; i < rows.Count; i++)
            if (rows[i] is T row) yield return (i, row);
    }
}
