using System.Text.Json.Serialization;

namespace Velmarsh.Game.Content;

/// <summary>The list of tables to load, in load order.</summary>
public sealed class TableConfig : BaseTable
{
    public string[] tables = Array.Empty<string>();
}
