namespace Velmarsh.Fuzz.Tests.Data;

/// <summary>Whether a rejection says where in the data it went wrong.</summary>
public static class Place
{
    /// <summary>A JSON path ("$…"), the parser's line and byte, or a byte offset.</summary>
    public static bool IsNamed(string message) =>
        message.Contains('$') || message.Contains("LineNumber", StringComparison.Ordinal) || message.Contains("byte ", StringComparison.Ordinal);

    /// <summary>Fails unless the message names its place.</summary>
    public static void AssertNamed(string message) => Assert.True(IsNamed(message), "the error names its place: " + message);
}
