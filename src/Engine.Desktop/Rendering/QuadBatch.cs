using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Velmarsh.Engine.Desktop.Rendering;

/// <summary>
/// Collects textured quads with four free corners and draws them in as few calls as the texture,
/// scissor and blend changes allow. Coordinates are target pixels with the origin at the upper
/// left (the engine's Y-up points are flipped by the caller). Colours are premultiplied. Glyph
/// quads of the text rasteriser come in through <see cref="IFontStashRenderer2"/>, so text and
/// images share one ordered stream.
/// </summary>
internal sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxQuads = 4096;
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] _indices = new short[MaxQuads * 6];
    private int _quads;
    private Texture2D? _texture;
    private Rectangle _scissor;
    private BlendState _blend = BlendState.AlphaBlend;
    private int _targetWidth, _targetHeight;
    private bool _begun;

    public QuadBatch(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        for (int q = 0, v = 0, i = 0; q < MaxQuads; q++, v += 4, i += 6)
        {
            // Corners are stored top-left, top-right, bottom-left, bottom-right.
            _indices[i] = (short)v; _indices[i + 1] = (short)(v + 1); _indices[i + 2] = (short)(v + 2);
            _indices[i + 3] = (short)(v + 1); _indices[i + 4] = (short)(v + 3); _indices[i + 5] = (short)(v + 2);
        }
        White = new Texture2D(device, 1, 1);
        White.SetData(new[] { Color.White });
    }

    /// <summary>A 1 × 1 white texture for plain-colour quads.</summary>
    public Texture2D White { get; }

    /// <summary>Number of draw calls since <see cref="Begin"/> (diagnostics and benchmarks).</summary>
    public int DrawCalls { get; private set; }

    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>Starts drawing into the current render target of the given size.</summary>
    public void Begin(int targetWidth, int targetHeight)
    {
        _targetWidth = targetWidth; _targetHeight = targetHeight;
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, targetWidth, targetHeight, 0, 0, 1);
        _scissor = new Rectangle(0, 0, targetWidth, targetHeight);
        _blend = BlendState.AlphaBlend;
        _texture = null;
        _quads = 0;
        DrawCalls = 0;
        _begun = true;
    }

    /// <summary>Draws what is pending.</summary>
    public void End()
    {
        Flush();
        _begun = false;
    }

    /// <summary>Limits later quads to a rectangle of target pixels (upper-left origin); clamped to the target.</summary>
    public void SetScissor(Rectangle rect)
    {
        var clamped = Rectangle.Intersect(rect, new Rectangle(0, 0, _targetWidth, _targetHeight));
        if (clamped == _scissor) return;
        Flush();
        _scissor = clamped;
    }

    /// <summary>Blend state of later quads (premultiplied alpha blending by default).</summary>
    public void SetBlend(BlendState blend)
    {
        if (ReferenceEquals(blend, _blend)) return;
        Flush();
        _blend = blend;
    }

    /// <summary>Adds a quad by its corners (upper-left origin) and their texture coordinates.</summary>
    public void Add(Texture2D? texture, Vector2 topLeft, Vector2 topRight, Vector2 bottomLeft, Vector2 bottomRight,
        Vector2 uvTopLeft, Vector2 uvTopRight, Vector2 uvBottomLeft, Vector2 uvBottomRight, Color color)
    {
        var v = Reserve(texture ?? White);
        _vertices[v] = new VertexPositionColorTexture(new Vector3(topLeft, 0), color, uvTopLeft);
        _vertices[v + 1] = new VertexPositionColorTexture(new Vector3(topRight, 0), color, uvTopRight);
        _vertices[v + 2] = new VertexPositionColorTexture(new Vector3(bottomLeft, 0), color, uvBottomLeft);
        _vertices[v + 3] = new VertexPositionColorTexture(new Vector3(bottomRight, 0), color, uvBottomRight);
    }

    /// <summary>Adds an axis-aligned rectangle (upper-left origin) showing a texture region.</summary>
    public void AddRect(Texture2D? texture, RectangleF rect, RectangleF uv, Color color) =>
        Add(texture, new(rect.X, rect.Y), new(rect.Right, rect.Y), new(rect.X, rect.Bottom), new(rect.Right, rect.Bottom),
            new(uv.X, uv.Y), new(uv.Right, uv.Y), new(uv.X, uv.Bottom), new(uv.Right, uv.Bottom), color);

    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        var v = Reserve(texture);
        _vertices[v] = topLeft; _vertices[v + 1] = topRight; _vertices[v + 2] = bottomLeft; _vertices[v + 3] = bottomRight;
        for (var i = 0; i < 4; i++) _vertices[v + i].Position.Z = 0;
    }

    private int Reserve(Texture2D texture)
    {
        if (!_begun) throw new InvalidOperationException("Begin must be called before adding quads.");
        if (!ReferenceEquals(texture, _texture) || _quads == MaxQuads)
        {
            Flush();
            _texture = texture;
        }
        return _quads++ * 4;
    }

    private void Flush()
    {
        if (_quads == 0 || _texture == null) { _quads = 0; return; }
        _device.BlendState = _blend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = Scissored;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.ScissorRectangle = _scissor;
        _effect.Texture = _texture;
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        DrawCalls++;
        _quads = 0;
    }

    public void Dispose()
    {
        _effect.Dispose();
        White.Dispose();
    }
}

/// <summary>A rectangle with float edges (upper-left origin).</summary>
internal readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
}
