using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace Ringwing.Desktop;

/// <summary>
/// Collects textured, coloured quads in screen pixels and draws them in as few calls as the
/// texture changes allow. Colours are premultiplied; the blend is premultiplied alpha.
/// </summary>
internal sealed class QuadBatch : IDisposable
{
    private const int MaxQuads = 4096;

    private readonly GraphicsDevice gd;
    private readonly BasicEffect effect;
    private readonly BasicEffect plain;
    private readonly Texture2D? solid;
    private readonly VertexPositionColorTexture[] verts = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] indices = new short[MaxQuads * 6];
    private readonly RasterizerState raster = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private Texture2D? texture;
    private bool wrap;
    private bool opaque;
    private int quads;
    private int projW = -1, projH = -1;
    private float projNudge;

    public int DrawCalls { get; private set; }
    /// <summary>The texture of the quad added last (drawn or recorded), null at a frame's start.</summary>
    public Texture2D? LastTexture { get; private set; }

    /// <summary>While set, quads and clips are recorded there instead of drawn.</summary>
    public LayerCache? Recorder { get; set; }
    /// <summary>Called when a recording runs out of room, before what it holds is drawn.</summary>
    public Action? BeforeSpill { get; set; }

    /// <summary>
    /// Quads drawn with <paramref name="solid"/> (a white pixel)
    /// are drawn in their colours alone, with no texture to sample.
    /// </summary>
    public QuadBatch(GraphicsDevice gd, Texture2D? solid = null)
    {
        this.gd = gd;
        this.solid = solid;
        effect = new BasicEffect(gd)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            FogEnabled = false
        };
        plain = new BasicEffect(gd)
        {
            TextureEnabled = false,
            VertexColorEnabled = true,
            LightingEnabled = false,
            FogEnabled = false
        };
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (short)v; indices[i + 1] = (short)(v + 1); indices[i + 2] = (short)(v + 2);
            indices[i + 3] = (short)(v + 1); indices[i + 4] = (short)(v + 3); indices[i + 5] = (short)(v + 2);
        }
    }

    /// <summary>
    /// Starts drawing into a target of the given size. <paramref name="nudgeY"/> moves everything
    /// down by that many pixels: a picture drawn into a render target is rasterised upside down,
    /// so an edge lying exactly on a row's middle falls the other way unless moved by one step of
    /// the rasteriser's precision.
    /// </summary>
    public void Begin(int width, int height, float nudgeY = 0f)
    {
        DrawCalls = 0;
        if (width != projW || height != projH || nudgeY != projNudge)
        {
            projW = width; projH = height; projNudge = nudgeY;
            effect.Projection = Microsoft.Xna.Framework.Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, -1);
            effect.View = Microsoft.Xna.Framework.Matrix.Identity;
            effect.World = Microsoft.Xna.Framework.Matrix.CreateTranslation(0, nudgeY, 0);
            plain.Projection = effect.Projection;
            plain.View = effect.View;
            plain.World = effect.World;
        }
        opaque = false;
        LastTexture = null;
        gd.BlendState = BlendState.AlphaBlend;
        gd.DepthStencilState = DepthStencilState.None;
        gd.RasterizerState = raster;
    }

    /// <summary>
    /// Adds a quad: top-left, top-right, bottom-left, bottom-right as the texture sees them. An
    /// <paramref name="opaqueQuad"/> (a picture without see-through pixels, drawn at full alpha)
    /// replaces what is under it without blending, which costs the software renderer much less.
    /// </summary>
    public void Add(Texture2D tex, bool wrapUv,
        XVector2 p0, XVector2 uv0, XColor c0,
        XVector2 p1, XVector2 uv1, XColor c1,
        XVector2 p2, XVector2 uv2, XColor c2,
        XVector2 p3, XVector2 uv3, XColor c3, bool opaqueQuad = false)
    {
        LastTexture = tex;
        if (Recorder != null)
        {
            if (Recorder.Add(tex, wrapUv, opaqueQuad, Vertex(p0, uv0, c0), Vertex(p1, uv1, c1), Vertex(p2, uv2, c2),
                    Vertex(p3, uv3, c3)))
                return;
            StopRecording();
        }
        if (!ReferenceEquals(tex, texture) || wrapUv != wrap || opaqueQuad != opaque || quads == MaxQuads)
        {
            Flush();
            texture = tex;
            wrap = wrapUv;
            Blend(opaqueQuad);
        }
        int v = quads * 4;
        ref var a = ref verts[v];
        a.Position = new XVector3(p0, 0); a.TextureCoordinate = uv0; a.Color = c0;
        ref var b = ref verts[v + 1];
        b.Position = new XVector3(p1, 0); b.TextureCoordinate = uv1; b.Color = c1;
        ref var c = ref verts[v + 2];
        c.Position = new XVector3(p2, 0); c.TextureCoordinate = uv2; c.Color = c2;
        ref var d = ref verts[v + 3];
        d.Position = new XVector3(p3, 0); d.TextureCoordinate = uv3; d.Color = c3;
        quads++;
    }

    public void Add(Texture2D tex, in VertexPositionColorTexture tl, in VertexPositionColorTexture tr,
        in VertexPositionColorTexture bl, in VertexPositionColorTexture br)
    {
        LastTexture = tex;
        if (Recorder != null)
        {
            if (Recorder.Add(tex, false, false, tl, tr, bl, br)) return;
            StopRecording();
        }
        if (!ReferenceEquals(tex, texture) || wrap || opaque || quads == MaxQuads)
        {
            Flush();
            texture = tex;
            wrap = false;
            Blend(false);
        }
        int v = quads * 4;
        verts[v] = tl; verts[v + 1] = tr; verts[v + 2] = bl; verts[v + 3] = br;
        quads++;
    }

    private static VertexPositionColorTexture Vertex(XVector2 p, XVector2 uv, XColor c) =>
        new(new XVector3(p, 0), c, uv);

    /// <summary>The recording ran out of room: what it holds is drawn and the rest of the frame as it comes.</summary>
    private void StopRecording()
    {
        var r = Recorder!;
        Recorder = null;
        BeforeSpill?.Invoke();
        r.Spill(this);
    }

    /// <summary>Clips what follows to <paramref name="r"/> (window pixels).</summary>
    public void Scissor(XRect r)
    {
        if (Recorder != null) { Recorder.SetScissor(r); return; }
        Flush();
        gd.ScissorRectangle = r;
    }

    /// <summary>What follows is another element (for the recording; drawing is not affected).</summary>
    public void Mark() => Recorder?.Mark();

    public void Flush()
    {
        if (quads == 0 || texture == null) { quads = 0; return; }
        Apply(texture, wrap);
        gd.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, verts, 0, quads * 4, indices, 0, quads * 2);
        DrawCalls++;
        quads = 0;
    }

    /// <summary>Opaque quads replace what is under them; the others blend, premultiplied.</summary>
    private void Blend(bool opaqueQuads)
    {
        if (opaqueQuads == opaque) return;
        opaque = opaqueQuads;
        gd.BlendState = opaque ? BlendState.Opaque : BlendState.AlphaBlend;
    }

    private void Apply(Texture2D tex, bool wrapUv)
    {
        if (ReferenceEquals(tex, solid)) plain.CurrentTechnique.Passes[0].Apply();
        else
        {
            // the pictures' levels that are never drawn can go (see Renderer.DropUndrawnLevels)
            (tex.Tag as Renderer.PictureLevels)?.Drew(tex);
            effect.Texture = tex;
            effect.CurrentTechnique.Passes[0].Apply();
            gd.SamplerStates[0] = wrapUv ? SamplerState.LinearWrap : SamplerState.LinearClamp;
        }
    }

    /// <summary>Draws <paramref name="count"/> recorded quads of <paramref name="src"/> from
    /// quad <paramref name="first"/>.</summary>
    public void DrawQuads(VertexPositionColorTexture[] src, int first, int count, Texture2D tex, bool wrapUv,
        bool opaqueQuads)
    {
        Flush();
        texture = null;
        Blend(opaqueQuads);
        Apply(tex, wrapUv);
        for (int done = 0; done < count; done += MaxQuads)
        {
            int n = Math.Min(MaxQuads, count - done);
            gd.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, src, (first + done) * 4, n * 4, indices, 0, n * 2);
            DrawCalls++;
        }
    }

    public void Dispose()
    {
        effect.Dispose();
        plain.Dispose();
        raster.Dispose();
    }
}
