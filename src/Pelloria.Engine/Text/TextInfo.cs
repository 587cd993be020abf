using Pelloria.Engine.Rendering;

namespace Pelloria.Engine.Text;

/// <summary>
/// The result of a layout, reused from one layout to the next: arrays grow when a text needs more room and
/// are never shrunk, so laying out again allocates nothing once they are large enough. Only the first
/// <see cref="characterCount"/>, <see cref="lineCount"/>, <see cref="materialCount"/> and <see cref="markCount"/>
/// entries are valid.
/// </summary>
public sealed class TextInfo
{
    public int characterCount;
    public CharacterInfo[] characterInfo = new CharacterInfo[64];

    public int lineCount;
    public LineInfo[] lineInfo = new LineInfo[8];

    /// <summary>1, or 2 when bold characters use the family's bold font.</summary>
    public int materialCount;
    public MeshInfo[] meshInfo = [new MeshInfo(), new MeshInfo()];

    public int markCount;
    public MarkInfo[] markInfo = new MarkInfo[4];

    /// <summary>4 vertices per mark band, same order as glyph quads, drawn with <see cref="Texture.White"/> before the glyphs.</summary>
    public UIVertex[] markVertices = new UIVertex[16];

    /// <summary>Height from the first line's ascender to the last line's descender, spacing included.</summary>
    public float preferredHeight;

    /// <summary>Width of the widest line's content.</summary>
    public float preferredWidth;

    /// <summary>Bumped by every layout.</summary>
    public int LayoutVersion { get; internal set; }

    /// <summary>Bumped by every layout and every <see cref="UpdateVertexData()"/>.</summary>
    public int VertexVersion { get; private set; }

    /// <summary>Pushes the current <see cref="MeshInfo.colors32"/> (and positions) of every material into the vertices to draw.</summary>
    public void UpdateVertexData()
    {
        for (var m = 0; m < materialCount; m++)
        {
            meshInfo[m].RebuildUIVertices();
        }
        VertexVersion++;
    }

    /// <summary>Pushes one material's vertex data.</summary>
    public void UpdateVertexData(int materialIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(materialIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(materialIndex, materialCount);
        meshInfo[materialIndex].RebuildUIVertices();
        VertexVersion++;
    }

    /// <summary>
    /// Fixes texture coordinates after an atlas grew because another text added glyphs; call before
    /// drawing (<see cref="TextMeshBuilder"/> does). True when vertices changed.
    /// </summary>
    public bool RefreshAtlasCoordinates()
    {
        var changed = false;
        for (var m = 0; m < materialCount; m++)
        {
            if (meshInfo[m].RefreshUVs())
            {
                meshInfo[m].RebuildUIVertices();
                changed = true;
            }
        }
        if (changed)
        {
            VertexVersion++;
        }
        return changed;
    }

    internal void BumpVertexVersion() => VertexVersion++;

    internal void EnsureCharacters(int count)
    {
        if (count > characterInfo.Length)
        {
            Array.Resize(ref characterInfo, Math.Max(count, characterInfo.Length * 2));
        }
    }

    internal void EnsureLines(int count)
    {
        if (count > lineInfo.Length)
        {
            Array.Resize(ref lineInfo, Math.Max(count, lineInfo.Length * 2));
        }
    }

    internal void EnsureMarks(int count)
    {
        if (count > markInfo.Length)
        {
            Array.Resize(ref markInfo, Math.Max(count, markInfo.Length * 2));
            Array.Resize(ref markVertices, markInfo.Length * 4);
        }
    }
}
