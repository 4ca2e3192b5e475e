using System.Buffers.Binary;

namespace Velmarsh.Engine.Resources;

/// <summary>
/// Checks the first packets of an Ogg Vorbis file before the decoder reads them: the decoder
/// allocates whatever the comment header's length fields claim, so a damaged file could ask for
/// gigabytes. Every length must fit in its packet.
/// </summary>
internal static class OggHeaders
{
    /// <summary>What is wrong with the identification and comment headers, or none; the stream is read from its start.</summary>
    public static string? FindDamage(Stream stream)
    {
        stream.Position = 0;
        var packets = ReadFirstPackets(stream, count: 2);
        if (packets.Count < 2) return "the file ends inside its headers";
        var id = packets[0];
        if (id.Length < 30 || id[0] != 1 || !id.AsSpan(1, 6).SequenceEqual("vorbis"u8)) return "no Vorbis identification header";
        return CheckComments(packets[1]);
    }

    private static string? CheckComments(byte[] packet)
    {
        if (packet.Length < 7 || packet[0] != 3 || !packet.AsSpan(1, 6).SequenceEqual("vorbis"u8)) return "no Vorbis comment header";
        long at = 7;
        if (!Skip(packet, ref at)) return "damaged comment header";
        if (at + 4 > packet.Length) return "damaged comment header";
        var count = BinaryPrimitives.ReadUInt32LittleEndian(packet.AsSpan((int)at, 4));
        at += 4;
        if (count > (packet.Length - at) / 4) return "damaged comment header";
        for (var i = 0; i < count; i++)
            if (!Skip(packet, ref at)) return "damaged comment header";
        return null;
    }

    // A 32-bit length and that many bytes, inside the packet.
    private static bool Skip(byte[] packet, ref long at)
    {
        if (at + 4 > packet.Length) return false;
        var length = BinaryPrimitives.ReadUInt32LittleEndian(packet.AsSpan((int)at, 4));
        at += 4 + (long)length;
        return at <= packet.Length;
    }

    /// <summary>The first packets of the first logical stream, joined from their page segments.</summary>
    private static List<byte[]> ReadFirstPackets(Stream stream, int count)
    {
        var packets = new List<byte[]>();
        var current = new MemoryStream();
        var header = new byte[27];
        var lacing = new byte[255];
        uint? serial = null;
        while (packets.Count < count && stream.ReadAtLeast(header, 27, throwOnEndOfStream: false) == 27)
        {
            if (!header.AsSpan(0, 4).SequenceEqual("OggS"u8)) break;
            var segments = header[26];
            if (stream.ReadAtLeast(lacing.AsSpan(0, segments), segments, throwOnEndOfStream: false) < segments) break;
            var pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(14, 4));
            serial ??= pageSerial;
            var bodyLength = 0;
            for (var i = 0; i < segments; i++) bodyLength += lacing[i];
            var body = new byte[bodyLength];
            if (stream.ReadAtLeast(body, bodyLength, throwOnEndOfStream: false) < bodyLength) break;
            if (pageSerial != serial) continue;
            var offset = 0;
            for (var i = 0; i < segments && packets.Count < count; i++)
            {
                current.Write(body, offset, lacing[i]);
                offset += lacing[i];
                if (lacing[i] == 255) continue; // the packet goes on in the next segment
                packets.Add(current.ToArray());
                current.SetLength(0);
            }
        }
        return packets;
    }
}
