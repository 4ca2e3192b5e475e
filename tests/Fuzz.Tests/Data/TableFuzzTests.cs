using System.Text;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Game.Content;

namespace Velmarsh.Fuzz.Tests.Data;

/// <summary>
/// Mutated configuration tables (one table of the shipped set per case): loading never throws; a
/// table that is refused is named in the error, and a JSON fault also by its place; every row of
/// the loaded tables can be read.
/// </summary>
public sealed class TableFuzzTests : IDisposable
{
    private const string Target = "tables";
    private static readonly string Folder = Path.Combine(FuzzRun.RepoRoot, "content", "Jsons");
    private static readonly string[] Files = Directory.GetFiles(Folder, "*.json").Order(StringComparer.Ordinal).ToArray();
    private static readonly Type[] RowTypes = typeof(BaseTable).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(BaseTable)) && TableTypes.Find(t.Name + "s") != null).ToArray();

    private static readonly string[] FixedLines = ["类型转换异常，找不到对应的类！-->", "初始化失败！", "反序列化失败！"];

    private readonly HeadlessHost _host = new();
    private readonly Func<string, TextAsset?> _previous = TableManager.TextSource;
    private readonly Dictionary<string, string> _texts = Files.ToDictionary(f => "Jsons/" + Path.GetFileNameWithoutExtension(f), File.ReadAllText);

    public TableFuzzTests() => Log.ConsoleEnabled = false;

    [Fact]
    public void Mutated_tables_load_or_are_refused_by_name_and_place()
    {
        var inputs = Files.Select(File.ReadAllBytes).ToArray();
        FuzzRun.Cases(Target, inputs, 15000, new Mutator("\"Id\"", "\"DataArray\"", "\"tables\"", "\"KeywordTable\"", "\"NoTable\""),
            (which, input) => Check("Jsons/" + Path.GetFileNameWithoutExtension(Files[which]), input));
    }

    public static TheoryData<string> Regressions => FuzzRun.Regressions(Target);

    // Kept inputs are named after the table they replace ("KeywordTable-….json").
    [Theory]
    [MemberData(nameof(Regressions))]
    public void Kept_tables_that_once_failed(string file) =>
        FuzzRun.Regression(Target, file, input => Check("Jsons/" + file[..file.IndexOf('-')], input));

    private void Check(string path, byte[] input)
    {
        var texts = new Dictionary<string, string>(_texts) { [path] = Encoding.UTF8.GetString(input) };
        TableManager.TextSource = p => texts.TryGetValue(p, out var t) ? new TextAsset(t) : null;
        using var log = new CapturingLogSink();
        TableManager.Instance!.Init();
        var name = path["Jsons/".Length..];
        foreach (var error in log.Errors)
        {
            // The loader's fixed lines for a configuration entry it cannot follow name the entry itself.
            if (name == "TableConfig" && FixedLines.Any(error.Contains)) continue;
            Assert.Contains(name, error);
            if (error.Contains("不是有效的JSON", StringComparison.Ordinal)) Place.AssertNamed(error);
        }
        foreach (var row in RowTypes)
        {
            var rows = (System.Collections.IEnumerable?)typeof(TableManager).GetMethod(nameof(TableManager.GetTables))!
                .MakeGenericMethod(row).Invoke(TableManager.Instance, null);
            if (rows == null) continue;
            foreach (var r in rows) Assert.NotNull(r);
        }
    }

    public void Dispose()
    {
        TableManager.TextSource = _previous;
        _host.Dispose();
    }
}
