/*
 * Checks the bridge between game code and Android on a desktop, where there is no activity. A test
 * puts a double into AndroidBridge.Current, and answers travel by object name and method name to a
 * component in the scene. Delivery waits for the next frame, so tests step the host before they
 * look for a result.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Sdk.Android;

namespace Velmarsh.Sdk.Tests.Android;

public class AndroidBridgeTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly CapturingLogSink _log = new();

    public void Dispose()
    {
        // Current is static, so a double left here would still answer in the next test.
        AndroidBridge.Current = null!;
        _log.Dispose();
        _host.Dispose();
    }

    public sealed class Receiver : Component
    {
        public readonly List<string> Codes = new();
        /// <summary>
        /// Found by its name, which the tests pass as a string; renaming it breaks delivery without
        /// a compile error.
        /// </summary>
        public void WXCODE(string code) => Codes.Add(code);
    }

    [Fact]
    public void On_desktop_there_is_no_activity_and_nothing_is_logged()
    {
        Assert.Null(AndroidBridge.CurrentActivity());
        Assert.Null(AndroidBridge.Current.GetClass(AndroidBridge.PlayerClass));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void An_answer_reaches_the_named_objects_method_on_the_next_frame()
    {
        var receiver = new SceneObject("WxBridge").AddComponent<Receiver>();
        var bridge = new AndroidBridgeDouble();
        bridge.Answers["WXlogin"] = ("WxBridge", "WXCODE", "code-123");
        AndroidBridge.Current = bridge;
        AndroidBridge.CurrentActivity()!.Call("WXlogin");
        Assert.Empty(receiver.Codes); // posted, not called from the caller's stack
        _host.Host.StepFrame();
        Assert.Equal(new[] { "code-123" }, receiver.Codes);
    }

    /// <summary>
    /// The first case fails at finding the object; the second finds it but no such method on its
    /// component.
    /// </summary>
    [Theory]
    [InlineData("Nobody", "WXCODE", "no active scene object 'Nobody'")]
    [InlineData("WxBridge", "Missing", "no method Missing(string) on 'WxBridge'")]
    public void An_answer_to_a_missing_object_or_method_is_a_warning(string obj, string method, string warning)
    {
        new SceneObject("WxBridge").AddComponent<Receiver>();
        AndroidBridge.SendMessage(obj, method, "x");
        _host.Host.StepFrame();
        Assert.Contains(warning, Assert.Single(_log.Warnings));
    }
}
