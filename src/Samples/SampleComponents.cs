using System.Reflection;
using Velmarsh.Engine.Templates;

namespace Velmarsh.Samples;

/// <summary>The components of the demo and benchmark scenes, which shipped scenes name by type.</summary>
public static class SampleComponents
{
    /// <summary>The assembly that holds them (the content check looks types up in it).</summary>
    public static Assembly Assembly => typeof(SampleComponents).Assembly;

    /// <summary>Lets templates and scenes name the sample component types (idempotent).</summary>
    public static void Register(ComponentTypeRegistry? registry = null) => (registry ?? ComponentTypeRegistry.Default).Register(Assembly);
}
