namespace Velmarsh.Game.Content;

/// <summary>
/// The game's table containers by type name. Names read from the configuration file are resolved
/// here only, never against the loaded assemblies.
/// </summary>
public static class TableTypes
{
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal)
    {
        ["ChapterTables"] = typeof(ChapterTables),
        ["KeywordTables"] = typeof(KeywordTables),
        ["RoleTables"] = typeof(RoleTables),
        ["RoleRelationTables"] = typeof(RoleRelationTables),
        ["AudioTables"] = typeof(AudioTables),
        ["AdsTables"] = typeof(AdsTables),
        ["BranchLineTables"] = typeof(BranchLineTables),
        ["InitConfigTables"] = typeof(InitConfigTables),
        ["OptionsTables"] = typeof(OptionsTables),
        ["PositionTables"] = typeof(PositionTables),
        ["ResultTables"] = typeof(ResultTables),
    };

    /// <summary>The container type of that name, or none.</summary>
    public static Type? Find(string containerName) => ByName.GetValueOrDefault(containerName);
}
