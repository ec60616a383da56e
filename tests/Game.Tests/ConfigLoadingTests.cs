/*
 * Drives the configuration download end to end against a local HTTPS server and checks what ends
 * up in ConfigDocument, in the log and in the cache file. A typical test builds a Run, scripts one
 * answer on its server, loads, and then compares panel names and cache bytes with those from
 * before. The panel name tells which source won, the reply or the cache. Later tests go through
 * ConfigManager and LocalSettings instead of calling the loader directly. Much of the state is
 * static (ConfigDocument, ConfigSettings, ConfigLoader.DownloadTimeout,
 * Application.InternetReachable), and the tests that change it do not restore it themselves.
 */
using System.Text;
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>Downloads from a loopback HTTPS server whose self-signed certificate the settings name, and the cache after each.</summary>
public sealed class ConfigLoadingTests
{
    /// <summary>
    /// Differs from ServedText in panel name and value, so a test that finds "Cached" knows the
    /// fallback ran.
    /// </summary>
    private const string CachedText = "panel Cached\n@Cam.Camera.FieldOfView = 42";
    private const string ServedText = "// served\npanel Served 50\n@Cam.Camera.FieldOfView = 77";
    private const string CertificateFile = "config-server.crt";

    /// <summary>
    /// One test's world: fixture, server, loader and a cache with known content. Create it first in
    /// a test, since it decides whether the server is trusted and what the fallback finds.
    /// </summary>
    private sealed class Run : IDisposable
    {
        /// <summary>
        /// With trust off, no setting names the server's certificate; with withCache off, there is
        /// no cache file and OldCache is null.
        /// </summary>
        public Run(bool trust = true, bool withCache = true)
        {
            Fixture = new ConfigFixture();
            Server = new ConfigHttpsServer();
            if (trust)
            {
                // The setting holds a bare file name, so the certificate has to lie in the data
                // folder under that same name.
                File.WriteAllText(Path.Combine(Fixture.DataPath, CertificateFile), Server.CertificatePem);
                Fixture.Settings.TrustedCertificate = CertificateFile;
            }
            Loader = new ConfigLoader(null, Fixture.Settings);
            // Saving through the loader's own cache gives the file the enciphered form that the
            // fallback reads. The bytes are captured right after, so a later comparison shows even
            // a rewrite that changes only the encoding.
            if (withCache) Loader.Cache.SaveToCache(CachedText);
            OldCache = withCache ? File.ReadAllBytes(CachePath) : null;
        }

        public ConfigFixture Fixture { get; }
        public ConfigHttpsServer Server { get; }
        public ConfigLoader Loader { get; }
        public byte[]? OldCache { get; }
        /// <summary>
        /// The cache on disk carries one more letter than its configured name: config.txt is stored
        /// as config.txtr.
        /// </summary>
        public string CachePath => Path.Combine(Fixture.DataPath, "config.txtr");

        /// <summary>
        /// Runs a whole load. The log is cleared first so that error counts cover this load alone,
        /// and frames are pumped because a download goes on after Begin has returned.
        /// </summary>
        public void Load(string url)
        {
            Fixture.ClearLog();
            Loader.Begin(Fixture.Host, url);
            Fixture.FramesUntil(() => Loader.IsLoaded);
        }

        /// <summary>
        /// Reads the static document, so it shows the last parse by whichever loader or manager
        /// made it.
        /// </summary>
        public string[] Panels => ConfigDocument.Panels.Select(p => p.Name).ToArray();

        /// <summary>
        /// Deciphers the file afresh at each call; it throws if there is no cache file.
        /// </summary>
        public string CachedNow => Fixture.Cipher.Decrypt(File.ReadAllBytes(CachePath));

        /// <summary>
        /// Stops the server before the fixture is torn down.
        /// </summary>
        public void Dispose()
        {
            Server.Dispose();
            Fixture.Dispose();
        }
    }

    /// <summary>
    /// The loader adds a cb number to the address, so a request looks like /config.txt?cb=417. The
    /// pattern alone would admit 99999; the range check narrows the number to 0 through 99998.
    /// </summary>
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

    /// <summary>
    /// Compares raw bytes, not text: after deciphering the body for the parser, the cache must hold
    /// exactly what enciphering the same text gives, which needs a cipher that repeats itself for
    /// equal input.
    /// </summary>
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

    /// <summary>
    /// The body is plain text on purpose. Since the address ends in ?v=2 and not in .bin, it must
    /// be parsed as it is; deciphering it would fail and bring back the cached panel. The cb number
    /// follows with &amp; because a query has already begun.
    /// </summary>
    [Fact]
    public void An_address_with_a_query_gets_an_ampersand_and_is_no_longer_a_bin_address()
    {
        using var run = new Run();
        run.Server.Answer("/config.bin", 200, ServedText);
        run.Load(run.Server.Address + "/config.bin?v=2");
        Assert.Matches(@"^/config\.bin\?v=2&cb=\d+$", Assert.Single(run.Server.Requests));
        Assert.Equal(["Served"], run.Panels);
    }

    /// <summary>
    /// Path, status, kind of reply and the start of the expected error. The Cut row gives only the
    /// common prefix, as the rest of that message is not pinned down here.
    /// </summary>
    public static TheoryData<string, int, ConfigHttpsServer.Reply, string> FailedDownloads => new()
    {
        { "/config.txt", 404, ConfigHttpsServer.Reply.Normal, "Error loading config : HTTP/1.1 404 Not Found" },
        { "/config.txt", 500, ConfigHttpsServer.Reply.Normal, "Error loading config : HTTP/1.1 500 Internal Server Error" },
        { "/config.txt", 200, ConfigHttpsServer.Reply.Cut, "Error loading config : " },
        { "/config.txt", 200, ConfigHttpsServer.Reply.Hold, "Error loading config : Timeout Abortion" },
    };

    /// <summary>
    /// Each way of failing must log exactly one error, then read the cache without rewriting it.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailedDownloads))]
    public void A_failed_download_falls_back_to_the_cache_and_leaves_it(string path, int status, ConfigHttpsServer.Reply reply, string error)
    {
        using var run = new Run();
        // Only the held reply waits for the time-out; the others keep the fixture's long one, so a slow handshake on
        // a loaded machine is not taken for a time-out.
        if (reply == ConfigHttpsServer.Reply.Hold) ConfigLoader.DownloadTimeout = TimeSpan.FromSeconds(0.5);
        // The 4000 slashes form a single comment line, so the body would still parse as "Served"
        // if a failed reply were wrongly accepted.
        run.Server.Answer(path, status, ServedText + "\n" + new string('/', 4000), reply);
        run.Load(run.Server.Address + path);
        Assert.StartsWith(error, Assert.Single(run.Fixture.Errors));
        Assert.True(run.Fixture.Logged("Loading config from cyphered cache"));
        Assert.Equal(["Cached"], run.Panels);
        Assert.Equal(run.OldCache, File.ReadAllBytes(run.CachePath));
    }

    /// <summary>
    /// Calls Begin directly, because Run.Load would keep pumping frames until the load ends and
    /// leave no chance to look at it halfway.
    /// </summary>
    [Fact]
    public void The_watchdog_counts_real_time_not_frames()
    {
        using var run = new Run();
        // The request's own time-out is long; the watchdog fires once more than 0.5 s of real time has passed,
        // however many frames that took (headless frames come far faster than the time they count).
        ConfigLoader.DownloadTimeout = TimeSpan.FromSeconds(0.5);
        run.Server.Answer("/config.txt", 200, ServedText, ConfigHttpsServer.Reply.Hold);
        run.Fixture.ClearLog();
        run.Loader.Begin(run.Fixture.Host, run.Server.Address + "/config.txt");
        // 600 frames of 1/60 s make 10 s of scene time, twenty times the limit, yet the load must
        // stay open because RealNow has not been moved.
        for (int i = 0; i < 600; i++) run.Fixture.Scene.RunFrame(1f / 60f);
        Assert.False(run.Loader.IsLoaded);
        // Exactly 0.5 s is still within the limit: the comparison is strict.
        run.Fixture.RealNow += TimeSpan.FromSeconds(0.5);
        run.Fixture.Scene.RunFrame(1f / 60f);
        Assert.False(run.Loader.IsLoaded);
        // At 0.51 s the limit is passed, and one frame is enough for the watchdog to notice and
        // for the cache to be read.
        run.Fixture.RealNow += TimeSpan.FromSeconds(0.01);
        run.Fixture.Scene.RunFrame(1f / 60f);
        Assert.True(run.Loader.IsLoaded);
        Assert.Equal(["Error loading config : Timeout Abortion"], run.Fixture.Errors);
        Assert.Equal(["Cached"], run.Panels);
    }

    /// <summary>
    /// Other tests steer the clock through the fixture, so this one checks the real one. Only the
    /// difference of two readings counts; 25 ms allows for a coarse timer after a 30 ms sleep, and
    /// 10 s for a busy machine.
    /// </summary>
    [Fact]
    public void The_default_watchdog_clock_is_the_system_timer()
    {
        TimeSpan before = ConfigLoader.SystemRealTime();
        Thread.Sleep(30);
        Assert.InRange(ConfigLoader.SystemRealTime() - before, TimeSpan.FromMilliseconds(25), TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// Builds a valid configuration of exactly the given size by padding a final comment line with
    /// one-byte characters. The fixed part takes 57 bytes, so 4096 gets 4039 fillers; a size below
    /// 57 would make the string constructor throw.
    /// </summary>
    private static string BodyOf(int bytes)
    {
        string body = ServedText + "\n//";
        return body + new string('x', bytes - Encoding.UTF8.GetByteCount(body));
    }

    /// <summary>
    /// The pairs 4096 and 4097 fix the edge: a body as large as the limit passes, one byte more
    /// does not. Each refused size comes both as Normal and as NoLength, so the limit must hold for
    /// either kind of reply.
    /// </summary>
    public static TheoryData<int, ConfigHttpsServer.Reply, long, bool> SizedReplies => new()
    {
        // body bytes, reply, limit (0: the default of 1 MB), accepted
        { 2 * 1024 * 1024, ConfigHttpsServer.Reply.Normal, 0, false },
        { 2 * 1024 * 1024, ConfigHttpsServer.Reply.NoLength, 0, false },
        { 1024 * 1024, ConfigHttpsServer.Reply.NoLength, 0, true },
        { 4096, ConfigHttpsServer.Reply.Normal, 4096, true },
        { 4096, ConfigHttpsServer.Reply.NoLength, 4096, true },
        { 4097, ConfigHttpsServer.Reply.Normal, 4096, false },
        { 4097, ConfigHttpsServer.Reply.NoLength, 4096, false },
    };

    /// <summary>
    /// An accepted body must reach the cache whole, padding included; a refused one must leave the
    /// old bytes and the old panel.
    /// </summary>
    [Theory]
    [MemberData(nameof(SizedReplies))]
    public void A_reply_over_the_size_limit_is_refused_and_leaves_the_cache(int bytes, ConfigHttpsServer.Reply reply, long limit, bool accepted)
    {
        using var run = new Run();
        // The loader already holds this settings object, so the limit has to be read when the
        // download runs and not when the loader is built.
        run.Fixture.Settings.MaxReplyBytes = limit;
        string body = BodyOf(bytes);
        run.Server.Answer("/config.txt", 200, body, reply);
        run.Load(run.Server.Address + "/config.txt");
        if (accepted)
        {
            Assert.Empty(run.Fixture.Errors);
            Assert.Equal(["Served"], run.Panels);
            Assert.Equal(body, run.CachedNow);
        }
        else
        {
            // A limit of 0 means the default, and the message must then name the default and not
            // 0.
            long shown = limit > 0 ? limit : ConfigSettings.DefaultMaxReplyBytes;
            Assert.Equal(["Error loading config : the reply is larger than " + shown + " bytes"], run.Fixture.Errors);
            Assert.Equal(["Cached"], run.Panels);
            Assert.Equal(run.OldCache, File.ReadAllBytes(run.CachePath));
        }
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Theory data is static and has no Run to borrow a cipher from, so it makes one with the
    /// fixture's key and salt. They must match, or the .bin row would fail for undecipherable bytes
    /// and not for lacking an item.
    /// </summary>
    private static byte[] Enciphered(string text) => new ConfigCipher(ConfigFixture.Key, ConfigFixture.Salt).Encrypt(text);

    /// <summary>
    /// The fixed seed keeps the bytes the same from run to run, so the expected "not UTF-8" message
    /// does not depend on chance.
    /// </summary>
    private static byte[] RandomBytes(int seed, int count)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Replies that arrive intact with status 200 and are still rejected afterwards. The last row
    /// shows that comments and an #alias line do not count as configuration items.
    /// </summary>
    public static TheoryData<string, byte[], string> Unusable => new()
    {
        // path, body, the last error after "Failed parsing web config : " (empty: any message)
        { "/config.txt", Utf8("panel P minversion-1.x"), "" },
        { "/config.bin", Utf8("not enciphered at all"), "" },
        // Random bytes and a cipher text served as plain are not text at all.
        { "/config.txt", RandomBytes(16, 4096), "the reply is not UTF-8 text" },
        { "/config.txt", Enciphered(ServedText + "\n" + new string('x', 3000)), "the reply is not UTF-8 text" },
        // Text, but no configuration: nothing but bad lines and comments, or nothing at all.
        { "/config.txt", Utf8("Lorem ipsum dolor\nsit amet // consectetur\n"), "the reply holds no configuration item" },
        { "/config.txt", [], "the reply holds no configuration item" },
        { "/config.bin", Enciphered("/* just a comment */\n#alias A B\n"), "the reply holds no configuration item" },
    };

    /// <summary>
    /// Looks at the last error because the parser may log errors for single bad lines first.
    /// Reading the cache afterwards must therefore add no error of its own.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_body_that_does_not_parse_or_holds_nothing_leaves_the_cache_byte_for_byte(string path, byte[] body, string why)
    {
        using var run = new Run();
        run.Server.Answer(path, 200, body);
        run.Load(run.Server.Address + path);
        Assert.StartsWith("Failed parsing web config : " + why, run.Fixture.Errors.Last());
        Assert.Equal(run.OldCache, File.ReadAllBytes(run.CachePath));
        Assert.Equal(["Cached"], run.Panels);
        Assert.True(run.Fixture.Logged("Loading config from cyphered cache"));
    }

    /// <summary>
    /// A login page like the one a network may return, with status 200, in place of the requested
    /// file.
    /// </summary>
    private const string PortalPage =
        "<!DOCTYPE html>\n<html><head><meta http-equiv=\"refresh\" content=\"0; url=https://portal.invalid/login\">\n"
        + "<title>Sign in to the network</title></head>\n<body><form action=\"/login\" method=\"post\">\n"
        + "<input type=\"text\" name=\"user\" value=\"\"></form></body></html>\n";

    /// <summary>
    /// Rejection comes at two stages, told apart by the prefix: a wrong content type is an "Error
    /// loading config", while unsuitable text is "Failed parsing web config". Letter case and a
    /// charset suffix in the type do not matter, and a missing type is accepted. Bad lines are
    /// weighed without the comment line: 3 of 5 is refused, while 1 of 3 in the last row passes.
    /// </summary>
    public static TheoryData<string, string?, string?> Documents => new()
    {
        // body, content type (null: none sent), the error (null: the reply is a configuration and replaces the cache)
        { PortalPage, "text/html; charset=utf-8", "Error loading config : the reply is text/html, not a configuration" },
        { ServedText, "application/json", "Error loading config : the reply is application/json, not a configuration" },
        { PortalPage, "text/plain", "Failed parsing web config : the reply is markup, not a configuration" },
        { "\uFEFF  \n" + PortalPage, null, "Failed parsing web config : the reply is markup, not a configuration" },
        { ServedText + "\nnot a line\nnor this one\nnor that", "text/plain", "Failed parsing web config : most lines of the reply (3 of 5) are no configuration" },
        { ServedText, "text/plain; charset=utf-8", null },
        { ServedText, "Application/Octet-Stream", null },
        { ServedText + "\none bad line", null, null },
    };

    /// <summary>
    /// In the accepted case the cache must equal the whole body, so a tolerated bad line is stored
    /// along with the good ones.
    /// </summary>
    [Theory]
    [MemberData(nameof(Documents))]
    public void Only_a_configuration_document_replaces_the_cache(string body, string? contentType, string? error)
    {
        using var run = new Run();
        run.Server.Answer("/config.txt", 200, body, contentType: contentType);
        run.Load(run.Server.Address + "/config.txt");
        if (error == null)
        {
            Assert.Equal(["Served"], run.Panels);
            Assert.Equal(body, run.CachedNow);
            return;
        }
        Assert.Equal(error, run.Fixture.Errors.Last());
        Assert.Equal(run.OldCache, File.ReadAllBytes(run.CachePath));
        Assert.Equal(["Cached"], run.Panels);
    }

    /// <summary>
    /// The body has 5004 lines; without the leading comment 5003 count, and 5000 of them are bad.
    /// That is why the final error reads 5000 of 5003.
    /// </summary>
    [Fact]
    public void A_text_of_many_bad_lines_logs_the_first_ones_and_counts_the_rest()
    {
        using var run = new Run();
        var text = new StringBuilder(ServedText);
        for (int i = 0; i < 5000; i++) text.Append("\nbad ").Append(i);
        // The unknown tag "shiny" raises one more message long after the limit is reached, making
        // 5001 in all. With 4901 reported as dropped, 100 were logged.
        text.Append("\npanel Late 10 shiny");
        run.Server.Answer("/config.txt", 200, text.ToString());
        run.Load(run.Server.Address + "/config.txt");
        // mostly bad lines: no configuration document, and the cache stays
        Assert.Equal(["Cached"], run.Panels);
        Assert.Equal(run.OldCache, File.ReadAllBytes(run.CachePath));
        // The extra error is the closing "Failed parsing" one, which must appear although the
        // parser's own allowance is used up.
        Assert.Equal(ConfigParser.MaxParseMessages + 1, run.Fixture.Errors.Count());
        Assert.Equal("CFG> Line 4 : Unrecognized sequence\nbad 0", run.Fixture.Errors.First());
        Assert.Equal("Failed parsing web config : most lines of the reply (5000 of 5003) are no configuration", run.Fixture.Errors.Last());
        Assert.Equal(["CFG> 4901 more messages about this configuration were not logged"], run.Fixture.Warnings);
        // The next parse logs again.
        ConfigParser.ParseConfig("bad");
        // Both the message allowance and the line numbers start afresh with each parse.
        Assert.Equal("CFG> Line 1 : Unrecognized sequence\nbad", run.Fixture.Errors.Last());
    }

    /// <summary>
    /// Only one of the four lines that count is bad, so the text is still accepted as a
    /// configuration and its messages can be examined.
    /// </summary>
    [Fact]
    public void Long_lines_of_a_downloaded_text_are_cut_in_the_log()
    {
        using var run = new Run();
        string line = "not a configuration line " + new string('y', 100_000);
        run.Server.Answer("/config.txt", 200, ServedText + "\n" + line + "\npanel " + new string('p', 5000) + " " + new string('t', 5000));
        run.Load(run.Server.Address + "/config.txt");
        // Cutting concerns the log alone: the 5000-character panel name stays whole in the
        // document.
        Assert.Equal(["Served", new string('p', 5000)], run.Panels);
        Assert.All(run.Fixture.Lines, l => Assert.InRange(l.Text.Length, 0, 999));
        string error = Assert.Single(run.Fixture.Errors);
        Assert.StartsWith("CFG> Line 4 : Unrecognized sequence\nnot a configuration line yyy", error);
        // The suffix gives the full length before the cut, here 25 + 100,000 = 100,025 characters.
        Assert.EndsWith("… (" + line.Length + " characters)", error);
        Assert.Contains(run.Fixture.Warnings, w => w.StartsWith("CFG> Unknown tag ttt", StringComparison.Ordinal) && w.EndsWith("(5000 characters)", StringComparison.Ordinal));
    }

    /// <summary>
    /// The self-signed certificate fails the TLS handshake, which precedes the HTTP request. The
    /// server therefore records no request, and the loader falls back to the cache.
    /// </summary>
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

    /// <summary>
    /// Covers both reasons for not downloading: no network despite an HTTPS address, and an empty,
    /// http or ftp address despite a network.
    /// </summary>
    public static TheoryData<bool, bool, string, string[]> NoDownload => new()
    {
        // network reachable, cache present, address, panels afterwards
        { false, true, "https://127.0.0.1:9/config.txt", ["Cached"] },
        { false, false, "https://127.0.0.1:9/config.txt", [] },
        { true, true, "", ["Cached"] },
        { true, false, "http://127.0.0.1:9/config.txt", [] },
        { true, false, "ftp://example.invalid/config", [] },
    };

    /// <summary>
    /// No frame is run between Begin and the checks, so Begin itself must read the cache and
    /// finish. Exactly one of the two log messages is expected, depending on whether a cache
    /// exists.
    /// </summary>
    [Theory]
    [MemberData(nameof(NoDownload))]
    public void Without_an_https_address_or_network_the_cache_is_read_at_once(bool network, bool cache, string url, string[] panels)
    {
        using var run = new Run(withCache: cache);
        Application.InternetReachable = network;
        run.Fixture.ClearLog();
        run.Loader.Begin(run.Fixture.Host, url);
        Assert.True(run.Loader.IsLoaded);
        // Rows without a cache expect no panels, so nothing may be left in the static document
        // from an earlier test.
        Assert.Equal(panels, run.Panels);
        Assert.Equal(cache, run.Fixture.Logged("Loading config from cyphered cache"));
        Assert.Equal(!cache, run.Fixture.Logged("No configuration loaded"));
        Assert.Empty(run.Server.Requests);
    }

    /// <summary>
    /// Loading through the manager starts with a frame and not with AddComponent, hence IsLoaded is
    /// false first and true one frame later. It must become true even with nothing loaded, or
    /// callers waiting for it would wait forever.
    /// </summary>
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

    /// <summary>
    /// Abandon has to finish the load on the spot by reading the cache; no frame runs before
    /// IsLoaded is checked.
    /// </summary>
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
        // A few more frames show that the abandoned download does not come back and replace the
        // cached panels.
        for (int i = 0; i < 5; i++) run.Fixture.Scene.RunFrame(1f / 60f);
        Assert.Equal(["Cached"], run.Panels);
    }

    /// <summary>
    /// Run.Load is not used here: the manager starts the download by itself. The game manager gets
    /// its address and cache name before the config manager is added, so they are in place when the
    /// first frame looks for them.
    /// </summary>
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

    /// <summary>
    /// Trust is off, so the certificate can become known only through the local settings file. The
    /// scene address has an answer of its own, "panel Scene", which makes a wrong choice of address
    /// visible in the panels.
    /// </summary>
    [Fact]
    public void The_local_settings_give_the_address_and_the_certificate_without_touching_content()
    {
        using var run = new Run(trust: false);
        run.Server.Answer("/local.txt", 200, ServedText);
        run.Server.Answer("/scene.txt", 200, "panel Scene");
        File.WriteAllText(Path.Combine(run.Fixture.DataPath, CertificateFile), run.Server.CertificatePem);
        File.WriteAllText(Path.Combine(run.Fixture.DataPath, LocalSettings.FileName),
            "{ \"ConfigUrl\": \"" + run.Server.Address + "/local.txt\", \"TrustedCertificate\": \"" + CertificateFile + "\" }");
        // The settings in use come from content and the local settings, as in the game.
        ConfigSettings.Reset();
        var game = new SceneObject("Game").AddComponent<ConfigTestGameManager>();
        game.ConfigUrl = run.Server.Address + "/scene.txt";
        var manager = new SceneObject("Config Manager").AddComponent<ConfigManager>();
        run.Fixture.FramesUntil(() => manager.IsLoaded);

        Assert.Equal(["Served"], run.Panels);
        Assert.StartsWith("/local.txt?cb=", Assert.Single(run.Server.Requests));
        Assert.True(run.Fixture.Logged("CFG> Configuration address from the local settings: " + run.Server.Address + "/local.txt"));
        // The local certificate is laid over the settings in use, while settings loaded anew from
        // content do not carry it.
        Assert.Equal(CertificateFile, ConfigSettings.Current.TrustedCertificate);
        Assert.Equal("", ConfigSettings.Load().TrustedCertificate);
        Assert.Empty(run.Fixture.Errors);
    }

    /// <summary>
    /// A command-line value replaces only its own setting, and the other still comes from the file.
    /// An unknown or mistyped entry costs a warning, but a file that fails to decode is dropped as
    /// a whole, including its valid entries. The array in the last row is valid JSON, so it is
    /// ignored with a warning and no copy is kept.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, string?, string[]> LocalSettingsFiles => new()
    {
        // file (null: none), command-line address, command-line certificate, address and certificate in use, warnings
        { null, null, null, null, null, [] },
        { "{\"ConfigUrl\": \"https://a/c.txt\", \"TrustedCertificate\": \"a.crt\"}", null, null, "https://a/c.txt", "a.crt", [] },
        { "{\"ConfigUrl\": \"https://a/c.txt\", \"TrustedCertificate\": \"a.crt\"}", "https://b/c.txt", null, "https://b/c.txt", "a.crt", [] },
        { "{\"ConfigUrl\": \"https://a/c.txt\"}", null, "b.crt", "https://a/c.txt", "b.crt", [] },
        { "// a comment\n{\"ConfigUrl\": \"https://a/c.txt\",}", null, null, "https://a/c.txt", null, [] },
        { "{\"ConfigUrl\": 5, \"Colour\": \"red\"}", null, null, null, null, ["The local setting ConfigUrl of", "Unknown local setting Colour in"] },
        { "{ not json", "https://b/c.txt", null, "https://b/c.txt", null, ["The local settings ", "The damaged local settings are kept as"] },
        // A lone half of a surrogate pair does not decode: damaged as well, never a crash at start.
        { "{\"ConfigUrl\": \"https://a/\\ud800\"}", null, null, null, null, ["The local settings ", "The damaged local settings are kept as"] },
        { "{\"TrustedCertificate\": \"a.crt\", \"RemoteVariableServer\": \"\\udfff\"}", "https://b/c.txt", null, "https://b/c.txt", null, ["The local settings ", "The damaged local settings are kept as"] },
        { "[1, 2]", null, null, null, null, ["The local settings "] },
    };

    /// <summary>
    /// Warnings are matched by their beginnings, and the count check makes sure that no others were
    /// logged.
    /// </summary>
    [Theory]
    [MemberData(nameof(LocalSettingsFiles))]
    public void Local_settings_come_from_the_data_folder_file_and_the_command_line_wins(
        string? file, string? cliUrl, string? cliCertificate, string? url, string? certificate, string[] warnings)
    {
        using var f = new ConfigFixture();
        if (file != null) File.WriteAllText(Path.Combine(f.DataPath, LocalSettings.FileName), file);
        LocalSettings.ApplyCommandLine(cliUrl, cliCertificate);
        Assert.Equal(url, LocalSettings.Current.ConfigUrl);
        Assert.Equal(certificate, LocalSettings.Current.TrustedCertificate);
        Assert.Equal(warnings.Length, f.Warnings.Count());
        foreach (string warning in warnings) Assert.Contains(f.Warnings, w => w.StartsWith(warning, StringComparison.Ordinal));
        string kept = Path.Combine(f.DataPath, LocalSettings.FileName + ".bad");
        // A .bad copy may exist only when its warning was given, and it must hold the damaged text
        // unchanged so that the user can recover it.
        Assert.Equal(warnings.Contains("The damaged local settings are kept as"), File.Exists(kept));
        if (File.Exists(kept)) Assert.Equal(file, File.ReadAllText(kept));
    }

    /// <summary>
    /// An http address from the command line must not fail silently: it gives a warning that names
    /// the address, and the manager ends on the cache.
    /// </summary>
    [Fact]
    public void A_local_address_that_is_not_https_is_reported_and_nothing_is_downloaded()
    {
        using var run = new Run();
        LocalSettings.ApplyCommandLine("http://127.0.0.1:9/config.txt", null);
        var manager = new SceneObject("Config Manager").AddComponent<ConfigManager>();
        run.Fixture.FramesUntil(() => manager.IsLoaded);
        Assert.Contains(run.Fixture.Warnings, w => w.StartsWith("CFG> The local ConfigUrl http://127.0.0.1:9/config.txt is not an HTTPS address", StringComparison.Ordinal));
        Assert.Equal(["Cached"], run.Panels);
    }

    /// <summary>
    /// The same rule as for Abandon, reached by destroying the manager's object. One frame starts
    /// the download and another lets the destruction take effect; code still holding the manager
    /// must then see it loaded, while Instance is cleared.
    /// </summary>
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
