/*
 * Pins down how NetHelper.GetObject gets a typed payload out of the server's msg, code and data
 * envelope. Code 0 yields the payload, an error code is logged and yields null, and blank text
 * yields null. The envelope is matched as text, so member order, escaping and spacing matter, and
 * broken JSON raises to the caller.
 */
using System.Text.Json;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Game.Game;
using Velmarsh.Game.Net;

namespace Velmarsh.Game.Tests.Net;

public class NetHelperTests
{
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void Empty_text_reads_as_nothing(string text) => Assert.Null(NetHelper.GetObject<LoginData>(text));

    [Theory]
    [InlineData("成功")]
    [InlineData("ok")]
    [InlineData("带\"引号\"的消息")]
    public void The_payload_of_an_envelope_is_read(string msg)
    {
        var text = $"{{\"msg\":{JsonSerializer.Serialize(msg, new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping })},\"code\":0,\"data\":{{\"guid\":\"g-1\",\"code\":\"0\"}}}}";
        var login = NetHelper.GetObject<LoginData>(text)!;
        Assert.Equal("g-1", login.guid);
        Assert.Equal("0", login.code);
    }

    [Fact]
    public void A_player_record_with_nested_lists_comes_through_whole()
    {
        // The payload closes braces and brackets at several depths, so a cut at the wrong one
        // would lose members or break the JSON.
        var payload = "{\"guid\":\"p\",\"isFirstLogin\":false,\"keyWordData\":[{\"lineType\":1,\"keyWordList\":[12,13]},{\"lineType\":2,\"keyWordList\":[]}],"
                      + "\"unlockedCharacterList\":[20001],\"unlockRolationsList\":[40001],\"alreadyConfirmedDatas\":[{\"roleId\":20001,\"retationType\":1,\"keyWordId\":12,\"relationId\":0}],"
                      + "\"courageValue\":7,\"leftReminder\":0,\"curChapterId\":3,\"unlockLogicTree\":true}";
        var info = NetHelper.GetObject<NetPlayerInfo>("{\"msg\":\"成功\",\"code\":0,\"data\":" + payload + "}")!;
        Assert.Equal(new[] { 12, 13 }, info.keyWordData[0].keyWordList);
        Assert.Equal(2, info.keyWordData[1].lineType);
        Assert.Equal(12, info.alreadyConfirmedDatas.Single().keyWordId);
        Assert.Equal(7, info.courageValue);
        Assert.True(info.unlockLogicTree);
    }

    [Fact]
    public void An_error_answer_is_logged_and_reads_as_nothing_even_with_a_payload()
    {
        using var log = new CapturingLogSink();
        // The payload is a complete login with code 0, so the null can only come from the
        // envelope's code 400.
        Assert.Null(NetHelper.GetObject<LoginData>("{\"msg\":\"玩家不存在\",\"code\":400,\"data\":{\"guid\":\"g\",\"code\":\"0\"}}"));
        Assert.Contains("网络返回错误-->玩家不存在", log.Errors);
    }

    [Theory]
    [InlineData("{\"code\":0,\"msg\":\"ok\",\"data\":{\"guid\":\"g-1\",\"code\":\"0\"}}")] // members reordered
    [InlineData("{\"msg\":\"\\u6210\\u529f\",\"code\":0,\"data\":{\"guid\":\"g-1\",\"code\":\"0\"}}")] // message escaped
    [InlineData("{\"msg\": \"ok\", \"code\": 0, \"data\": {\"guid\":\"g-1\",\"code\":\"0\"}}")] // not compact
    public void An_envelope_not_written_as_the_client_writes_it_is_not_cut_and_the_payload_is_not_taken(string text)
    {
        // The envelope text is not found, the outer object stays and the merged closing braces
        // leave it unbalanced: the strict reader raises, which the caller's notifier logs.
        LoginData? login = null;
        // Two outcomes pass: a JsonException, or an object whose guid is still empty. A null
        // result fails, as does the guid g-1.
        var raised = Record.Exception(() => login = NetHelper.GetObject<LoginData>(text));
        Assert.True(raised is JsonException || login?.guid == "", $"payload taken from {text}");
    }

    /// <summary>
    /// The envelope itself has the expected form; only the payload, with no value after guid, is
    /// broken. ThrowsAny also accepts types derived from JsonException.
    /// </summary>
    [Fact]
    public void Payload_text_that_is_not_json_raises_for_the_caller_to_see() =>
        Assert.ThrowsAny<JsonException>(() => NetHelper.GetObject<LoginData>("{\"msg\":\"ok\",\"code\":0,\"data\":{\"guid\":}}"));
}
