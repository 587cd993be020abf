using System.Numerics;
using Pelloria.Engine.Mathematics;

namespace Pelloria.Engine.UI;

/// <summary>What a graphic is drawn with: its world matrix, the opacity above it and the clip in force.</summary>
public readonly struct DrawContext
{
    public DrawContext(Matrix4x4 world, float alpha, Color tint, bool hasClip, Rect clip, bool flat)
    {
        World = world;
        Alpha = alpha;
        Tint = tint;
        HasClip = hasClip;
        Clip = clip;
        Flat = flat;
    }

    /// <summary>Local units to world pixels (y up, origin bottom-left of the screen).</summary>
    public Matrix4x4 World { get; }

    public float Alpha { get; }

    public Color Tint { get; }

    public bool HasClip { get; }

    /// <summary>Clip rectangle in screen pixels, origin top-left.</summary>
    public Rect Clip { get; }

    /// <summary>True when nothing is turned out of the screen's plane: no perspective is needed.</summary>
    public bool Flat { get; }
}
