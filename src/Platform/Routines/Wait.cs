namespace Zantor.Platform.Routines;

/// <summary>
/// What a routine may yield. Besides these: null waits for the next frame, an <see cref="AsyncOperation"/>
/// waits until it is done, a <see cref="Routine"/> until it ends, and an IEnumerator runs as a nested routine.
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resume in the routine stage of the next frame.</summary>
    public static readonly Wait NextFrame = new NextFrameWait();

    /// <summary>Resume after the late updates of this frame (of the next one when yielded at or after that point).</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume in the first frame at which <paramref name="seconds"/> of game time have passed; a time scale of 0 holds it.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    internal sealed class NextFrameWait : Wait
    {
    }

    internal sealed class EndOfFrameWait : Wait
    {
    }

    internal sealed class SecondsWait : Wait
    {
        public SecondsWait(float seconds) => Duration = seconds;

        public float Duration { get; }
    }
}
