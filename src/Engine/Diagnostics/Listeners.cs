namespace Velmarsh.Engine.Diagnostics;

/// <summary>
/// Calls the listeners of a multicast callback one by one, in the order they were added, so one
/// that fails does not silence the rest. This is the one way an event with several listeners is
/// raised; a failure is written to the error log and never leaves the call.
/// </summary>
public static class Listeners
{
    /// <summary>Calls every listener of <paramref name="handlers"/>; none does nothing.</summary>
    /// <param name="handlers">The callback; may be absent.</param>
    /// <param name="failureText">Text of the error line for a failing listener; by default the exception itself.</param>
    public static void InvokeEach(Action? handlers, Func<Exception, string>? failureText = null)
    {
        if (handlers is null) return;
        foreach (var listener in handlers.GetInvocationList())
        {
            try { ((Action)listener)(); }
            catch (Exception e) { Report(e, failureText); }
        }
    }

    /// <summary>Calls every listener of <paramref name="handlers"/> with <paramref name="argument"/>; none does nothing.</summary>
    /// <param name="handlers">The callback; may be absent.</param>
    /// <param name="argument">Passed to each listener.</param>
    /// <param name="failureText">Text of the error line for a failing listener; by default the exception itself.</param>
    public static void InvokeEach<T>(Action<T>? handlers, T argument, Func<Exception, string>? failureText = null)
    {
        if (handlers is null) return;
        foreach (var listener in handlers.GetInvocationList())
        {
            try { ((Action<T>)listener)(argument); }
            catch (Exception e) { Report(e, failureText); }
        }
    }

    /// <summary>Calls every listener of <paramref name="handlers"/> with two arguments; none does nothing.</summary>
    /// <param name="handlers">The callback; may be absent.</param>
    /// <param name="first">First argument passed to each listener.</param>
    /// <param name="second">Second argument passed to each listener.</param>
    /// <param name="failureText">Text of the error line for a failing listener; by default the exception itself.</param>
    public static void InvokeEach<T1, T2>(Action<T1, T2>? handlers, T1 first, T2 second, Func<Exception, string>? failureText = null)
    {
        if (handlers is null) return;
        foreach (var listener in handlers.GetInvocationList())
        {
            try { ((Action<T1, T2>)listener)(first, second); }
            catch (Exception e) { Report(e, failureText); }
        }
    }

    private static void Report(Exception e, Func<Exception, string>? failureText)
    {
        string text;
        try { text = failureText is null ? e.ToString() : failureText(e); }
        catch (Exception formatting) { text = e + Environment.NewLine + formatting; }
        Log.Error(text);
    }
}
