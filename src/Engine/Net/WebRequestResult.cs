namespace Velmarsh.Engine.Net;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    /// <summary>Still running.</summary>
    InProgress,
    /// <summary>No HTTP answer: refused, name not found, TLS failure, timeout, invalid address.</summary>
    ConnectionError,
    /// <summary>The server answered with a status of 400 or above; the body is still available.</summary>
    ProtocolError,
    /// <summary>The server answered with a status below 400.</summary>
    Success,
}
