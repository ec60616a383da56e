using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>Downloads from a loopback HTTPS server whose self-signed certificate the settings name, and the cache after each.</summary>
public sealed class ConfigLoadingTests
{
    private const string CachedText = "panel Cached\n@Cam.Camera.FieldOfView = 42";
    private const string ServedText = "// served\npanel Served 50\n@Cam.Camera.FieldOfView = 77";
    private const string CertificateFile = "config-server.crt";

    private sealed class Run : IDisposable
    {
        public Run(bool trust = true, bool withCache = true)
        {
            Fixture = new ConfigFixture();
            Server = new ConfigHttpsServer();
            if (trust)
            {
                File.WriteAllText(Path.Combine(Fixture.DataPath, CertificateFile), Server.CertificatePem);
                Fixture.Settings.TrustedCertificate = CertificateFile;
            }
            Loader = new ConfigLoader(null, Fixture.Settings);
            if (withCache) Loader.Cache.SaveToCache(CachedText);
            OldCache = withCache ? File.ReadAllBytes(CachePath) : null;
        }

        public ConfigFixture Fixture { get; }
        public ConfigHttpsServer Server { get; }
        public ConfigLoader Loader { get; }
        public byte[]? OldCache { get; }
        public string CachePath => Path.Combine(Fixture.DataPath, "config.txtr");

        public void Load(string url)
        {
            Fixture.ClearLog();
            Loader.Begin(Fixture.Host, url);
            Fixture.FramesUntil(() => Loader.IsLoaded);
        }

        public string[] Panels => ConfigDocument.Panels.Select(p => p.Name).ToArray();

        public string CachedNow => Fixture.Cipher.Decrypt(File.ReadAllBytes(CachePath));

        public void Dispose()
        {
            Server.Dispose();
            Fixture.Dispose();
        }
    }

    [Fact]
    public void A_plain_body_is_parsed_and_cached_as_it_came()
    {
        using var run = new Run();
        run.Server.Answer("/config.txt", 200, ServedText);
        run.Load(run.Server.Address + "/config.txt");
        Assert.Equal(["Served"], run.Panels);
        Assert.Equal(ServedText, run.CachedNow);
        Assert.Empty(run.Fixture.Errors);
        string request = Assert.Single(run.Server.Requests);
        Assert.Matches(@"^/config\.txt\?cb=\d{1,5}$", request);
        Assert.InRange(int.Parse(request.Split("cb=")[1]), 0, 99998);
    }

    [Fact]
    public void A_bin_body_is_deciphered_and_cached_enciphered_again()
    {
        using var run = new Run();
        byte[] body = run.Fixture.Cipher.Encrypt(ServedText);
        run.Server.Answer("/config.bin", 200, body);
        run.Load(run.Server.Address + "/config.bin");
        Assert.Equal(["Served"], run.Panels);
        Assert.Equal(body, File.ReadAllBytes(run.CachePath));
    }

    [Fact]
    public void An_address_with_a_query_gets_an_ampersand_and_is_no_longer_a_bin_address()
    {
        using var run = new Run();
        run.Server.Answer("/config.bin", 200, ServedText);
        run.Load(run.Server.Address + "/config.bin?v=2");
        Assert.Matches(@"^/config\.bin\?v=2&cb=\d+$", Assert.Single(run.Server.Requests));
        Assert.Equal(["Served"], run.Panels);
    }

    public static TheoryData<string, int, ConfigHttpsServer.Reply, string> FailedDownloads => new()
    {
        { "/config.txt", 404, ConfigHttpsServer.Reply.Normal, "Error loading config : HTTP/1.1 404 Not Found" },
        { "/config.txt", 500, ConfigHttpsServer.Reply.Normal, "Error loading config : HTTP/1.1 500 Internal Server Error" },
        { "/config.txt", 200, ConfigHttpsServer.Reply.Cut, "Error loading config : " },
        { "/config.txt", 200, ConfigHttpsServer.Reply.Hold, "Error loading config : Timeout Abortion" },
    };

    [Theory]
    [MemberData(nameof(FailedDownloads))]
    public void A_failed_download_falls_back_to_the_cache_and_leaves_it(string path, int status, ConfigHttpsServer.Reply reply, string error)
    {
        using var run = new Run();
        ConfigLoader.DownloadTimeout = TimeSpan.FromSeconds(0.5);
        run.Server.Answer(path, status, ServedText + "\n" + new string('/', 4000), reply);
        run.Load(run.Server.Address + path);
        Assert.StartsWith(error, Assert.Single(run.Fixture.Errors));
        Assert.True(run.Fixture.Logged("Loading config from cyphered cache"));
        Assert.Equal(["Cached"], run.Panels);
        Assert.Equal(run.OldCache, File.ReadAllBytes(run.CachePath));
    }

    [Fact]
    public void The_watchdog_aborts_a_reply_slower_than_the_time_out()
    {
        using var run = new Run();
        // The request's own time-out is long; the watchdog counts frame time: 0.5 s is 30 frames, and it fires once more has passed.
        ConfigLoader.DownloadTimeout = TimeSpan.FromSeconds(0.5);
        run.Server.Answer("/config.txt", 200, ServedText, ConfigHttpsServer.Reply.Hold);
        run.Fixture.ClearLog();
        run.Loader.Begin(run.Fixture.Host, run.Server.Address + "/config.txt");
        for (int i = 0; i < 29; i++) run.Fixture.Scene.RunFrame(1f / 60f);
        Assert.False(run.Loader.IsLoaded);
        for (int i = 0; i < 3; i++) run.Fixture.Scene.RunFrame(1f / 60f);
        Assert.True(run.Loader.IsLoaded);
        Assert.Equal(["Error loading config : Timeout Abortion"], run.Fixture.Errors);
        Assert.Equal(["Cached"], run.Panels);
    }

    [Theory]
    [InlineData("/config.txt", "panel P minversion-1.x")]
    [InlineData("/config.bin", "not enciphered at all")]
    public void A_body_that_does_not_parse_leaves_the_cache_byte_for_byte(string path, string body)
    {
        using var run = new Run();
        run.Server.Answer(path, 200, body);
        run.Load(run.Server.Address + path);
        Assert.StartsWith("Failed parsing web config : ", Assert.Single(run.Fixture.Errors));
        Assert.Equal(run.OldCache, File.ReadAllBytes(run.CachePath));
        Assert.Equal(["Cached"], run.Panels);
    }

    [Fact]
    public void A_server_certificate_no_setting_names_is_refused()
    {
        using var run = new Run(trust: false);
        run.Server.Answer("/config.txt", 200, ServedText);
        run.Load(run.Server.Address + "/config.txt");
        Assert.StartsWith("Error loading config : ", Assert.Single(run.Fixture.Errors));
        Assert.Empty(run.Server.Requests);
        Assert.Equal(["Cached"], run.Panels);
    }

    public static TheoryData<bool, bool, string, string[]> NoDownload => new()
    {
        // network reachable, cache present, address, panels afterwards
        { false, true, "https://127.0.0.1:9/config.txt", ["Cached"] },
        { false, false, "https://127.0.0.1:9/config.txt", [] },
        { true, true, "", ["Cached"] },
        { true, false, "http://127.0.0.1:9/config.txt", [] },
        { true, false, "ftp://example.invalid/config", [] },
    };

    [Theory]
    [MemberData(nameof(NoDownload))]
    public void Without_an_https_address_or_network_the_cache_is_read_at_once(bool network, bool cache, string url, string[] panels)
    {
        using var run = new Run(withCache: cache);
        Application.InternetReachable = network;
        run.Fixture.ClearLog();
        run.Loader.Begin(run.Fixture.Host, url);
        Assert.True(run.Loader.IsLoaded);
        Assert.Equal(panels, run.Panels);
        Assert.Equal(cache, run.Fixture.Logged("Loading config from cyphered cache"));
        Assert.Equal(!cache, run.Fixture.Logged("No configuration loaded"));
        Assert.Empty(run.Server.Requests);
    }

    [Fact]
    public void No_network_and_no_cache_logs_and_is_still_loaded()
    {
        using var f = new ConfigFixture();
        Application.InternetReachable = false;
        var manager = new SceneObject("Config Manager").AddComponent<ConfigManager>();
        Assert.False(manager.IsLoaded);
        f.Scene.RunFrame(1f / 60f);
        Assert.True(manager.IsLoaded);
        Assert.Same(manager, ConfigManager.Instance);
        Assert.True(f.Logged("No configuration loaded"));
        Assert.Equal(Path.Combine(f.DataPath, "config.txt"), ConfigManager.CacheFile);
    }

    [Fact]
    public void A_download_cut_short_by_the_manager_going_away_still_ends_loaded()
    {
        using var run = new Run();
        run.Server.Answer("/config.txt", 200, ServedText, ConfigHttpsServer.Reply.Hold);
        run.Loader.Begin(run.Fixture.Host, run.Server.Address + "/config.txt");
        run.Fixture.Scene.RunFrame(1f / 60f);
        Assert.True(run.Loader.IsDownloading);
        run.Loader.Abandon();
        Assert.True(run.Loader.IsLoaded);
        Assert.Equal(["Cached"], run.Panels);
        for (int i = 0; i < 5; i++) run.Fixture.Scene.RunFrame(1f / 60f);
        Assert.Equal(["Cached"], run.Panels);
    }

    [Fact]
    public void The_manager_downloads_from_the_game_manager_address_into_its_cache_file()
    {
        using var run = new Run();
        run.Server.Answer("/remote.txt", 200, ServedText);
        var game = new SceneObject("Game").AddComponent<ConfigTestGameManager>();
        game.ConfigUrl = run.Server.Address + "/remote.txt";
        game.ConfigCacheFile = "remote.txt";
        var manager = new SceneObject("Config Manager").AddComponent<ConfigManager>();
        run.Fixture.FramesUntil(() => manager.IsLoaded);
        Assert.Equal(["Served"], run.Panels);
        Assert.Equal(Path.Combine(run.Fixture.DataPath, "remote.txt"), ConfigManager.CacheFile);
        Assert.Equal(ServedText, run.Fixture.Cipher.Decrypt(File.ReadAllBytes(Path.Combine(run.Fixture.DataPath, "remote.txtr"))));
    }

    [Fact]
    public void A_manager_destroyed_mid_download_ends_loaded_on_the_cache()
    {
        using var run = new Run();
        run.Server.Answer("/config.txt", 200, ServedText, ConfigHttpsServer.Reply.Hold);
        var game = new SceneObject("Game").AddComponent<ConfigTestGameManager>();
        game.ConfigUrl = run.Server.Address + "/config.txt";
        var manager = new SceneObject("Config Manager").AddComponent<ConfigManager>();
        run.Fixture.Scene.RunFrame(1f / 60f);
        Assert.False(manager.IsLoaded);
        SceneObject.Destroy(manager.SceneObject);
        run.Fixture.Scene.RunFrame(1f / 60f);
        Assert.True(manager.IsLoaded);
        Assert.Null(ConfigManager.Instance);
        Assert.Equal(["Cached"], run.Panels);
    }
}
