using System.Net;
using System.Net.Http;
using System.Text.Json;
using Zantor.Client.Online;
using Zantor.Client.Tests.Support;
using Zantor.Servers;

namespace Zantor.Client.Tests.Online;

public sealed class HttpManagerTests : ClientTest, IAsyncLifetime
{
    private const string Token = "token-abc";
    private readonly ManualClock m_clock = new();
    private readonly ManualClock m_serviceClock = new();
    private WebService m_service = null!;

    private ZTHttpManager Manager => ZTHttpManager.Instance;

    public async Task InitializeAsync()
    {
        m_service = await WebService.StartAsync(Token, "client", ZTOnlineSettings.DefaultSignClientId, m_serviceClock);
        Manager.Clock = m_clock;
    }

    public async Task DisposeAsync()
    {
        await m_service.DisposeAsync();
    }

    private readonly List<(bool Success, int Id, string Text)> m_outcomes = new();

    private void Callback(bool success, int id, string text) => m_outcomes.Add((success, id, text));

    private void RunUntilIdle() => Eventually.Pump(Manager.Update, () => Manager.TaskCount == 0, "the request queue to empty");

    private static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement;

    [Fact]
    public void A_signed_get_is_accepted_and_carries_no_body()
    {
        Manager.Get(7, m_service.Url("/player?x=1"), "", Token, Callback);
        RunUntilIdle();

        var (success, id, text) = Assert.Single(m_outcomes);
        Assert.True(success);
        Assert.Equal(7, id);
        Assert.Equal("GET", Json(text).GetProperty("method").GetString());
        Assert.Equal("?x=1", Json(text).GetProperty("query").GetString());
        var seen = Assert.Single(m_service.Requests);
        Assert.True(seen.Accepted, seen.Refusal);
        Assert.Equal("", seen.Body);
    }

    [Theory]
    [InlineData("{\"name\":\"Zé\",\"n\":[1,2]}")]
    [InlineData("")]
    public void A_signed_post_carries_its_param_as_the_body(string param)
    {
        Manager.Post(3, m_service.Url("/save"), param, Token, Callback);
        RunUntilIdle();

        var (success, _, text) = Assert.Single(m_outcomes);
        Assert.True(success, text);
        Assert.Equal(param, Json(text).GetProperty("body").GetString());
        Assert.True(m_service.Requests.Single().Accepted);
    }

    [Fact]
    public void An_empty_param_signs_the_ticks_and_the_client_id()
    {
        var task = new ZTHttpManager.RequestTask(Manager, ZTHttpManager.TaskType.Get, 1, "http://127.0.0.1/", "", Token, null);

        Assert.Equal(WebService.Sign("", "1700000000000", ZTOnlineSettings.DefaultSignClientId), Manager.GetSignData(task, "1700000000000"));
        Assert.Equal(m_clock.GetUtcNow().ToUnixTimeMilliseconds().ToString(), Manager.GetTimeStamp(true));
        Assert.Equal(m_clock.GetUtcNow().ToUnixTimeSeconds().ToString(), Manager.GetTimeStamp(false));
    }

    public static TheoryData<string, Action<HttpManagerTests>> Refusals => new()
    {
        { "sign", t => ZTOnlineSettings.Instance.SignClientId = "0123456789abcdef0123456789abcdef" },
        { "client id", t => ZTOnlineSettings.Instance.ClientIdHeaderValue = "other" },
        { "ticks", t => t.m_serviceClock.Advance(WebService.MaxTickAge + TimeSpan.FromSeconds(1)) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_request_failing_a_check_is_refused_with_the_401_envelope(string check, Action<HttpManagerTests> tamper)
    {
        tamper(this);
        Manager.Post(1, m_service.Url("/save"), "{}", Token, Callback);
        RunUntilIdle();

        Assert.Equal(check, m_service.Requests.Single().Refusal);
        var (success, _, text) = Assert.Single(m_outcomes);
        Assert.False(success);
        Assert.Equal("{\"success\": false, \"code\": \"401\", \"msg\": \"invalid_token\",\"data\": \"\"}", text);
        Assert.Contains(Log.Errors, l => l.Contains("PostRespCallback Exception raised! Message:The remote server returned an error: (401)"));
    }

    [Fact]
    public void A_wrong_token_is_refused()
    {
        Manager.Get(1, m_service.Url("/player"), "", "stolen", Callback);
        RunUntilIdle();

        Assert.Equal("token", m_service.Requests.Single().Refusal);
        Assert.False(m_outcomes.Single().Success);
    }

    [Theory]
    [InlineData(WebServiceMode.Unauthorized, "{\"success\": false, \"code\": \"401\", \"msg\": \"invalid_token\",\"data\": \"\"}")]
    [InlineData(WebServiceMode.ServerError, "{\"success\": false, \"code\": \"500\", \"msg\": \"\",\"data\": \"\"}")]
    [InlineData(WebServiceMode.UnauthorizedWithBody, "{\"success\": false, \"code\": \"401\", \"msg\": \"invalid_token\",\"data\": \"\"}")]
    [InlineData(WebServiceMode.ServerErrorWithBody, "{\"success\": false, \"code\": \"500\", \"msg\": \"\",\"data\": \"\"}")]
    public void An_error_answer_gives_the_envelope_whether_or_not_it_carries_a_body(WebServiceMode mode, string envelope)
    {
        m_service.AnswerNext(mode);
        Manager.Get(9, m_service.Url("/player"), "", Token, Callback);
        RunUntilIdle();

        Assert.Equal((false, 9, envelope), m_outcomes.Single());
        Assert.True(Json(envelope).TryGetProperty("code", out _));
        Assert.Contains(Log.Errors, l => l.Contains("GetRespCallback Exception raised! Message:The remote server returned an error: (") && l.Contains("Status:ProtocolError"));
    }

    [Theory]
    [InlineData("{\"id\":7,\"name\":\"Zé\"}", true)]
    [InlineData("{\"id\":8}", false)]
    public void A_get_signs_its_param_without_sending_it(string announced, bool accepted)
    {
        m_service.ExpectGetParam(announced);
        Manager.Get(7, m_service.Url("/player"), "{\"id\":7,\"name\":\"Zé\"}", Token, Callback);
        RunUntilIdle();

        var seen = Assert.Single(m_service.Requests);
        Assert.Equal(("GET", "", accepted ? null : "sign"), (seen.Method, seen.Body, seen.Refusal));
        Assert.Equal(accepted, m_outcomes.Single().Success);
    }

    [Fact]
    public void A_request_that_never_answers_ends_at_the_time_out()
    {
        m_service.AnswerNext(WebServiceMode.NoAnswer);
        Manager.Get(4, m_service.Url("/slow"), "", Token, Callback);
        Eventually.Pump(Manager.Update, () => m_service.Requests.Count == 1 && m_clock.PendingTimers == 1, "the request in flight");

        m_clock.AdvanceMs(30000 - 1);
        Manager.Update();
        Assert.Empty(m_outcomes);
        Assert.Empty(Log.Errors);
        m_clock.AdvanceMs(1);
        RunUntilIdle();

        var (success, id, text) = Assert.Single(m_outcomes);
        Assert.False(success);
        Assert.Equal(4, id);
        Assert.Equal(((int)WebExceptionStatus.RequestCanceled).ToString(), Json(text).GetProperty("code").GetString());
        Assert.Contains(Log.Errors, l => l.Contains("ZTHttpManager.TimeoutCallback deal request timeout. Url: " + m_service.Url("/slow")));
    }

    [Fact]
    public void Requests_run_strictly_one_at_a_time_in_order()
    {
        var seenAtDelivery = new List<int>();
        var headAfterDelivery = new List<int>();
        for (int i = 1; i <= 4; i++)
            Manager.Get(i, m_service.Url("/n" + i), "", Token, (ok, id, _) => seenAtDelivery.Add(m_service.Requests.Count * 10 + id));
        Eventually.Pump(() =>
        {
            int delivered = seenAtDelivery.Count;
            Manager.Update();
            // The frame that delivers a task starts none: the next one waits for the next frame.
            if (seenAtDelivery.Count > delivered) headAfterDelivery.Add(Manager.HeadState);
        }, () => Manager.TaskCount == 0, "the request queue to empty");

        Assert.Equal(new[] { 11, 22, 33, 44 }, seenAtDelivery);
        Assert.Equal(new[] { 0, 0, 0, -1 }, headAfterDelivery);
        Assert.Equal(1, m_service.MaxInFlight);
    }

    [Fact]
    public void A_callback_that_runs_a_frame_of_its_own_is_called_once_and_the_queue_goes_on()
    {
        Manager.Get(1, m_service.Url("/first"), "", Token, (ok, id, text) =>
        {
            Callback(ok, id, text);
            Manager.Update();
        });
        Manager.Get(2, m_service.Url("/second"), "", Token, Callback);
        RunUntilIdle();

        Assert.Equal(new[] { 1, 2 }, m_outcomes.Select(o => o.Id));
    }

    [Theory]
    [InlineData(ZTHttpManager.TaskType.Get, "QueryTask Exception raised!")]
    [InlineData(ZTHttpManager.TaskType.Post, "PostTask Exception raised!")]
    public void A_request_that_cannot_start_fails_without_blocking_the_queue(ZTHttpManager.TaskType type, string line)
    {
        if (type == ZTHttpManager.TaskType.Get) Manager.Get(1, "not an address", "", Token, Callback);
        else Manager.Post(1, "not an address", "", Token, Callback);
        Manager.Get(2, m_service.Url("/after"), "", Token, Callback);
        RunUntilIdle();

        Assert.Equal(new[] { (1, false), (2, true) }, m_outcomes.Select(o => (o.Id, o.Success)));
        Assert.Contains(Log.Errors, l => l.Contains(line));
    }

    [Theory]
    [InlineData("t\r\nx-evil: 1")]
    [InlineData("t\nx-evil: 1")]
    [InlineData("t\u0000")]
    public void A_token_that_would_add_headers_fails_its_request_before_anything_is_sent(string token)
    {
        Manager.Post(1, m_service.Url("/save"), "{}", token, Callback);
        Manager.Get(2, m_service.Url("/after"), "", Token, Callback);
        RunUntilIdle();

        Assert.Equal(new[] { (1, false), (2, true) }, m_outcomes.Select(o => (o.Id, o.Success)));
        Assert.Equal("/after", m_service.Requests.Single().Path);
        Assert.Contains(Log.Errors, l => l.Contains("PostTask Exception raised!"));
        Assert.DoesNotContain(Log.Lines, l => l.Contains("x-evil"));
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_not_delivered_again()
    {
        int calls = 0;
        Manager.Get(1, m_service.Url("/a"), "", Token, (_, _, _) => { calls++; throw new InvalidOperationException("script failed"); });
        Manager.Get(2, m_service.Url("/b"), "", Token, Callback);
        RunUntilIdle();
        for (int i = 0; i < 3; i++) Manager.Update();

        Assert.Equal(1, calls);
        Assert.Equal(2, m_outcomes.Single().Id);
        Assert.Contains(Log.Errors, l => l.Contains("Http manager  error") && l.Contains("script failed"));
    }

    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}' }, "{}")]
    [InlineData(new byte[] { (byte)'{', 0xC3, 0xA9, (byte)'}' }, "{é}")]
    [InlineData(new byte[] { (byte)'a', 0xEF, 0xBB, 0xBF }, "a\uFEFF")]
    public void The_body_is_read_as_utf8_text_without_its_byte_order_mark(byte[] body, string text)
    {
        var task = new ZTHttpManager.RequestTask(Manager, ZTHttpManager.TaskType.Get, 1, "http://127.0.0.1/", "", Token, null);
        using var response = new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(body) };

        task.FinishTask(true, response, null);

        Assert.Equal(2, task.state);
        Assert.Equal(text, task.receiveData);
    }

    public static TheoryData<string, WebExceptionStatus, string?, string> Envelopes => new()
    {
        // An answer's status and the quoted part of its challenge.
        { "The remote server returned an error: (401) Unauthorized.", WebExceptionStatus.ProtocolError, "Bearer error=\"invalid_token\"", "{\"success\": false, \"code\": \"401\", \"msg\": \"invalid_token\",\"data\": \"\"}" },
        // The challenge's text is outside input: quotes cannot appear, but backslashes and controls are escaped.
        { "The remote server returned an error: (403) Forbidden.", WebExceptionStatus.ProtocolError, "Bearer realm=\"a\\b\u0001\"", "{\"success\": false, \"code\": \"403\", \"msg\": \"a\\\\b\\u0001\",\"data\": \"\"}" },
        // A transport failure: its status number and its message reduced to letters, digits and underscores.
        { "Connection refused (127.0.0.1:9)", WebExceptionStatus.ConnectFailure, null, "{\"success\": false, \"code\": \"2\", \"msg\": \"Connectionrefused1270019\",\"data\": \"\"}" },
    };

    [Theory]
    [MemberData(nameof(Envelopes))]
    public void The_error_envelope_is_valid_json(string message, WebExceptionStatus status, string? challenge, string expected)
    {
        HttpResponseMessage? response = null;
        if (status == WebExceptionStatus.ProtocolError)
        {
            response = new HttpResponseMessage(HttpStatusCode.Unauthorized);
            response.Headers.TryAddWithoutValidation("WWW-Authenticate", challenge);
        }

        string envelope = ZTHttpManager.BuildErrorEnvelope(new ZTWebError(message, status, response));

        Assert.Equal(expected, envelope);
        Assert.False(Json(envelope).GetProperty("success").GetBoolean());
    }
}
