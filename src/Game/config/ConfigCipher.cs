using System.Security.Cryptography;
using System.Text;

namespace SunnyParcels.Game;

/// <summary>
/// The configuration cipher: AES with a 128-bit key, CBC mode, the IV from the settings and PKCS7 padding. The cache
/// file and ".bin" configurations hold the cipher text alone.
/// </summary>
public sealed class ConfigCipher
{
    public const int KeyLength = 16;

    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly byte[] _key;
    private readonly byte[] _salt;

    /// <summary>Both texts must be exactly 16 ASCII characters; their bytes are the key and the IV.</summary>
    public ConfigCipher(string key, string salt)
    {
        _key = ToBytes(key, "key");
        _salt = ToBytes(salt, "IV");
    }

    public static ConfigCipher FromSettings(ConfigSettings settings) => new(settings.CipherKey, settings.CipherSalt);

    public byte[] Encrypt(string text)
    {
        using Aes aes = Create();
        return aes.EncryptCbc(_utf8.GetBytes(text), _salt, PaddingMode.PKCS7);
    }

    /// <summary>The deciphered text; a wrong length, padding or key throws.</summary>
    public string Decrypt(byte[] data)
    {
        using Aes aes = Create();
        return _utf8.GetString(aes.DecryptCbc(data, _salt, PaddingMode.PKCS7));
    }

    private Aes Create()
    {
        Aes aes = Aes.Create();
        aes.Key = _key;
        return aes;
    }

    private static byte[] ToBytes(string? text, string what)
    {
        if (text == null || text.Length != KeyLength || !Ascii.IsValid(text))
            throw new ArgumentException("The configuration cipher " + what + " must be " + KeyLength + " ASCII characters");
        return Encoding.ASCII.GetBytes(text);
    }
}
