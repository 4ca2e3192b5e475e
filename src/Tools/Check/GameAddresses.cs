using System.Reflection;
using Velmarsh.Game.Deduction;
using Velmarsh.Game.UI;

namespace Velmarsh.Tools.Check;

/// <summary>The addresses the game's own code loads object templates by.</summary>
internal static class GameAddresses
{
    /// <summary>Address → what loads it: every panel name of <see cref="UIConst"/> and the pooled effects' keys.</summary>
    public static IReadOnlyDictionary<string, string> Used()
    {
        var used = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in typeof(UIConst).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral && f.GetRawConstantValue() is string name && name.Length > 0) used.TryAdd(name, $"the panel {nameof(UIConst)}.{f.Name}");
        used.TryAdd(AutoHandlePanel.BGKEY, $"the auto-play glow ({nameof(AutoHandlePanel)}.{nameof(AutoHandlePanel.BGKEY)})");
        return used;
    }
}
