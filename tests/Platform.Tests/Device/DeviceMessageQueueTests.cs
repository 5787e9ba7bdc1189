/*
 * Checks the queue that carries named messages from any thread to methods on scene objects. Post
 * stores a target name, a method name and a text, and the host's next Step delivers them on the
 * thread that runs it. The Entry component records text, thread and frame of what arrives, so the
 * tests can check order, thread and timing.
 */
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Tests.Device;

public sealed class DeviceMessageQueueTests
{
    private readonly HeadlessHost m_Host = new();

    private sealed class Entry : Behaviour
    {
        /// <summary>
        /// Keeps the thread and frame beside the text, as both can be read only during delivery.
        /// </summary>
        public List<(string Text, int Thread, long Frame)> Received { get; } = new();

        public int Pings;

        public Action? OnReceive;

        // Reached by name only, as the device SDK does.
        private void OnMessage(string text)
        {
            Received.Add((text, Environment.CurrentManagedThreadId, World.Clock.FrameCount));
            OnReceive?.Invoke();
        }

        private void Ping() => Pings++;
    }

    [Fact]
    public void Messages_from_another_thread_reach_the_named_object_on_the_main_thread_in_the_next_frame_in_order()
    {
        var entry = new SceneObject("GameEntry").AddComponent<Entry>();
        // Uses up frame 1, so the messages posted next are due in frame 2.
        m_Host.Step();
        int mainThread = Environment.CurrentManagedThreadId;
        var worker = new Thread(() =>
        {
            m_Host.Engine.DeviceMessages.Post("GameEntry", "OnMessage", "onLowMemory");
            m_Host.Engine.DeviceMessages.Post("GameEntry", "OnMessage", "onVoiceEvent;a;b");
        });
        worker.Start();
        worker.Join();
        // The worker has ended and both messages are posted, yet nothing arrives until a frame
        // runs.
        Assert.Empty(entry.Received);

        m_Host.Step();
        Assert.Equal(new[] { "onLowMemory", "onVoiceEvent;a;b" }, entry.Received.Select(r => r.Text));
        Assert.All(entry.Received, r => Assert.Equal(mainThread, r.Thread));
        Assert.All(entry.Received, r => Assert.Equal(2, r.Frame));
    }

    [Fact]
    public void A_message_posted_while_delivering_waits_for_the_frame_after()
    {
        var entry = new SceneObject("GameEntry").AddComponent<Entry>();
        var queue = m_Host.Engine.DeviceMessages;
        entry.OnReceive = () =>
        {
            // Posts only on the first delivery, since otherwise each message would cause another.
            if (entry.Received.Count == 1) queue.Post("GameEntry", "OnMessage", "second");
        };
        queue.Post("GameEntry", "OnMessage", "first");
        m_Host.Step();
        Assert.Single(entry.Received);
        m_Host.Step();
        // "second" was posted during frame 1 and arrives in frame 2, so a delivery never extends
        // itself.
        Assert.Equal(new[] { ("first", 1L), ("second", 2L) }, entry.Received.Select(r => (r.Text, r.Frame)));
    }

    [Fact]
    public void A_method_without_parameters_is_called_and_unknown_targets_or_methods_are_logged()
    {
        using var log = new LogCapture();
        var entry = new SceneObject("GameEntry").AddComponent<Entry>();
        var queue = m_Host.Engine.DeviceMessages;
        // Ping takes no parameter, so the text is dropped and the call still goes through.
        queue.Post("GameEntry", "Ping", "ignored");
        queue.Post("Nobody", "OnMessage", "x");
        queue.Post("GameEntry", "NoSuchMethod", "x");
        m_Host.Step();
        Assert.Equal(1, entry.Pings);
        // One warning for the missing object and one for the missing method.
        Assert.Equal(2, log.Warnings.Count());
        // Messages that could not be delivered are removed as well, not kept for another try.
        Assert.Equal(0, queue.Count);
    }
}
