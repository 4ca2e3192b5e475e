using System.Buffers;
using System.Text.Unicode;

namespace Velmarsh.Engine.Platform;

/// <summary>Where stored bytes stop being UTF-8, so a damaged file can be reported with its place.</summary>
public static class Utf8Text
{
    /// <summary>The offset of the first byte that is not part of valid UTF-8, or none.</summary>
    public static int? FirstInvalidByte(ReadOnlySpan<byte> bytes)
    {
        Span<char> chars = stackalloc char[1024];
        var offset = 0;
        while (offset < bytes.Length)
        {
            var status = Utf8.ToUtf16(bytes[offset..], chars, out var read, out _, replaceInvalidSequences: false);
            if (status == OperationStatus.InvalidData || status == OperationStatus.NeedMoreData) return offset + read;
            offset += read;
            if (status == OperationStatus.Done) return null;
        }
        return null;
    }
}
