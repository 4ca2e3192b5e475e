using System.Security.Cryptography;
using System.Text;
using Velmarsh.Game.Net;

namespace Velmarsh.Game.Tests.Net;

public class HypocriteTests
{
    private const string Key = "0123456789abcdef";

    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("{\"imei\":\"device-1\"}")]
    [InlineData("请先同意用户协议及隐私政策！")]
    [InlineData("混合 mixed + / = 文本 \n\t\u00e9\U0001F600")]
    public void Deciphering_gives_back_the_enciphered_text(string text) =>
        Assert.Equal(text, Hypocrite.FromHypocrite(Hypocrite.ToHypocrite(text, Key), Key));

    [Theory]
    [InlineData("", 16)]
    [InlineData("123456789012345", 16)]
    [InlineData("1234567890123456", 32)] // a whole block of padding is added
    [InlineData("你好世界你", 16)] // 15 bytes of UTF-8
    [InlineData("你好世界你a", 32)] // 16 bytes of UTF-8
    public void Cipher_text_is_padded_to_the_next_whole_block(string text, int bytes)
    {
        var cipher = Hypocrite.ToHypocrite(text, Key);
        Assert.Equal(bytes, Convert.FromBase64String(cipher).Length);
        Assert.Equal(bytes / 3 * 4 + (bytes % 3 == 0 ? 0 : 4), cipher.Length);
        Assert.DoesNotContain('\n', cipher);
    }

    [Fact]
    public void Padding_bytes_are_random_so_the_same_text_enciphers_differently()
    {
        var outputs = Enumerable.Range(0, 4).Select(_ => Hypocrite.ToHypocrite("x", Key)).Distinct().Count();
        Assert.True(outputs > 1);
    }

    [Fact]
    public void Key_and_vector_are_the_key_text_bytes_as_a_standard_cipher_reads_them() =>
        Assert.Equal("线索 12", Hypocrite.FromHypocrite(FixedCipher("线索 12", Key), Key));

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("AAAA")] // Base64, but not a whole block
    [InlineData("")]
    [InlineData(null)]
    public void Text_that_is_not_cipher_text_deciphers_to_empty(string? content) =>
        Assert.Equal("", Hypocrite.FromHypocrite(content!, Key));

    [Fact]
    public void Cipher_text_of_another_key_deciphers_to_empty()
    {
        // Under Key the last byte of this cipher text is not a valid padding count.
        var other = FixedCipher("谜题", "fedcba9876543210");
        Assert.Equal("谜题", Hypocrite.FromHypocrite(other, "fedcba9876543210"));
        Assert.Equal("", Hypocrite.FromHypocrite(other, Key));
    }

    [Theory]
    [InlineData("short")]
    [InlineData("0123456789abcde")] // 15 bytes
    [InlineData("0123456789abcdef0")] // 17 bytes
    [InlineData("0123456789abcdef01234567")] // 24 bytes would be AES-192
    [InlineData("0123456789abcdef0123456789abcdef")] // 32 bytes would be AES-256
    [InlineData("密钥密钥密钥")] // 6 characters, 18 bytes
    [InlineData("")]
    public void A_key_that_is_not_16_bytes_is_refused(string key)
    {
        Assert.Throws<CryptographicException>(() => Hypocrite.ToHypocrite("text", key));
        var good = Hypocrite.ToHypocrite("text", Key);
        Assert.Equal("", Hypocrite.FromHypocrite(good, key));
    }

    [Fact]
    public void A_key_of_16_bytes_counts_bytes_not_characters() =>
        Assert.Equal("文本", Hypocrite.FromHypocrite(Hypocrite.ToHypocrite("文本", "密钥密钥密a"), "密钥密钥密a"));

    /// <summary>
    /// Cipher text without random bytes: PKCS#7 padding is one valid ISO 10126 padding (the reader
    /// looks only at the count byte), so the same text and key always give the same cipher text.
    /// </summary>
    private static string FixedCipher(string text, string keyText)
    {
        var key = Encoding.UTF8.GetBytes(keyText);
        using var aes = Aes.Create();
        aes.Key = key;
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(text), key, PaddingMode.PKCS7));
    }
}
