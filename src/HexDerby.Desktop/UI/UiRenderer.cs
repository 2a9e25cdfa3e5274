using System.Numerics;
using HexDerby.Desktop.Rendering;
using HexDerby.Desktop.Text;
using HexDerby.Engine;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.UI;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using EngineColor = HexDerby.Engine.Mathematics.Color;
using Image = HexDerby.Engine.UI.Image;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using UiText = HexDerby.Engine.UI.Text;

namespace HexDerby.Desktop.UI;

/// <summary>
/// Draws the UI toolkit's draw list over the 3D scene: anti-aliased rounded rectangles (filled, outlined, shadowed,
/// partly filled), sprites, render-texture previews and text with outlines, clipped by masks.
/// </summary>
/// <remarks>Shapes use a small distance-field shader, so edges are smooth without multisampling. Steady state allocates nothing.</remarks>
public sealed unsafe class UiRenderer : IOverlayDrawer, IDisposable
{
    private const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragLocal;
        out vec3 fragShape;
        out vec4 fragColor;
        void main()
        {
            fragLocal = vertexTexCoord;
            fragShape = vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Every quad carries its shape, so a whole UI batches into few draw calls. raylib normalizes normals, so the
    // normal holds ratios: x = 0 marks a plain textured quad (glyphs; the texture coordinate is a real uv);
    // otherwise |x| = 1 (x < 0 flips the picture), y = corner radius and z = outline width, both over the shorter
    // half side. The texture coordinate then runs from -1 to 1 across the whole shape, and the screen-space
    // derivative of it gives the half size in pixels.
    private const string FRAGMENT = """
        #version 330
        in vec2 fragLocal;
        in vec3 fragShape;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 uRadial;   // amount shown (1 = whole), anticlockwise flag
        out vec4 finalColor;
        void main()
        {
            float s = abs(fragShape.x);
            if (s < 1e-4)
            {
                finalColor = texture(texture0, fragLocal) * fragColor;
                return;
            }
            vec2 halfSize = 1.0 / max(vec2(abs(dFdx(fragLocal.x)), abs(dFdy(fragLocal.y))), vec2(1e-6));
            float shorter = min(halfSize.x, halfSize.y);
            float r = clamp(fragShape.y / s, 0.0, 1.0) * shorter;
            float ring = max(fragShape.z / s, 0.0) * shorter;
            vec2 p = fragLocal * halfSize;
            vec2 q = abs(p) - halfSize + r;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
            float a = clamp(0.5 - d, 0.0, 1.0);
            if (ring > 0.0) a -= clamp(0.5 - d - ring, 0.0, 1.0);
            if (uRadial.x < 1.0)
            {
                float t = atan(p.x, -p.y) / 6.2831853;
                if (t < 0.0) t += 1.0;
                if (uRadial.y > 0.5) t = 1.0 - t;
                if (t > uRadial.x) a = 0.0;
            }
            vec2 uv = fragLocal * 0.5 + 0.5;
            if (fragShape.x < 0.0) uv.y = 1.0 - uv.y;
            vec4 c = texture(texture0, uv) * fragColor;
            finalColor = vec4(c.rgb, c.a * a);
        }
        """;

    // the focus ring, in canvas units of the focused control
    private const float FOCUS_GAP = 9f;
    private const float FOCUS_WIDTH = 16f;
    private const float FOCUS_RIM = 6f;
    private const float FOCUS_BREATHS_PER_SECOND = 0.8f;

    private readonly FontLibrary fonts;
    private readonly GpuResources gpu;
    private readonly ILogger log;
    private readonly List<UiDrawItem> items = new(128);
    private readonly Dictionary<Sprite, Texture2D> sprites = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> unresolvedSprites = new(StringComparer.Ordinal);
    private readonly Shader shader;
    private readonly int radialLoc;
    // A full batch is drawn and refilled, so its size bounds only the quads sent in one draw, never what a frame
    // shows. A quarter of raylib's default (8192) keeps about 2 MB of vertex arrays and their GL copies out of memory.
    private const int UI_BATCH_QUADS = 2048;

    private readonly RenderBatch* batch;
    private bool clipping;
    private Rect clip;

    internal UiRenderer(FontLibrary fonts, GpuResources gpu, ILogger log)
    {
        this.fonts = fonts;
        this.gpu = gpu;
        this.log = log;
        shader = Raylib.LoadShaderFromMemory(VERTEX, FRAGMENT);
        if (!Raylib.IsShaderValid(shader))
        {
            log.LogError("The UI shader did not compile; UI shapes will draw without rounded corners. See the raylib messages above.");
        }
        radialLoc = Raylib.GetShaderLocation(shader, "uRadial");
        // raylib's own batch wires only the attributes of its default shader, which has no normals; a batch made
        // while this shader is current carries them
        batch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        Rlgl.SetShader(shader.Id, shader.Locs);
        *batch = Rlgl.LoadRenderBatch(1, UI_BATCH_QUADS);
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        Raylib.SetShaderValue(shader, radialLoc, new Vector2(1f, 0f), ShaderUniformDataType.Vec2);
    }

    /// <summary>Graphics drawn last frame.</summary>
    public int ItemCount { get; private set; }

    /// <summary>Named sprites no texture was found for; they draw as plain colour.</summary>
    public IReadOnlyCollection<string> UnresolvedSprites => unresolvedSprites;

    public void Draw(GameEngine engine)
    {
        engine.UI.CollectDrawList(items);
        ItemCount = items.Count;
        if (items.Count == 0)
        {
            return;
        }
        // characters never drawn before are rasterized once, before the frame's first glyph
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Text is { } t)
            {
                fonts.AddText(t.Value);
            }
        }
        fonts.Flush();

        Rlgl.SetRenderBatchActive(batch);
        Raylib.BeginShaderMode(shader);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            SetClip(item);
            if (item.Image is { } image)
            {
                DrawImage(item, image);
            }
            else if (item.Text is { } text)
            {
                DrawText(item, text);
            }
        }
        SetClip(default);
        DrawHover(engine);
        DrawFocusRing(engine);
        Raylib.EndShaderMode();
        Rlgl.SetRenderBatchActive(null);
        items.Clear();
    }

    private void SetClip(in UiDrawItem item)
    {
        bool want = item.Graphic is not null && item.HasClip;
        if (want == clipping && (!want || item.ClipRect == clip))
        {
            return;
        }
        if (clipping)
        {
            Raylib.EndScissorMode();
        }
        clipping = want;
        if (want)
        {
            clip = item.ClipRect;
            Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        }
    }

    private void DrawImage(in UiDrawItem item, Image image)
    {
        Rect rect = item.ScreenRect;
        float unit = MathF.Min(item.PixelScale.X, item.PixelScale.Y);
        float radius = image.CornerRadius * unit;
        Texture2D texture = GpuResources.White;
        bool flip = false;
        if (image.RenderTexture is { } rt && !rt.IsReleased)
        {
            texture = gpu.GetRenderTexture(rt).Texture;
            flip = true; // render textures come out upside down
        }
        else if (image.Sprite is { } sprite)
        {
            texture = Resolve(sprite);
            if (image.PreserveAspect && sprite.Size.X > 0 && sprite.Size.Y > 0)
            {
                rect = FitAspect(rect, sprite.Size.X / sprite.Size.Y);
            }
        }

        if (image.ShadowColor.A > 0f)
        {
            var offset = new Vector2(image.ShadowOffset.X * item.PixelScale.X, -image.ShadowOffset.Y * item.PixelScale.Y);
            var shadowRect = new Rect(rect.X + offset.X, rect.Y + offset.Y, rect.Width, rect.Height);
            var sc = image.ShadowColor;
            Shape(shadowRect, shadowRect, GpuResources.White, ToRaylib(sc.WithAlpha(sc.A * item.Alpha)), radius, 0f, 1f, false, false);
        }

        float radial = 1f;
        Rect filled = rect;
        if (image.FillAmount < 1f)
        {
            if (image.FillMethod == ImageFillMethod.Radial360)
            {
                radial = image.FillAmount;
            }
            else
            {
                filled = image.GetFilledRect(rect);
            }
        }
        if (filled.Width > 0f && filled.Height > 0f && image.FillAmount > 0f)
        {
            Shape(rect, filled, texture, ToRaylib(item.Color), radius, 0f, radial, image.FillInverted, flip);
        }

        if (image.OutlineWidth > 0f && image.OutlineColor.A > 0f)
        {
            var oc = image.OutlineColor;
            Shape(rect, rect, GpuResources.White, ToRaylib(oc.WithAlpha(oc.A * item.Alpha)), radius, MathF.Max(1f, image.OutlineWidth * unit), 1f, false, false);
        }
    }

    // a white ring between two dark rims around the focused control (it shows on light and dark faces alike, and
    // apart from the shop's orange selection frame), breathing gently so the eye finds it
    private void DrawFocusRing(GameEngine engine)
    {
        if (!engine.UI.TryGetFocusRing(out Rect rect, out float radius, out float unit))
        {
            return;
        }
        float gap = MathF.Max(2f, FOCUS_GAP * unit);
        float width = MathF.Max(2f, FOCUS_WIDTH * unit);
        float rim = MathF.Max(1f, FOCUS_RIM * unit);
        float breath = 0.5f + 0.5f * MathF.Sin(engine.Time.UnscaledTime * MathF.Tau * FOCUS_BREATHS_PER_SECOND);
        var outer = Grow(rect, gap + width + rim);
        Shape(outer, outer, GpuResources.White, new RlColor((byte)14, (byte)22, (byte)60, (byte)(190 + 40 * breath)),
            radius + gap + width + rim, width + 2f * rim, 1f, false, false);
        var ring = Grow(rect, gap + width);
        Shape(ring, ring, GpuResources.White, new RlColor((byte)255, (byte)255, (byte)255, (byte)(225 + 30 * breath)),
            radius + gap + width, width, 1f, false, false);
    }

    // the control under the mouse: a light wash over its face and a thin soft rim
    private void DrawHover(GameEngine engine)
    {
        if (!engine.UI.TryGetHoverOutline(out Rect rect, out float radius, out float unit)
            || (engine.UI.IsFocusVisible && engine.UI.Focused == engine.UI.Hovered))
        {
            return;
        }
        Shape(rect, rect, GpuResources.White, new RlColor((byte)255, (byte)255, (byte)255, (byte)48), radius, 0f, 1f, false, false);
        float width = MathF.Max(2f, FOCUS_WIDTH * 0.5f * unit);
        var ring = Grow(rect, width);
        Shape(ring, ring, GpuResources.White, new RlColor((byte)255, (byte)255, (byte)255, (byte)150), radius + width, width, 1f, false, false);
    }

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    /// <summary>Draws the part <paramref name="part"/> of the rounded shape <paramref name="full"/>.</summary>
    private void Shape(Rect full, Rect part, Texture2D texture, RlColor color, float radius, float outline, float radial, bool anticlockwise, bool flipV)
    {
        bool pie = radial < 1f;
        if (pie)
        {
            Rlgl.DrawRenderBatchActive(); // the uniform below belongs to this shape alone
            Raylib.SetShaderValue(shader, radialLoc, new Vector2(radial, anticlockwise ? 1f : 0f), ShaderUniformDataType.Vec2);
        }
        var half = new Vector2(MathF.Max(full.Width * 0.5f, 0.5f), MathF.Max(full.Height * 0.5f, 0.5f));
        float shorter = MathF.Min(half.X, half.Y);
        Vector2 c = full.Center;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(flipV ? -1f : 1f, Math.Clamp(radius / shorter, 0f, 1f), Math.Clamp(outline / shorter, 0f, 1f));
        // counter-clockwise on screen: top-left, bottom-left, bottom-right, top-right
        Corner(part.X, part.Y, c, half);
        Corner(part.X, part.YMax, c, half);
        Corner(part.XMax, part.YMax, c, half);
        Corner(part.XMax, part.Y, c, half);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (pie)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.SetShaderValue(shader, radialLoc, new Vector2(1f, 0f), ShaderUniformDataType.Vec2);
        }
    }

    private static void Corner(float x, float y, Vector2 centre, Vector2 half)
    {
        Rlgl.TexCoord2f((x - centre.X) / half.X, (y - centre.Y) / half.Y);
        Rlgl.Vertex2f(x, y);
    }

    private void DrawText(in UiDrawItem item, UiText text)
    {
        Rect r = item.ScreenRect;
        float sy = item.PixelScale.Y;
        float sx = item.PixelScale.X;
        float em = text.ResolvedFontSize * sy;
        if (em < 1f)
        {
            return;
        }
        float lineHeight = text.LineHeight * sy;
        float ascent = fonts.Ascent(em);
        float descent = fonts.Descent(em);
        float outline = text.OutlineWidth > 0f && text.OutlineColor.A > 0f ? MathF.Max(1f, text.OutlineWidth * sy) : 0f;
        var fill = ToRaylib(item.Color);
        var oc = text.OutlineColor;
        var outlineColor = ToRaylib(oc.WithAlpha(oc.A * item.Alpha));
        string value = text.Value;
        for (int i = 0; i < text.LineCount; i++)
        {
            var line = text.GetLine(i);
            if (line.Length == 0)
            {
                continue;
            }
            ReadOnlySpan<char> chars = value.AsSpan(line.Start, line.Length);
            float x = r.X + line.X * sx;
            float baseline = r.Y + line.Y * sy + (lineHeight - ascent - descent) * 0.5f + ascent;
            var origin = new Vector2(x, baseline);
            if (outline > 0f)
            {
                // eight offset copies behind the fill make an even rim
                float d = outline * 0.7071f;
                fonts.DrawLine(chars, origin + new Vector2(-outline, 0), em, outlineColor);
                fonts.DrawLine(chars, origin + new Vector2(outline, 0), em, outlineColor);
                fonts.DrawLine(chars, origin + new Vector2(0, -outline), em, outlineColor);
                fonts.DrawLine(chars, origin + new Vector2(0, outline), em, outlineColor);
                fonts.DrawLine(chars, origin + new Vector2(-d, -d), em, outlineColor);
                fonts.DrawLine(chars, origin + new Vector2(d, -d), em, outlineColor);
                fonts.DrawLine(chars, origin + new Vector2(-d, d), em, outlineColor);
                fonts.DrawLine(chars, origin + new Vector2(d, d), em, outlineColor);
            }
            fonts.DrawLine(chars, origin, em, fill);
        }
    }

    private Texture2D Resolve(Sprite sprite)
    {
        if (sprites.TryGetValue(sprite, out var texture))
        {
            return texture;
        }
        if (sprite.Pixels is not { } pixels)
        {
            // a named sprite has no picture in this backend yet; it draws as its plain colour
            if (unresolvedSprites.Add(sprite.Name))
            {
                log.LogWarning("Sprite '{Sprite}' has no pixels and names no known picture; it is drawn as a plain shape", sprite.Name);
            }
            return GpuResources.White;
        }
        fixed (byte* p = pixels)
        {
            var image = new RlImage
            {
                Data = p,
                Width = (int)sprite.Size.X,
                Height = (int)sprite.Size.Y,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        sprites[sprite] = texture;
        return texture;
    }

    private static RlColor ToRaylib(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        foreach (var t in sprites.Values)
        {
            Raylib.UnloadTexture(t);
        }
        sprites.Clear();
        Rlgl.UnloadRenderBatch(*batch);
        System.Runtime.InteropServices.NativeMemory.Free(batch);
        Raylib.UnloadShader(shader);
    }
}
