using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Timing;
using Pelloria.Engine.UI;

/// <summary>
/// The little celebration when a followed song is played through: notes in the palette's colours spring
/// out of the middle of the roll, rise and fade.
/// </summary>
public sealed class FollowReward : Behaviour
{
    public const float DurationSeconds = 1.6f;

    public RectTransform[] notes = [];
    public SongBookGlyph[] glyphs = [];

    /// <summary>How far each note flies, in units, at the end of the celebration.</summary>
    public Vector2[] flights = [];

    [NotCopied]
    private float _elapsed = -1f;

    public bool IsPlaying => _elapsed >= 0f;

    public void Play()
    {
        _elapsed = 0f;
        sceneObject.SetActive(true);
        Place(0f);
    }

    protected override void LateUpdate()
    {
        if (_elapsed < 0f)
        {
            return;
        }
        _elapsed += Time.deltaTime;
        if (_elapsed >= DurationSeconds)
        {
            _elapsed = -1f;
            sceneObject.SetActive(false);
            return;
        }
        Place(_elapsed / DurationSeconds);
    }

    private void Place(float t)
    {
        // Out fast, then drifting: an ease-out, with a fade over the last half.
        var travel = 1f - ((1f - t) * (1f - t));
        var alpha = t < 0.5f ? 1f : 1f - ((t - 0.5f) * 2f);
        var scale = 0.8f + (0.5f * MathF.Min(1f, t * 4f));
        for (var i = 0; i < notes.Length && i < flights.Length; i++)
        {
            notes[i].anchoredPosition = flights[i] * travel;
            notes[i].localScale = new Vector3(scale, scale, 1f);
            if (i < glyphs.Length)
            {
                glyphs[i].tint = Color.White.WithAlpha(alpha);
            }
        }
    }
}
