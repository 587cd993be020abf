namespace Pelloria.Engine.Audio;

/// <summary>A clip played over a voice without touching the voice's own clip or position.</summary>
internal struct OneShot
{
    public AudioClip? Clip;
    public double Position;
    public float Gain;
    public long Started;
}
