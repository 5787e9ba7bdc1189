namespace Zantor.Platform.Hosting;

/// <summary>Reads the devices at the start of each frame, before any behaviour runs.</summary>
public interface IInputPoll
{
    void Poll(Engine engine);
}
