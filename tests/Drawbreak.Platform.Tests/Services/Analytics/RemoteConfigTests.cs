/*
 * Covers fetching remote configuration, from the raw body up to the service the game uses. Some
 * tests give bytes to RemoteConfigFetch.Parse or call FetchAsync directly; the others build an
 * AnalyticsRig whose settings point to a LoopbackServer or a file, then call Initialize and
 * RequestRemoteConfig. The fetch runs in the background and its result is applied during a frame,
 * so those tests run frames until Fetching ends or a configuration is received. A failed fetch
 * must leave the built-in values in force and skip the callback.
 */
using System.Text;
using System.Text.Json;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Services;
using Drawbreak.Platform.Tests.Storage;

namespace Drawbreak.Platform.Tests.Services.Analytics;

public sealed class RemoteConfigTests
{
    private const string LevelOrder = "{\"Level\":[2,0,1]}";
    /// <summary>
    /// The value is itself JSON packed into a string, hence the double escaping. Reading the body
    /// once must give exactly LevelOrder, still as text.
    /// </summary>
    private const string Body = "{\"Json_Value\": \"{\\\"Level\\\":[2,0,1]}\"}";

    /// <summary>
    /// The timeout travels through the Analytics settings as JSON, so these tests also cover
    /// reading it from there. A null address stands for a game with no remote configuration.
    /// </summary>
    private static Settings WithAddress(string? address, double timeoutSeconds = 5) => new()
    {
        RemoteConfigUrl = address,
        Analytics = JsonDocument.Parse($"{{\"remoteConfigTimeoutSeconds\": {timeoutSeconds}}}").RootElement,
    };

    [Fact]
    public void Values_from_a_server_arrive_and_the_callback_runs_on_the_main_thread_during_a_frame()
    {
        var answered = new ManualResetEventSlim();
        using var server = new LoopbackServer(async context =>
        {
            await context.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(Body));
            context.Response.Close();
            answered.Set();
        });
        var rig = new AnalyticsRig(WithAddress(server.Address));
        var remote = rig.Services.RemoteConfig;
        var mainThread = Environment.CurrentManagedThreadId;
        var calls = new List<(int Thread, int Frame)>();

        remote.Initialize();
        remote.RequestRemoteConfig(() => calls.Add((Environment.CurrentManagedThreadId, rig.Engine.Time.FrameCount)));
        // The signal comes after the response is closed, and the short sleep gives the client time
        // to read it. Only then does the empty list show that the answer is waiting for a frame
        // rather than still on its way.
        Assert.True(answered.Wait(TimeSpan.FromSeconds(15)));
        Thread.Sleep(100);

        // Without frames the answer waits: nothing arrives off the main thread.
        Assert.Empty(calls);
        Assert.False(remote.HasReceivedRemoteConfig);
        rig.FramesUntil(() => remote.HasReceivedRemoteConfig);

        var (thread, frame) = Assert.Single(calls);
        Assert.Equal(mainThread, thread);
        // FramesUntil stops right after the frame that made the condition true, so equal numbers
        // mean that the callback ran in the very frame in which the values arrived.
        Assert.Equal(rig.Engine.Time.FrameCount, frame);
        Assert.True(frame >= 1);
        Assert.Equal(LevelOrder, remote.GetRemoteConfigValue("Json_Value", "built-in"));
        // A key missing from a received configuration still falls back to the caller's default.
        Assert.Equal("built-in", remote.GetRemoteConfigValue("Other", "built-in"));
        Assert.Contains(rig.LogLines("info"), l => l.StartsWith("Remote configuration received from http://127.0.0.1:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_that_never_answers_times_out_and_nothing_is_received()
    {
        using var server = LoopbackServer.Silent();
        var rig = new AnalyticsRig(WithAddress(server.Address, timeoutSeconds: 0.3));
        var remote = rig.Services.RemoteConfig;
        var called = false;

        remote.Initialize();
        remote.RequestRemoteConfig(() => called = true);
        // Waiting for HasReceivedRemoteConfig would never end here, so the test waits for Fetching
        // to drop. The 0.3 s timeout lies far below the 15 s that FramesUntil allows.
        rig.FramesUntil(() => !remote.Fetching);

        Assert.False(called);
        Assert.False(remote.HasReceivedRemoteConfig);
        Assert.Equal("built-in", remote.GetRemoteConfigValue("Json_Value", "built-in"));
        Assert.Contains("no answer within 0.3 s", Assert.Single(rig.LogLines("error")));
    }

    [Fact]
    public void A_file_address_is_read()
    {
        using var dir = new TempDirectory();
        // The space in the name becomes %20 in the file address, so the fetch must decode the path
        // to find the file.
        var path = dir.File("remote config.json");
        File.WriteAllText(path, Body);
        var rig = new AnalyticsRig(WithAddress(new Uri(path).AbsoluteUri));
        var remote = rig.Services.RemoteConfig;
        var called = 0;

        remote.Initialize();
        remote.RequestRemoteConfig(() => called++);
        rig.FramesUntil(() => !remote.Fetching);

        Assert.Equal(1, called);
        Assert.Equal(LevelOrder, remote.GetRemoteConfigValue("Json_Value", "built-in"));
    }

    [Fact]
    public void A_request_before_initialisation_fetches_once_the_service_is_initialised()
    {
        using var server = LoopbackServer.Answering(Body);
        var rig = new AnalyticsRig(WithAddress(server.Address));
        var remote = rig.Services.RemoteConfig;
        remote.RequestRemoteConfig(() => { });
        // The frame gives the service a chance to act on the early request; Fetching must stay
        // false until Initialize, which then starts the remembered request without a second call.
        rig.Engine.RunFrame(1f / 60f);
        Assert.False(remote.Fetching);

        remote.Initialize();
        rig.FramesUntil(() => remote.HasReceivedRemoteConfig);
    }

    [Fact]
    public void Without_an_address_nothing_is_fetched_and_the_log_says_so()
    {
        var rig = new AnalyticsRig(WithAddress(null));
        var remote = rig.Services.RemoteConfig;
        var called = false;

        remote.Initialize();
        remote.RequestRemoteConfig(() => called = true);
        rig.FramesUntil(() => !remote.Fetching);

        Assert.False(called);
        Assert.False(remote.HasReceivedRemoteConfig);
        // A missing address is a normal setup, so it is noted at info level and names the setting.
        Assert.Contains(rig.LogLines("info"), l => l.Contains("remoteConfigUrl", StringComparison.Ordinal));
    }

    /// <summary>
    /// A body counts only if it is an object of unique keys with text values; one bad entry rejects
    /// it whole. Numbers and null are not converted to text. A single inner object is reported by
    /// its key, while the deeper nesting of the fourth case gets its own reason.
    /// </summary>
    [Theory]
    [InlineData("[\"Json_Value\", \"x\"]", "an array")]
    [InlineData("{\"Json_Value\": {\"Level\": 1}}", "holds an object")]
    [InlineData("{\"Json_Value\": [1, 2]}", "holds an array")]
    [InlineData("{\"a\": {\"b\": {\"c\": {}}}}", "nests values")]
    [InlineData("{\"Json_Value\": 5}", "holds a number")]
    [InlineData("{\"Json_Value\": null}", "holds null")]
    [InlineData("{\"k\": \"1\", \"k\": \"2\"}", "given twice")]
    [InlineData("\"just a text\"", "a text")]
    [InlineData("{\"Json_Value\": \"ok\"", "not valid JSON")]
    [InlineData("", "not valid JSON")]
    public void A_hostile_body_gives_nothing_and_says_why(string body, string reason)
    {
        var result = RemoteConfigFetch.Parse(Encoding.UTF8.GetBytes(body));

        Assert.False(result.Received);
        Assert.Null(result.Values);
        Assert.Contains(reason, result.Failure);
    }

    [Fact]
    public void A_body_with_a_text_that_is_not_UTF8_gives_nothing()
    {
        // The byte 0xFF cannot occur in UTF-8. It sits inside a string value, so the JSON around
        // it is well formed and the encoding alone is at fault.
        var result = RemoteConfigFetch.Parse([.. "{\"Json_Value\": \"ex"u8, 0xFF, .. "ample\"}"u8]);

        Assert.False(result.Received);
        Assert.Equal("the body is not UTF-8 text", result.Failure);
    }

    [Fact]
    public void A_body_of_key_to_text_is_taken_as_data()
    {
        var result = RemoteConfigFetch.Parse(Encoding.UTF8.GetBytes(Body));

        Assert.True(result.Received);
        Assert.Equal(LevelOrder, Assert.Single(result.Values!).Value);
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(404, false)]
    public async Task A_huge_body_or_an_error_status_from_a_server_gives_nothing(int status, bool huge)
    {
        // Each case has one thing wrong. The huge body is valid JSON with status 200, and its key
        // and quotes push it past MaxBodyBytes; the 404 comes with a body that would otherwise be
        // accepted.
        var body = huge
            ? "{\"Json_Value\": \"" + new string('x', RemoteConfigFetch.MaxBodyBytes) + "\"}"
            : Body;
        using var server = LoopbackServer.Answering(body, status);

        var result = await RemoteConfigFetch.FetchAsync(server.Address, TimeSpan.FromSeconds(10));

        Assert.False(result.Received);
        Assert.Contains(huge ? "larger than" : "404", result.Failure);
    }

    [Fact]
    public void A_hostile_body_served_to_the_game_is_logged_and_keeps_the_defaults()
    {
        using var server = LoopbackServer.Answering("{\"Json_Value\": {\"Level\": 9}}");
        // The query still reaches the server, whose prefix covers every path on the port. It is
        // there to show that the logged error leaves the query out.
        var rig = new AnalyticsRig(WithAddress(server.Address + "?token=secret"));
        var remote = rig.Services.RemoteConfig;

        remote.Initialize();
        // The callback must not run for a rejected body, so merely calling it fails the test.
        remote.RequestRemoteConfig(() => Assert.Fail("nothing was received"));
        rig.FramesUntil(() => !remote.Fetching);

        Assert.False(remote.HasReceivedRemoteConfig);
        var error = Assert.Single(rig.LogLines("error"));
        Assert.Contains("\"Json_Value\" holds an object", error);
        Assert.DoesNotContain("secret", error);
    }
}
