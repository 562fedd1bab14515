using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brindle.Platform.Rendering;

/// <summary>
/// Collects triangles that share a texture, sampler and clip rectangle and sends them to the device in one
/// call. Shapes use a white texel, so they batch with each other; text glyphs come through the font
/// library's quad callback with their atlas texture. Buffers only grow, so a steady frame allocates nothing.
/// Runs of fully opaque triangles may go without blending: the result is the same, and a software driver
/// writes such pixels at a fraction of the cost and drops whatever they hide.
/// </summary>
internal sealed class Batcher : IFontStashRenderer2
{
    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private readonly BasicEffect plainEffect;
    private readonly RasterizerState clipped;
    private readonly RasterizerState unclipped;

    // Straight alpha for colour; for the target's own alpha, "over": a soft edge on an opaque pixel leaves it opaque.
    private static readonly BlendState Over = new()
    {
        ColorSourceBlend = Blend.SourceAlpha,
        ColorDestinationBlend = Blend.InverseSourceAlpha,
        AlphaSourceBlend = Blend.One,
        AlphaDestinationBlend = Blend.InverseSourceAlpha,
    };
    private VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[4096];
    private int[] indices = new int[8192];
    private int vertexCount;
    private int indexCount;
    private Texture2D? texture;
    private SamplerState sampler = SamplerState.LinearClamp;
    private Rectangle? clip;
    private bool opaque;
    private Affine2 textTransform = Affine2.Identity;

    public Batcher(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
        plainEffect = new BasicEffect(device)
        {
            TextureEnabled = false,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
        clipped = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true, MultiSampleAntiAlias = true };
        unclipped = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = false, MultiSampleAntiAlias = true };
        White = new Texture2D(device, 1, 1);
        White.SetData(new[] { Color.White });
    }

    public GraphicsDevice GraphicsDevice => device;

    public Texture2D White { get; }

    public int DrawCalls { get; private set; }

    public void Begin(Matrix projection, Rectangle? clipRect = null)
    {
        effect.Projection = projection;
        plainEffect.Projection = projection;
        clip = clipRect;
        texture = null;
        opaque = false;
        DrawCalls = 0;
    }

    public void SetProjection(Matrix projection)
    {
        Flush();
        effect.Projection = projection;
        plainEffect.Projection = projection;
    }

    /// <summary>Clip to a rectangle of the render target (pixels, origin top left), or stop clipping.</summary>
    public void SetClip(Rectangle? rect)
    {
        if (rect == clip)
        {
            return;
        }

        Flush();
        clip = rect;
    }

    public Rectangle? Clip => clip;

    /// <summary>
    /// Starts a run of triangles; returns the index of its first vertex. <paramref name="isOpaque"/> promises
    /// that every pixel of the run is fully opaque (alpha 255 everywhere, in the vertices and the texture).
    /// </summary>
    public int Reserve(Texture2D? tex, SamplerState samplerState, int vertexNeed, int indexNeed, bool isOpaque = false)
    {
        tex ??= White;
        if (tex != texture || samplerState != sampler || isOpaque != opaque)
        {
            Flush();
            texture = tex;
            sampler = samplerState;
            opaque = isOpaque;
        }

        if (vertexCount + vertexNeed > vertices.Length || indexCount + indexNeed > indices.Length)
        {
            Flush();
            if (vertexNeed > vertices.Length)
            {
                Array.Resize(ref vertices, Math.Max(vertexNeed, vertices.Length * 2));
            }

            if (indexNeed > indices.Length)
            {
                Array.Resize(ref indices, Math.Max(indexNeed, indices.Length * 2));
            }
        }

        return vertexCount;
    }

    public void Vertex(Vector2 position, Color color, Vector2 uv)
    {
        vertices[vertexCount++] = new VertexPositionColorTexture(new Vector3(position, 0f), color, uv);
    }

    public void Triangle(int a, int b, int c)
    {
        indices[indexCount++] = a;
        indices[indexCount++] = b;
        indices[indexCount++] = c;
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Text is laid out by the font library in its own space (y down); this maps it into ours.</summary>
    public void SetTextTransform(Affine2 transform) => textTransform = transform;

    public void DrawQuad(Texture2D tex, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        var first = Reserve(tex, SamplerState.LinearClamp, 4, 6);
        Glyph(ref topLeft);
        Glyph(ref topRight);
        Glyph(ref bottomRight);
        Glyph(ref bottomLeft);
        Quad(first, first + 1, first + 2, first + 3);
    }

    public void Flush()
    {
        if (indexCount == 0)
        {
            vertexCount = 0;
            return;
        }

        device.BlendState = opaque ? BlendState.Opaque : Over;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = clip is null ? unclipped : clipped;
        if (clip is { } r)
        {
            device.ScissorRectangle = r;
        }

        device.SamplerStates[0] = sampler;

        // The font library writes glyphs into its atlas in the middle of a frame, which binds that texture
        // behind the device's back; forget what the device thinks is bound so this batch binds its own.
        device.Textures[0] = null;
        // Plain shapes skip the texture lookup, which on a software driver is much of a pixel's cost.
        if (texture == White)
        {
            plainEffect.CurrentTechnique.Passes[0].Apply();
        }
        else
        {
            effect.Texture = texture ?? White;
            effect.CurrentTechnique.Passes[0].Apply();
        }
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertexCount, indices, 0, indexCount / 3);
        DrawCalls++;
        vertexCount = 0;
        indexCount = 0;
    }

    private void Glyph(ref VertexPositionColorTexture v)
    {
        var p = textTransform.Apply(v.Position.X, v.Position.Y);
        vertices[vertexCount++] = new VertexPositionColorTexture(new Vector3(p, 0f), v.Color, v.TextureCoordinate);
    }
}
