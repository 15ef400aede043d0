namespace Palisade.Host;

/// <summary>What drawing one frame cost: primitives submitted and how often the texture changed between them.</summary>
public sealed class FrameStats
{
    private uint _boundTexture;

    /// <summary>Quads, glyphs and shapes submitted this frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Times a submission used a different texture from the one before it (the first bind counts).</summary>
    public int TextureSwitches { get; private set; }

    public int SpritesDrawn { get; internal set; }

    public int SpritesCulled { get; internal set; }

    public int WidgetsDrawn { get; internal set; }

    /// <summary>Primitives drawn by the 3D pass (a perspective main camera), one mesh draw each.</summary>
    public int MeshesDrawn { get; internal set; }

    public void BeginFrame()
    {
        DrawCalls = 0;
        TextureSwitches = 0;
        SpritesDrawn = 0;
        SpritesCulled = 0;
        WidgetsDrawn = 0;
        MeshesDrawn = 0;
        _boundTexture = 0;
    }

    /// <summary>Counts one submission that samples <paramref name="textureId"/>.</summary>
    public void Submit(uint textureId)
    {
        DrawCalls++;
        if (textureId != _boundTexture)
        {
            TextureSwitches++;
            _boundTexture = textureId;
        }
    }
}
