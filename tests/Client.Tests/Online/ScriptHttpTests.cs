using System.Text.Json;
using Zantor.Client.Online;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Lua;
using Zantor.Servers;

namespace Zantor.Client.Tests.Online;

/// <summary>
/// The scripts' web requests: from <c>CS_Get</c> and <c>CS_Post</c> to "LuaNetwork.onHttpCallback",
/// through the real Lua host.
/// </summary>
public sealed class ScriptHttpTests : LuaHostTest, IAsyncLifetime
{
    private const string Token = "script-token";
    private const string Recorder = @"
LuaNetwork = { answers = {} }
function LuaNetwork.onHttpCallback(success, id, text)
  table.insert(LuaNetwork.answers, { success = success, id = id, text = text })
end";

    private readonly ManualClock m_clock = new();
    private readonly ManualClock m_serviceClock = new();
    private WebService m_service = null!;

    public ScriptHttpTests() => StartWith(Recorder);

    public async Task InitializeAsync()
    {
        m_service = await WebService.StartAsync(Token, "client", ZTOnlineSettings.DefaultSignClientId, m_serviceClock);
        ZTHttpManager.Instance.Clock = m_clock;
    }

    public async Task DisposeAsync()
    {
        await m_service.DisposeAsync();
    }

    private long Answers => (long)Eval("#LuaNetwork.answers")!;

    private void RunUntilAnswers(int count) =>
        Eventually.Pump(ZTHttpManager.Instance.Update, () => Answers >= count, "the answers of the web service");

    [Fact]
    public void A_get_and_a_post_from_the_scripts_reach_their_callback_in_order()
    {
        VM.DoString($"CS_Get(11, '{m_service.Url("/profile")}', '', '{Token}')");
        VM.DoString($"CS_Post(12, '{m_service.Url("/save")}', '{{\"gold\":5}}', '{Token}')");
        RunUntilAnswers(2);

        Assert.Equal(11L, Eval("LuaNetwork.answers[1].id"));
        Assert.Equal(12L, Eval("LuaNetwork.answers[2].id"));
        Assert.Equal(true, Eval("LuaNetwork.answers[1].success and LuaNetwork.answers[2].success"));
        var post = JsonDocument.Parse((string)Eval("LuaNetwork.answers[2].text")!).RootElement;
        Assert.Equal("{\"gold\":5}", post.GetProperty("body").GetString());
        Assert.All(m_service.Requests, r => Assert.True(r.Accepted, r.Refusal));
    }

    [Fact]
    public void A_refused_request_gives_the_scripts_the_error_envelope()
    {
        VM.DoString($"CS_Post(3, '{m_service.Url("/save")}', '{{}}', 'wrong')");
        RunUntilAnswers(1);

        Assert.Equal(false, Eval("LuaNetwork.answers[1].success"));
        var envelope = JsonDocument.Parse((string)Eval("LuaNetwork.answers[1].text")!).RootElement;
        Assert.Equal("401", envelope.GetProperty("code").GetString());
        Assert.Equal("invalid_token", envelope.GetProperty("msg").GetString());
    }

    [Fact]
    public void A_script_session_across_frames_gets_each_answer_in_turn_with_its_exact_envelope()
    {
        // The callback records what the scripts see and, on the first answer, queues one more request.
        VM.DoString($@"
function LuaNetwork.onHttpCallback(success, id, text)
  table.insert(LuaNetwork.answers, {{ success = success, id = id, text = text,
    kinds = type(success) .. ' ' .. type(id) .. ' ' .. type(text) }})
  if id == 1 then CS_Get(5, '{m_service.Url("/again")}', '', '{Token}') end
end
CS_Get(1, '{m_service.Url("/profile")}', '', '{Token}')
CS_Post(2, '{m_service.Url("/slow")}', '{{""a"":1}}', '{Token}')
CS_Get(3, '{m_service.Url("/denied")}', '', '{Token}')
CS_Get(4, '{m_service.Url("/broken")}', '', '{Token}')");
        m_service.AnswerNext(WebServiceMode.Json);
        m_service.AnswerNext(WebServiceMode.NoAnswer);
        m_service.AnswerNext(WebServiceMode.Unauthorized);
        m_service.AnswerNext(WebServiceMode.ServerError);

        Eventually.Pump(ZTHttpManager.Instance.Update,
            () => Answers == 1 && m_service.Requests.Count == 2 && m_clock.PendingTimers == 1, "the post in flight");
        Assert.Equal(4, ZTHttpManager.Instance.TaskCount);
        m_clock.AdvanceMs(30000);
        RunUntilAnswers(5);

        var seen = Enumerable.Range(1, 5).Select(i => (
            Id: Eval($"LuaNetwork.answers[{i}].id"),
            Success: Eval($"LuaNetwork.answers[{i}].success"),
            Kinds: Eval($"LuaNetwork.answers[{i}].kinds"),
            Text: (string)Eval($"LuaNetwork.answers[{i}].text")!)).ToArray();
        Assert.Equal(new object?[] { 1L, 2L, 3L, 4L, 5L }, seen.Select(a => a.Id));
        Assert.Equal(new object?[] { true, false, false, false, true }, seen.Select(a => a.Success));
        Assert.All(seen, a => Assert.Equal("boolean number string", a.Kinds));
        Assert.Equal("{\"success\": false, \"code\": \"6\", \"msg\": \"TherequestwasabortedTherequestwascanceled\",\"data\": \"\"}", seen[1].Text);
        Assert.Equal("{\"success\": false, \"code\": \"401\", \"msg\": \"invalid_token\",\"data\": \"\"}", seen[2].Text);
        Assert.Equal("{\"success\": false, \"code\": \"500\", \"msg\": \"\",\"data\": \"\"}", seen[3].Text);
        Assert.Equal("/again", JsonDocument.Parse(seen[4].Text).RootElement.GetProperty("path").GetString());
        Assert.Equal(1, m_service.MaxInFlight);
        Assert.Equal(0, ZTHttpManager.Instance.TaskCount);
    }

    [Fact]
    public void Closing_the_scripts_with_requests_in_flight_drops_their_answers_without_failing_a_frame()
    {
        m_service.AnswerNext(WebServiceMode.NoAnswer);
        VM.DoString($"CS_Get(1, '{m_service.Url("/slow")}', '', '{Token}') CS_Get(2, '{m_service.Url("/next")}', '', '{Token}')");
        Eventually.Pump(ZTHttpManager.Instance.Update,
            () => m_service.Requests.Count == 1 && m_clock.PendingTimers == 1, "the first request in flight");

        Lua.OnApplicationQuit();
        m_clock.AdvanceMs(30000);
        Eventually.Pump(ZTHttpManager.Instance.Update, () => ZTHttpManager.Instance.TaskCount == 0, "the queue to empty");

        Assert.Equal(2, m_service.Requests.Count);
        Assert.DoesNotContain(Log.Errors, l => l.Contains("Http manager  error"));
    }
}
