using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Platform;
using Velmarsh.Engine.Resources;
using Velmarsh.Game.Core;

namespace Velmarsh.Game.Content;

/// <summary>
/// Loads the configuration tables once at boot, in the order "Jsons/TableConfig" lists them, and
/// answers row look-ups. Loading stops at the first failure; what was loaded before stays usable.
/// </summary>
public sealed class TableManager : Singleton<TableManager>
{
    public const string ConfigPath = "Jsons/TableConfig";
    public const string TableFolder = "Jsons/";

    private readonly Dictionary<Type, BaseTable> _tables = new();

    /// <summary>
    /// Where table texts come from: a synchronous load by path that answers none (after logging
    /// path + " load fail!") when there is no asset. The resource loader by default.
    /// </summary>
    internal static Func<string, TextAsset?> TextSource { get; set; } = DefaultTextSource;

    internal static TextAsset? DefaultTextSource(string path) =>
        ResourceMgr.GetManager(LoadType.Resource)?.Load<TextAsset>(path, AssetType.TextAsset);

    protected override void OnCreated() => SceneObject.KeepAcrossScenes();

    protected override void OnDestroyed()
    {
        _tables.Clear();
        base.OnDestroyed();
    }

    /// <summary>Loads the configuration and every listed table. A second run starts from an empty registry.</summary>
    public void Init()
    {
        _tables.Clear();
        var configText = TextSource(ConfigPath)?.Text;
        if (string.IsNullOrEmpty(configText)) return;
        if (!TryParse(ConfigPath, configText, typeof(TableConfig), out var parsed)) return;
        if (parsed is not TableConfig config)
        {
            Log.Error("Config 初始化失败！");
            return;
        }
        _tables[typeof(TableConfig)] = config;

        foreach (var name in config.tables ?? Array.Empty<string>())
        {
            var containerName = name + "s";
            var type = TableTypes.Find(containerName);
            if (type == null)
            {
                Log.Error(name + " 类型转换异常，找不到对应的类！-->" + name);
                return;
            }
            var path = TableFolder + name;
            var asset = TextSource(path);
            if (asset == null)
            {
                Log.Error(name + " 初始化失败！");
                return;
            }
            if (!TryParse(path, asset.Text, type, out var table)) return;
            if (table is not BaseTable container)
            {
                Log.Error(containerName + " 反序列化失败！");
                return;
            }
            container.Init();
            _tables[type] = container;
        }
    }

    // Text that is not JSON (or does not fit the record) is reported with the file it came from.
    private static bool TryParse(string path, string text, Type type, out object? value)
    {
        try
        {
            value = PlainJson.FromJson(text, type);
            return true;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"{path} 不是有效的JSON，停止加载表格：{e.Message}");
            value = null;
            return false;
        }
    }

    /// <summary>The first row of <typeparamref name="T"/> with <paramref name="id"/>; none (logged) when the table has no such row.</summary>
    public T? GetTableById<T>(int id) where T : BaseTable
    {
        var containerName = typeof(T).Name + "s";
        var type = TableTypes.Find(containerName);
        if (type == null || !_tables.TryGetValue(type, out var container)) return null;
        foreach (var row in container.DataArray)
            if (row.Id == id) return row as T;
        Log.Error(containerName + "表没有找到 Id：" + id);
        return null;
    }

    /// <summary>A new list of every row of <typeparamref name="T"/> in file order; none when the table is not loaded.</summary>
    public List<T>? GetTables<T>() where T : BaseTable
    {
        var type = TableTypes.Find(typeof(T).Name + "s");
        if (type == null)
        {
            Log.Error(" 没有此类型的Table：" + typeof(T).Name);
            return null;
        }
        if (!_tables.TryGetValue(type, out var container)) return null;
        var rows = new List<T>(container.DataArray.Count);
        foreach (var row in container.DataArray)
            if (row is T t) rows.Add(t);
        return rows;
    }

    /// <summary>Whether a table (or the configuration) of that container type is loaded.</summary>
    public bool IsLoaded(Type containerType) => _tables.ContainsKey(containerType);
}
