/*
 * Checks the encryption of cached configuration text and the cache file built on it. The first
 * tests use ConfigCipher directly: block sizes, the exact algorithm, the form of key and salt, and
 * failures. The later ones go through the Cache of a ConfigLoader, which writes encrypted bytes
 * into the fixture's data folder and, on loading, decrypts and parses them into ConfigDocument.
 * Cache failures are expected in the fixture's captured errors and warnings, not as exceptions.
 */
using System.Text;
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

public sealed class ConfigCipherTests
{
    [Fact]
    public void Abc_enciphers_to_one_block_and_back()
    {
        var cipher = new ConfigCipher(ConfigFixture.Key, ConfigFixture.Salt);
        byte[] data = cipher.Encrypt("abc");
        Assert.Equal(16, data.Length);
        Assert.Equal("abc", cipher.Decrypt(data));
        // Padding is added even to a full block: the 3 bytes of "abc" are filled up to 16, while
        // these 16 bytes need a second block and give 32.
        Assert.Equal(32, cipher.Encrypt("0123456789abcdef").Length);
        Assert.Equal("ünïcode ✓", cipher.Decrypt(cipher.Encrypt("ünïcode ✓")));
    }

    [Fact]
    public void The_cipher_is_aes_128_cbc_with_pkcs7_under_the_settings()
    {
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(ConfigFixture.Key);
        // The expected bytes come from the platform's AES, with the salt as initialisation vector
        // and the default PKCS7 padding. A round trip alone would still pass if Encrypt and
        // Decrypt changed together, and existing cache files would then become unreadable.
        byte[] expected = aes.EncryptCbc(Encoding.UTF8.GetBytes("panel A"), Encoding.ASCII.GetBytes(ConfigFixture.Salt));
        Assert.Equal(expected, new ConfigCipher(ConfigFixture.Key, ConfigFixture.Salt).Encrypt("panel A"));
    }

    [Fact]
    public void Wrong_keys_and_cut_data_fail()
    {
        var cipher = new ConfigCipher(ConfigFixture.Key, ConfigFixture.Salt);
        byte[] data = cipher.Encrypt("some configuration text");
        // 15 bytes are less than one 16-byte block. ThrowsAny pins down that decryption fails, not
        // which exception reports it.
        Assert.ThrowsAny<Exception>(() => cipher.Decrypt(data.AsSpan(0, 15).ToArray()));
        Assert.ThrowsAny<Exception>(() => new ConfigCipher("Another-key-0016", ConfigFixture.Salt).Decrypt(data));
    }

    /// <summary>
    /// The third key does have sixteen characters, but é is not ASCII, so a check of the length
    /// alone would accept it.
    /// </summary>
    [Theory]
    [InlineData("short", ConfigFixture.Salt)]
    [InlineData(ConfigFixture.Key, "")]
    [InlineData("sixteen-chars-é!", ConfigFixture.Salt)]
    public void Settings_must_be_sixteen_ascii_characters(string key, string salt)
    {
        Assert.Throws<ArgumentException>(() => new ConfigCipher(key, salt));
    }

    [Fact]
    public void The_shipped_settings_make_a_cipher()
    {
        using var f = new ConfigFixture();
        ConfigSettings shipped = ConfigSettings.Load();
        // Two separate ciphers are made, so the text can only come back through the settings, not
        // through state kept in one instance.
        Assert.Equal("abc", ConfigCipher.FromSettings(shipped).Decrypt(ConfigCipher.FromSettings(shipped).Encrypt("abc")));
        Assert.Equal("", shipped.TrustedCertificate);
    }

    [Fact]
    public void A_cache_written_is_read_after_a_restart()
    {
        using var f = new ConfigFixture();
        const string text = "// kept as it came\npanel Cached 20\n@Cam.Camera.FieldOfView = 70";
        new ConfigLoader("cfg.txt", f.Settings).Cache.SaveToCache(text);
        // The file on disk is the cache name with an "r" appended. Being the only file, it also
        // shows that a successful write leaves no temporary one behind.
        Assert.Equal(["cfg.txtr"], Directory.GetFiles(f.DataPath).Select(Path.GetFileName));
        Assert.Equal(text, f.Cipher.Decrypt(File.ReadAllBytes(Path.Combine(f.DataPath, "cfg.txtr"))));

        // The restart is imitated by emptying the document and making a new loader from equal
        // settings, so the panel found below can only come from the file.
        ConfigDocument.Reset();
        var restarted = new ConfigLoader("cfg.txt", new ConfigSettings { CipherKey = ConfigFixture.Key, CipherSalt = ConfigFixture.Salt });
        Assert.Equal(Path.Combine(f.DataPath, "cfg.txt"), restarted.Cache.CacheFile);
        Assert.True(restarted.Cache.TryLoadingFromCache());
        Assert.True(f.Logged("Loading config from cyphered cache"));
        Assert.Equal(20f, Assert.Single(ConfigDocument.Panels).Odds);
    }

    [Fact]
    public void A_cache_under_another_key_is_reported_and_not_used()
    {
        using var f = new ConfigFixture();
        // The file is written past the loader, under the name a loader without a name of its own
        // reads.
        File.WriteAllBytes(Path.Combine(f.DataPath, "config.txtr"), new ConfigCipher("Another-key-0016", ConfigFixture.Salt).Encrypt("panel X"));
        Assert.False(new ConfigLoader(null, f.Settings).Cache.TryLoadingFromCache());
        Assert.Empty(ConfigDocument.Panels);
        Assert.Contains(f.Errors, e => e.Contains("CryptographicException", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cache_write_that_fails_leaves_no_temporary_file()
    {
        using var f = new ConfigFixture();
        var loader = new ConfigLoader(null, f.Settings);
        // A folder where the cache file should be: the temporary file is written, the move onto the cache fails.
        Directory.CreateDirectory(Path.Combine(f.DataPath, "config.txtr"));
        loader.Cache.SaveToCache("panel X");
        Assert.NotEmpty(f.Errors);
        Assert.Empty(Directory.GetFiles(f.DataPath));
        Assert.Equal(["config.txtr"], Directory.GetDirectories(f.DataPath).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("../config.txt")]
    [InlineData("sub/config.txt")]
    [InlineData("/tmp/config.txt")]
    public void A_cache_name_that_is_not_a_plain_file_name_is_refused(string name)
    {
        using var f = new ConfigFixture();
        var loader = new ConfigLoader(name, f.Settings);
        // The name is refused when the loader is made, which leaves CacheFile null. Saving and
        // loading then have to cope with that null: no exception, no file, and false from the
        // load.
        Assert.Null(loader.Cache.CacheFile);
        loader.Cache.SaveToCache("panel X");
        Assert.False(loader.Cache.TryLoadingFromCache());
        Assert.Contains(f.Warnings, w => w == "File must be a file name under " + DataFolder.Path);
        Assert.Empty(Directory.GetFiles(f.DataPath));
    }
}
