using System.Text.Json;
using Zantor.Client.Online;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Lua;
using Zantor.Servers;

namespace Zantor.Client.Tests.Online;

/// <summary>The scripts' web requests: from <c>CS_Get</c> and <c>CS_Post</c> to "LuaNetwork.onHttpCallback".</summary>
public sealed class ScriptHttpTests : ClientTest, IAsyncLifetime
{
    private const string Token = "script-token";
    private const string Recorder = @"
LuaNetwork = { answers = {} }
function LuaNetwork.onHttpCallback(success, id, text)
  table.insert(LuaNetwork.answers, { success = success, id = id, text = text })
end";

    private readonly LuaVM m_vm;
    private WebService m_service = null!;

    // Made after the base constructor has reset the managers, so the registration sticks.
    public ScriptHttpTests()
    {
        m_vm = new LuaVM();
        LuaNetwork.RegisterLua(m_vm);
        m_vm.DoString(Recorder);
    }

    public async Task InitializeAsync() =>
        m_service = await WebService.StartAsync(Token, "client", ZTOnlineSettings.DefaultSignClientId);

    public async Task DisposeAsync()
    {
        await m_service.DisposeAsync();
        m_vm.Dispose();
    }

    private object? Eval(string expression) => m_vm.Evaluate("return " + expression)[0];

    private long Answers => (long)Eval("#LuaNetwork.answers")!;

    private void RunUntilAnswers(int count) =>
        Eventually.Pump(ZTHttpManager.Instance.Update, () => Answers >= count, "the answers of the web service");

    [Fact]
    public void A_get_and_a_post_from_the_scripts_reach_their_callback_in_order()
    {
        m_vm.DoString($"CS_Get(11, '{m_service.Url("/profile")}', '', '{Token}')");
        m_vm.DoString($"CS_Post(12, '{m_service.Url("/save")}', '{{\"gold\":5}}', '{Token}')");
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
        m_vm.DoString($"CS_Post(3, '{m_service.Url("/save")}', '{{}}', 'wrong')");
        RunUntilAnswers(1);

        Assert.Equal(false, Eval("LuaNetwork.answers[1].success"));
        var envelope = JsonDocument.Parse((string)Eval("LuaNetwork.answers[1].text")!).RootElement;
        Assert.Equal("401", envelope.GetProperty("code").GetString());
        Assert.Equal("invalid_token", envelope.GetProperty("msg").GetString());
    }
}
