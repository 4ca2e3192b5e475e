using System.Security.Cryptography;
using System.Text;

namespace Velmarsh.Server.Wire;

/// <summary>
/// The body cipher the game speaks: AES-128-CBC, ISO 10126 padding, the 16-byte key text doubling
/// as the initialisation vector, Base64 outside. Any key length but 16 bytes is refused, so a
/// longer key can never quietly become AES-192/256.
/// </summary>
public sealed class PayloadCipher
{
    public const int KeySize = 16;
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);
    private readonly byte[] _key;

    public PayloadCipher(string keyText)
    {
        if (string.IsNullOrEmpty(keyText)) throw new ArgumentException("The cipher key text is not set (Game:Secret).");
        _key = Encoding.UTF8.GetBytes(keyText);
        if (_key.Length != KeySize)
            throw new ArgumentException($"The cipher key text (Game:Secret) must be {KeySize} bytes of UTF-8, not {_key.Length}.");
    }

    public string Encipher(string plainText)
    {
        using var aes = Aes.Create();
        aes.Key = _key;
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), _key, PaddingMode.ISO10126));
    }

    /// <summary>The plain text, or none when <paramref name="cipherText"/> is not Base64 cipher text of this key (or not UTF-8).</summary>
    public string? Decipher(string? cipherText)
    {
        if (string.IsNullOrEmpty(cipherText)) return null;
        var bytes = new byte[cipherText.Length];
        if (!Convert.TryFromBase64String(cipherText, bytes, out var length) || length == 0 || length % KeySize != 0) return null;
        try
        {
            using var aes = Aes.Create();
            aes.Key = _key;
            var plain = aes.DecryptCbc(bytes.AsSpan(0, length), _key, PaddingMode.ISO10126);
            return StrictUtf8.GetString(plain);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            return null;
        }
    }
}
