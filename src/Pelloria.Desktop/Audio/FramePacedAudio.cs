using Pelloria.Engine.Hosting;

namespace Pelloria.Desktop.Audio;

/// <summary>
/// Renders each frame's share of samples and drops them, for runs without a device (screenshots), so
/// that the game's sound, and what follows it, advances with game time just as with a device.
/// </summary>
internal sealed class FramePacedAudio
{
    private readonly IGameLoop _game;
    private readonly float[] _buffer;
    private double _owedFrames;

    public FramePacedAudio(IGameLoop game, float maxFrameSeconds)
    {
        ArgumentNullException.ThrowIfNull(game);
        _game = game;
        _buffer = new float[((int)MathF.Ceiling(game.SampleRate * maxFrameSeconds) + 1) * 2];
    }

    public void Render(float deltaSeconds)
    {
        _owedFrames += deltaSeconds * (double)_game.SampleRate;
        var frames = Math.Min((int)_owedFrames, _buffer.Length / 2);
        _owedFrames -= frames;
        if (frames > 0)
        {
            _game.RenderAudio(_buffer.AsSpan(0, frames * 2));
        }
    }
}
