using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;

/// <summary>Where a finished bar goes and how it looks: its row, its start and length in roll units, its colour.</summary>
public readonly record struct BarPlacement(SceneObject Row, bool Sharp, float X, float Width, Color Color)
{
    /// <summary>The roll units the bar covers end here.</summary>
    public float End => X + Math.Max(0f, Width);
}
