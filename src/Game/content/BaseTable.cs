using System.Text.Json.Serialization;

namespace Velmarsh.Game.Content;

/// <summary>Base of table rows and of their containers.</summary>
public class BaseTable
{
    public int Id;

    /// <summary>A container's rows, in file order (filled by <see cref="Init"/>, never read from the file).</summary>
    [JsonIgnore]
    public List<BaseTable> DataArray = new();

    public virtual void Init() => DataArray = new List<BaseTable>();
}
