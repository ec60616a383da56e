/*
 * Runs the remote-variable engine behind the static Config class against a loopback HTTP server,
 * and checks what it requests, stores, logs and returns from typed reads. A test first writes the
 * settings and scripts answers for the first-time and every-time addresses, because Config.Start
 * acts on whatever is in place when it is called. StartAndComplete then carries the run through to
 * onInitialized; tests that look at a state before completion, or expect no requests, call
 * Config.Start themselves. Config, SdkSettings and Prefs are static state, so the constructor and
 * Dispose bracket each test with a fresh environment and server.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

public sealed class RemoteVariableEngineTests : IDisposable
{
    private const string AppId = "test.app";
    /// <summary>
    /// Each o_conf entry exercises one rule: a lower-case name, an integer under the "F_" prefix, a
    /// mixed-case name, a prefix with no known type (X_ODD) and text where a number belongs
    /// (I_BROKEN). The empty token 3 must stay empty.
    /// </summary>
    private const string FirstAnswer = """
        {"res": {"s_scope_id": "SC1", "s_variant_id": "VA7", "s_override_id": "OV",
                 "s_token_0": "t0", "s_token_1": "t1", "s_token_2": "t2", "s_token_3": "", "s_token_4": "t4",
                 "o_conf": {"f_gains_multiplier": 2, "I_Level": 5, "B_FLAG": true, "S_TEXT": "hello", "X_ODD": 1, "I_BROKEN": "abc"}}}
        """;
    /// <summary>
    /// Overlaps FirstAnswer on purpose. The differing scope and variant show that an every-time
    /// answer does not replace the identifiers, the empty token 2 must not erase "t2", and 3.5 must
    /// win over 2.
    /// </summary>
    private const string EveryAnswer = """
        {"res": {"s_scope_id": "IGNORED", "s_variant_id": "IGNORED", "s_token_1": "t1-new", "s_token_2": "",
                 "o_conf": {"F_GAINS_MULTIPLIER": 3.5}}}
        """;

    private readonly SdkTestEnvironment _env = new();
    private readonly SdkLoopbackServer _server = new();

    public RemoteVariableEngineTests()
    {
        // Field initialisers run before this body, so the environment and the server already exist
        // when these static settings are assigned. Tests that need another address or a shorter
        // timeout overwrite them before starting.
        SdkSettings.RemoteVariableServer = _server.Address;
        SdkSettings.RequestTimeoutSeconds = 5;
    }

    public void Dispose()
    {
        _server.Dispose();
        _env.Dispose();
    }

    /// <summary>
    /// Subscribes before Start, because onInitialized can be raised inside Start itself. Awaiting
    /// Running is not enough to see the event, so the main queue is pumped until it arrives. The
    /// returned count lets a caller check that it was raised exactly once.
    /// </summary>
    private int StartAndComplete()
    {
        int raised = 0;
        Config.onInitialized += () => raised++;
        Config.Start();
        _env.Await(Config.Running);
        _env.PumpUntil(() => raised > 0, "onInitialized");
        return raised;
    }

    /// <summary>
    /// Values stay percent-encoded as they were sent, and the split limit of 2 keeps any later '='
    /// inside the value. A repeated parameter name makes ToDictionary throw, which fails the test.
    /// </summary>
    private static Dictionary<string, string> Query(string request)
    {
        string query = request[(request.IndexOf('?') + 1)..];
        return query.Split('&').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p.Length > 1 ? p[1] : "");
    }

    [Fact]
    public void First_run_asks_both_addresses_stores_the_answer_and_reads_typed_variables()
    {
        _env.WriteQuarrowSettings(AppId);
        _server.Answer("/ovappfirsttime", 200, FirstAnswer);
        _server.Answer("/ovappeverytime", 200, EveryAnswer);

        // Two requests are made, yet the event is raised once for the whole run.
        Assert.Equal(1, StartAndComplete());

        var requests = _server.Requests;
        Assert.Equal(2, requests.Count);
        Assert.StartsWith("/ovappfirsttime?", requests[0]);
        Assert.StartsWith("/ovappeverytime?", requests[1]);
        foreach (string request in requests)
        {
            var q = Query(request);
            Assert.Equal("V3", q["cv"]);
            Assert.Equal(AppId, q["ai"]);
            Assert.Equal(Application.Version, q["av"]);
            Assert.Equal("3.0.1", q["sv"]);
            Assert.Equal("ANDROID", q["ua"]);
            Assert.Equal(Config.FallbackAdvertisingId, q["di"]);
            // Compared in its encoded form, since Query does not decode.
            Assert.Equal("e30%3D", q["dbg"]);
        }

        Assert.True(Config.firstTimeRun);
        Assert.Equal("SC1", Config.ScopeId);
        Assert.Equal("VA7", Config.VariantId);
        Assert.Equal(1, Prefs.GetInt(Config.FirstTimeKey));
        Assert.Equal("SC1", Prefs.GetString(Config.ScopeIdKey));
        Assert.Equal("VA7", Prefs.GetString(Config.VariantIdKey));

        // Tokens: replaced only by non-empty values, so token 2 keeps its first-time value.
        Assert.Equal(["t0", "t1-new", "t2", "", "t4"], new[] { Config.ExternalToken0, Config.ExternalToken1, Config.ExternalToken2, Config.ExternalToken3, Config.ExternalToken4 });

        // Every-time values replace first-time ones; names are upper-cased; an integer "F_" value is a double.
        Assert.Equal(3.5, DynamicVariable<double>.Get("F_GAINS_MULTIPLIER", 1));
        // Names are upper-cased when stored but not when read, so the lower-case name finds
        // nothing and gives the default 1.
        Assert.Equal(1, DynamicVariable<double>.Get("f_gains_multiplier", 1));
        Assert.Equal(5L, DynamicVariable<long>.Get("I_LEVEL", 0));
        Assert.True(DynamicVariable<bool>.Get("B_FLAG", false));
        Assert.Equal("hello", DynamicVariable<string>.Get("S_TEXT", ""));
        // "abc" is not a number, so the entry is dropped and the read falls back to -1.
        Assert.Equal(-1L, DynamicVariable<long>.Get("I_BROKEN", -1));
        // This line comes from X_ODD, whose prefix names no type, and the next one from I_BROKEN.
        // Neither stops the other entries from being read.
        Assert.Equal(1, _env.CountLines("Cannot recognize standard type Number : please get in touch with your publishing manager."));
        Assert.Equal(1, _env.CountLines("There was an error trying to parse json: "));
        // Once the engine is initialised a read does not wait.
        Assert.Empty(_env.Sleeps);

        // The files hold the first-time answer only: token 1 is "t1", not "t1-new", and the
        // multiplier is still 2 under its lower-case name. A later run starts from these values
        // and lays its own every-time answer over them.
        Assert.Equal("""["t0","t1","t2","","t4"]""", File.ReadAllText(Config.TokensFilePath));
        Assert.Contains("\"f_gains_multiplier\": 2", File.ReadAllText(Config.ConfigurationFilePath));
    }

    [Fact]
    public void Later_run_starts_from_the_persisted_answer_and_keeps_the_stored_identifiers()
    {
        _env.WriteQuarrowSettings(AppId);
        _server.Answer("/ovappfirsttime", 200, FirstAnswer);
        // An empty o_conf overrides nothing, so the values checked after the restart can only come
        // from the persisted first answer.
        _server.Answer("/ovappeverytime", 200, """{"res": {"o_conf": {}}}""");
        StartAndComplete();
        // Must come before Reset and Reload, so that the first-run mark and the identifiers
        // survive the simulated restart.
        Prefs.Save();

        // A restart whose every-time request fails.
        Config.Reset();
        Prefs.Reload();
        _server.Answer("/ovappeverytime", 500, "");
        // The server goes on collecting requests across the restart, so those of the first run are
        // skipped by count.
        int before = _server.Requests.Count;
        StartAndComplete();

        var later = _server.Requests.Skip(before).ToList();
        // The stored first-run mark suppresses the first-time request.
        Assert.Single(later);
        Assert.StartsWith("/ovappeverytime?", later[0]);
        Assert.False(Config.firstTimeRun);
        Assert.Equal("SC1", Config.ScopeId);
        Assert.Equal("VA7", Config.VariantId);
        // The persisted integer 2 is read back as a double, although the only request of this run
        // failed with 500.
        Assert.Equal(2.0, DynamicVariable<double>.Get("F_GAINS_MULTIPLIER", 1));
        Assert.Equal("t4", Config.ExternalToken4);
        Assert.Equal(1, _env.CountLines("[Quarrow] Http Caller error: 500"));
    }

    [Fact]
    public void A_tokens_file_without_exactly_five_entries_leaves_the_tokens_unchanged()
    {
        _env.WriteQuarrowSettings(AppId);
        // Marks the first run as done, so the engine reads the two files below instead of asking
        // the first-time address.
        Prefs.SetInt(Config.FirstTimeKey, 1);
        DataFolder.WriteAllTextAtomic(Config.TokensFilePath, """["a","b","c","d"]""");
        DataFolder.WriteAllTextAtomic(Config.ConfigurationFilePath, "{not json");
        _server.Answer("/ovappeverytime", 200, """{"res": {"s_token_3": "e3", "o_conf": {"S_X": "y"}}}""");

        StartAndComplete();

        // None of the four entries is taken, not even the first; token 3 below comes from the
        // every-time answer.
        Assert.Equal("", Config.ExternalToken0);
        Assert.Equal("e3", Config.ExternalToken3);
        Assert.Equal("y", DynamicVariable<string>.Get("S_X", ""));
        Assert.Equal(1, _env.CountLines("Could not read the persisted configuration"));
    }

    /// <summary>
    /// Each row gives status, body and a fragment of the expected log line. The rows fail at
    /// successive stages: empty body, no "res", no "o_conf", malformed JSON and an HTTP error.
    /// </summary>
    public static TheoryData<int, string, string> BadFirstAnswers => new()
    {
        { 200, "", "First time response is null" },
        { 200, """{"nothing": 1}""", "Missing field \"res\"" },
        { 200, """{"res": {"s_scope_id": "S"}}""", "Missing field \"o_conf\"" },
        { 200, "{broken", "Exception while first time app open handling: " },
        { 503, "busy", "Http Caller error: 503" },
    };

    [Theory]
    [MemberData(nameof(BadFirstAnswers))]
    public void A_first_answer_that_cannot_be_used_is_logged_and_the_next_start_asks_again(int status, string body, string logged)
    {
        _env.WriteQuarrowSettings(AppId);
        _server.Answer("/ovappfirsttime", status, body);
        // A usable every-time answer shows that a failed first request does not stop the second
        // one.
        _server.Answer("/ovappeverytime", 200, """{"res": {"o_conf": {"I_N": 4}}}""");

        Assert.Equal(1, StartAndComplete());

        Assert.True(Config.Initialized);
        Assert.True(_env.CountLines(logged) >= 1, logged);
        // One row does carry s_scope_id "S" but lacks o_conf, and the identifier still keeps its
        // initial "000": a partial answer is not applied.
        Assert.Equal("000", Config.ScopeId);
        Assert.Equal(4L, DynamicVariable<long>.Get("I_N", 0));
        // The missing mark is what makes the next start ask the first-time address again.
        Assert.False(Prefs.HasKey(Config.FirstTimeKey));
        Assert.False(File.Exists(Config.ConfigurationFilePath));
    }

    /// <summary>
    /// The limit is inclusive: 4096 bytes pass and 4097 do not. A chunked reply declares no length
    /// in advance, so those rows need the limit to hold while the body is being read.
    /// </summary>
    public static TheoryData<int, bool, bool> SizedAnswers => new()
    {
        // bytes past the limit (negative: under it), chunked, accepted
        { 0, false, true },
        { 0, true, true },
        { 1, false, false },
        { 1, true, false },
        { 3 * 1024 * 1024, true, false },
    };

    [Theory]
    [MemberData(nameof(SizedAnswers))]
    public void An_answer_over_the_configuration_s_reply_limit_is_refused(int over, bool chunked, bool accepted)
    {
        const int limit = 4096;
        ConfigSettings.Current = new ConfigSettings { MaxReplyBytes = limit };
        _env.WriteQuarrowSettings(AppId);
        string answer = """{"res": {"o_conf": {"I_N": 4}}, "pad": """;
        // Pads the body to exactly limit + over bytes. The 3 stands for the opening quote, the
        // closing quote and the brace. With over = 0 the prefix has 39 characters, so 4054 x's
        // follow: 39 + 1 + 4054 + 2 = 4096. The text is ASCII, so characters equal bytes.
        answer += "\"" + new string('x', limit + over - answer.Length - 3) + "\"}";
        _server.Answer("/ovappfirsttime", 200, answer, chunked);
        _server.Answer("/ovappeverytime", 200, answer, chunked);

        StartAndComplete();

        Assert.Equal(accepted ? 4L : 0L, DynamicVariable<long>.Get("I_N", 0));
        // Both addresses return the same body, so a refusal is logged once for each request.
        Assert.Equal(accepted ? 0 : 2, _env.CountLines("Http Caller error: the reply is larger than 4096 bytes"));
    }

    [Fact]
    public void A_slow_answer_fails_the_request_and_the_engine_still_completes()
    {
        _env.WriteQuarrowSettings(AppId);
        SdkSettings.RequestTimeoutSeconds = 0.2;
        _server.Hold("/ovappfirsttime");
        _server.Hold("/ovappeverytime");

        StartAndComplete();

        // One line per request: a timeout on the first does not skip the second.
        Assert.Equal(2, _env.CountLines("Http Caller error: no answer within"));
        Assert.Equal(7L, DynamicVariable<long>.Get("I_ANY", 7));
    }

    [Fact]
    public void Without_a_server_address_nothing_is_asked_and_the_engine_completes_at_once()
    {
        _env.WriteQuarrowSettings(AppId);
        SdkSettings.RemoteVariableServer = "";
        int raised = 0;
        // StartAndComplete does not fit here, because Running stays null and the event is raised
        // inside Start, before any pumping.
        Config.onInitialized += () => raised++;

        Config.Start();

        Assert.True(Config.Initialized);
        Assert.Equal(1, raised);
        Assert.Null(Config.Running);
        Assert.Empty(_server.Requests);
        Assert.Equal(1, _env.CountLines("[Quarrow] No remote-variable server is set"));
        Assert.Equal(0, _env.CountLines("Http Caller error"));
        // Nothing was answered, so the next start with a server still makes the first run.
        Assert.Equal(0, Prefs.GetInt(Config.FirstTimeKey, 0));
    }

    [Fact]
    public void A_server_address_not_http_fails_the_requests()
    {
        _env.WriteQuarrowSettings(AppId);
        // Unlike an empty address, an unusable one does not end the start early: both requests are
        // attempted, and each logs its Get line and its own error.
        SdkSettings.RemoteVariableServer = "ftp://127.0.0.1:9";

        StartAndComplete();

        Assert.Empty(_server.Requests);
        Assert.Equal(2, _env.CountLines("[Quarrow] Http Caller error: no server address is set"));
        Assert.Equal(2, _env.CountLines("[Quarrow] Get: /ov"));
    }

    /// <summary>
    /// The first choice that is set wins. The third row shows that a host setting of only white
    /// space counts as unset, and the last that no choice at all gives an empty address.
    /// </summary>
    public static TheoryData<string, string, string, string> ServerChoices => new()
    {
        // host setting, local settings file, settings asset, server asked
        { "http://host:1", "http://local:2", "http://asset:3", "http://host:1" },
        { "", "http://local:2", "http://asset:3", "http://local:2" },
        { " ", "", "http://asset:3", "http://asset:3" },
        { "", "", "", "" },
    };

    [Theory]
    [MemberData(nameof(ServerChoices))]
    public void The_server_is_the_host_setting_else_the_local_settings_else_the_asset(string host, string local, string asset, string asked)
    {
        SdkSettings.RemoteVariableServer = host;
        Directory.CreateDirectory(DataFolder.Path);
        File.WriteAllText(Path.Combine(DataFolder.Path, LocalSettings.FileName), "{\"RemoteVariableServer\": \"" + local + "\"}");
        // Called after the file is written, so that the lookup below sees the new content and not
        // settings read earlier.
        LocalSettings.Reset();
        Assert.Equal(asked, Config.ServerAddress(new QuarrowSettings { serverAddress = asset }));
    }

    [Fact]
    public void The_shipped_settings_asset_names_the_game_and_no_server()
    {
        string text = File.ReadAllText(Path.Combine(StartupHarness.RepositoryContent(), "Quarrow", "Settings.json"));
        // IsType also fails on null, so a text that does not parse is caught here.
        QuarrowSettings settings = Assert.IsType<QuarrowSettings>(QuarrowSettings.Parse(text));
        Assert.Equal(Application.Identifier, settings.androidAppID);
        Assert.Equal("", settings.serverAddress);
        Assert.False(settings.debugEnabled);
    }

    [Fact]
    public void Without_a_settings_asset_the_engine_completes_at_once_with_defaults()
    {
        // No settings are written, so Start completes on its own: the event has been raised by the
        // time it returns.
        int raised = 0;
        Config.onInitialized += () => raised++;

        Config.Start();

        Assert.True(Config.Initialized);
        Assert.Equal(1, raised);
        Assert.Null(Config.Running);
        Assert.Equal(1.0, DynamicVariable<double>.Get("F_GAINS_MULTIPLIER", 1));
        Assert.Empty(_env.Sleeps);
    }

    [Fact]
    public void With_an_empty_application_id_nothing_is_asked_and_every_read_waits_the_full_second()
    {
        _env.WriteQuarrowSettings("");
        int raised = 0;
        Config.onInitialized += () => raised++;

        Config.Start();
        // Delivers anything Start may have queued, so that the zero count below does not merely
        // mean an event still waiting.
        _env.Main.Pump();

        Assert.Equal(1, _env.CountLines("Could not request remote configuration for empty App Id"));
        Assert.Empty(_server.Requests);
        Assert.Equal(1.0, DynamicVariable<double>.Get("F_GAINS_MULTIPLIER", 1));
        // The read polls 40 times at 25 ms, 1000 ms in all, before it gives up and returns the
        // default.
        Assert.Equal(Enumerable.Repeat(25, 40), _env.Sleeps);
        Assert.Equal(0, raised);
        Assert.False(Config.Initialized);
    }

    [Fact]
    public void A_read_before_the_advertising_id_is_known_returns_its_default_at_once()
    {
        var provider = new LateAdvertisingId();
        SdkServices.AdvertisingId = provider;
        _env.WriteQuarrowSettings(AppId);
        _server.Answer("/ovappfirsttime", 200, FirstAnswer);
        _server.Answer("/ovappeverytime", 200, EveryAnswer);

        Config.Start();
        // With the identifier still pending there are no requests to wait for, so the read skips
        // the polling that the empty application id causes.
        Assert.Equal(1.0, DynamicVariable<double>.Get("F_GAINS_MULTIPLIER", 1));
        Assert.Empty(_env.Sleeps);
        Assert.Empty(_server.Requests);

        // The answer arrives on a worker thread without an identifier.
        _env.Await(Task.Run(() => provider.Answer!(null)));
        // Running stays null until the main queue has handled the identifier's arrival, so it
        // cannot be awaited straight away.
        _env.PumpUntil(() => Config.Running != null, "the requests");
        _env.Await(Config.Running);
        _env.PumpUntil(() => Config.Initialized, "initialisation");
        Assert.Equal(Config.MissingAdvertisingId, Query(_server.Requests[0])["di"]);
        Assert.Equal(Config.MissingAdvertisingId, Config.advertisingID);
    }

    [Fact]
    public void A_read_returns_as_soon_as_the_answers_are_handled()
    {
        _env.WriteQuarrowSettings(AppId);
        _server.Answer("/ovappfirsttime", 200, FirstAnswer);
        _server.Answer("/ovappeverytime", 200, EveryAnswer);
        _server.Hold("/ovappfirsttime");
        // The first poll releases the held answer and then blocks until the engine is ready, so
        // the next check succeeds after a single sleep. The test thread is inside Get at that
        // moment and cannot pump, so Initialized has to become true without the main queue.
        SdkTiming.Sleep = ms =>
        {
            _env.Sleeps.Add(ms);
            _server.Release("/ovappfirsttime");
            SpinWait.SpinUntil(() => Config.Initialized, TimeSpan.FromSeconds(10));
        };

        Config.Start();
        double value = DynamicVariable<double>.Get("F_GAINS_MULTIPLIER", 1);

        Assert.Equal(3.5, value);
        Assert.Single(_env.Sleeps);
        _env.Await(Config.Running);
    }

    [Fact]
    public void Reading_the_variant_before_initialisation_warns_and_gives_the_current_value()
    {
        _env.WriteQuarrowSettings(AppId);
        // Holding the first answer keeps the engine uninitialised for as long as the read below
        // needs.
        _server.Hold("/ovappfirsttime");
        Config.Start();

        Assert.Equal("000", Config.VariantId);
        Assert.Equal(1, _env.CountLines("[Quarrow] Reading VariantId before fully initialized. No proper value is guaranteed. Please wait for onInitialized"));

        SdkSettings.RequestTimeoutSeconds = 0.1;
        // Lets the run finish before Dispose closes the server.
        _server.Release("/ovappfirsttime");
        _env.Await(Config.Running);
    }

    [Fact]
    public void The_sdk_reads_identifiers_and_typed_switches_after_the_engine_is_ready()
    {
        _env.WriteQuarrowSettings(AppId);
        _server.Answer("/ovappfirsttime", 200, FirstAnswer);
        _server.Answer("/ovappeverytime", 200, EveryAnswer);
        StartAndComplete();

        var variant = PendrelUtils.GetQuarrowVariantId();
        var token = PendrelUtils.GetQuarrowExternalToken("ExternalToken1");
        var unknown = PendrelUtils.GetQuarrowStringProperty("NoSuchProperty");
        _env.Await(Task.WhenAll(variant, token, unknown));

        Assert.Equal("VA7", _env.Result(variant));
        Assert.Equal("t1-new", _env.Result(token));
        Assert.Equal("", _env.Result(unknown));
        // The prefix follows the type of the default and the name is upper-cased: "flag" with a
        // bool reads B_FLAG, "text" with a string S_TEXT, "level" with a long I_LEVEL.
        Assert.True(GDPRPendrelUtils.GetPendrelDynamicVariableValue("flag", false));
        Assert.Equal("hello", GDPRPendrelUtils.GetPendrelDynamicVariableValue("text", "none"));
        Assert.Equal(5L, GDPRPendrelUtils.GetPendrelDynamicVariableValue("level", 0L));
        // A char has no matching variable type, so the default comes back and one line is logged.
        Assert.Equal('x', GDPRPendrelUtils.GetPendrelDynamicVariableValue("level", 'x'));
        Assert.Equal(1, _env.CountLines("Could not obtain level value from Pendrel: "));
    }

    [Fact]
    public void The_sdk_wait_for_the_engine_gives_up_after_eight_tries()
    {
        _env.WriteQuarrowSettings("");
        Config.Start();

        var variant = PendrelUtils.GetQuarrowVariantId();
        _env.Await(variant);

        Assert.Equal("000", _env.Result(variant));
        // Eight waits of 250 ms, two seconds in all. Iterations count from 0, so the last one
        // logged is 7. The caller then gets the current value, "000", and no exception.
        Assert.Equal(Enumerable.Repeat(250, 8), _env.Sleeps);
        Assert.Equal(1, _env.CountLines("Quarrow not yet initialized. Iteration: 7. Waiting..."));
    }

    /// <summary>
    /// Keeps the callback instead of answering, so a test decides when, on which thread and with
    /// what value the identifier arrives. Answer is null until the engine has asked.
    /// </summary>
    private sealed class LateAdvertisingId : IAdvertisingIdProvider
    {
        public Action<string?>? Answer;

        public bool RequestAdvertisingId(Action<string?> onAnswer)
        {
            Answer = onAnswer;
            return true;
        }
    }
}
