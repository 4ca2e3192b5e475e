namespace Velmarsh.Engine.Diagnostics;

/// <summary>Calls the listeners of a multicast callback one by one, so one that fails does not silence the rest.</summary>
public static class Listeners
{
    /// <summary>Calls every listener of <paramref name="handlers"/> with <paramref name="argument"/>; an exception is logged and the next listener still runs.</summary>
    public static void InvokeEach<T>(Action<T>? handlers, T argument)
    {
        if (handlers is null) return;
        foreach (var listener in handlers.GetInvocationList())
        {
            try { ((Action<T>)listener)(argument); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
