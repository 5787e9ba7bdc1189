using Zantor.Platform.Hosting;

namespace Zantor.Platform.Particles;

/// <summary>
/// Steps the enabled particle emitters once a frame in the pre-render stage (after LateUpdate), so
/// particles start from where the behaviours left their emitters and are drawn that same frame.
/// </summary>
public sealed class ParticleSimulation : EngineSystem
{
    private readonly SteppedList<ParticleEmitter> m_Emitters = new();

    public int EmitterCount => m_Emitters.Count;

    internal void Add(ParticleEmitter emitter) => m_Emitters.Add(emitter);

    internal void Remove(ParticleEmitter emitter) => m_Emitters.Remove(emitter);

    public override void AfterLateUpdate() => m_Emitters.StepAll(default(Advance));

    private readonly struct Advance : IMemberStep<ParticleEmitter>
    {
        public void Step(ParticleEmitter emitter) => emitter.Advance();
    }
}
