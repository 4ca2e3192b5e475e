/*
 * Defines the rows and containers that TableManager fills from the JSON tables. For a listed name
 * such as "RoleTable" it finds the container "RoleTables" through TableTypes, parses
 * "Jsons/RoleTable" into it and then calls Init, which copies the typed array into the shared
 * DataArray. Look-ups by id and whole-table reads go through DataArray alone, so a container
 * answers nothing until Init has run. A new table needs its row type, its container and an entry
 * in TableTypes.
 */
namespace Velmarsh.Game.Content;

// Row types and their containers. A container's name is its row type's name plus "s";
// its array member holds the file's rows.

public sealed class ChapterTable : BaseTable
{
    public int State;
    public int Type;
    public int Sequence;
    public int Adv;
    public string Name = "";
}

public sealed class ChapterTables : BaseTable
{
    public ChapterTable[] ChapterArray = Array.Empty<ChapterTable>();

    public override void Init()
    {
        // Replaces DataArray with a new list, so running Init again rebuilds the rows instead of
        // doubling them; it must come before the rows are added.
        base.Init();
        // A JSON null can replace the default empty array, hence the check. Null rows are dropped
        // because GetTableById reads Id on each row it passes.
        if (ChapterArray != null) DataArray.AddRange(ChapterArray.Where(row => row != null));
    }
}

public sealed class KeywordTable : BaseTable
{
    public int Type;
    public int State;
    public string Content = "";
    public int Line;
}

public sealed class KeywordTables : BaseTable
{
    public KeywordTable[] KeywordArray = Array.Empty<KeywordTable>();

    public override void Init()
    {
        base.Init();
        if (KeywordArray != null) DataArray.AddRange(KeywordArray.Where(row => row != null));
    }
}

public sealed class RoleTable : BaseTable
{
    public string Name = "";
    public int Line;
    public int[] IdentityId = Array.Empty<int>();
    public int RightId;
    public string View = "";
}

/// <summary>
/// With no rows the table still counts as loaded: GetTables gives an empty list, whereas a table
/// that isn't loaded gives null.
/// </summary>
public sealed class RoleTables : BaseTable
{
    public RoleTable[] RoleArray = Array.Empty<RoleTable>();

    public override void Init()
    {
        base.Init();
        if (RoleArray != null) DataArray.AddRange(RoleArray.Where(row => row != null));
    }
}

public sealed class RoleRelationTable : BaseTable
{
    public int Line;
    public int Type;
    public int[] RelationPeople = Array.Empty<int>();
    public int[] RelationId = Array.Empty<int>();
    public int RightId;
    public string Describe = "";
}

public sealed class RoleRelationTables : BaseTable
{
    public RoleRelationTable[] RoleRelationArray = Array.Empty<RoleRelationTable>();

    public override void Init()
    {
        base.Init();
        if (RoleRelationArray != null) DataArray.AddRange(RoleRelationArray.Where(row => row != null));
    }
}

public sealed class AudioTable : BaseTable
{
    public string Name = "";
    public int Type;
    public int Loop;
    public string AudioPath = "";
}

/// <summary>
/// When two rows share an Id, GetTableById returns the earlier one, while GetTables returns both.
/// </summary>
public sealed class AudioTables : BaseTable
{
    public AudioTable[] AudioArray = Array.Empty<AudioTable>();

    public override void Init()
    {
        base.Init();
        if (AudioArray != null) DataArray.AddRange(AudioArray.Where(row => row != null));
    }
}

public sealed class AdsTable : BaseTable
{
    public int Type;
    public int Code;
    public string Info = "";
}

public sealed class AdsTables : BaseTable
{
    public AdsTable[] AdsArray = Array.Empty<AdsTable>();

    public override void Init()
    {
        base.Init();
        if (AdsArray != null) DataArray.AddRange(AdsArray.Where(row => row != null));
    }
}

public sealed class BranchLineTable : BaseTable
{
    public int[] OptionsId = Array.Empty<int>();
    public int ChapterId;
    public string View = "";
}

/// <summary>
/// For entries [row, null, row], DataArray gets two rows in file order while BranchLineArray keeps
/// its length of three.
/// </summary>
public sealed class BranchLineTables : BaseTable
{
    public BranchLineTable[] BranchLineArray = Array.Empty<BranchLineTable>();

    public override void Init()
    {
        base.Init();
        if (BranchLineArray != null) DataArray.AddRange(BranchLineArray.Where(row => row != null));
    }
}

public sealed class InitConfigTable : BaseTable
{
    public int Type;
    public int Num;
}

/// <summary>
/// Loaded as an ordinary listed table; the list of tables itself is in TableConfig.
/// </summary>
public sealed class InitConfigTables : BaseTable
{
    public InitConfigTable[] InitConfigArray = Array.Empty<InitConfigTable>();

    public override void Init()
    {
        base.Init();
        if (InitConfigArray != null) DataArray.AddRange(InitConfigArray.Where(row => row != null));
    }
}

public sealed class OptionsTable : BaseTable
{
    public int Type;
    public int Cost;
    public string View = "";
}

/// <summary>
/// DataArray holds the same row objects as OptionsArray, so changing a row's field shows in every
/// later look-up.
/// </summary>
public sealed class OptionsTables : BaseTable
{
    public OptionsTable[] OptionsArray = Array.Empty<OptionsTable>();

    public override void Init()
    {
        base.Init();
        if (OptionsArray != null) DataArray.AddRange(OptionsArray.Where(row => row != null));
    }
}

public sealed class PositionTable : BaseTable
{
    public string Name = "";
    public int CaseNeed;
}

public sealed class PositionTables : BaseTable
{
    public PositionTable[] PositionArray = Array.Empty<PositionTable>();

    public override void Init()
    {
        base.Init();
        if (PositionArray != null) DataArray.AddRange(PositionArray.Where(row => row != null));
    }
}

public sealed class ResultTable : BaseTable
{
    public string Result = "";
    public int Line;
    public int KeywordNum;
    public int KeywordScore;
}

/// <summary>
/// Renaming the row type breaks look-ups unless the container's key in TableTypes changes too,
/// since they search for the row type's name plus "s".
/// </summary>
public sealed class ResultTables : BaseTable
{
    public ResultTable[] ResultArray = Array.Empty<ResultTable>();

    public override void Init()
    {
        base.Init();
        if (ResultArray != null) DataArray.AddRange(ResultArray.Where(row => row != null));
    }
}
