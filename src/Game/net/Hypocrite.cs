using System.Security.Cryptography;
using System.Text;

namespace Velmarsh.Game.Net;

/// <summary>
/// The payload cipher of the endpoint file and of all server traffic: AES-128 in CBC mode with
/// ISO 10126 padding, the 16-byte key doubling as the initialisation vector, Base64 outside.
/// Stateless; safe from any thread.
/// </summary>
public static class Hypocrite
{
    private const int KeySize = 16;

    /// <summary>Enciphers <paramref name="plainText"/> under the key text <paramref name="mm"/>; raises on a key that is not 16 UTF-8 bytes.</summary>
    public static string ToHypocrite(string plainText, string mm)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        var key = KeyBytes(mm);
        try
        {
            using var aes = Aes.Create();
            aes.Key = key;
            return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), key, PaddingMode.ISO10126));
        }
        finally
        {
            CryptographicOperations.ZeroMemory(key);
        }
    }

    /// <summary>Deciphers the Base64 text <paramref name="content"/>; the empty text on any failure.</summary>
    public static string FromHypocrite(string content, string mm)
    {
        byte[]? key = null;
        try
        {
            var cipher = Convert.FromBase64String(content);
            key = KeyBytes(mm);
            using var aes = Aes.Create();
            aes.Key = key;
            var plain = aes.DecryptCbc(cipher, key, PaddingMode.ISO10126);
            try { return StrictUtf8.GetString(plain); }
            finally { CryptographicOperations.ZeroMemory(plain); }
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return string.Empty;
        }
        finally
        {
            if (key != null) CryptographicOperations.ZeroMemory(key);
        }
    }

    // A wrong key passes the padding check now and then; refusing invalid UTF-8 turns most of
    // those into the empty text instead of garbage.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The key bytes. A 24- or 32-byte key would quietly select AES-192/256 and no longer match
    /// the server, so every length but 16 is refused.
    /// </summary>
    private static byte[] KeyBytes(string? mm)
    {
        if (string.IsNullOrEmpty(mm)) throw new CryptographicException("The cipher key text is missing.");
        var key = Encoding.UTF8.GetBytes(mm);
        if (key.Length == KeySize) return key;
        CryptographicOperations.ZeroMemory(key);
        throw new CryptographicException($"The cipher key text must be {KeySize} bytes of UTF-8, not {key.Length}.");
    }
}
