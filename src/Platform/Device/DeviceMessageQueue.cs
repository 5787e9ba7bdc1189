using System.Collections.Concurrent;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Device;

/// <summary>
/// Text messages from the device SDK (any thread) to a behaviour method of a named scene object.
/// Each is delivered on the main thread in the message stage of the next frame; one posted while
/// the queue drains waits for the frame after.
/// </summary>
public sealed class DeviceMessageQueue
{
    private readonly ConcurrentQueue<DeviceMessage> m_Messages = new();

    public int Count => m_Messages.Count;

    public void Post(string targetObject, string method, string text)
    {
        ArgumentNullException.ThrowIfNull(targetObject);
        ArgumentNullException.ThrowIfNull(method);
        m_Messages.Enqueue(new DeviceMessage(targetObject, method, text ?? ""));
    }

    /// <summary>Delivers the messages queued before this call, in order; one that finds no receiver is logged and dropped.</summary>
    public void Deliver(World world)
    {
        for (int n = m_Messages.Count; n > 0 && m_Messages.TryDequeue(out var message); n--)
        {
            var target = world.Find(message.TargetObject);
            if (target == null)
            {
                PlatformLog.Warn($"Device message {message.Method}: no active object named '{message.TargetObject}'.");
                continue;
            }

            if (!target.SendMessage(message.Method, message.Text))
                PlatformLog.Warn($"Device message {message.Method}: '{message.TargetObject}' has no behaviour with that method.");
        }
    }

    private readonly record struct DeviceMessage(string TargetObject, string Method, string Text);
}
