using System.Numerics;
using System.Runtime.InteropServices;
using Pelloria.Engine.Mathematics;

namespace Pelloria.Engine.Rendering;

/// <summary>One vertex of a user-interface mesh: position, colour and texture coordinate.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct UIVertex
{
    public Vector3 position;
    public Color32 color;
    public Vector2 uv0;

    public UIVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        this.position = position;
        this.color = color;
        this.uv0 = uv0;
    }
}
